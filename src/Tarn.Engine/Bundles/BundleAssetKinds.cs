using System.Collections.Concurrent;

namespace Tarn.Engine.Bundles;

/// <summary>
/// The asset types bundles may hold. Every name an asset table may use is fixed here; the decoders of types whose
/// engine classes live elsewhere (object templates, scene assets) are registered by their owners with <see cref="Register"/>.
/// </summary>
public static class BundleAssetKinds
{
    public const string Text = "text";
    public const string Texture = "texture";
    public const string Sprite = "sprite";
    public const string Atlas = "atlas";
    public const string Font = "font";
    public const string Audio = "audio";
    public const string Material = "material";
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Skeleton = "skeleton";
    public const string Manifest = "manifest";

    static readonly string[] KnownNames = [Text, Texture, Sprite, Atlas, Font, Audio, Material, Template, Scene, Skeleton, Manifest];

    static readonly ConcurrentDictionary<string, BundleAssetKind> kinds = new(StringComparer.Ordinal);

    static BundleAssetKinds()
    {
        foreach (var kind in BuiltInDecoders.All) kinds[kind.Name] = kind;
    }

    /// <summary>Whether an asset table may use this type name.</summary>
    public static bool IsKnownKind(string? name) => name is not null && Array.IndexOf(KnownNames, name) >= 0;

    public static IReadOnlyList<string> Names => KnownNames;

    /// <summary>Installs (or replaces) the decoder of a known type name.</summary>
    public static void Register(BundleAssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (!IsKnownKind(kind.Name)) throw new ArgumentException($"'{kind.Name}' is not a bundle asset type; known types: {string.Join(", ", KnownNames)}.", nameof(kind));
        kinds[kind.Name] = kind;
    }

    /// <summary>The decoder of a type name, or null when no decoder is installed for it.</summary>
    public static BundleAssetKind? Find(string name) => kinds.GetValueOrDefault(name);
}
