using System.Numerics;

namespace Tarn.Engine.Meshes;

/// <summary>Meshes built in code: a UV sphere, a cube and a quad, with normals and both UV sets filled.</summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// A sphere of the given radius around the origin; u runs once round the equator from the -z side eastwards
    /// (towards +x), v from the south pole (0) to the north pole (1).
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16, string name = "Sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var columns = segments + 1;
        var positions = new Vector3[columns * (rings + 1)];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var latitude = (v - 0.5f) * MathF.PI;
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var longitude = u * 2 * MathF.PI;
                var n = new Vector3(MathF.Cos(latitude) * MathF.Sin(longitude), MathF.Sin(latitude), -MathF.Cos(latitude) * MathF.Cos(longitude));
                var i = r * columns + s;
                normals[i] = n;
                positions[i] = n * radius;
                uvs[i] = new Vector2(u, v);
            }
        }
        var indices = new int[segments * rings * 6];
        var k = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * columns + s, b = a + 1, c = a + columns, d = c + 1;
                // Clockwise from outside.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        return new Mesh(name) { vertices = positions, normals = normals, uv = uvs, uv2 = uvs, triangles = indices };
    }

    /// <summary>
    /// A cube of the given edge around the origin, four vertices per face. The second UV set lays the six faces out in
    /// a 3 × 2 grid so each face has its own light-map region.
    /// </summary>
    public static Mesh Cube(float size = 1f, string name = "Cube")
    {
        Span<(Vector3 Normal, Vector3 Right, Vector3 Up)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        var positions = new Vector3[24];
        var normals = new Vector3[24];
        var uvs = new Vector2[24];
        var uv2 = new Vector2[24];
        var indices = new int[36];
        var h = size * 0.5f;
        for (var f = 0; f < 6; f++)
        {
            var (n, right, up) = faces[f];
            var cell = new Vector2(f % 3 / 3f, f / 3 / 2f);
            for (var c = 0; c < 4; c++)
            {
                var corner = new Vector2(c is 1 or 2 ? 1 : 0, c >= 2 ? 1 : 0);
                var i = f * 4 + c;
                positions[i] = (n + right * (corner.X * 2 - 1) + up * (corner.Y * 2 - 1)) * h;
                normals[i] = n;
                uvs[i] = corner;
                // A small inset keeps bilinear filtering inside the face's own region.
                uv2[i] = cell + (new Vector2(0.02f) + corner * 0.96f) * new Vector2(1 / 3f, 1 / 2f);
            }
            int a = f * 4;
            indices[f * 6] = a; indices[f * 6 + 1] = a + 3; indices[f * 6 + 2] = a + 2;
            indices[f * 6 + 3] = a; indices[f * 6 + 4] = a + 2; indices[f * 6 + 5] = a + 1;
        }
        return new Mesh(name) { vertices = positions, normals = normals, uv = uvs, uv2 = uv2, triangles = indices };
    }

    /// <summary>A flat square of the given edge in the xz plane facing up, both UV sets covering it once.</summary>
    public static Mesh Plane(float size = 10f, string name = "Plane")
    {
        var h = size * 0.5f;
        Vector3[] positions = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return new Mesh(name)
        {
            vertices = positions,
            normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            uv = uvs,
            uv2 = uvs,
            triangles = [0, 3, 2, 0, 2, 1],
        };
    }
}
