using Tarn.Content.Extensions;

namespace Tarn.Content;

/// <summary>What to build: the content source folder (the bundle root), the platform and where the bundles go.</summary>
public sealed class ContentBuildOptions
{
    public required string SourceDirectory { get; init; }

    /// <summary>The folder that receives the bundles, the manifest bundle and the bundle file list.</summary>
    public required string OutputDirectory { get; init; }

    /// <summary>The platform folder name; it also names the manifest bundle.</summary>
    public string Platform { get; init; } = "Linux";

    /// <summary>The resource version written in the bundle file list's header.</summary>
    public int ResourceVersion { get; init; } = 1;

    /// <summary>The free text of the bundle file list's header.</summary>
    public string VersionText { get; init; } = "";

    /// <summary>Build steps that add generated content (the configuration database, the hot-fix assembly).</summary>
    public IReadOnlyList<IContentContributor> Contributors { get; init; } = [];

    /// <summary>PEM private key that signs the bundle file list ("ABFiles.txt.sig"); none writes no signature.</summary>
    public string? SigningKeyPem { get; init => field = Tarn.Content.Signing.ContentSigningKey.CheckPrivateKey(value); }
}
