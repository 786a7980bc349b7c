using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>
/// A shape on an object that rays hit (<see cref="Physics.Raycast(Ray, out RaycastHit, float)"/>) and that
/// receives pointer presses from the event system. Shapes are in the object's local space, so they move, turn and
/// scale with it.
/// </summary>
public abstract class Collider : Component
{
    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.World).Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(gameObject.World).Remove(this);

    /// <summary>Nearest hit along a ray in the object's local space, as the ray parameter of that space.</summary>
    internal abstract bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    /// <summary>Casts a world ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toWorld = transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var origin = Vector3.Transform(ray.origin, toLocal);
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        if (!RaycastLocal(origin, direction, out var t, out var localNormal) || t < 0) return false;
        var point = Vector3.Transform(origin + direction * t, toWorld);
        var distance = Vector3.Dot(point - ray.origin, ray.direction);
        if (distance < 0 || distance > maxDistance) return false;
        // Normals go through the inverse transpose so non-uniform scale keeps them perpendicular.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit = new RaycastHit(this, point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY, distance);
        return true;
    }
}
