using System.Collections.Concurrent;

namespace Tarn.Engine;

/// <summary>
/// The registry of asset kinds by type. The engine's own kinds are registered from the start; other systems may add
/// theirs (or replace one) with <see cref="Register"/>.
/// </summary>
public static class AssetKinds
{
    static readonly ConcurrentDictionary<Type, AssetKind> byType = new();
    // Every bundle open looks kinds up by name; a snapshot of the values each time would cost more than the lookup.
    static readonly ConcurrentDictionary<string, AssetKind> byName = new(StringComparer.Ordinal);

    static AssetKinds()
    {
        Register(new AssetKind(typeof(TextAsset), [".txt", ".bytes", ".json", ".csv", ".xml", ".lua", ".md", ".html", ".yaml", ".sql"],
            s => new TextAsset(s.Bytes.ToArray(), s.Name)));
        Register(new AssetKind(typeof(Texture2D), [".png", ".jpg", ".jpeg", ".bmp", ".tga"], s => Texture2D.Decode(s.Bytes.Span, s.Name)));
        Register(new AssetKind(typeof(Sprite), [".sprite"], s => AssetJsonReader.ReadSprite(s)));
        Register(new AssetKind(typeof(SpriteAtlas), [".spriteatlas"], s => AssetJsonReader.ReadAtlas(s)));
        Register(new AssetKind(typeof(Material), [".mat"], s => AssetJsonReader.ReadMaterial(s)));
        Register(new AssetKind(typeof(Font), [".ttf", ".otf", ".ttc"], s => new Font(s.Bytes.ToArray(), s.Name)));
        Register(new AssetKind(typeof(AudioClip), [".wav"], s => AudioClip.FromWav(s.Bytes.ToArray(), s.Name)));
        Register(new AssetKind(typeof(ObjectTemplate), [".prefab"], s => ObjectTemplate.Parse(s.Bytes, s.Name, s.Assets, s.Components)));
        Register(new AssetKind(typeof(SceneAsset), [".scn"], s => SceneAsset.Parse(s.Bytes, s.Name, s.Assets, s.Components)));
        Register(new AssetKind(typeof(SkeletonData), [".skel", ".skel.json", ".skel.bytes"], s => new SkeletonData(s.Bytes.ToArray(), s.Name)));
    }

    public static IEnumerable<AssetKind> All => byType.Values;

    internal static void Forget(Func<Type, bool> isGoingAway) => TypeKeyedCache.Forget(byType, static type => type, isGoingAway);

    /// <summary>Adds a kind, replacing any registered for the same type.</summary>
    public static void Register(AssetKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        byType[kind.AssetType] = kind;
        byName[kind.Name] = kind;
    }

    /// <summary>The kind of exactly this type, or else the one kind whose type derives from it; null when none or several fit.</summary>
    public static AssetKind? Find(Type assetType)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        if (byType.TryGetValue(assetType, out var exact)) return exact;
        AssetKind? found = null;
        foreach (var kind in byType.Values)
        {
            if (!assetType.IsAssignableFrom(kind.AssetType)) continue;
            if (found is not null) return null;
            found = kind;
        }
        return found;
    }

    /// <summary>The kind stored under this name in bundle tables (the type's name).</summary>
    public static AssetKind? FindByName(string name) => byName.GetValueOrDefault(name);

    /// <summary>The kind a content file's name belongs to by its extension (the longest matching extension wins).</summary>
    public static AssetKind? FindByFileName(string fileName)
    {
        AssetKind? best = null;
        var bestLength = 0;
        foreach (var kind in byType.Values)
            foreach (var ext in kind.Extensions)
                if (ext.Length > bestLength && fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) { best = kind; bestLength = ext.Length; }
        return best;
    }

    /// <summary>Loads an asset of the type from its bytes.</summary>
    /// <exception cref="NotSupportedException">No kind is registered for the type.</exception>
    public static T Load<T>(AssetSource source) where T : EngineObject => (T)Load(typeof(T), source);

    public static EngineObject Load(Type assetType, AssetSource source)
    {
        var kind = Find(assetType) ?? throw new NotSupportedException($"No asset kind is registered for {assetType.Name} (asset '{source.Name}').");
        return kind.Load(source);
    }
}
