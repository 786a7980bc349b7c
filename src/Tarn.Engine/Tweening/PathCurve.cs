using System.Numerics;

namespace Tarn.Engine.Tweening;

/// <summary>
/// A path through waypoints, measured by length so that a fraction of the path means a fraction of the distance:
/// a linear progress moves at constant speed. Curves are measured on a fixed number of samples per segment.
/// </summary>
internal sealed class PathCurve
{
    const int CurveSamplesPerSegment = 16;

    readonly Vector3[] points;
    readonly PathType type;
    readonly int samplesPerSegment;
    readonly float[] sampleDistance; // cumulative length at each sample, samplesPerSegment per segment
    readonly float[] waypointFraction;

    public PathCurve(Vector3[] points, PathType type)
    {
        if (points.Length < 2) throw new ArgumentException("A path needs at least two waypoints.", nameof(points));
        this.points = points;
        this.type = type;
        samplesPerSegment = type == PathType.Linear ? 1 : CurveSamplesPerSegment;
        var segments = points.Length - 1;
        sampleDistance = new float[segments * samplesPerSegment + 1];
        var previous = points[0];
        var total = 0f;
        for (var s = 0; s < segments; s++)
        {
            for (var k = 1; k <= samplesPerSegment; k++)
            {
                var p = PointOnSegment(s, (float)k / samplesPerSegment);
                total += Vector3.Distance(previous, p);
                sampleDistance[s * samplesPerSegment + k] = total;
                previous = p;
            }
        }
        Length = total;
        waypointFraction = new float[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            // A path of no length still visits its waypoints in order, evenly in time.
            waypointFraction[i] = total > 0 ? sampleDistance[i * samplesPerSegment] / total : (float)i / segments;
        }
        waypointFraction[^1] = 1f;
    }

    public float Length { get; }

    public int WaypointCount => points.Length;

    /// <summary>Where waypoint i lies on the path, as a fraction of its length.</summary>
    public float WaypointFraction(int i) => waypointFraction[i];

    public Vector3 PointAt(float fraction)
    {
        if (fraction <= 0f) return points[0];
        if (fraction >= 1f) return points[^1];
        if (Length <= 0f) return points[0];
        var distance = fraction * Length;
        // The last sample whose distance is at or below the wanted one.
        var lo = 0;
        var hi = sampleDistance.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (sampleDistance[mid] <= distance) lo = mid; else hi = mid;
        }
        var span = sampleDistance[hi] - sampleDistance[lo];
        var within = span > 0 ? (distance - sampleDistance[lo]) / span : 0f;
        var segment = lo / samplesPerSegment;
        var u = (lo % samplesPerSegment + within) / samplesPerSegment;
        return PointOnSegment(segment, u);
    }

    Vector3 PointOnSegment(int segment, float u)
    {
        var p1 = points[segment];
        var p2 = points[segment + 1];
        if (type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // The ends of the path use their own waypoint as the missing neighbour.
        var p0 = segment > 0 ? points[segment - 1] : p1;
        var p3 = segment + 2 < points.Length ? points[segment + 2] : p2;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
