/*
 * Tests transforms: composing parent and child values, reparenting, Euler angles and lookup by
 * path. Each test builds small hierarchies in its own world and compares vectors through Near,
 * which allows for float rounding.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    readonly World world = World.Create();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tolerance is an absolute distance over all three components, so angles must come back in
    /// the same form: 270 would not match -90.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValues_ComposeTheParentChain()
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns
        // by 90 degrees to (0,2,0) and shifts to (10,2,0).
        Near(new Vector3(10, 2, 0), child.position);
        Near(new Vector3(10, 2, 0), parent.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.position));
        Near(new Vector3(0, 0, 90), child.eulerAngles);
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Fact]
    public void SetParent_KeepsTheWorldPlacementWhenAsked()
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(5, 5, 0);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.localPosition = new Vector3(7, 9, 0);

        child.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(7, 9, 0), child.position);
        // The local position is recomputed as the offset divided by the parent's scale: (7-5)/2 =
        // 1 and (9-5)/2 = 2.
        Near(new Vector3(1, 2, 0), child.localPosition);
        Assert.Same(parent, child.parent);
        Assert.DoesNotContain(child.gameObject, world.Scenes.ActiveScene.RootObjects);
        // A parent cannot be put under its own child, as that would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.localEulerAngles);
    }

    [Fact]
    public void Find_FollowsChildPaths()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.SetParent(root);
        b.SetParent(a);

        Assert.Same(b, root.Find("a/b"));
        Assert.Same(a, root.Find("a"));
        // A transform's Find matches a bare name among direct children, so the grandchild b needs
        // the path "a/b".
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/x"));
        Assert.Same(b.gameObject, GameObject.Find("root/a/b"));
        // GameObject.Find, by contrast, finds a bare name at any depth shown here.
        Assert.Same(b.gameObject, GameObject.Find("b"));
        a.gameObject.SetActive(false);
        // Deactivating a hides b from the search too, although b itself was not switched off.
        Assert.Null(GameObject.Find("b"));
    }
}
