using System.Numerics;
using SharpGLTF.Schema2;
using Tarn.Engine;
using Mesh = Tarn.Engine.Meshes.Mesh;

namespace Tarn.Content.Building;

/// <summary>
/// Turns a glTF model (".gltf" with embedded or neighbouring buffers, or ".glb") into one engine mesh: every
/// triangle primitive of the default scene's nodes, placed by the node's world matrix. glTF is right-handed with
/// texture rows from the top; the engine is left-handed and counts v from the bottom, so z and v are mirrored and each
/// triangle's winding is reversed (glTF's front faces wind counter-clockwise, the engine's clockwise).
/// </summary>
internal static class ModelImporter
{
    public static Mesh Import(string path, string name)
    {
        ModelRoot model;
        try
        {
            model = ModelRoot.Load(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the model could not be read: {e.Message}", e);
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var colours = new List<Color32>();
        var indices = new List<int>();
        bool hasNormals = true, hasUv = true, hasUv2 = true, hasColours = true;
        var scene = model.DefaultScene ?? throw new InvalidDataException("the model has no scene");
        foreach (var node in Flatten(scene.VisualChildren))
        {
            if (node.Mesh is null) continue;
            var world = node.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            foreach (var primitive in node.Mesh.Primitives)
            {
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
                var positionAccessor = primitive.GetVertexAccessor("POSITION")
                    ?? throw new InvalidDataException($"mesh '{node.Mesh.Name}' has a primitive without positions");
                var first = positions.Count;
                var primitivePositions = positionAccessor.AsVector3Array();
                foreach (var p in primitivePositions) positions.Add(Mirror(Vector3.Transform(p, world)));
                var count = primitivePositions.Count;
                hasNormals &= Stream(primitive, "NORMAL", count, a => a.AsVector3Array(), n => normals.Add(Mirror(Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix)))));
                hasUv &= Stream(primitive, "TEXCOORD_0", count, a => a.AsVector2Array(), t => uv.Add(new Vector2(t.X, 1 - t.Y)));
                hasUv2 &= Stream(primitive, "TEXCOORD_1", count, a => a.AsVector2Array(), t => uv2.Add(new Vector2(t.X, 1 - t.Y)));
                hasColours &= Stream(primitive, "COLOR_0", count, a => a.AsColorArray(), c => colours.Add(new Color(c.X, c.Y, c.Z, c.W).ToColor32()));
                foreach (var (a, b, c) in primitive.GetTriangleIndices())
                {
                    if (a >= count || b >= count || c >= count || a < 0 || b < 0 || c < 0)
                        throw new InvalidDataException($"mesh '{node.Mesh.Name}' has a triangle ({a}, {b}, {c}) outside its {count} vertices");
                    indices.Add(first + a);
                    indices.Add(first + c);
                    indices.Add(first + b);
                }
            }
        }
        if (positions.Count == 0) throw new InvalidDataException("the model has no triangles");
        var mesh = new Mesh(name)
        {
            vertices = [.. positions],
            normals = hasNormals ? [.. normals] : [],
            uv = hasUv ? [.. uv] : [],
            uv2 = hasUv2 ? [.. uv2] : [],
            colors32 = hasColours ? [.. colours] : [],
            triangles = [.. indices],
        };
        if (!hasNormals) mesh.RecalculateNormals();
        if (mesh.Validate() is { } problem) throw new InvalidDataException($"the model is not drawable: {problem}");
        return mesh;
    }

    /// <summary>Adds one vertex stream when the primitive has it; false (stream dropped for the whole mesh) when it does not.</summary>
    static bool Stream<T>(MeshPrimitive primitive, string attribute, int count, Func<Accessor, IList<T>> read, Action<T> add)
    {
        var accessor = primitive.GetVertexAccessor(attribute);
        if (accessor is null) return false;
        var values = read(accessor);
        if (values.Count != count) throw new InvalidDataException($"attribute {attribute} has {values.Count} values for {count} positions");
        foreach (var v in values) add(v);
        return true;
    }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    static IEnumerable<Node> Flatten(IEnumerable<Node> nodes)
    {
        foreach (var node in nodes)
        {
            yield return node;
            foreach (var child in Flatten(node.VisualChildren)) yield return child;
        }
    }
}
