/*
 * Checks two widgets: a model turned by touch or mouse drags, and an outlet that finds model nodes
 * by name. The drag tests build a scene with Model(), queue the input for one frame and then call
 * Step(), so input must be set before each step. Touch deltas and phases are derived from the
 * positions of the previous call, which the test instance keeps between frames. The outlet tests
 * need no stepping, because the lookup table is built on first access.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

public class ModelWidgetTests : FrameworkTest
{
    /// <summary>
    /// With a 1000 by 1000 screen and the camera on the z axis, pixel (500, 500) looks straight at
    /// the 2-unit box at the origin, while (50, 50) misses it. The tests' touch positions rely on
    /// this, so change the screen, camera or box only together with them.
    /// </summary>
    ModelScrol Model()
    {
        World.Screen.Set(1000, 1000);
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        var c = camera.AddComponent<Camera>();
        c.isMainCamera = true;
        c.orthographic = false;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var model = new GameObject("Model");
        model.AddComponent<BoxCollider>().size = new Vector3(2);
        var scrol = model.AddComponent<ModelScrol>();
        scrol.Horizontal = true;
        scrol.Vertical = true;
        return scrol;
    }

    void Touches(params Vector2[] positions)
    {
        var touches = new Touch[positions.Length];
        // The array index serves as the finger id, so a finger must keep its place in the list
        // from one call to the next.
        for (var i = 0; i < positions.Length; i++) touches[i] = new Touch { fingerId = i, position = positions[i] };
        SetTouches(touches);
    }

    /// <summary>
    /// Positions from the previous call. They give per-frame deltas only if there is one call for
    /// each step.
    /// </summary>
    Vector2[] last = [];

    /// <summary>
    /// A touch whose index was present last time is Moved, even if it stayed still; a new index is
    /// Began with a zero delta. Going from (500, 500) to (480, 500) gives a delta of (-20, 0). No
    /// Ended phase is sent: an empty list lifts the fingers and also clears the history, so the
    /// next touch begins afresh.
    /// </summary>
    void SetTouches(Touch[] touches)
    {
        for (var i = 0; i < touches.Length; i++)
        {
            var before = i < last.Length ? last[i] : touches[i].position;
            touches[i].deltaPosition = touches[i].position - before;
            touches[i].phase = i < last.Length ? TouchPhase.Moved : TouchPhase.Began;
        }
        last = [.. touches.Select(t => t.position)];
        World.Input.SetTouches(touches);
    }

    static float YawOf(Transform t) => t.eulerAngles.Y;

    [Fact]
    public void OneTouchBeganOnTheCollider_TurnsAboutTheWorldAxesAtPointFifteenDegreesPerPixel()
    {
        var model = Model();
        Touches(new Vector2(500, 500));
        Step();
        Assert.True(model.inmod);
        Touches(new Vector2(480, 500));
        Step();
        // 20 px to the left turns +3° about the vertical axis.
        Assert.Equal(3, YawOf(model.transform), 3);
        Touches(new Vector2(480, 510));
        Step();
        // 10 px up then turns 1.5° about the world's x axis, on top of the first turn.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.5f * MathF.PI / 180) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3 * MathF.PI / 180);
        // The right operand of a quaternion product is applied first, so the expected value is the
        // yaw followed by the turn about the world's x axis. The absolute dot product is compared
        // because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, model.transform.worldRotation)) > 0.999999f, $"got {model.transform.eulerAngles}");

        Touches();
        Step();
        Assert.False(model.inmod);
    }

    [Fact]
    public void ATouchBeganElsewhere_OrASecondTouch_TurnsNothing()
    {
        var model = Model();
        Touches(new Vector2(50, 50));
        Step();
        // Dragging 40 px would be a 6° turn if the touch had begun on the box.
        Touches(new Vector2(10, 50));
        Step();
        Assert.False(model.inmod);
        Assert.Equal(Quaternion.Identity, model.transform.WorldRotation());

        // The empty frame is needed: without it the touch at (500, 500) would count as the old
        // finger moving, not as a new one beginning on the box.
        Touches();
        Step();
        Touches(new Vector2(500, 500));
        Step();
        // The first finger moves 100 px, worth 15° on its own. The second finger blocks the turn
        // but does not end the drag, so inmod stays true.
        Touches(new Vector2(400, 500), new Vector2(900, 900));
        Step();
        Assert.True(model.inmod);
        Assert.Equal(Quaternion.Identity, model.transform.WorldRotation());
    }

    [Fact]
    public void AMouseDragThatBeganOnTheCollider_TurnsLikeOneTouch()
    {
        var model = Model();
        model.Vertical = false;
        World.Input.SetMouse(new Vector2(500, 500), left: true);
        Step();
        World.Input.SetMouse(new Vector2(540, 520), left: true);
        Step();
        // 40 px to the right is -6°, which Euler angles read back as 354°. The 20 px upward would
        // give 3° of pitch, but Vertical is off, so X stays 0.
        Assert.Equal(360 - 6, YawOf(model.transform), 3);
        Assert.Equal(0, model.transform.eulerAngles.X, 3);
        World.Input.SetMouse(new Vector2(540, 520), left: false);
        Step();
        Assert.False(model.inmod);
    }

    static ModelOutlet Outlet(params (string Name, Transform? Node)[] nodes)
    {
        var outlet = new GameObject("Model").AddComponent<ModelOutlet>();
        foreach (var (name, node) in nodes) outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = name, transform = node });
        return outlet;
    }

    [Fact]
    public void ModelOutlet_FindsNodesAndTheirComponentsByName_BuiltOnceOnFirstUse()
    {
        var head = new GameObject("Head");
        var collider = head.AddComponent<SphereCollider>();
        var outlet = Outlet(("Head", head.transform), ("Hand", new GameObject("Hand").transform));

        Assert.Same(head.transform, outlet.GetNode("Head"));
        Assert.Null(outlet.GetNode("Tail"));
        Assert.Same(collider, outlet.GetComponent<SphereCollider>("Head"));
        // Null covers both cases: "Hand" is a known node without the collider, "Tail" is no node
        // at all.
        Assert.Null(outlet.GetComponent<SphereCollider>("Hand"));
        Assert.Null(outlet.GetComponent<SphereCollider>("Tail"));

        var first = outlet.dicOutletInfo;
        // The table already exists by now, so a record added to the list later is not found.
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Tail", transform = head.transform });
        Assert.Same(first, outlet.dicOutletInfo);
        Assert.Null(outlet.GetNode("Tail"));
    }

    [Fact]
    public void ModelOutlet_ARepeatedNodeName_FailsAtFirstUseNamingIt()
    {
        var outlet = Outlet(("Head", null), ("Hand", null), ("Head", null));
        // The lookup asks for "Hand", which is listed once, yet still fails: the duplicate is
        // detected while the whole table is built.
        var error = Assert.Throws<InvalidOperationException>(() => outlet.GetNode("Hand"));
        Assert.Contains("'Head' is listed twice (records 0 and 2)", error.Message);
        // A second access throws again, so a failed build leaves no partial table behind.
        Assert.Throws<InvalidOperationException>(() => outlet.dicOutletInfo);
    }
}

internal static class TransformRotation
{
    public static Quaternion WorldRotation(this Transform t) => t.worldRotation;
}
