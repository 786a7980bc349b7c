using System.Numerics;

namespace Tarn.Engine.Tweening;

/// <summary>
/// Moves a transform through waypoints, starting at the first one. Progress is measured along the path's length,
/// so a linear ease walks at constant speed. The transform's rotation is left alone.
/// </summary>
/// <remarks>
/// The waypoint callback receives the index of each waypoint as it is reached, in order: 0 when the tween starts,
/// then 1, 2, …; a yoyo pass back reports them decreasing, down to 0. The waypoint a pass starts from is not
/// reported again, except that a restarted pass reports 0 when it jumps back to the start. Waypoints crossed in one
/// frame are all reported, in order, before the pass callbacks of that frame.
/// </remarks>
public sealed class PathTween : Tween
{
    readonly Transform transform;
    readonly bool local;
    readonly Vector3[] waypoints;
    readonly PathType pathType;
    PathCurve? curve;
    TweenCallback<int>? onWaypoint;
    float lastFraction = -1f;

    internal PathTween(Transform transform, Vector3[] waypoints, float duration, PathType pathType, bool local)
        : base(duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length < 2) throw new ArgumentException("A path needs at least two waypoints.", nameof(waypoints));
        this.transform = transform;
        this.waypoints = (Vector3[])waypoints.Clone();
        this.pathType = pathType;
        this.local = local;
        target = transform;
    }

    public int WaypointCount => waypoints.Length;

    public PathType PathType => pathType;

    /// <summary>True when the path is in the parent's space (local position), false for world space.</summary>
    public bool IsLocal => local;

    /// <summary>Length of the path (0 until the tween has started).</summary>
    public float PathLength => curve?.Length ?? 0f;

    /// <summary>Runs with the index of every waypoint reached (see the remarks on the class).</summary>
    public PathTween OnWaypoint(TweenCallback<int>? callback)
    {
        onWaypoint = callback;
        return this;
    }

    /// <summary>The point of the path at a fraction of its length (the waypoints themselves at the ends).</summary>
    public Vector3 PointAt(float fraction) => (curve ??= new PathCurve(waypoints, pathType)).PointAt(fraction);

    private protected override void OnBegin() => curve ??= new PathCurve(waypoints, pathType);

    private protected override double MeasureDistance() => curve!.Length;

    private protected override void OnPassStart()
    {
        if (loopType == LoopType.Restart) lastFraction = -1f;
    }

    private protected override void Evaluate(float easedProgress, double passTime)
    {
        var fraction = Math.Clamp(easedProgress, 0f, 1f);
        var point = curve!.PointAt(fraction);
        if (local) transform.localPosition = point; else transform.position = point;

        var previous = lastFraction;
        lastFraction = fraction;
        if (onWaypoint is null || fraction == previous) return;
        var count = curve.WaypointCount;
        if (fraction > previous)
        {
            for (var i = 0; i < count; i++)
            {
                var f = curve.WaypointFraction(i);
                if (f <= previous) continue;
                if (f > fraction) break;
                onWaypoint(i);
                if (!IsActive) return;
            }
        }
        else
        {
            for (var i = count - 1; i >= 0; i--)
            {
                var f = curve.WaypointFraction(i);
                if (f >= previous) continue;
                if (f < fraction) break;
                onWaypoint(i);
                if (!IsActive) return;
            }
        }
    }
}
