/*
 * Checks asset bundles from opening to unloading: ZIP archives with a JSON table that lists their
 * assets. Tests build archives in memory with TestBundle, or with Zip where the table itself must
 * be wrong, then open them through AssetBundle inside a BundleWorld, whose Await drives
 * asynchronous requests to their end. PatchDirectory, InflateDeclaredSize and Corrupt damage
 * finished archives at byte level, for faults a normal writer would not produce. Open bundles are
 * found by name in one shared table, so several tests also check what that table holds afterwards.
 */
using System.IO.Compression;
using System.Numerics;
using Tarn.Engine.Bundles;
using Tarn.Engine.Tests.Storage;

namespace Tarn.Engine.Tests.Bundles;

public class AssetBundleTests
{
    [Fact]
    public void LoadFromMemory_Sample_LoadsEveryAssetTypeAsyncAndShared()
    {
        using var env = new BundleWorld();
        var bundle = AssetBundle.LoadFromMemory(TestBundle.Sample().Build())!;
        Assert.Equal("sample.kessel", bundle.name);
        Assert.Same(bundle, AssetBundle.FindLoaded("sample.kessel"));

        // The request is still open right after the call and finishes only when Await runs it, so
        // its asset is read after that.
        var textureLoad = bundle.LoadAssetAsync<Texture2D>("Pixels");
        Assert.False(textureLoad.isDone);
        env.Await(textureLoad);
        var texture = Assert.IsType<Texture2D>(textureLoad.asset);
        Assert.Equal((4, 2), (texture.width, texture.height));
        // Row 1 is the upper of the two rows, the same row the sprite "Top" covers with its
        // rectangle at y = 1.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));

        var sprite = Assert.IsType<Sprite>(env.Await(bundle.LoadAssetAsync<Sprite>("Top")).asset);
        // The sprite must share the texture loaded before it, not decode a second copy.
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Rect(0, 1, 4, 1), sprite.rect);
        Assert.Equal(new Vector2(0, 1), sprite.pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), sprite.border);

        var atlas = Assert.IsType<SpriteAtlas>(env.Await(bundle.LoadAssetAsync<SpriteAtlas>("Icons")).asset);
        var bottom = atlas.GetSprite("Bottom")!;
        Assert.Same(texture, bottom.texture);
        Assert.Equal("Icons", bottom.packingTag);
        Assert.Same(bottom, env.Await(bundle.LoadAssetAsync<Sprite>("Bottom")).asset); // a sprite may be named inside an atlas

        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("Readme")!.text);
        // The four are Pixels, Top, Icons and Readme. "Bottom" can be loaded by name but lives
        // inside the atlas, so it is not counted, and "Top" is the single sprite of the next
        // check.
        Assert.Equal(4, bundle.LoadAllAssets().Length);
        Assert.Single(bundle.LoadAllAssets<Sprite>());
        var all = env.Await(bundle.LoadAllAssetsAsync(typeof(EngineObject)));
        Assert.Equal(bundle.LoadAllAssets(), all.allAssets); // the same shared objects
    }

    [Theory]
    [InlineData("Pixels", typeof(TextAsset))] // right name, other type
    [InlineData("pixels", typeof(Texture2D))] // names keep their case
    [InlineData("Nothing", typeof(EngineObject))]
    public void LoadAssetAsync_NoSuchAsset_EndsWithNoAssetAndError(string name, Type type)
    {
        using var env = new BundleWorld();
        using var log = new LogCapture();
        var bundle = AssetBundle.LoadFromMemory(TestBundle.Sample().Build())!;
        // A failed lookup does not throw: the request completes with a null asset and an error
        // that names what was asked for.
        var request = env.Await(bundle.LoadAssetAsync(name, type));
        Assert.Null(request.asset);
        Assert.Contains(name, request.error);
    }

    [Fact]
    public void LoadAssetAsync_UndecodableEntry_EndsWithErrorNamingAssetAndBundle()
    {
        using var env = new BundleWorld();
        using var log = new LogCapture();
        // Three bytes are no image, yet the bundle opens, since entries are decoded when their
        // asset is loaded and not before.
        var bundle = AssetBundle.LoadFromMemory(new TestBundle("bad.kessel").Add("Broken", "Texture2D", [1, 2, 3]).Build())!;
        var request = env.Await(bundle.LoadAssetAsync<Texture2D>("Broken"));
        Assert.Null(request.asset);
        Assert.Contains("Asset 'Broken' (Texture2D) of bundle 'bad.kessel'", request.error);
        Assert.Contains(log.Errors, e => e.Contains("'Broken'"));
    }

    /// <summary>
    /// Each case pairs a label, shown when the check fails, with a factory, so the archive is built
    /// inside the running test. Cutting 40 bytes off the end hits the central directory, which a
    /// ZIP file keeps last. The patched cases rely on TestBundle naming an entry
    /// "assets/Readme.TextAsset" when no path is given. "asset listed twice" gives its second asset
    /// another path, so only the name and type collide. The stray entry is not listed in the table
    /// and still makes the bundle invalid.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> InvalidBundles => new()
    {
        { "not an archive", () => "just some text"u8.ToArray() },
        { "empty", () => [] },
        { "cut short", () => TestBundle.Sample().Build()[..^40] },
        { "cut in half", () => { var b = TestBundle.Sample().Build(); return b[..(b.Length / 2)]; } },
        { "no table", () => Zip(("assets/a.text", "x"u8.ToArray())) },
        { "table not JSON", () => Zip((BundleFormat.TableEntryName, "{nope"u8.ToArray())) },
        { "table with unknown member", () => Zip((BundleFormat.TableEntryName, """{"version":1,"name":"x.kessel","assets":[],"dependencies":[],"extra":1}"""u8.ToArray())) },
        { "newer table version", () => Zip((BundleFormat.TableEntryName, """{"version":99,"name":"x.kessel","assets":[],"dependencies":[]}"""u8.ToArray())) },
        { "entry the archive lacks", () => new TestBundle("x.kessel").ListOnly("Gone", "TextAsset", "assets/gone.text").Build() },
        { "unknown asset type", () => new TestBundle("x.kessel").Add("A", "hologram", "x").Build() },
        { "asset listed twice", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x").Add("A", "TextAsset", "y"u8.ToArray(), "assets/other").Build() },
        { "entry with ..", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x"u8.ToArray(), "../outside.txt").Build() },
        { "entry in a parent folder", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x"u8.ToArray(), "assets/../../outside.txt").Build() },
        { "absolute entry", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x"u8.ToArray(), "/etc/passwd").Build() },
        { "drive entry", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x"u8.ToArray(), "C:/x.txt").Build() },
        { "backslash entry", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x"u8.ToArray(), "assets\\a.txt").Build() },
        { "declared size far beyond the data", () => InflateDeclaredSize(new TestBundle("x.kessel").Add("A", "TextAsset", "tiny").Build(CompressionLevel.NoCompression), "assets/A.TextAsset") },
        { "asset without its entry", () => Zip((BundleFormat.TableEntryName, """{"version":1,"name":"x.kessel","assets":[{"name":"A","type":"TextAsset"}],"dependencies":[]}"""u8.ToArray())) },
        { "null name", () => Zip((BundleFormat.TableEntryName, """{"version":1,"name":null,"assets":[],"dependencies":[]}"""u8.ToArray())) },
        { "version as text", () => Zip((BundleFormat.TableEntryName, """{"version":"1","name":"x.kessel","assets":[],"dependencies":[]}"""u8.ToArray())) },
        { "something after the table", () => Zip((BundleFormat.TableEntryName, """{"version":1,"name":"x.kessel","assets":[],"dependencies":[]} {}"""u8.ToArray())) },
        { "encrypted entry", () => PatchDirectory(TestBundle.Sample().Build(), "assets/Readme.TextAsset", 8, 1) },
        { "unknown compression method", () => PatchDirectory(TestBundle.Sample().Build(), "assets/Readme.TextAsset", 10, 12) },
        { "entry outside the data", () => PatchDirectory(TestBundle.Sample().Build(), "assets/Readme.TextAsset", 44, 0x7FFF) },
        { "stray unsafe archive entry", () => new TestBundle("x.kessel").Add("A", "TextAsset", "x").RawEntry("../evil", [1]).Build() },
    };

    [Fact]
    public void CorruptedEntry_OpensTheBundle_ButFailsItsAssetsLoad_WithTheReason()
    {
        using var env = new BundleWorld();
        using var log = new LogCapture();
        // Stored without compression, the text can be found in the archive as it is. The damage
        // leaves every length unchanged, so only the checksum gives it away, and only when this
        // entry is read: "Pixels" still loads.
        var bundle = AssetBundle.LoadFromMemory(Corrupt(TestBundle.Sample().Build(CompressionLevel.NoCompression), "hello bundle"u8.ToArray()))!;
        Assert.NotNull(bundle.LoadAsset<Texture2D>("Pixels"));
        Assert.Null(bundle.LoadAsset<TextAsset>("Readme"));
        Assert.Contains(log.Errors, e => e.Contains("Asset 'Readme' (TextAsset) of bundle 'sample.kessel'") && e.Contains("CRC-32"));
        // The asynchronous path must report the same checksum failure, through the request's
        // error.
        var request = env.Await(bundle.LoadAssetAsync<TextAsset>("Readme"));
        Assert.Null(request.asset);
        Assert.Contains("CRC-32", request.error);
    }

    [Theory]
    [MemberData(nameof(InvalidBundles))]
    public void TryLoadFromMemory_InvalidData_IsRejectedWithReason(string why, Func<byte[]> make)
    {
        using var env = new BundleWorld();
        Assert.False(AssetBundle.TryLoadFromMemory(make(), "x.kessel", out var bundle, out var error), why);
        Assert.Null(bundle);
        Assert.Contains("is not a valid asset bundle", error);
        // A rejected archive must leave nothing registered, or its name would stay taken.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void TryLoadFromMemory_NameAlreadyOpen_IsRefusedUntilUnloaded()
    {
        using var env = new BundleWorld();
        var data = TestBundle.Sample().Build();
        var first = AssetBundle.LoadFromMemory(data)!;
        // No name is passed, so the clash is found through the name in the bundle's own table.
        Assert.False(AssetBundle.TryLoadFromMemory(data, null, out _, out var error));
        Assert.Contains("another bundle of that name is open", error);
        // Unloading frees the name even when the loaded objects are kept; the same bytes then open
        // as a new bundle object.
        first.Unload(false);
        Assert.True(AssetBundle.TryLoadFromMemory(data, null, out var again, out _));
        Assert.NotSame(first, again);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unload_DestroysLoadedObjectsOnlyWhenAsked(bool unloadObjects)
    {
        using var env = new BundleWorld();
        using var log = new LogCapture();
        var bundle = AssetBundle.LoadFromMemory(TestBundle.Sample().Build())!;
        var texture = bundle.LoadAsset<Texture2D>("Pixels")!;
        bundle.Unload(unloadObjects);
        // With true the texture is destroyed along with the bundle, with false it outlives it.
        Assert.Equal(!unloadObjects, texture.Exists());
        Assert.Null(AssetBundle.FindLoaded(bundle.name));
        // The unloaded bundle object can still be asked for assets; the request ends without one.
        Assert.Null(env.Await(bundle.LoadAssetAsync<TextAsset>("Readme")).asset);
    }

    [Fact]
    public void Material_ResolvesTextureOfAnotherOpenBundle()
    {
        using var env = new BundleWorld();
        // The result is not kept because the material finds this bundle by name among the open
        // ones, so it has to be open before "Gray" is loaded.
        AssetBundle.LoadFromMemory(new TestBundle("textures/pixels.png.kessel").Add("Pixels", "Texture2D", TestBundle.Png).Build());
        // The material refers to "Textures/Pixels.png", which has to lead to the bundle
        // "textures/pixels.png.kessel": the path is matched in lower case with the bundle ending
        // added. Asset names, by contrast, keep their case.
        var materials = AssetBundle.LoadFromMemory(new TestBundle("materials/gray.mat.kessel")
            .Add("Gray", "Material", """{"shader":"UI/Gray","floats":{"_Amount":0.5},"colors":{"_Color":"#80808080"},"textures":{"_MainTex":{"asset":"Textures/Pixels.png","name":"Pixels"}}}""")
            .DependsOn("textures/pixels.png.kessel").Build())!;
        var material = Assert.IsType<Material>(env.Await(materials.LoadAssetAsync<Material>("Gray")).asset);
        Assert.Equal("UI/Gray", material.shaderName);
        Assert.Equal(0.5f, material.GetFloat("_Amount"));
        Assert.Same(AssetBundle.FindLoaded("textures/pixels.png.kessel")!.LoadAsset<Texture2D>("Pixels"), material.mainTexture);
        // The resolver also works backwards, from a loaded texture to the bundle it came from.
        Assert.True(BundleAssetResolver.Instance.TryGetAddress(material.mainTexture!, out var address));
        Assert.Equal("textures/pixels.png.kessel", address.Bundle);
    }

    [Fact]
    public void LoadSceneAsync_UsesInstalledSceneDecoder_SingleAndAdditive()
    {
        using var env = new BundleWorld();
        var bundle = AssetBundle.LoadFromMemory(new TestBundle("scene/a.scn.kessel")
            .Add("A", "SceneAsset", """{"roots":[{"name":"A-root"}]}""").Add("B", "SceneAsset", """{"roots":[{"name":"B-root"}]}""").Build())!;
        // A bundle that holds scenes reports itself as a scene bundle and lists them by asset
        // name.
        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.Equal(["A", "B"], bundle.GetAllScenePaths());

        var single = env.Await(bundle.LoadSceneAsync("A", LoadSceneMode.Single));
        Assert.Equal("A", env.World.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("A-root"));
        env.Await(bundle.LoadSceneAsync("B", LoadSceneMode.Additive));
        // An additive load leaves the active scene alone, so A stays active while A and B are both
        // loaded.
        Assert.Equal("A", env.World.Scenes.ActiveScene.name);
        Assert.Equal(2, env.World.Scenes.Loaded.Count);

        using var log = new LogCapture();
        // The missing scene is asked for in Single mode, which would replace the current scene;
        // the failure must come before that, so A remains active.
        var missing = env.Await(bundle.LoadSceneAsync("C", LoadSceneMode.Single));
        Assert.Null(missing.scene);
        Assert.Contains("holds no scene 'C'", missing.error);
        Assert.Same(single.scene, env.World.Scenes.ActiveScene);
    }

    static byte[] Zip(params (string Entry, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        // The archive writes its central directory when it is disposed, so this block must end
        // before the bytes are taken. Each entry's stream is likewise closed before the next entry
        // is created.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (entry, data) in entries)
                using (var s = zip.CreateEntry(entry).Open()) s.Write(data);
        return memory.ToArray();
    }

    /// <summary>Rewrites a 16-bit field of an entry's central directory record (8 flags, 10 method, 44 high half of the data offset).</summary>
    static byte[] PatchDirectory(byte[] archive, string entry, int field, ushort value)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(entry);
        // A directory record has 46 fixed bytes followed by the entry's name, so the scan needs at
        // least that much left after i.
        for (var i = 0; i + 46 < archive.Length; i++)
        {
            // 50 4B 01 02 marks a central directory record; the local header before the data has
            // another mark and is passed over.
            if (archive[i] != 0x50 || archive[i + 1] != 0x4B || archive[i + 2] != 1 || archive[i + 3] != 2) continue;
            // Only as many bytes as the given name has are compared, so a name that begins an
            // earlier entry's name would match that one.
            if (!archive.AsSpan(i + 46, name.Length).SequenceEqual(name)) continue;
            // The array is changed in place and returned. With field 44, the value 0x7FFF becomes
            // the upper half of a 32-bit offset and points about 2 GB into a tiny archive.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(archive.AsSpan(i + field), value);
            return archive;
        }
        throw new InvalidOperationException("entry not found");
    }

    /// <summary>Rewrites an entry's uncompressed size in the central directory to 1.5 GB.</summary>
    static byte[] InflateDeclaredSize(byte[] archive, string entry)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(entry);
        for (var i = 0; i + 46 < archive.Length; i++)
        {
            if (archive[i] != 0x50 || archive[i + 1] != 0x4B || archive[i + 2] != 1 || archive[i + 3] != 2) continue;
            if (!archive.AsSpan(i + 46, name.Length).SequenceEqual(name)) continue;
            // The uncompressed size sits 24 bytes into the record. For the four bytes of "tiny" it
            // now claims 1,500,000,000, which still fits a signed 32-bit integer, so a plain
            // overflow check would not catch it. The data itself is untouched.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(i + 24), 1_500_000_000);
            return archive;
        }
        throw new InvalidOperationException("entry not found");
    }

    /// <summary>
    /// Flips all bits of the third byte of the stored text, turning the first "l" of "hello bundle"
    /// from 0x6C into 0x93. The archive must be uncompressed, or the text is not found and the
    /// assertion stops the test. The given array itself is changed.
    /// </summary>
    static byte[] Corrupt(byte[] archive, byte[] stored)
    {
        var at = archive.AsSpan().IndexOf(stored);
        Assert.True(at >= 0);
        archive[at + 2] ^= 0xFF;
        return archive;
    }
}
