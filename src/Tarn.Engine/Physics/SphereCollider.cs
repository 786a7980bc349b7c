using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>A sphere around <see cref="center"/> in the object's local space.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Radius of the sphere in local units.</summary>
    public float radius = 0.5f;

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var m = origin - center;
        var a = Vector3.Dot(direction, direction);
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        if (a == 0 || (c > 0 && b > 0)) return false;
        var discriminant = b * b - a * c;
        if (discriminant < 0) return false;
        var root = MathF.Sqrt(discriminant);
        // From inside the sphere the ray leaves through the far side.
        t = (-b - root) / a;
        if (t < 0) t = (-b + root) / a;
        normal = origin + direction * t - center;
        return true;
    }
}
