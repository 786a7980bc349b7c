using Tarn.Content.Extensions;
using Tarn.Engine.Serialization;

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

    /// <summary>
    /// Whether every template and scene is read as the player will load it before anything is written: unknown
    /// components and fields, values of the wrong kind and references to missing assets fail the build. On unless a
    /// caller means to make content that fails at run time.
    /// </summary>
    public bool CheckTemplates { get; init; } = true;

    /// <summary>The component types templates may name (the engine's and the framework's); none means <see cref="ComponentTypeRegistry.Default"/>.</summary>
    public ComponentTypeRegistry? ComponentTypes { get; init; }

    /// <summary>Whether the set must hold the UI root template the player builds its screens in ("UI/UIRoot.prefab"): a set a player boots from.</summary>
    public bool RequireUIRoot { get; init; }

    /// <summary>PEM private key that signs the bundle file list ("ABFiles.txt.sig"); none writes no signature.</summary>
    public string? SigningKeyPem { get; init => field = Tarn.Content.Signing.ContentSigningKey.CheckPrivateKey(value); }
}
