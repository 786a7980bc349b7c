/*
 * Steps small test scenes and compares the draw list's revision number before and after, so that
 * both missed rebuilds and needless ones fail. The fixture builds a canvas, a camera and a world
 * sprite and steps until the list has settled, and each test then reads the revision as its
 * baseline. The theory takes change names from one list, turns each into an action through a
 * switch, and compares a text snapshot of batches and vertices. A separate scene without a camera
 * covers a particle effect, whose content differs from frame to frame.
 */
using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.Rendering;

/// <summary>An unchanged frame keeps last frame's draw list; every kind of change that shows rebuilds it.</summary>
public class DrawListReuseTests
{
    /// <summary>A canvas with two images (the second under the first), a main camera and a sprite renderer.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly UiTestScene Scene = new(400, 400);
        public readonly Image Back, Front, Side;
        public readonly Camera Camera;
        public readonly SpriteRenderer Sprite;
        public readonly Texture2D Texture = new(8, 8, "tex");

        public Fixture()
        {
            // Front is a child of Back, so scaling Back moves and resizes Front as well, while
            // Side hangs beside them and can change places with Back in sibling order.
            Back = Scene.Add<Image>("Back", Vector2.Zero, new Vector2(100, 100));
            Front = Scene.Add<Image>("Front", new Vector2(10, 0), new Vector2(50, 50), Back.transform);
            Front.sprite = Engine.Sprite.Create(Texture);
            Side = Scene.Add<Image>("Side", new Vector2(-100, 0), new Vector2(20, 20));
            Side.sprite = Engine.Sprite.Create(new Texture2D(2, 2, "side"));
            var cameraObject = new GameObject("Main Camera");
            Camera = cameraObject.AddComponent<Camera>();
            Camera.isMainCamera = true;
            Sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            Sprite.sprite = Engine.Sprite.Create(new Texture2D(4, 4, "world"));
            // The list must be built and settled before a test reads its revision; otherwise the
            // first build would count as a change.
            Scene.Step(2);
        }

        public int Revision => Scene.DrawList.Revision;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Each name needs an arm of the same spelling in the switch of the theory below; a name
    /// without one throws and fails its case.
    /// </summary>
    public static TheoryData<string> Changes =>
    [
        "move", "rotate", "scale", "resize", "reparent", "sibling order", "deactivate", "disable graphic", "colour",
        "sprite", "tint", "add graphic", "destroy object", "destroy sprite asset", "canvas order field", "camera field",
        "renderer field", "renderer sprite", "screen size",
    ];

    [Fact]
    public void ALiveParticleEffectUnderACanvas_RebuildsEveryFrame_AndTheListSettlesWhenItIsGone()
    {
        using var scene = new UiTestScene(400, 400); // no camera: only the canvas pass draws
        scene.Add<Image>("Back", Vector2.Zero, new Vector2(100, 100));
        var sparks = scene.Add<ParticleSystem>("Sparks", Vector2.Zero, new Vector2(10, 10));
        sparks.emissionRate = 200;
        scene.Step(2);

        // Four samples must give four different revisions, so a single frame that reused the list
        // would make the distinct count smaller than the total.
        var revisions = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            scene.Step();
            revisions.Add(scene.DrawList.Revision);
        }
        Assert.Equal(revisions.Distinct().Count(), revisions.Count);
        Assert.True(sparks.particleCount > 0);

        // The two steps take in the destruction and the rebuild it causes; only then is the
        // revision recorded that three more frames must leave alone.
        EngineObject.Destroy(sparks.gameObject);
        scene.Step(2);
        var settled = scene.DrawList.Revision;
        scene.Step(3);
        Assert.Equal(settled, scene.DrawList.Revision);
    }

    [Fact]
    public void UnchangedFrames_KeepTheList_AndAllocateNothing()
    {
        using var f = new Fixture();
        var revision = f.Revision;
        var vertices = f.Scene.DrawList.VertexCount;
        // The counter covers only the current thread, and nothing but the five steps runs between
        // its two readings, so any byte reported comes from stepping the scene.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Scene.Step(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(revision, f.Revision);
        Assert.Equal(vertices, f.Scene.DrawList.VertexCount);
        // An empty list would also stay unchanged and pass the checks above, so the test demands
        // that something was drawn.
        Assert.True(vertices > 0);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeThatShows_RebuildsTheListOnce(string change)
    {
        using var f = new Fixture();
        var before = Snapshot(f.Scene.DrawList);
        var revision = f.Revision;
        var front = (RectTransform)f.Front.transform;
        // The switch only picks a delegate. Nothing in the scene changes until it is invoked,
        // after the snapshot and revision were taken.
        Action act = change switch
        {
            "move" => () => front.anchoredPosition += new Vector2(3, 0),
            "rotate" => () => front.localEulerAngles = new Vector3(0, 0, 30),
            "scale" => () => f.Back.transform.localScale = new Vector3(2, 2, 1),
            "resize" => () => front.sizeDelta = new Vector2(20, 20),
            "reparent" => () => front.SetParent(f.Scene.CanvasObject.transform, worldPositionStays: false),
            "sibling order" => () => f.Side.transform.SetAsFirstSibling(),
            "deactivate" => () => f.Front.gameObject.SetActive(false),
            "disable graphic" => () => f.Back.enabled = false,
            "colour" => () => f.Back.color = Color.Red,
            "sprite" => () => f.Back.sprite = Engine.Sprite.Create(f.Texture),
            "tint" => () => f.Back.CrossFadeColor(Color.Red, 0, true, true),
            "add graphic" => () => f.Scene.Add<Image>("New", Vector2.Zero, new Vector2(5, 5)),
            "destroy object" => () => EngineObject.Destroy(f.Front.gameObject),
            "destroy sprite asset" => () => EngineObject.Destroy(f.Front.sprite),
            "canvas order field" => () => f.Scene.Canvas.sortingOrder = 3,
            "camera field" => () => f.Camera.orthographicSize = 2,
            "renderer field" => () => f.Sprite.flipX = true,
            "renderer sprite" => () => f.Sprite.sprite = Engine.Sprite.Create(f.Texture),
            "screen size" => () => f.Scene.World.Screen.Set(300, 500),
            _ => throw new ArgumentOutOfRangeException(nameof(change), change, null),
        };
        act();
        // Two frames: destruction happens at the end of a frame, so it shows in the next one.
        f.Scene.Step(2);
        // Two frames ran but the revision may rise by one only: zero means the change was missed,
        // two means the list was rebuilt again without cause.
        Assert.Equal(revision + 1, f.Revision);
        // A new order on the canvas can leave the same batches and vertices, so that case is held
        // to the revision alone.
        if (change != "canvas order field") Assert.NotEqual(before, Snapshot(f.Scene.DrawList));
        // Settled again: the next frames reuse the new list.
        f.Scene.Step(2);
        Assert.Equal(revision + 1, f.Revision);
    }

    /// <summary>
    /// Joins texture name and vertex count per batch with position, UV and colour per vertex, so a
    /// change in either part or in their order gives a different string.
    /// </summary>
    static string Snapshot(DrawList list) =>
        string.Join(";", list.Batches.ToArray().Select(b => $"{b.Texture?.name}:{b.VertexCount}")) + "|"
        + string.Join(";", list.Vertices.ToArray().Select(v => $"{v.Position}{v.UV}{v.Color}"));
}
