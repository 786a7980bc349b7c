/*
 * Checks what destroying objects does to component lists, callback order and memory. Component
 * tests compare a view taken early with the state after removals, and the callback test starts
 * further destruction from inside a running one. The memory test keeps only weak references to a
 * crowd of objects, destroys them by both the immediate and the deferred route, then collects
 * garbage to see whether the world still holds any.
 */
using System.Runtime.CompilerServices;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Tests.Core;

public sealed class ObjectLifetimeTests : IDisposable
{
    readonly World world = World.Create();
    readonly List<string> journal = [];

    public void Dispose() => world.Dispose();

    sealed class Hooked : Component
    {
        /// <summary>
        /// Both actions may stay null, since they can only be assigned once AddComponent has
        /// returned the component.
        /// </summary>
        public Action? Disabling;
        public Action? Destroying;

        protected internal override void OnDisable() => Disabling?.Invoke();
        protected internal override void OnDestroy() => Destroying?.Invoke();
    }

    [Fact]
    public void Components_KeepTheirOrder_PastTheFirstFewAndThroughRemovals()
    {
        var go = new GameObject("many");
        // Taken before any probe exists; the later asserts on it show that the view follows
        // additions and removals and is not a snapshot.
        var view = go.Components;
        var probes = Enumerable.Range(0, 5).Select(i => go.Add<Probe>(journal, "p" + i)).ToArray();

        EngineObject.DestroyImmediate(probes[0]);
        EngineObject.DestroyImmediate(probes[3]);
        var sprite = go.AddComponent<SpriteRenderer>();

        // The transform holds index 0, the three remaining probes close the gaps in their old
        // order, and the sprite comes last at index 4, so 5 is out of range.
        Component[] expected = [go.transform, probes[1], probes[2], probes[4], sprite];
        Assert.Equal(expected, view);
        Assert.Equal(expected, go.Components.ToArray());
        Assert.Equal(5, view.Count);
        Assert.Same(sprite, view[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[5]);
        Assert.Same(probes[1], go.GetComponent<Probe>());
        Assert.Equal([probes[1], probes[2], probes[4]], go.GetComponents<Probe>());

        EngineObject.DestroyImmediate(go);
        Assert.Empty(view);
    }

    [Fact]
    public void Destruction_SetOffByADestroyCallback_RunsEveryCallbackOnce()
    {
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        var otherChild = new GameObject("otherChild");
        otherChild.transform.SetParent(other.transform);
        var children = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i)).ToArray();
        foreach (var c in children) c.transform.SetParent(parent.transform);
        // The children come first in this sequence, so hooks[0] belongs to c0.
        var hooks = children.Concat([parent, other, otherChild]).Select(go =>
        {
            var h = go.AddComponent<Hooked>();
            h.Disabling = () => journal.Add(go.name + ".OnDisable");
            h.Destroying = () => journal.Add(go.name + ".OnDestroy");
            return h;
        }).ToArray();
        // The first child takes another tree down with it and deactivates a sibling mid-destruction.
        var first = hooks[0].Destroying;
        hooks[0].Destroying = () =>
        {
            // The earlier action was saved in a local because reading hooks[0].Destroying here
            // would call this lambda again without end.
            first!();
            EngineObject.DestroyImmediate(other);
            children[2].SetActive(false);
        };

        EngineObject.DestroyImmediate(parent);

        // Siblings are handled one after another: c0 is disabled and destroyed before c1 is
        // disabled. The other tree goes down whole inside c0's OnDestroy. Then c2 is deactivated
        // early, so when its own turn comes only OnDestroy is left to run.
        Assert.Equal(["parent.OnDisable", "c0.OnDisable", "c0.OnDestroy",
            "other.OnDisable", "otherChild.OnDisable", "otherChild.OnDestroy", "other.OnDestroy", "c2.OnDisable",
            "c1.OnDisable", "c1.OnDestroy", "c2.OnDestroy", "parent.OnDestroy"], journal);
        Assert.All(children.Concat([parent, other, otherChild]), go => Assert.False(go.Exists()));
        Assert.Empty(world.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyedObjects_AreNotKeptAliveByTheWorld()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.isMainCamera = true;
        new GameObject("kept").AddComponent<SpriteRenderer>();
        var gone = Populate(200);
        world.Step(1 / 60f);
        DestroyPopulated();
        // The holder was destroyed with the deferred call, so it and its children only go at the
        // end of this step.
        world.Step(1 / 60f);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was still reachable through objects waiting for their
        // finalizers.
        GC.Collect();

        Assert.All(gone, w => Assert.False(w.TryGetTarget(out _)));
        Assert.Equal(["Main Camera", "kept"], world.Scenes.ActiveScene.RootObjects.Select(r => r.name));
    }

    // Not inlined, so that no local of the test keeps an object reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<object>> Populate(int count)
    {
        var holder = new GameObject("holder");
        List<WeakReference<object>> weak = [new(holder), new(holder.transform)];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("sprite");
            var renderer = go.AddComponent<SpriteRenderer>();
            // Odd sprites go under the holder and even ones stay at the root, so 200 sprites give
            // 100 for each way of destruction.
            if (i % 2 == 1) go.transform.SetParent(holder.transform, worldPositionStays: false);
            weak.Add(new(go));
            weak.Add(new(go.transform));
            weak.Add(new(renderer));
        }
        return weak;
    }

    // Sprites at the root at once, the holder with its half at the end of the frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void DestroyPopulated()
    {
        // The copy is needed because destroying a root at once changes the list being walked.
        foreach (var root in world.Scenes.ActiveScene.RootObjects.ToArray())
        {
            if (root.name == "sprite") EngineObject.DestroyImmediate(root);
            else if (root.name == "holder") EngineObject.Destroy(root);
        }
    }
}
