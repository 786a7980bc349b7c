/*
 * Checks how a PathGim walker moves a figure along waypoints, which way the figure faces, and what
 * happens at the ends in Back and Wait mode. CreateWalker sets up a figure with sprite and
 * animator, hands the path to SetData and then the figure to SetAni. The tests step frames of a
 * sixtieth of a second and read the facing from the sprite's flip and the animator's integer. Wait
 * tests replace the runtime's IdleSeconds option first, so the length of a pause is known.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Framework.Tests.Map;

public sealed class PathGimTests : FrameworkTest
{
    (PathGim Walker, Transform Figure) CreateWalker(MoveType mode, Vector3[] path, AniType[] directions, float moveTime, bool walkerActive = true)
    {
        var map = new GameObject("Map");
        var figure = new GameObject("Soldier");
        // The figure hangs under the map and not under the walker's object, so it stays active
        // when that object is not.
        figure.transform.SetParent(map.transform, worldPositionStays: false);
        figure.AddComponent<SpriteRenderer>();
        figure.AddComponent<Animator>();
        var holder = new GameObject("Path");
        var walker = holder.AddComponent<PathGim>();
        // Set before the path is given, so an inactive walker is inactive from the start of its
        // walk.
        holder.SetActive(walkerActive);
        walker.SetData(false, path, moveTime, mode, directions);
        walker.SetAni(figure.transform);
        return (walker, figure.transform);
    }

    /// <summary>
    /// Reads a facing as flip and number. Walking gives up-right (false, 1), down-right (true, 0),
    /// up-left (true, 1) and down-left (false, 0); standing idle adds 2 to the number.
    /// </summary>
    static (bool Flip, int Move) Facing(Transform figure) =>
        (figure.gameObject.GetComponent<SpriteRenderer>()!.flipX, figure.gameObject.GetComponent<Animator>()!.GetInteger(PathGim.MoveParameter));

    [Fact]
    public void BackMode_FacesEachSegment_AndTurnsItsDirectionRoundOnTheWayBack()
    {
        var (_, figure) = CreateWalker(MoveType.Back, [new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)], [AniType.RightUp, AniType.RightDown], 2f);
        var seen = new List<(bool, int)>();

        // 4.5 seconds at 2 seconds a way: there, back, and half a second forwards again.
        for (var i = 0; i < 60 * 4 + 30; i++)
        {
            Step();
            var facing = Facing(figure);
            // Keeps a facing only when it differs from the last one, so the list shows the turns
            // and not the frames.
            if (seen.Count == 0 || seen[^1] != facing) seen.Add(facing);
        }

        // Up-right, down-right, then back: down-right reversed is up-left, up-right reversed is down-left, and forwards again.
        Assert.Equal([(false, 1), (true, 0), (true, 1), (false, 0), (false, 1)], seen);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void WaitMode_StandsIdleAWholeThreeOrFourSecondsAtEachEnd_ThenWalksBack()
    {
        var pauses = new Queue<int>([3, 4]);
        // The two pauses have different lengths, so that each end can be matched with its own.
        Runtime.Options.IdleSeconds = () => pauses.Dequeue();
        var (walker, figure) = CreateWalker(MoveType.Wait, [new(0, 0, 0), new(10, 0, 0)], [AniType.RightUp, AniType.RightUp], 1f);
        var ends = new List<(float Arrived, float Left, (bool, int) Idle)>();
        float? arrived = null;
        (bool, int) idle = default;

        // Eleven seconds leave room for both pauses: 1 walking, 3 idle, 1 walking back and 4 idle
        // make 9.
        for (var i = 0; i < 60 * 11; i++)
        {
            Step();
            var x = figure.localPosition.X;
            var atEnd = x <= 1e-4f || x >= 10 - 1e-4f;
            // The first frames do not count as an arrival, as the figure starts on an end point.
            if (atEnd && arrived is null && i > 1) { arrived = GameTime.time; idle = Facing(figure); }
            if (!atEnd && arrived is { } a) { ends.Add((a, GameTime.time, idle)); arrived = null; }
        }

        Assert.True(ends.Count >= 2, $"the walker reached {ends.Count} ends");
        // Leaving is noticed one frame after the pause is over, so that frame is taken off.
        Assert.Equal(3f, ends[0].Left - ends[0].Arrived - Frame, 2);
        Assert.Equal(4f, ends[1].Left - ends[1].Arrived - Frame, 2);
        // The far end stands facing up-right (idle 3), the near end facing the way it came, down-left (idle 2).
        Assert.Equal((false, 3), ends[0].Idle);
        Assert.Equal((false, 2), ends[1].Idle);
        Assert.False(walker.reverse);
    }

    [Fact]
    public void WaitMode_OnAnInactiveWalker_FlipsDirectionAndShowsIdle_ButDoesNotStop()
    {
        Runtime.Options.IdleSeconds = () => 3;
        var (walker, figure) = CreateWalker(MoveType.Wait, [new(0, 0, 0), new(10, 0, 0)], [AniType.LeftDown], 1f, walkerActive: false);

        // 1.25 seconds: one to reach x = 10, then a quarter of the way back, to about 7.5.
        Step(60 + 15);

        Assert.True(walker.reverse);
        Assert.Equal((false, 2), Facing(figure));
        // A quarter of a second after the end it is already a quarter of the way back.
        Assert.InRange(figure.localPosition.X, 6.5f, 8.5f);
    }

    [Fact]
    public void Resume_AfterAPause_WalksWithTheSegmentAhead()
    {
        Runtime.Options.IdleSeconds = () => 4;
        // Three waypoints make two segments; the third direction is the one shown while standing
        // at the far end.
        var (walker, figure) = CreateWalker(MoveType.Wait, [new(0, 0, 0), new(5, 5, 0), new(10, 0, 0)], [AniType.RightUp, AniType.RightDown, AniType.RightDown], 1f);
        // Ten frames past the end of the walk, well inside the pause of four seconds.
        Step(60 + 10);
        var standing = figure.localPosition;
        Assert.Equal((true, 2), Facing(figure)); // the extra entry, right-down: flipped, idle facing down

        // Cuts the pause short: ten frames later the figure must have moved.
        walker.Resume();
        Step(10);

        Assert.Equal((true, 1), Facing(figure)); // the last segment reversed: up-left
        Assert.NotEqual(standing, figure.localPosition);
    }

    [Theory]
    [InlineData(MoveType.Back)]
    [InlineData(MoveType.Wait)]
    public void AOnePointPath_StandsTheFigureOnItsPoint_FacingItsDirection_AndNeverMoves(MoveType mode)
    {
        var point = new Vector3(3, 4, 0);
        var (walker, figure) = CreateWalker(mode, [point], [AniType.LeftUp], 1f);

        Step(60 * 3);
        // With a single waypoint there is no segment to walk, so resuming must change nothing
        // either.
        walker.Resume();
        Step(30);

        Assert.Equal(point, figure.localPosition);
        Assert.Equal((true, 3), Facing(figure)); // up-left: flipped, standing facing up
        Assert.False(walker.reverse);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// A path needs one direction per segment and at least one in all: three waypoints need two,
    /// and a single waypoint still needs one for the standing figure.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "2 segment directions")]
    [InlineData(1, 0, "needs the direction its figure faces")]
    [InlineData(0, 1, "at least one waypoint")]
    public void SetData_RefusesAPathWithoutWaypointsOrEnoughDirections(int points, int directions, string message)
    {
        var walker = new GameObject("Path").AddComponent<PathGim>();
        Vector3[] path = [.. Enumerable.Range(0, points).Select(i => new Vector3(i, 0, 0))];
        AniType[] faces = [.. Enumerable.Repeat(AniType.LeftUp, directions)];

        // The refusal comes from SetData itself, before any figure is attached.
        var error = Assert.Throws<ArgumentException>(() => walker.SetData(false, path, 1, MoveType.Back, faces));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
