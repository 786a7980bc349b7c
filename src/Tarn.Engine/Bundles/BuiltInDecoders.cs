/*
 * Turns an entry's stored bytes into an engine object, with one table row per kind of asset. Some
 * kinds hand the bytes straight to a constructor or factory, while sprites, atlases, materials and
 * manifests are parsed as JSON first. References are followed during decoding, so loading a sprite
 * or material can load textures too. Parse errors and guarded constructor failures surface as
 * InvalidDataException naming the asset and its bundle.
 */
using System.Text.Json;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>Decoders of the asset types whose engine classes live in the engine's asset layer.</summary>
internal static class BuiltInDecoders
{
    /// <summary>
    /// Built anew on each read, so a caller that needs the same kind objects must keep the result.
    /// Rows copy with ToArray because the context's bytes must not be kept past the call.
    /// </summary>
    public static IEnumerable<BundleAssetKind> All =>
    [
        new(BundleAssetKinds.Text, typeof(TextAsset), c => new TextAsset(c.Data.ToArray(), c.Asset.Name)),
        new(BundleAssetKinds.Texture, typeof(Texture2D), DecodeTexture),
        new(BundleAssetKinds.Sprite, typeof(Sprite), DecodeSprite),
        new(BundleAssetKinds.Atlas, typeof(SpriteAtlas), DecodeAtlas),
        new(BundleAssetKinds.Font, typeof(Font), c => Guard(c, () => new Font(c.Data.ToArray(), c.Asset.Name))),
        new(BundleAssetKinds.Audio, typeof(AudioClip), c => Guard(c, () => AudioClip.FromWav(c.Data.ToArray(), c.Asset.Name))),
        new(BundleAssetKinds.Material, typeof(Material), DecodeMaterial),
        new(BundleAssetKinds.Skeleton, typeof(SkeletonData), c => new SkeletonData(c.Data.ToArray(), c.Asset.Name)),
        new(BundleAssetKinds.Manifest, typeof(AssetBundleManifest), c => AssetBundleManifest.FromDocument(Read<ManifestDocument>(c), c.Asset.Name)),
    ];

    static EngineObject DecodeTexture(AssetDecodeContext c) => Guard(c, () => Texture2D.Decode(c.Data.Span, c.Asset.Name));

    static EngineObject DecodeSprite(AssetDecodeContext c)
    {
        var doc = Read<SpriteDocument>(c);
        // An empty bundle path means this bundle; any other must be loaded already.
        var texture = c.Resolve(doc.Texture.Asset, doc.Texture.Name, typeof(Texture2D)) as Texture2D
            ?? throw c.Fail($"its texture '{doc.Texture.Name}'{Where(doc.Texture.Asset)} is not there");
        return Guard(c, () => Sprite.Create(texture, doc.Rect, doc.Pivot, doc.PixelsPerUnit, doc.Border, c.Asset.Name));
    }

    static EngineObject DecodeAtlas(AssetDecodeContext c)
    {
        var doc = Read<AtlasDocument>(c);
        var sprites = new List<Sprite>(doc.Sprites.Count);
        // Sprites come through the bundle's cache, so the atlas shares its objects with direct
        // loads of the same names.
        foreach (var name in doc.Sprites)
            sprites.Add(c.LoadSibling(name, typeof(Sprite)) as Sprite ?? throw c.Fail($"its sprite '{name}' is not in the bundle"));
        return Guard(c, () => new SpriteAtlas(doc.Tag, sprites, c.Asset.Name));
    }

    static EngineObject DecodeMaterial(AssetDecodeContext c)
    {
        var doc = Read<MaterialDocument>(c);
        var material = Guard(c, () => new Material(doc.Shader, c.Asset.Name));
        foreach (var (property, value) in doc.Floats) material.SetFloat(property, value);
        foreach (var (property, value) in doc.Colors) material.SetColor(property, value);
        foreach (var (property, reference) in doc.Textures)
        {
            // A null reference sets the property to no texture; a named one that is not found
            // fails the whole material.
            Texture2D? texture = null;
            if (reference is not null)
                texture = c.Resolve(reference.Asset, reference.Name, typeof(Texture2D)) as Texture2D
                    ?? throw c.Fail($"texture '{reference.Name}'{Where(reference.Asset)} of property '{property}' is not there");
            material.SetTexture(property, texture);
        }
        return material;
    }

    /// <summary>
    /// For bundle 'ui' and texture 'icons' the message reads "texture 'icons' of 'ui'"; without a
    /// bundle, just "texture 'icons'".
    /// </summary>
    static string Where(string? bundle) => string.IsNullOrEmpty(bundle) ? "" : $" of '{bundle}'";

    static T Read<T>(AssetDecodeContext c)
    {
        try
        {
            // JSON "null" gives the empty-document error, which passes the catch unchanged; zero
            // bytes raise JsonException instead.
            return JsonSerializer.Deserialize<T>(c.Data.Span, EngineJson.Options) ?? throw c.Fail("the document is empty");
        }
        catch (JsonException e)
        {
            throw c.Fail($"the document cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Other exception types pass through unwrapped. Keep calls that already throw Fail errors
    /// outside, or the asset prefix appears twice.
    /// </summary>
    static T Guard<T>(AssetDecodeContext c, Func<T> create)
    {
        try
        {
            return create();
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException)
        {
            throw c.Fail(e.Message, e);
        }
    }
}
