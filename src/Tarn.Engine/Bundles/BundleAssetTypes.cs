using System.Text.Json;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>
/// The asset types a bundle table may name: the registered <see cref="AssetKind"/>s (by type name), with the
/// manifest added here. Which of them may be decoded on a background thread is decided here too.
/// </summary>
public static class BundleAssetTypes
{
    static readonly HashSet<Type> OffMainThread =
    [
        typeof(TextAsset), typeof(Texture2D), typeof(Sprite), typeof(SpriteAtlas), typeof(Font), typeof(AudioClip),
        typeof(Material), typeof(SkeletonData), typeof(AssetBundleManifest),
    ];

    static BundleAssetTypes()
    {
        AssetKinds.Register(new AssetKind(typeof(AssetBundleManifest), [".manifest"], ReadManifest));
    }

    /// <summary>The kind a table's type name stands for, or null.</summary>
    public static AssetKind? Find(string typeName)
    {
        ArgumentNullException.ThrowIfNull(typeName);
        return AssetKinds.FindByName(typeName);
    }

    /// <summary>The name a table stores for assets of this type.</summary>
    public static string NameOf(Type assetType) => AssetKinds.Find(assetType)?.Name
        ?? throw new NotSupportedException($"No asset kind is registered for {assetType.Name}.");

    /// <summary>
    /// Whether decoding this kind touches only its bytes and other bundle assets, so it can run off the main thread.
    /// Templates, scenes and kinds registered by others decode on the main thread.
    /// </summary>
    public static bool DecodesOffMainThread(AssetKind kind) => OffMainThread.Contains(kind.AssetType);

    public static bool IsScene(AssetKind kind) => typeof(ISceneSource).IsAssignableFrom(kind.AssetType);

    static AssetBundleManifest ReadManifest(AssetSource source)
    {
        ManifestDocument document;
        try
        {
            document = JsonSerializer.Deserialize<ManifestDocument>(source.Bytes.Span, EngineJson.Options)
                ?? throw new InvalidDataException($"Manifest '{source.Name}' is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Manifest '{source.Name}' cannot be read: {e.Message}", e);
        }
        return AssetBundleManifest.FromDocument(document, source.Name);
    }
}
