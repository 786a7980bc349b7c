using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, and the distance along the ray.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider collider { get; } = collider;
    public Vector3 point { get; } = point;
    public Vector3 normal { get; } = normal;
    public float distance { get; } = distance;
    public Transform transform => collider.transform;
}
