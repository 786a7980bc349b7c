using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Tarn.Engine.Bundles;

namespace Tarn.Engine.Tests.Bundles;

/// <summary>Writes bundle archives by hand, so tests can also build the broken ones.</summary>
internal sealed class TestBundle
{
    // 4x2 pixels: top row red, bottom row green.
    public static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP4z8DwHxmDEAoEAAslD/EvKKaMAAAAAElFTkSuQmCC");

    readonly List<(string Name, string Kind, string Entry)> assets = [];
    readonly List<(string Entry, byte[] Data)> files = [];
    readonly List<string> dependencies = [];

    public TestBundle(string name) => Name = name;

    public string Name { get; }

    public TestBundle Add(string name, string kind, byte[] data, string? entry = null)
    {
        entry ??= $"assets/{name}.{kind}";
        assets.Add((name, kind, entry));
        files.Add((entry, data));
        return this;
    }

    public TestBundle Add(string name, string kind, string text) => Add(name, kind, Encoding.UTF8.GetBytes(text));

    /// <summary>A table row without an archive entry behind it.</summary>
    public TestBundle ListOnly(string name, string kind, string entry)
    {
        assets.Add((name, kind, entry));
        return this;
    }

    /// <summary>An archive entry outside the table.</summary>
    public TestBundle RawEntry(string entry, byte[] data)
    {
        files.Add((entry, data));
        return this;
    }

    public TestBundle DependsOn(string bundle)
    {
        dependencies.Add(bundle);
        return this;
    }

    public byte[] Build(CompressionLevel level = CompressionLevel.Optimal)
    {
        var table = new
        {
            version = 1,
            name = Name,
            assets = assets.Select(a => new { name = a.Name, type = a.Kind, entry = a.Entry }),
            dependencies,
        };
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleFormat.TableEntryName, JsonSerializer.SerializeToUtf8Bytes(table), level);
            foreach (var (entry, data) in files) Write(zip, entry, data, level);
        }
        return memory.ToArray();
    }

    static void Write(ZipArchive zip, string entry, byte[] data, CompressionLevel level)
    {
        using var stream = zip.CreateEntry(entry, level).Open();
        stream.Write(data);
    }

    /// <summary>A bundle with a texture, a sprite over its top row, an atlas of that sprite and a text.</summary>
    public static TestBundle Sample(string name = "sample.kessel") => new TestBundle(name)
        .Add("Pixels", "Texture2D", Png)
        .Add("Top", "Sprite", """{"texture":{"asset":"sample.kessel","name":"Pixels"},"rect":{"x":0,"y":1,"width":4,"height":1},"pivot":{"x":0,"y":1},"border":{"x":1,"y":0,"z":1,"w":0}}""")
        .Add("Icons", "SpriteAtlas", """{"tag":"Icons","sprites":[{"name":"Bottom","texture":{"asset":"sample.kessel","name":"Pixels"},"rect":{"x":0,"y":0,"width":4,"height":1}}]}""")
        .Add("Readme", "TextAsset", "hello bundle");
}

/// <summary>A world for bundle tests, stepped until background work has been delivered.</summary>
internal sealed class BundleWorld : IDisposable
{
    public BundleWorld()
    {
        World = World.Create();
        AssetBundle.UnloadAllAssetBundles(true);
    }

    public World World { get; }

    /// <summary>Steps frames until the condition holds; fails after many frames instead of hanging.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 5000) =>
        Assert.True(WorldFrames.StepUntil(World, condition, maxFrames), $"The condition did not hold within {maxFrames} frames.");

    public T Await<T>(T operation) where T : AsyncOperation
    {
        StepUntil(() => operation.isDone);
        return operation;
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        World.Dispose();
    }
}
