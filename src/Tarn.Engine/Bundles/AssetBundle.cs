using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Tarn.Engine.Logging;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>
/// An opened bundle: its asset table and its archive. Assets are decompressed and decoded on first load and kept,
/// so loading one twice gives the same object.
/// </summary>
/// <remarks>
/// Opening reads the archive's directory and the table and checks both (a cut-short archive, an unsafe or doubled
/// entry name, a declared size the stored data cannot hold, a table naming an entry the archive lacks fail here),
/// but leaves the entries compressed: an entry is decompressed and its CRC checked when its asset is first loaded,
/// and a corrupted one fails that load with its reason. Loads may run on background threads; the archive and the
/// asset cache are guarded by a lock and the table of open bundles is concurrent.
/// </remarks>
public sealed class AssetBundle : EngineObject
{
    static readonly ConcurrentDictionary<string, AssetBundle> open = new(StringComparer.Ordinal);

    static AssetBundle() => RuntimeHelpers.RunClassConstructor(typeof(BundleAssetTypes).TypeHandle);

    readonly BundleTable table;
    readonly BundleArchive archive;
    readonly Dictionary<string, BundleArchive.Entry> entries;
    readonly Dictionary<BundleTableAsset, EngineObject> loaded = new(ReferenceEqualityComparer.Instance);
    readonly object gate = new();
    bool unloaded;

    AssetBundle(BundleTable table, BundleArchive archive, Dictionary<string, BundleArchive.Entry> entries) : base(table.Name)
    {
        this.table = table;
        this.archive = archive;
        this.entries = entries;
    }

    /// <summary>The asset table as stored.</summary>
    public BundleTable Table => table;

    /// <summary>Names of the bundles this one's assets refer to directly.</summary>
    public IReadOnlyList<string> Dependencies => table.Dependencies;

    public bool isUnloaded => unloaded;

    /// <summary>Whether the bundle holds a scene asset (a bundle of scenes, which loads through <see cref="LoadSceneAsync"/>).</summary>
    public bool isStreamedSceneAssetBundle => table.Assets.Any(IsScene);

    /// <summary>The component types templates and scenes of bundles are read with; null uses the default registry.</summary>
    public static ComponentTypeRegistry? ComponentTypes { get; set; }

    /// <summary>
    /// Opens a bundle from its file's bytes; null (with the reason in the error log) when the bytes are no valid
    /// bundle or a bundle of that name is open already.
    /// </summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        if (TryLoadFromMemory(binary, null, out var bundle, out var error)) return bundle;
        EngineLog.Error(error!);
        return null;
    }

    /// <summary>
    /// Opens a bundle from bytes; false with the reason when they are no valid bundle or its name is taken. The bundle
    /// reads its entries from these bytes until it is unloaded, so they must not change meanwhile.
    /// </summary>
    public static bool TryLoadFromMemory(byte[] binary, string? label, out AssetBundle? bundle, out string? error)
    {
        ArgumentNullException.ThrowIfNull(binary);
        bundle = null;
        try
        {
            var candidate = Read(binary, label ?? "bundle data");
            if (!open.TryAdd(candidate.name, candidate))
            {
                error = $"The bundle '{candidate.name}' can't be opened because another bundle of that name is open already.";
                return false;
            }
            bundle = candidate;
            error = null;
            return true;
        }
        catch (InvalidBundleException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads bundle bytes into a bundle that is not opened for the game (no name is taken, nothing resolves against
    /// it): for checking a file's content. Unload it when done. Throws <see cref="InvalidBundleException"/>.
    /// </summary>
    public static AssetBundle ReadDetached(byte[] binary, string label)
    {
        ArgumentNullException.ThrowIfNull(binary);
        return Read(binary, label);
    }

    /// <summary>Reads and checks bundle bytes without opening the bundle; throws <see cref="InvalidBundleException"/>.</summary>
    public static BundleTable Inspect(byte[] binary, string label) => Read(binary, label).table;

    static AssetBundle Read(byte[] binary, string label)
    {
        try
        {
            var archive = BundleArchive.Open(binary);
            var entries = new Dictionary<string, BundleArchive.Entry>(archive.Entries.Count, StringComparer.Ordinal);
            foreach (var entry in archive.Entries)
            {
                if (BundleEntryName.Problem(entry.Name) is { } problem) throw new InvalidBundleException(label, problem);
                // Deflate cannot expand data more than about 1032 times; a larger declared size is a lie, refused before allocating it.
                if (entry.Length > entry.CompressedLength * 1032L + 1024)
                    throw new InvalidBundleException(label, $"entry '{entry.Name}' declares {entry.Length} bytes from {entry.CompressedLength} stored bytes");
                if (!entries.TryAdd(entry.Name, entry)) throw new InvalidBundleException(label, $"entry '{entry.Name}' is stored twice");
            }
            if (!entries.Remove(BundleFormat.TableEntryName, out var tableEntry))
                throw new InvalidBundleException(label, $"it has no {BundleFormat.TableEntryName}");
            var table = BundleTable.Parse(archive.ReadInPlace(tableEntry).Span, label);
            if (string.IsNullOrEmpty(table.Name)) throw new InvalidBundleException(label, "its table has no bundle name");
            foreach (var asset in table.Assets)
                if (!entries.ContainsKey(asset.Entry))
                    throw new InvalidBundleException(table.Name, $"asset '{asset.Name}' names entry '{asset.Entry}', which the archive lacks");
            return new AssetBundle(table, archive, entries);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidBundleException(label, $"the archive is cut short or corrupted ({e.Message})", e);
        }
    }

    /// <summary>The open bundle of that name, or null.</summary>
    public static AssetBundle? FindLoaded(string name) => open.GetValueOrDefault(name);

    public static IEnumerable<AssetBundle> GetAllLoadedAssetBundles() => open.Values;

    /// <summary>Asset names in table order (a name appears once per type it is stored as).</summary>
    public string[] GetAllAssetNames() => [.. table.Assets.Select(a => a.Name)];

    /// <summary>Names of the scene assets in table order.</summary>
    public string[] GetAllScenePaths() => [.. table.Assets.Where(IsScene).Select(a => a.Name)];

    static bool IsScene(BundleTableAsset asset) => BundleAssetTypes.Find(asset.Kind) is { } kind && BundleAssetTypes.IsScene(kind);

    public bool Contains(string name) => table.Assets.Any(a => a.Name == name);

    /// <summary>Loads an asset by name whose type fits <paramref name="type"/>; null when there is none or it cannot be decoded (logged).</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        try
        {
            return LoadAssetCore(name, type, throwOnFailure: true);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Every asset of the bundle (scenes excluded), decoded; those that cannot be decoded are logged and left out.</summary>
    public EngineObject[] LoadAllAssets() => LoadAllAssets(typeof(EngineObject));

    public EngineObject[] LoadAllAssets(Type type)
    {
        var result = new List<EngineObject>();
        foreach (var asset in table.Assets)
        {
            var kind = BundleAssetTypes.Find(asset.Kind);
            if (kind is null || BundleAssetTypes.IsScene(kind) || !type.IsAssignableFrom(kind.AssetType)) continue;
            try
            {
                result.Add(LoadEntry(asset, kind));
            }
            catch (InvalidDataException e)
            {
                EngineLog.Error(e.Message);
            }
        }
        return [.. result];
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => [.. LoadAllAssets(typeof(T)).Cast<T>()];

    /// <summary>Starts decoding an asset; the request completes on the main thread with the asset or none.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type) => AssetBundleRequest.StartOne(this, name, type);

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Starts decoding every asset of a type; the request's <see cref="AssetBundleRequest.allAssets"/> holds them.</summary>
    public AssetBundleRequest LoadAllAssetsAsync(Type type) => AssetBundleRequest.StartAll(this, type);

    /// <summary>Loads one of the bundle's scenes through the world's scene manager, single or additive.</summary>
    public SceneLoadRequest LoadSceneAsync(string sceneName, LoadSceneMode mode) => SceneLoadRequest.Start(this, sceneName, mode);

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed as
    /// well; without, loaded assets stay usable but loading them again needs the bundle opened again.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        EngineObject[] objects;
        lock (gate)
        {
            if (unloaded) return;
            unloaded = true;
            objects = [.. loaded.Values];
            loaded.Clear();
            entries.Clear();
        }
        open.TryRemove(new KeyValuePair<string, AssetBundle>(name, this));
        BundleAssetResolver.Forget(objects);
        if (unloadAllLoadedObjects)
            foreach (var o in objects) DestroyImmediate(o);
        IsDestroyed = true;
    }

    /// <summary>Closes every open bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in open.Values.ToArray()) bundle.Unload(unloadAllObjects);
    }

    internal BundleTableAsset? FindAsset(string name, Type type, out AssetKind? kind)
    {
        foreach (var asset in table.Assets)
        {
            if (asset.Name != name) continue;
            var k = BundleAssetTypes.Find(asset.Kind);
            if (k is not null && type.IsAssignableFrom(k.AssetType))
            {
                kind = k;
                return asset;
            }
        }
        kind = null;
        return null;
    }

    internal EngineObject? LoadAssetCore(string name, Type type, bool throwOnFailure)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var asset = FindAsset(name, type, out var kind);
        if (asset is null) return type.IsAssignableFrom(typeof(Sprite)) ? FindSpriteInAtlases(name, throwOnFailure) : null;
        if (!throwOnFailure)
        {
            try { return LoadEntry(asset, kind!); }
            catch (InvalidDataException) { return null; }
        }
        return LoadEntry(asset, kind!);
    }

    /// <summary>A sprite asked for by name may be one of the bundle's atlases' sprites.</summary>
    Sprite? FindSpriteInAtlases(string name, bool throwOnFailure)
    {
        foreach (var asset in table.Assets)
        {
            if (BundleAssetTypes.Find(asset.Kind) is not { } kind || kind.AssetType != typeof(SpriteAtlas)) continue;
            SpriteAtlas atlas;
            try { atlas = (SpriteAtlas)LoadEntry(asset, kind); }
            catch (InvalidDataException) when (!throwOnFailure) { continue; }
            if (atlas.GetSprite(name) is { } sprite) return sprite;
        }
        return null;
    }

    /// <summary>Marks (in an exception's data) a failure whose cause is the bundle file's own damaged bytes.</summary>
    internal const string DamagedEntryKey = "Tarn.Bundles.DamagedEntry";

    internal EngineObject LoadEntry(BundleTableAsset asset, AssetKind kind)
    {
        BundleArchive.Entry entry;
        lock (gate)
        {
            if (loaded.TryGetValue(asset, out var existing)) return existing;
            if (unloaded) throw new InvalidDataException($"Bundle '{name}' was unloaded; asset '{asset.Name}' cannot be loaded from it.");
            entry = entries[asset.Entry];
        }
        byte[] data;
        try
        {
            data = archive.Read(entry);
        }
        catch (InvalidDataException e)
        {
            var damaged = new InvalidDataException($"Asset '{asset.Name}' ({asset.Kind}) of bundle '{name}': its entry is cut short or corrupted ({e.Message}).", e);
            damaged.Data[DamagedEntryKey] = true;
            throw damaged;
        }
        EngineObject decoded;
        try
        {
            decoded = kind.Load(new AssetSource(asset.Name, data, BundleAssetResolver.Instance, ComponentTypes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Asset '{asset.Name}' ({asset.Kind}) of bundle '{name}' cannot be decoded: {e.Message}", e);
        }
        lock (gate)
        {
            // Two threads may decode the same asset; the first one stored wins so callers share one object.
            if (loaded.TryGetValue(asset, out var raced)) return raced;
            if (unloaded) return decoded;
            loaded[asset] = decoded;
        }
        BundleAssetResolver.Remember(decoded, name, asset.Name);
        return decoded;
    }
}
