using System.Numerics;

namespace Tarn.Engine.Physics;

/// <summary>An axis-aligned box of <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Edge lengths of the box in local units.</summary>
    public Vector3 size = Vector3.One;

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        var nearAxis = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (d == 0)
            {
                if (o < lo || o > hi) { t = 0; normal = default; return false; }
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) { near = t1; nearAxis = axis; }
            far = MathF.Min(far, t2);
            if (near > far || far < 0) { t = 0; normal = default; return false; }
        }
        t = near >= 0 ? near : far;
        normal = Vector3.Zero;
        normal[nearAxis] = direction[nearAxis] > 0 ? -1 : 1;
        return true;
    }
}
