using Tarn.Engine.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>What a decoder gets: the asset's entry bytes and a way to reach the other assets it refers to.</summary>
public sealed class AssetDecodeContext
{
    internal AssetDecodeContext(AssetBundle bundle, BundleTableAsset asset, ReadOnlyMemory<byte> data)
    {
        Bundle = bundle;
        Asset = asset;
        Data = data;
    }

    public AssetBundle Bundle { get; }

    public BundleTableAsset Asset { get; }

    /// <summary>The entry's bytes; decoders must not keep a reference past the call unless they copy.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>Resolves asset references of the loaded bundles (this one included).</summary>
    public IAssetResolver Resolver => BundleAssetResolver.Instance;

    /// <summary>Another asset of this bundle, loaded (or taken from the loaded ones) by name and type; null when absent.</summary>
    public EngineObject? LoadSibling(string name, Type type) => Bundle.LoadAssetCore(name, type, throwOnFailure: true);

    /// <summary>
    /// The asset a reference names: <paramref name="bundlePath"/> is the referenced bundle's path (null or empty for
    /// this bundle), which must be loaded already; null when the bundle or the asset is not there.
    /// </summary>
    public EngineObject? Resolve(string? bundlePath, string name, Type type) =>
        string.IsNullOrEmpty(bundlePath) ? LoadSibling(name, type) : Resolver.Resolve(bundlePath, name, type);

    /// <summary>An error naming this asset and its bundle.</summary>
    public InvalidDataException Fail(string reason, Exception? inner = null) =>
        new($"Asset '{Asset.Name}' ({Asset.Kind}) of bundle '{Bundle.name}': {reason}", inner);
}
