using Tarn.Engine.Serialization;

namespace Tarn.Engine;

/// <summary>What loading an asset from stored bytes needs: its name, its bytes, and where its references lead.</summary>
public readonly record struct AssetSource(string Name, ReadOnlyMemory<byte> Bytes, IAssetResolver? Assets = null, ComponentTypeRegistry? Components = null);

/// <summary>
/// One kind of asset: its type, the file extensions content uses for it, and how it is made from stored bytes.
/// Bundles and packaged resources load any registered kind by type through <see cref="AssetKinds"/>.
/// </summary>
public sealed class AssetKind
{
    readonly Func<AssetSource, EngineObject> load;

    public AssetKind(Type assetType, IReadOnlyList<string> extensions, Func<AssetSource, EngineObject> load)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        if (!typeof(EngineObject).IsAssignableFrom(assetType)) throw new ArgumentException($"'{assetType.Name}' is not an engine object type.", nameof(assetType));
        AssetType = assetType;
        Extensions = extensions ?? throw new ArgumentNullException(nameof(extensions));
        this.load = load ?? throw new ArgumentNullException(nameof(load));
    }

    public Type AssetType { get; }

    /// <summary>The name bundle tables store for the kind: the type's name.</summary>
    public string Name => AssetType.Name;

    /// <summary>File extensions with their dot, most usual first (".png", ".prefab").</summary>
    public IReadOnlyList<string> Extensions { get; }

    /// <summary>Makes the asset; bad data throws <see cref="InvalidDataException"/> or <see cref="TemplateException"/> naming the asset.</summary>
    public EngineObject Load(AssetSource source)
    {
        var asset = load(source);
        if (!AssetType.IsInstanceOfType(asset)) throw new InvalidOperationException($"The {Name} loader returned a {asset.GetType().Name} for '{source.Name}'.");
        return asset;
    }

    public bool HasExtension(string fileName)
    {
        foreach (var ext in Extensions)
            if (fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
