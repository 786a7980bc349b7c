/*
 * Runs the content builder on real source folders and checks what lands on disk: bundle names, the
 * file list, the manifest, atlas packing, contributed files and refused input. Each test makes its
 * own ContentFolder, with the sample content or empty, builds it once or more, and then reads the
 * output back. Bundle tables are inspected through Table without a world, while tests that load
 * assets create a World first and unload the bundle before that world is disposed. The refusal
 * tests expect an exception and no output folder.
 */
using System.Security.Cryptography;
using System.Text;
using Tarn.Content.Extensions;
using Tarn.Engine;
using Tarn.Engine.Bundles;

namespace Tarn.Content.Tests;

public class ContentBuilderTests
{
    [Fact]
    public void Build_Sample_NamesBundlesByLowerCasedSourcePath()
    {
        using var content = new ContentFolder(withSample: true);
        var result = content.Build();
        // The comparison below is ordered, so a new sample file needs its row at the right ordinal
        // place. Upper case sorts before lower case, which puts "Linux" first, and '/' sorts
        // before letters, which puts "ui/uiroot" ahead of "uiatlas/game".
        string[] expected =
        [
            "Linux",
            "audio/click.wav.kessel",
            "data/release/note.txt.kessel",
            "fonts/dejavusans-license.txt.kessel",
            "fonts/dejavusans.ttf.kessel",
            "game/audio/coin.wav.kessel",
            "game/audio/panelclose.wav.kessel",
            "game/audio/panelopen.wav.kessel",
            "game/audio/reward.wav.kessel",
            "game/map/farlayer.png.kessel",
            "game/map/ground.png.kessel",
            "game/textures/homebackdrop.png.kessel",
            "game/textures/workshopfar.png.kessel",
            "game/textures/workshopmist.png.kessel",
            "materials/scene/flag.mat.kessel",
            "materials/scene/floor.mat.kessel",
            "materials/scene/globe.mat.kessel",
            "materials/scene/marker.mat.kessel",
            "materials/scene/model.mat.kessel",
            "materials/scene/spinner.mat.kessel",
            "materials/ui/gray.mat.kessel",
            "models/cube.gltf.kessel",
            "models/floor.gltf.kessel",
            "models/globe.gltf.kessel",
            "scene/globe/globe3d.scn.kessel",
            "scene/map/world1.scn.kessel",
            "textures/button.png.kessel",
            "textures/floor.png.kessel",
            "textures/floorlightmap.png.kessel",
            "textures/globe.png.kessel",
            "textures/release/banner.png.kessel",
            "textures/splash.png.kessel",
            "ui/bag/bagpanel.prefab.kessel",
            "ui/effects/rewardburst.prefab.kessel",
            "ui/game/globe/globepanel.prefab.kessel",
            "ui/game/help/helppanel.prefab.kessel",
            "ui/game/home/homepanel.prefab.kessel",
            "ui/game/map/mappanel.prefab.kessel",
            "ui/game/map/placepanel.prefab.kessel",
            "ui/game/shop/shoppanel.prefab.kessel",
            "ui/game/shop/shoprow.prefab.kessel",
            "ui/game/workshop/workshoppanel.prefab.kessel",
            "ui/login/loginpanel.prefab.kessel",
            "ui/uiroot.prefab.kessel",
            "uiatlas/game/items.spriteatlas.kessel",
            "uiatlas/game/walker.spriteatlas.kessel",
            "uiatlas/icons.spriteatlas.kessel",
        ];
        Assert.Equal(expected, result.Files.Select(f => f.Name));
        foreach (var name in expected) Assert.True(File.Exists(Path.Combine(content.Output, name)), name);

        // Asset names keep their case; a sprite PNG holds its texture and its sprite.
        Assert.Equal(["UIRoot"], Table(content, "ui/uiroot.prefab.kessel").Assets.Select(a => a.Name));
        // Order counts here too: the texture comes before the sprite cut from it, and both carry
        // the same name, so only the kind tells them apart.
        Assert.Equal([("Button", "Texture2D"), ("Button", "Sprite")], Table(content, "textures/button.png.kessel").Assets.Select(a => (a.Name, a.Kind)));
        Assert.Equal([("Icons", "Texture2D"), ("Icons", "SpriteAtlas")], Table(content, "uiatlas/icons.spriteatlas.kessel").Assets.Select(a => (a.Name, a.Kind)));
        Assert.Equal([("World1", "SceneAsset")], Table(content, "scene/map/world1.scn.kessel").Assets.Select(a => (a.Name, a.Kind)));
        // A glTF model becomes the engine's own mesh.
        Assert.Equal([("Globe", "Mesh")], Table(content, "models/globe.gltf.kessel").Assets.Select(a => (a.Name, a.Kind)));
    }

    [Fact]
    public void Build_Sample_WritesFileListWithHeaderAndThreeFieldRows()
    {
        using var content = new ContentFolder(withSample: true);
        // Calls the builder directly because this test needs a version number and text of its own;
        // they return as the header "7|sample 7".
        var result = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = content.Source,
            OutputDirectory = content.Output,
            ResourceVersion = 7,
            VersionText = "sample 7",
            ComponentTypes = ContentFolder.PlayerTypes,
        });
        var bytes = content.Read(ContentLayout.FileListName);
        // Checked on the raw bytes: a byte order mark would become part of the first field for a
        // reader that splits the header at '|'.
        Assert.False(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]));
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain('\r', text);
        Assert.EndsWith("\n", text);
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal("7|sample 7", lines[0]);
        // One line is the header, so the remaining lines must match the result's files one to one;
        // the list does not contain a row for itself.
        Assert.Equal(result.Files.Count, lines.Length - 1);
        // A row is name, MD5 in lower-case hex, and length in bytes. Both values are recomputed
        // from the file on disk, so the list is held to what was written and not to what the
        // builder reported.
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split('|');
            Assert.Equal(3, fields.Length);
            var file = content.Read(fields[0]);
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(file)), fields[1]);
            Assert.Equal(file.Length.ToString(), fields[2]);
        }
    }

    [Fact]
    public void Build_Twice_GivesByteIdenticalFilesAndRewritesNothing()
    {
        using var content = new ContentFolder(withSample: true);
        var first = content.Build();
        // Two separate promises are tested: a build into an empty second folder gives the same
        // bytes, and a repeated build into the first folder leaves its files alone.
        var other = Path.Combine(content.Root, "other");
        content.Build(other);
        // The file list is appended by hand because result.Files leaves it out.
        foreach (var file in first.Files.Select(f => f.Name).Append(ContentLayout.FileListName))
            Assert.Equal(content.Read(file), File.ReadAllBytes(Path.Combine(other, file)));

        // Write times are taken before the repeated build, since a file rewritten with identical
        // bytes would pass a comparison of content or hashes.
        var stamps = first.Files.ToDictionary(f => f.Name, f => File.GetLastWriteTimeUtc(Path.Combine(content.Output, f.Name)));
        var again = content.Build();
        Assert.Empty(again.Changed);
        Assert.Equal(first.Files.Select(f => f.MD5), again.Files.Select(f => f.MD5));
        foreach (var (name, stamp) in stamps) Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(content.Output, name)));
    }

    [Fact]
    public void Build_AfterOneSourceChanges_ChangesThatBundleAndTheManifestOnly()
    {
        using var content = new ContentFolder(withSample: true);
        content.Build();
        // Appending to a single source must change its own bundle and also "Linux", because the
        // manifest stores the hash of each bundle.
        File.AppendAllText(Path.Combine(content.Source, "Fonts", "DejaVuSans-LICENSE.txt"), "\nchanged");
        var result = content.Build();
        Assert.Equal(["Linux", "fonts/dejavusans-license.txt.kessel"], result.Changed.Select(f => f.Name));
    }

    [Fact]
    public void Build_Sample_RecordsDependenciesFromAssetReferencesInTheManifest()
    {
        using var content = new ContentFolder(withSample: true);
        var result = content.Build();
        Assert.Equal(["uiatlas/icons.spriteatlas.kessel"], Table(content, "ui/bag/bagpanel.prefab.kessel").Dependencies);
        Assert.Equal(["textures/splash.png.kessel"], Table(content, "materials/ui/gray.mat.kessel").Dependencies);
        Assert.Empty(Table(content, "textures/button.png.kessel").Dependencies); // its sprite refers to its own texture

        // Loading assets, unlike inspecting a bundle's table, is done inside a world; creating one
        // makes it the ambient world of this test's flow.
        using var world = World.Create();
        var bundle = AssetBundle.LoadFromMemory(content.Read("Linux"))!;
        try
        {
            var manifest = bundle.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName)!;
            Assert.Equal(["uiatlas/icons.spriteatlas.kessel"], manifest.GetAllDependencies("ui/bag/bagpanel.prefab.kessel"));
            Assert.Equal(result.Files.Single(f => f.Name == "ui/uiroot.prefab.kessel").MD5, manifest.GetAssetBundleHash("ui/uiroot.prefab.kessel"));
            // The manifest does not count the bundle that carries it: 47 files in the sample
            // result leave 46 names.
            Assert.Equal(result.Files.Count - 1, manifest.GetAllAssetBundles().Length);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Build_Atlas_PacksSpritesWithoutOverlapAndKeepsTheirPixels()
    {
        using var content = new ContentFolder(withSample: true);
        content.Build();
        using var world = World.Create();
        var bundle = AssetBundle.LoadFromMemory(content.Read("uiatlas/icons.spriteatlas.kessel"))!;
        try
        {
            var atlas = bundle.LoadAsset<SpriteAtlas>("Icons")!;
            // Sorted first, so the test does not depend on the order in which the atlas stores its
            // sprites.
            Assert.Equal(["Coin", "Frame", "Gem"], atlas.Sprites.Select(s => s.name).Order());
            var rects = atlas.Sprites.Select(s => s.rect).ToArray();
            // Starting j at i + 1 compares each pair once and never a rectangle with itself; three
            // sprites give three pairs.
            for (var i = 0; i < rects.Length; i++)
                for (var j = i + 1; j < rects.Length; j++) Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} overlaps {rects[j]}");
            var frame = atlas.GetSprite("Frame")!;
            Assert.Equal(new System.Numerics.Vector4(4, 4, 4, 4), frame.border);
            var source = Texture2D.Decode(File.ReadAllBytes(Path.Combine(content.Source, "UIAtlas", "Icons.spriteatlas", "Frame.png")));
            // Samples every fifth pixel in both directions. A source pixel is found in the atlas
            // by adding the sprite's corner, so (5, 10) is compared with (rect.x + 5, rect.y +
            // 10).
            for (var y = 0; y < source.height; y += 5)
                for (var x = 0; x < source.width; x += 5)
                    Assert.Equal(source.GetPixel(x, y), frame.texture.GetPixel((int)frame.rect.x + x, (int)frame.rect.y + y));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Build_Contributors_AddHotFixTextAssetsAndTheConfigRow()
    {
        using var content = new ContentFolder(withSample: true);
        // With null as the output folder the build goes to content.Output, where the checks below
        // read it.
        var result = content.Build(null, new TestContributor());
        // Files given through AddSource are bundled like those on disk, with a lower-cased name
        // and the bundle extension, whereas the file from AddListedFile keeps its name and exact
        // bytes and only gains a row in the list.
        Assert.Contains(result.Files, f => f.Name == "data/hotfix/hotfix_tarn.bytes.kessel");
        Assert.Contains(result.Files, f => f.Name == "data/hotfix/hotfix_tarn_pdb.bytes.kessel");
        Assert.Equal("packed config"u8.ToArray(), content.Read(ContentLayout.ConfigFileName));
        // The leading line break pins the match to the start of a row after the header.
        Assert.Contains("\nConfig|", File.ReadAllText(Path.Combine(content.Output, ContentLayout.FileListName)));
        Assert.Equal([("HotFix_Tarn", "TextAsset")], Table(content, "data/hotfix/hotfix_tarn.bytes.kessel").Assets.Select(a => (a.Name, a.Kind)));
    }

    [Fact]
    public void Build_SourceRemoved_DeletesItsBundleButNothingElse()
    {
        using var content = new ContentFolder(withSample: true);
        content.Build();
        // A file the builder did not write, placed among its output, shows that clean-up removes
        // stale bundles and does not empty the folder.
        File.WriteAllText(Path.Combine(content.Output, "notes.txt"), "mine");
        File.Delete(Path.Combine(content.Source, "Audio", "Click.wav"));
        content.Build();
        Assert.False(File.Exists(Path.Combine(content.Output, "audio", "click.wav.kessel")));
        Assert.True(File.Exists(Path.Combine(content.Output, "notes.txt")));
    }

    /// <summary>
    /// Columns: the bad file, a PNG to write beside it (empty for none), the bad file's bytes, the
    /// source the error must name, and part of the reason. For a ".png.json" settings file the
    /// error names the PNG it belongs to. In the "Big" row the borders need 90 + 90 = 180 pixels
    /// across an image 8 wide.
    /// </summary>
    public static TheoryData<string, string, byte[], string, string> BadSources => new()
    {
        { "UI/Broken.prefab", "", "{\"name\": "u8.ToArray(), "UI/Broken.prefab", "not valid JSON" },
        { "UI/Dangling.prefab", "", """{"name":"D","components":[{"type":"Image","fields":{"sprite":{"asset":"UIAtlas/Missing.spriteatlas","name":"Missing"}}}]}"""u8.ToArray(), "UI/Dangling.prefab", "no bundle 'uiatlas/missing.spriteatlas.kessel'" },
        { "UI/WrongName.prefab", "Textures/Ok.png", """{"name":"W","components":[{"type":"Image","fields":{"sprite":{"asset":"Textures/Ok.png","name":"Nope"}}}]}"""u8.ToArray(), "UI/WrongName.prefab", "has no asset 'Nope'" },
        { "Textures/Fake.png", "", "not a png"u8.ToArray(), "Textures/Fake.png", "not a PNG" },
        { "Audio/Bad.wav", "", "RIFF....WAVEjunk"u8.ToArray(), "Audio/Bad.wav", "could not be decoded" },
        { "Fonts/Bad.ttf", "", new byte[40], "Fonts/Bad.ttf", "not a TrueType" },
        { "Misc/Unknown.xyz", "", [1], "Misc/Unknown.xyz", "is not content" },
        { "Textures/Big.png.json", "Textures/Big.png", """{"border":{"x":90,"y":0,"z":90,"w":0}}"""u8.ToArray(), "Textures/Big.png", "larger than" },
        { "Textures/Typo.png.json", "Textures/Typo.png", """{"pivott":{"x":0,"y":0}}"""u8.ToArray(), "Textures/Typo.png", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void Build_BadSource_FailsNamingTheFileAndWritesNothing(string file, string helperPng, byte[] data, string named, string reason)
    {
        using var content = new ContentFolder();
        // A valid source goes in as well, so the missing output folder proves that one bad file
        // stops the whole build, good files included.
        content.Write("UI/Good.prefab", """{"name":"Good"}""");
        if (helperPng.Length > 0) content.Write(helperPng, TinyPng);
        content.Write(file, data);
        var error = Assert.Throws<ContentBuildException>(() => content.Build());
        // Exactly one problem is allowed, so a row must be wrong in one way only; the helper PNG
        // is there to rule out a second complaint.
        var problem = Assert.Single(error.Problems);
        Assert.Equal(named, problem.SourcePath);
        Assert.Contains(reason, problem.Reason);
        Assert.False(Directory.Exists(content.Output));
    }

    [Fact]
    public void Build_TwoFilesWhoseNamesDifferInCaseOnly_IsAnError()
    {
        using var content = new ContentFolder();
        content.Write("Data/A.txt", "a");
        // Both paths lower-case to the same bundle name. They are two separate files only on a
        // case-sensitive file system.
        content.Write("data/a.txt", "b");
        var error = Assert.Throws<ContentBuildException>(() => content.Build());
        Assert.Contains("data/a.txt.kessel", error.Message);
    }

    [Fact]
    public void Build_NegativeResourceVersion_IsRefusedAndWritesNothing()
    {
        using var content = new ContentFolder();
        content.Write("data/a.txt", "a");

        // Assert.Throws wants this exact exception type, not a derived one. The message is matched
        // by its start because ArgumentException can append the parameter's name.
        var error = Assert.Throws<ArgumentException>(() => ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = content.Source,
            OutputDirectory = content.Output,
            ResourceVersion = -5,
        }));

        Assert.StartsWith("The resource version must be 0 or more, not -5.", error.Message);
        Assert.False(Directory.Exists(content.Output));
    }

    // An 8x8 opaque PNG.
    internal static readonly byte[] TinyPng = MakePng();

    static byte[] MakePng()
    {
        using var stream = new MemoryStream();
        // Four bytes a pixel make 8 * 8 * 4 = 256 bytes, all 200, so the alpha channel holds 200
        // like the colours.
        new StbImageWriteSharp.ImageWriter().WritePng(Enumerable.Repeat((byte)200, 8 * 8 * 4).ToArray(), 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Reads the bundle from the output folder and returns only its table, so names, kinds and
    /// dependencies can be checked with no world and nothing to unload.
    /// </summary>
    static BundleTable Table(ContentFolder content, string bundle) => AssetBundle.Inspect(content.Read(bundle), bundle);

    sealed class TestContributor : IContentContributor
    {
        public string Name => "test";

        public void Contribute(ContentBuildContext context)
        {
            // The bytes are only packed and listed in this test, never loaded as an assembly or
            // symbols, so a few are enough.
            context.AddSource(ContentLayout.HotFixAssemblyPath, [0x4D, 0x5A, 1, 2]);
            context.AddSource(ContentLayout.HotFixSymbolsPath, [3, 4]);
            context.AddListedFile(ContentLayout.ConfigFileName, "packed config"u8.ToArray());
        }
    }
}
