/*
 * Checks the dependency, variant and hash queries of a bundle manifest, the refusal of
 * inconsistent documents, and loading a manifest as an asset. Most cases build a ManifestDocument
 * from rows made by B and hand it to AssetBundleManifest.FromDocument, while the last reads JSON
 * out of a bundle.
 */
using Tarn.Engine.Bundles;

namespace Tarn.Engine.Tests.Bundles;

public class AssetBundleManifestTests
{
    /// <summary>
    /// The hash is the name's length as 32 hex digits, so a test can work it out: "font.kessel" has
    /// 11 characters and gets 31 zeros... ending in "0b".
    /// </summary>
    static ManifestBundleDocument B(string name, string? variant = null, params string[] deps) =>
        new() { Name = name, Hash = name.Length.ToString("x32"), Variant = variant, Dependencies = [.. deps] };

    [Fact]
    public void Queries_GiveDirectAndTransitiveDependenciesVariantsAndHashes()
    {
        var manifest = AssetBundleManifest.FromDocument(new ManifestDocument
        {
            Bundles =
            [
                B("panel.kessel", null, "atlas.kessel", "font.kessel"),
                B("atlas.kessel", null, "texture.kessel"),
                B("font.kessel"),
                B("texture.kessel", null, "font.kessel"),
                B("hero.hd", "hd"),
                B("hero.sd", "sd"),
                B("loop.kessel", null, "loop2.kessel"),
                B("loop2.kessel", null, "loop.kessel"),
            ],
        });
        Assert.Equal(["atlas.kessel", "font.kessel"], manifest.GetDirectDependencies("panel.kessel"));
        // Dependencies come before the bundles that need them: panel leads to atlas, then texture,
        // then font, so font is listed first. Font is reached twice but listed once, and panel
        // itself is left out.
        Assert.Equal(["font.kessel", "texture.kessel", "atlas.kessel"], manifest.GetAllDependencies("panel.kessel"));
        Assert.Empty(manifest.GetAllDependencies("font.kessel"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        // The two loop bundles need each other; the walk must end and must not list the bundle it
        // started from.
        Assert.Equal(["loop2.kessel"], manifest.GetAllDependencies("loop.kessel"));
        Assert.Equal(["hero.hd", "hero.sd"], manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal(11.ToString("x32"), manifest.GetAssetBundleHash("font.kessel"));
        Assert.Equal("", manifest.GetAssetBundleHash("unknown"));
        Assert.Equal(8, manifest.GetAllAssetBundles().Length);
    }

    [Theory]
    [InlineData("dangling")]
    [InlineData("duplicate")]
    public void FromDocument_InconsistentManifest_Throws(string fault)
    {
        // The dangling case needs b.kessel, which no row supplies. In the duplicate case the
        // dependency names a listed bundle, and the next line adds a second row of that name.
        var doc = new ManifestDocument { Bundles = [B("a.kessel", null, fault == "dangling" ? "b.kessel" : "a.kessel")] };
        if (fault == "duplicate") doc.Bundles.Add(B("a.kessel"));
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.FromDocument(doc, "Linux"));
    }

    [Fact]
    public void ManifestBundle_LoadsAsManifestAsset()
    {
        using var env = new BundleWorld();
        var bundle = AssetBundle.LoadFromMemory(new TestBundle("Linux")
            .Add(BundleFormat.ManifestAssetName, "AssetBundleManifest", """{"bundles":[{"name":"a.kessel","hash":"00","dependencies":[]}]}""").Build())!;
        var manifest = Assert.IsType<AssetBundleManifest>(env.Await(bundle.LoadAssetAsync<AssetBundleManifest>(BundleFormat.ManifestAssetName)).asset);
        Assert.Equal(["a.kessel"], manifest.GetAllAssetBundles());
    }
}
