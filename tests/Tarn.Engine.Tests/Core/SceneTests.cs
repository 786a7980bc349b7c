/*
 * Exercises scenes through a fresh world: order of root objects, single and additive loading, and
 * messages sent to objects by name. xUnit builds a new instance of the class for each test, so
 * every test gets its own World and Dispose ends it. The tests create objects with plain
 * constructors and rely on that world being the ambient one. Builder supplies the content of
 * loaded scenes, and Receiver records the messages that reach it.
 */
namespace Tarn.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly World world = World.Create();

    public void Dispose() => world.Dispose();

    sealed class Builder(string name, params string[] objects) : ISceneSource
    {
        public string SceneName => name;

        /// <summary>
        /// The scene argument goes unused: the load has to place objects constructed during this
        /// call in the scene being populated, which the tests check through GameObject.scene.
        /// </summary>
        public void Populate(Scene scene)
        {
            foreach (var o in objects) new GameObject(o);
        }
    }

    sealed class Receiver : Component
    {
        public readonly List<string?> Received = [];
        public void OnLogin(string text) => Received.Add(text);
        /// <summary>
        /// Takes no parameter, so it shows that a message's text is dropped when the target method
        /// has no use for it.
        /// </summary>
        public void Ping() => Received.Add("ping");
    }

    [Fact]
    public void Roots_KeepTheirOrder_ThroughRemovalsMovesAndReparenting()
    {
        var scene = world.Scenes.ActiveScene;
        var roots = Enumerable.Range(0, 8).Select(i => new GameObject("r" + i)).ToArray();
        string Names() => string.Join(",", scene.RootObjects.Select(r => r.name));

        EngineObject.DestroyImmediate(roots[1]);
        // Reparenting takes r3 out of the roots without destroying it, so five of eight remain and
        // r5 moves up to index 3.
        roots[3].transform.SetParent(roots[0].transform);
        EngineObject.DestroyImmediate(roots[7]);
        Assert.Equal(5, scene.rootCount);
        Assert.Equal("r0,r2,r4,r5,r6", Names());
        Assert.Equal(3, roots[5].transform.GetSiblingIndex());

        roots[6].transform.SetAsFirstSibling();
        // An object that becomes a root again is appended, so r3 ends up last instead of returning
        // to its old place.
        roots[3].transform.SetParent(null);
        Assert.Equal("r6,r0,r2,r4,r5,r3", Names());
        Assert.Equal([0, 1, 2, 3, 4, 5], new[] { roots[6], roots[0], roots[2], roots[4], roots[5], roots[3] }.Select(r => r.transform.GetSiblingIndex()));
        Assert.Same(roots[4], scene.RootObjects[3]);
        Assert.DoesNotContain(roots[1], scene.RootObjects);
    }

    [Fact]
    public void SingleLoad_ReplacesScenes_ButKeepsPersistentObjects()
    {
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");

        var scene = world.Scenes.Load(new Builder("Level", "enemy"), LoadSceneMode.Single);

        Assert.True(kept.Exists());
        Assert.False(dropped.Exists());
        Assert.Same(scene, world.Scenes.ActiveScene);
        Assert.Same(scene, GameObject.Find("enemy")!.scene);
        Assert.Same(world.Scenes.Persistent, kept.scene);
        Assert.NotNull(GameObject.Find("kept"));
    }

    [Fact]
    public void AdditiveLoad_KeepsTheActiveSceneAndAddsObjects()
    {
        var first = world.Scenes.ActiveScene;
        var existing = new GameObject("existing");

        // The first scene stays active, yet "extra" must land in the added one, so placement
        // during a load cannot simply follow ActiveScene.
        var added = world.Scenes.Load(new Builder("Extra", "extra"), LoadSceneMode.Additive);

        Assert.Same(first, world.Scenes.ActiveScene);
        Assert.True(existing.Exists());
        Assert.Equal(2, world.Scenes.Loaded.Count);
        Assert.Same(added, GameObject.Find("extra")!.scene);

        world.Scenes.Unload(added);
        Assert.Null(GameObject.Find("extra"));
    }

    [Fact]
    public void SendMessage_ReachesTheNamedObjectsReceivers()
    {
        var receiver = new GameObject("SDKMgr").AddComponent<Receiver>();

        Assert.True(world.SendMessage("SDKMgr", "OnLogin", "{\"uid\":1}"));
        Assert.True(world.SendMessage("SDKMgr", "Ping", "ignored"));
        // An unknown method and an unknown object both give false rather than an exception.
        Assert.False(world.SendMessage("SDKMgr", "Missing", "x"));
        Assert.False(world.SendMessage("Nobody", "OnLogin", "x"));

        Assert.Equal(["{\"uid\":1}", "ping"], receiver.Received);
    }
}
