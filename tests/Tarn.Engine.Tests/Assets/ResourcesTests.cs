/*
 * Checks loading of packaged files through the static Resources class against a temporary folder.
 * Each test writes the files it needs with Write, loads them by relative path without extension,
 * and compares the result with what the captured log holds. Failures are expected as a null result
 * plus one logged error, not as an exception.
 */
using Tarn.Engine.Logging;
using Tarn.Engine.Tests.Serialization;

namespace Tarn.Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tarn-resources-").FullName;
    readonly MemoryLogSink log = new();

    /// <summary>
    /// Resources and EngineLog keep static state, so whatever is set here outlives the test object
    /// unless Dispose takes it back.
    /// </summary>
    public ResourcesTests()
    {
        EngineLog.AddSink(log);
        Resources.RootDirectory = folder;
        Resources.Components = TestRegistry.Create();
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(log);
        Resources.RootDirectory = null;
        Resources.Components = null;
        Directory.Delete(folder, recursive: true);
    }

    void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A 2x1 24-bit BMP: red then green.</summary>
    static byte[] Bmp()
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        // The file is 62 bytes: 14 of file header and 40 of info header put the pixels at 54, and
        // 8 bytes of pixels follow.
        w.Write("BM"u8); w.Write(62); w.Write(0); w.Write(54);
        w.Write(40); w.Write(2); w.Write(1); w.Write((short)1); w.Write((short)24); w.Write(0); w.Write(8); w.Write(0); w.Write(0); w.Write(0); w.Write(0);
        // Pixels are stored blue, green, red, so 0, 0, 255 is red; the 6 bytes of the row are
        // padded to a multiple of four.
        w.Write(new byte[] { 0, 0, 255, 0, 255, 0, 0, 0 });
        return s.ToArray();
    }

    [Fact]
    public void Load_PackagedFiles_ByPathWithoutExtension()
    {
        using var world = World.Create();
        // The leading byte order mark must not turn up in the loaded text.
        Write("VersionCheck/VerCheckLang.txt", "\uFEFFtitle=Update"u8.ToArray());
        Write("VersionCheck/bg.bmp", Bmp());
        // The texture reference gives a path alone; the sprite reference also gives a name and
        // yields a sprite made over the same image file.
        Write("VersionCheck/VersionCheckUI.prefab", """
            {"name": "VersionCheckUI", "components": [{"type": "Everything", "fields": {
              "texture": {"asset": "VersionCheck/bg"}, "sprite": {"asset": "VersionCheck/bg", "name": "bg"}}}]}
            """u8.ToArray());

        Assert.Equal("title=Update", Resources.Load<TextAsset>("VersionCheck/VerCheckLang")!.text);
        var texture = Resources.Load<Texture2D>("VersionCheck/bg")!;
        Assert.Equal((2, 1, new Color32(255, 0, 0, 255)), (texture.width, texture.height, texture.GetPixel(0, 0)));
        // A second load returns the same object, which the template's references below rely on
        // too.
        Assert.Same(texture, Resources.Load<Texture2D>("VersionCheck/bg"));

        var ui = Resources.Load<ObjectTemplate>("VersionCheck/VersionCheckUI")!.Instantiate();
        var e = ui.GetComponent<Everything>()!;
        Assert.Same(texture, e.texture);
        Assert.Same(texture, e.sprite!.texture);
        Assert.Empty(log.Messages(LogSeverity.Error));
    }

    [Theory]
    [InlineData("VersionCheck/Missing", "no TextAsset file at 'VersionCheck/Missing'")]
    [InlineData("../outside", "must be relative")]
    [InlineData("/etc/passwd", "must be relative")]
    public void Load_MissingOrOutside_ReturnsNullAndLogsAnError(string path, string reason)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
        var error = Assert.Single(log.Messages(LogSeverity.Error));
        Assert.Contains(path, error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Load_BrokenTemplate_ReturnsNullAndLogsWhy()
    {
        // The file exists and is valid JSON, so the failure comes from the component type, which
        // the registry does not know.
        Write("UI/Broken.prefab", """{"name": "Broken", "components": [{"type": "Nope"}]}"""u8.ToArray());
        Assert.Null(Resources.Load<ObjectTemplate>("UI/Broken"));
        Assert.Contains("unknown component type 'Nope'", Assert.Single(log.Messages(LogSeverity.Error)));
    }
}
