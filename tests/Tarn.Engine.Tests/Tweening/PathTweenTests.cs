/*
 * Tests tweens that move a transform along waypoints, and the PathCurve geometry beneath them.
 * Each tween test builds its own world, starts a path on a new object and advances time by hand
 * with Step or Run, then compares position and callbacks. The shared L-shaped path is three units
 * long, so over three seconds with a linear ease the distance travelled equals the seconds
 * elapsed. Expected positions can be read off from that.
 */
using System.Numerics;
using Tarn.Engine.Tweening;

namespace Tarn.Engine.Tests.Tweening;

public class PathTweenTests
{
    // An L-shaped path three units long: one unit along x, then two along y.
    static readonly Vector3[] Waypoints = [new(0, 0, 0), new(1, 0, 0), new(1, 2, 0)];

    /// <summary>
    /// Allows for rounding along the path. Tests use exact equality instead where the figure must
    /// stand precisely on an end waypoint.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_path_moves_at_constant_speed_and_reports_each_waypoint_in_order()
    {
        using var world = TweenTestWorld.Create();
        var figure = new GameObject("figure").transform;
        // The path starts at its first waypoint and not where the figure stands, so this far-off
        // position must have no influence on the results.
        figure.localPosition = new Vector3(9, 9, 9);
        var reached = new List<(int Index, float Time)>();
        var completions = 0;
        figure.TweenLocalPath(Waypoints, 3f).SetEase(Ease.Linear)
            .OnWaypoint(i => reached.Add((i, (float)world.Time.Time)))
            .OnComplete(() => completions++);

        world.Step(0.5f);
        AssertNear(new Vector3(0.5f, 0, 0), figure.localPosition);
        world.Step(0.5f);
        AssertNear(Waypoints[1], figure.localPosition);
        world.Step(1f);
        AssertNear(new Vector3(1, 1, 0), figure.localPosition);
        world.Step(1f);

        Assert.Equal(Waypoints[2], figure.localPosition);
        // Waypoint 0 is reported by the first frame that moves the figure, hence at 0.5 and not at
        // 0. The other two carry the times at which distances 1 and 3 are reached.
        Assert.Equal([(0, 0.5f), (1, 1f), (2, 3f)], reached);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_back_and_forth_path_reports_waypoints_down_on_the_way_back_and_each_pass_after_its_last_waypoint()
    {
        using var world = TweenTestWorld.Create();
        var figure = new GameObject("figure").transform;
        var events = new List<string>();
        var path = figure.TweenLocalPath(Waypoints, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnWaypoint(i => events.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .OnStepComplete(() => events.Add("end"));

        // Eight frames make 4 seconds: 3 out and 1 back, which leaves the figure at distance 2,
        // the point (1, 1, 0).
        world.Run(8, 0.5f);
        AssertNear(new Vector3(1, 1, 0), figure.localPosition);
        Assert.Equal(["0", "1", "2", "end"], events);

        world.Run(7, 0.5f);
        // The turning points are reported once, by the pass that arrives there: no second "2"
        // follows the first "end" and no second "0" follows the other. After 7.5 seconds the third
        // pass has covered 1.5 units and gone by waypoint 1.
        Assert.Equal(["0", "1", "2", "end", "1", "0", "end", "1"], events);
        AssertNear(new Vector3(1, 0.5f, 0), figure.localPosition);
        Assert.True(path.IsActive);
    }

    [Fact]
    public void Pausing_at_an_end_holds_the_figure_there_for_exactly_the_wait()
    {
        // The walker's waiting mode: stand still at each end, then walk back.
        using var world = TweenTestWorld.Create();
        var figure = new GameObject("figure").transform;
        // Declared before it is assigned because the callback below captures the variable. The
        // callback runs in a later frame, when the path is already set.
        PathTween? path = null;
        path = figure.TweenLocalPath(Waypoints, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() =>
            {
                path!.Pause();
                Tween.DelayedCall(3f, path.Play);
            });

        // Six frames bring the figure to the far end at 3 seconds, where the callback pauses it.
        // Five more make only 2.5 seconds of waiting, so it must still be paused.
        world.Run(6, 0.5f);
        Assert.Equal(Waypoints[2], figure.localPosition);
        world.Run(5, 0.5f);
        Assert.Equal(Waypoints[2], figure.localPosition);
        Assert.False(path.IsPlaying);
        world.Step(0.5f); // three seconds after arriving: walking again from here
        Assert.Equal(Waypoints[2], figure.localPosition);
        Assert.True(path.IsPlaying);
        // The frame that resumed the path did not move it. This next one covers half a unit of the
        // way back, from y = 2 to y = 1.5.
        world.Step(0.5f);
        AssertNear(new Vector3(1, 1.5f, 0), figure.localPosition);
    }

    [Fact]
    public void A_restarted_path_jumps_back_and_reports_the_first_waypoint_again()
    {
        using var world = TweenTestWorld.Create();
        var figure = new GameObject("figure").transform;
        var indices = new List<int>();
        figure.TweenLocalPath(Waypoints, 3f).SetEase(Ease.Linear).SetLoops(2).OnWaypoint(indices.Add);

        // After 3.5 seconds the second pass is half a second old. Unlike a back-and-forth path, a
        // restarting one jumps to waypoint 0 and so reports it anew.
        world.Run(7, 0.5f);
        AssertNear(new Vector3(0.5f, 0, 0), figure.localPosition);
        Assert.Equal([0, 1, 2, 0], indices);
    }

    [Fact]
    public void A_speed_based_world_path_takes_its_duration_from_the_path_length()
    {
        using var world = TweenTestWorld.Create();
        var parent = new GameObject("parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        var figure = new GameObject("figure").transform;
        figure.SetParent(parent, worldPositionStays: false);
        // With SetSpeedBased the 1.5 means units per second: 3 units / 1.5 gives a duration of 2
        // seconds. It is read after the first step.
        var path = figure.TweenPath(Waypoints, 1.5f).SetSpeedBased().SetEase(Ease.Linear);

        world.Step(1f);
        Assert.Equal(2f, path.Duration, 5);
        // One second covers 1.5 units, so the world position is (1, 0.5, 0). The parent stands at
        // x = 10, which makes the local x 1 - 10 = -9. A path applied in local space would fail
        // here.
        AssertNear(new Vector3(1, 0.5f, 0), figure.position);
        AssertNear(new Vector3(-9, 0.5f, 0), figure.localPosition);
    }

    [Fact]
    public void A_curved_path_passes_through_its_waypoints_and_is_longer_than_the_straight_one()
    {
        var curve = new PathCurve(Waypoints, PathType.CatmullRom);
        var straight = new PathCurve(Waypoints, PathType.Linear);

        // WaypointFraction gives the position of a waypoint as a fraction of the curve, which
        // PointAt turns back into a point. The pair must agree for each waypoint.
        for (var i = 0; i < Waypoints.Length; i++) AssertNear(Waypoints[i], curve.PointAt(curve.WaypointFraction(i)));
        Assert.Equal(3f, straight.Length, 5);
        Assert.True(curve.Length > straight.Length);
        // Half the fraction of waypoint 1 lies within the first segment. On the straight path Y is
        // 0 there, so a Y clearly off zero proves the bend.
        var middle = curve.PointAt(curve.WaypointFraction(1) / 2f);
        Assert.True(MathF.Abs(middle.Y) > 1e-3f, "the curve bends away from the straight first segment");
    }

    [Fact]
    public void A_path_needs_two_waypoints()
    {
        using var world = TweenTestWorld.Create();
        var figure = new GameObject("figure").transform;
        Assert.Throws<ArgumentException>(() => figure.TweenLocalPath([Vector3.One], 1f));
    }
}
