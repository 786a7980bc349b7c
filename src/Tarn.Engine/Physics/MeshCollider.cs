/*
 * Finds the nearest triangle of a mesh that a local-space ray hits. The inherited Raycast calls
 * RaycastLocal, which looks the mesh up anew and runs IntersectTriangle on its index triples. The
 * base then converts parameter and normal to world space.
 */
using System.Numerics;
using Tarn.Engine.Meshes;

namespace Tarn.Engine.Physics;

/// <summary>The triangles of a mesh (the object's mesh filter's when none is set), hit from either side.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh whose triangles are hit.</summary>
    public Mesh? sharedMesh;

    Mesh? Shape => sharedMesh ?? GetComponent<MeshFilter>()?.sharedMesh;

    internal override bool RaycastLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        var mesh = Shape;
        // A non-null result from Validate counts as a miss, before any index is used.
        if (mesh is null || !mesh.Exists() || mesh.Validate() is not null) return false;
        var positions = mesh.vertices;
        var indices = mesh.triangles;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            if (IntersectTriangle(origin, direction, a, b, c, out var hit) && hit < t)
            {
                t = hit;
                normal = Vector3.Cross(b - a, c - a);
            }
        }
        if (float.IsPositiveInfinity(t)) return false;
        // The cross product's sign follows the winding, so turn it against the ray; the caller
        // normalizes it.
        if (Vector3.Dot(normal, direction) > 0) normal = -normal;
        return true;
    }

    // Möller–Trumbore.
    static bool IntersectTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero, the ray is parallel to the triangle or the triangle has almost no area.
        if (MathF.Abs(det) < 1e-9f) return false;
        var inverse = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) * inverse;
        // With u = 0.7 and v = 0.5 the sum 1.2 lies beyond edge b–c.
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inverse;
        return t >= 0;
    }
}
