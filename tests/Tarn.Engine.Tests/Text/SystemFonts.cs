namespace Tarn.Engine.Tests.Text;

/// <summary>
/// The machine's Latin and CJK fonts the text tests use. Missing fonts fail the tests with the package to install,
/// rather than skipping them silently.
/// </summary>
public sealed class SystemFonts
{
    public const string LatinPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string CjkPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    readonly Lazy<byte[]> latin = new(() => Read(LatinPath, "fonts-dejavu-core"));
    readonly Lazy<byte[]> cjk = new(() => Read(CjkPath, "fonts-droid-fallback"));

    public Font Latin() => new(latin.Value, "DejaVuSans");

    public Font Cjk() => new(cjk.Value, "DroidSansFallbackFull");

    static byte[] Read(string path, string package) =>
        File.Exists(path)
            ? File.ReadAllBytes(path)
            : throw new InvalidOperationException($"Font {path} is missing: install it with 'apt-get install -y {package}' (the CI script does).");
}
