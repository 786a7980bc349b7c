using System.Numerics;

namespace Tarn.Engine.Meshes;

/// <summary>
/// Triangles for the 3D layer: positions with optional normals, two UV sets (the second for light maps) and
/// colours, indexed in groups of three. Setting any array moves <see cref="Version"/> so a backend uploads again;
/// <see cref="Validate"/> says what makes a mesh undrawable.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] positions = [];
    Vector3[] normalVectors = [];
    Vector2[] uv0 = [];
    Vector2[] uv1 = [];
    Color32[] colours = [];
    int[] indices = [];
    string? problem;
    bool validated;

    public Mesh(string? name = null) : base(name) { }

    public Vector3[] vertices { get => positions; set { positions = value ?? []; Changed(); } }

    /// <summary>One per vertex, or empty (<see cref="RecalculateNormals"/> fills them).</summary>
    public Vector3[] normals { get => normalVectors; set { normalVectors = value ?? []; Changed(); } }

    public Vector2[] uv { get => uv0; set { uv0 = value ?? []; Changed(); } }

    /// <summary>The second UV set, where a renderer's light-map scale-offset applies; empty means the first set.</summary>
    public Vector2[] uv2 { get => uv1; set { uv1 = value ?? []; Changed(); } }

    public Color32[] colors32 { get => colours; set { colours = value ?? []; Changed(); } }

    public int[] triangles { get => indices; set { indices = value ?? []; Changed(); } }

    public int vertexCount => positions.Length;

    /// <summary>Changes whenever an array is replaced or <see cref="MarkChanged"/> is called.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Call after editing an array in place.</summary>
    public void MarkChanged() => Changed();

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[positions.Length];
        if (Validate() is null)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // Front faces wind clockwise as seen (x right, y up, z forward), so (b - a) x (c - a) faces the viewer.
                var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                result[a] += n;
                result[b] += n;
                result[c] += n;
            }
            for (var i = 0; i < result.Length; i++)
                result[i] = result[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(result[i]);
        }
        normalVectors = result;
        Changed();
    }

    /// <summary>Null when the mesh can be drawn, else what is wrong with it (checked once per version).</summary>
    public string? Validate()
    {
        if (validated) return problem;
        validated = true;
        problem = FindProblem();
        return problem;
    }

    string? FindProblem()
    {
        var n = positions.Length;
        if (indices.Length % 3 != 0) return $"{indices.Length} indices are not whole triangles";
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)n) return $"index {indices[i]} at {i} is outside its {n} vertices";
        for (var i = 0; i < n; i++)
            if (!float.IsFinite(positions[i].X) || !float.IsFinite(positions[i].Y) || !float.IsFinite(positions[i].Z))
                return $"vertex {i} has a position that is not a finite number ({positions[i]})";
        if (normalVectors.Length != 0 && normalVectors.Length != n) return $"{normalVectors.Length} normals for {n} vertices";
        if (uv0.Length != 0 && uv0.Length != n) return $"{uv0.Length} UVs for {n} vertices";
        if (uv1.Length != 0 && uv1.Length != n) return $"{uv1.Length} second-set UVs for {n} vertices";
        if (colours.Length != 0 && colours.Length != n) return $"{colours.Length} colours for {n} vertices";
        return null;
    }

    void Changed()
    {
        Version++;
        validated = false;
    }
}
