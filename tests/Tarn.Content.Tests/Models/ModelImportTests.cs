/*
 * Checks that glTF models become engine meshes and that the mesh file format survives a round
 * trip. The build tests write a model into a ContentFolder, build it, and then either load the
 * mesh from its bundle or examine the reported problem. Triangle supplies the smallest useful
 * model and lets a test spoil its indices or positions. The last test needs no build: it writes a
 * cube with MeshFormat, reads it back and then damages copies of the bytes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Meshes;

namespace Tarn.Content.Tests.Models;

public sealed class ModelImportTests
{
    /// <summary>One triangle in glTF space (right-handed, v down), with its buffer embedded; the indices can be spoiled.</summary>
    static string Triangle(uint[]? indices = null, float[]? positions = null)
    {
        // Three corners of three floats each: the origin, one along x and one along y. A
        // replacement must also hold nine floats, because the byte offsets and the vertex count
        // below are fixed.
        positions ??= [0, 0, 0, 1, 0, 0, 0, 1, 0];
        float[] uvs = [0, 0, 1, 0, 0, 1];
        indices ??= [0, 1, 2];
        // The three streams are packed in the order the buffer views expect: 9 position floats
        // take bytes 0 to 35, 6 uv floats take 36 to 59, and the 4-byte indices start at 60. With
        // three indices the buffer is 72 bytes long.
        var bytes = new List<byte>();
        foreach (var f in positions) bytes.AddRange(BitConverter.GetBytes(f));
        foreach (var f in uvs) bytes.AddRange(BitConverter.GetBytes(f));
        foreach (var i in indices) bytes.AddRange(BitConverter.GetBytes(i));
        // Accessors 0, 1 and 2 are positions, uvs and indices, and error messages refer to them by
        // these numbers. The node's translation of 2 along z lets a test see that node transforms
        // reach the vertices.
        var document = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["mesh"] = 0, ["translation"] = new JsonArray(0, 0, 2) }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = new JsonObject { ["POSITION"] = 0, ["TEXCOORD_0"] = 1 }, ["indices"] = 2 }),
            }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bytes.Count, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String([.. bytes]) }),
            ["bufferViews"] = new JsonArray(
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 0, ["byteLength"] = 36 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 36, ["byteLength"] = 24 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = 60, ["byteLength"] = indices.Length * 4 }),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC3", ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(1, 1, 0) },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC2" },
                new JsonObject { ["bufferView"] = 2, ["componentType"] = 5125, ["count"] = indices.Length, ["type"] = "SCALAR" }),
        };
        return document.ToJsonString();
    }

    [Fact]
    public void Build_ATriangleModel_BecomesAMeshMirroredIntoTheEngineSpace()
    {
        using var content = new ContentFolder();
        content.Write("Models/Tri.gltf", Triangle());
        content.Build();
        using var world = World.Create();
        // The output name is the source path in lower case with .kessel added, while the asset
        // keeps the file's own case, "Tri".
        var bundle = AssetBundle.LoadFromMemory(content.Read("models/tri.gltf.kessel"))!;
        var mesh = bundle.LoadAsset<Mesh>("Tri")!;
        // Passing false closes the bundle but keeps the loaded mesh, which the assertions below
        // still read.
        bundle.Unload(false);
        // Moved 2 along glTF's +z (towards its viewer), which is the engine's -z; v counts from the bottom.
        Assert.Equal([new Vector3(0, 0, -2), new Vector3(1, 0, -2), new Vector3(0, 1, -2)], mesh.vertices);
        // Each v turns into 1 - v: (0, 0) becomes (0, 1), and (0, 1) becomes (0, 0).
        Assert.Equal([new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0)], mesh.uv);
        // Winding reversed: the front face stays the one towards the viewer.
        Assert.Equal([0, 2, 1], mesh.triangles);
        // No normals in the source: computed, facing the engine camera that looks down +z from in front.
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Index 7 lies outside the three vertices, so the indices' accessor 2 is blamed. In the second
    /// case the NaN is the fourth float, the x of the second vertex, so the positions' accessor 0
    /// is.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 0, 1, 7 }, null, "Accessor[2]")]
    [InlineData(null, new[] { 0f, 0, 0, float.NaN, 0, 0, 0, 1, 0 }, "Accessor[0]")]
    public void Build_ABadModel_FailsNamingTheFile(uint[]? indices, float[]? positions, string reason)
    {
        using var content = new ContentFolder();
        content.Write("Models/Bad.gltf", Triangle(indices, positions));
        var error = Assert.Throws<ContentBuildException>(() => content.Build());
        var problem = Assert.Single(error.Problems);
        // The path is relative to the source folder and keeps its case and forward slash.
        Assert.Equal("Models/Bad.gltf", problem.SourcePath);
        Assert.StartsWith("the model could not be read", problem.Reason);
        Assert.Contains(reason, problem.Reason);
    }

    [Fact]
    public void Build_AFileThatIsNotGltf_FailsNamingTheFile()
    {
        using var content = new ContentFolder();
        // The extension alone marks this text as a model, so the failure has to come from reading
        // its content.
        content.Write("Models/Broken.glb", "not a model");
        var problem = Assert.Single(Assert.Throws<ContentBuildException>(() => content.Build()).Problems);
        Assert.Equal("Models/Broken.glb", problem.SourcePath);
        Assert.Contains("the model could not be read", problem.Reason);
    }

    [Fact]
    public void MeshFile_RoundTripsEveryStream_AndRejectsDamagedData()
    {
        var cube = PrimitiveMeshes.Cube(2, "cube");
        // A cube has 24 vertices, four for each of six faces, and needs one colour for each. Red
        // counts from 0 to 23, so colours that come back in another order are noticed.
        cube.colors32 = [.. Enumerable.Range(0, 24).Select(i => new Color32((byte)i, 2, 3, 255))];
        var bytes = MeshFormat.Write(cube);
        var read = MeshFormat.Read(bytes, "cube");
        Assert.Equal(cube.vertices, read.vertices);
        Assert.Equal(cube.normals, read.normals);
        Assert.Equal(cube.uv, read.uv);
        Assert.Equal(cube.uv2, read.uv2);
        Assert.Equal(cube.colors32, read.colors32);
        Assert.Equal(cube.triangles, read.triangles);

        // Cut short, a header that declares far more than there is, an index past the vertices.
        Assert.Contains("do not match", Assert.Throws<InvalidDataException>(() => MeshFormat.Read(bytes.AsSpan(0, bytes.Length - 1), "cube")).Message);
        // Each kind of damage is done to a fresh clone, so that one fault cannot hide another.
        var lying = (byte[])bytes.Clone();
        // Four bytes at offset 8 of the header are overwritten with the largest int. The reader
        // must answer with its own InvalidDataException that names the mesh.
        BitConverter.GetBytes(int.MaxValue).CopyTo(lying, 8);
        Assert.Contains("Mesh 'cube'", Assert.Throws<InvalidDataException>(() => MeshFormat.Read(lying, "cube")).Message);
        var spoiled = (byte[])bytes.Clone();
        // The last four bytes of the file are the last index. A cube has 36 indices, counted from
        // 0, so the message places the 500 at 35; valid values are 0 to 23.
        BitConverter.GetBytes(500).CopyTo(spoiled, spoiled.Length - 4);
        Assert.Contains("index 500 at 35 is outside its 24 vertices", Assert.Throws<InvalidDataException>(() => MeshFormat.Read(spoiled, "cube")).Message);
        Assert.Contains("not a mesh file", Assert.Throws<InvalidDataException>(() => MeshFormat.Read("nonsense"u8, "cube")).Message);
    }
}
