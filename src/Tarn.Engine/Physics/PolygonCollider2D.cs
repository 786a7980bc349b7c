using System.Numerics;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Physics;

/// <summary>
/// A 2D area given by a polygon in its object's local space (canvas units on a UI element), moved by
/// <see cref="offset"/>. It answers whether a world point lies inside; edges may cross (the even-odd rule decides).
/// </summary>
public sealed class PolygonCollider2D : Component
{
    [SerializeField("points")]
    Vector2[] pointsValue = [];

    /// <summary>Shifts the polygon in local space.</summary>
    public Vector2 offset;

    /// <summary>The corners in order, at least three for an area; fewer contain nothing.</summary>
    public Vector2[] points
    {
        get => pointsValue;
        set => pointsValue = value ?? throw new ArgumentNullException(nameof(value), $"The polygon of '{name}' needs an array of points (empty for none).");
    }

    /// <summary>Whether a point in world space (screen pixels for an overlay canvas) lies inside the polygon.</summary>
    public bool OverlapPoint(Vector2 worldPoint) => OverlapPoint(new Vector3(worldPoint, 0));

    /// <summary>Whether a point in world space, taken into the polygon's plane along its local z, lies inside the polygon.</summary>
    public bool OverlapPoint(Vector3 worldPoint)
    {
        if (!isActiveAndEnabled) return false;
        var local = Vector3.Transform(worldPoint, transform.worldToLocalMatrix);
        return ContainsPoint(pointsValue, new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>Point in polygon by the even-odd rule: a point on an edge may fall either way.</summary>
    public static bool ContainsPoint(ReadOnlySpan<Vector2> polygon, Vector2 point)
    {
        if (polygon.Length < 3) return false;
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
