using Tarn.Engine.Diagnostics;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Bundles;

/// <summary>
/// An asynchronous asset load from an open bundle. Decoding runs on a background thread where the asset type allows;
/// the result appears on the main thread, in the delivery step of a later frame.
/// </summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    EngineObject? result;
    EngineObject[] all = [];

    AssetBundleRequest(string description) => Description = description;

    /// <summary>What is loaded, for error texts ("Bundle:Asset").</summary>
    public string Description { get; }

    /// <summary>The loaded asset once done; null before, or when the bundle has no such asset or it could not be decoded.</summary>
    public EngineObject? asset => isDone ? result : null;

    /// <summary>Every asset loaded by this request once done (the one asset, or all of a type).</summary>
    public EngineObject[] allAssets => isDone ? all : [];

    /// <summary>Why no asset came back, or null.</summary>
    public string? error { get; private set; }

    /// <summary>True when the asset's entry in the archive is cut short or corrupted: the bundle's bytes are damaged.</summary>
    public bool entryDamaged { get; private set; }

    internal static AssetBundleRequest StartOne(AssetBundle bundle, string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest($"{bundle.name}:{name}");
        var world = World.RequireCurrent();
        var entry = bundle.FindAsset(name, type, out var kind);
        if (entry is null)
        {
            var reason = bundle.isUnloaded
                ? $"Bundle '{bundle.name}' was unloaded; asset '{name}' cannot be loaded from it."
                : $"Bundle '{bundle.name}' has no asset '{name}' of type {type.Name}.";
            if (!bundle.isUnloaded && type.IsAssignableFrom(typeof(Sprite)))
                Run(world, true, () => bundle.LoadAssetCore(name, type, throwOnFailure: true) ?? throw new InvalidDataException(reason), request);
            else
                world.Post(() => request.Finish(null, reason));
            return request;
        }
        var found = kind!;
        Run(world, BundleAssetTypes.DecodesOffMainThread(found), () => bundle.LoadEntry(entry, found), request);
        return request;
    }

    internal static AssetBundleRequest StartAll(AssetBundle bundle, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest($"{bundle.name}:*");
        var world = World.RequireCurrent();
        var offMain = bundle.Table.Assets.All(a => BundleAssetTypes.Find(a.Kind) is not { } k || BundleAssetTypes.DecodesOffMainThread(k));
        void Work()
        {
            var assets = bundle.LoadAllAssets(type);
            void Done()
            {
                request.all = assets;
                request.Finish(assets.Length > 0 ? assets[0] : null, null);
            }
            if (offMain) world.Post(Done); else Done();
        }
        if (offMain) Task.Run(Work); else world.Post(Work);
        return request;
    }

    static void Run(World world, bool offMainThread, Func<EngineObject> decode, AssetBundleRequest request)
    {
        if (offMainThread)
        {
            Task.Run(() =>
            {
                var (asset, error) = Decode(decode);
                world.Post(() => request.Finish(asset, error));
            });
        }
        else
        {
            world.Post(() =>
            {
                var (asset, error) = DecodeOnMainThread(decode);
                request.Finish(asset, error);
            });
        }
    }

    static (EngineObject?, object?) DecodeOnMainThread(Func<EngineObject> decode)
    {
        using var span = FrameProfile.Span("template decode");
        return Decode(decode);
    }

    static (EngineObject?, object?) Decode(Func<EngineObject> decode)
    {
        try
        {
            return (decode(), null);
        }
        catch (InvalidDataException e)
        {
            return (null, e);
        }
    }

    void Finish(EngineObject? asset, object? failure)
    {
        result = asset;
        if (asset is not null && all.Length == 0) all = [asset];
        entryDamaged = failure is Exception { Data: var data } && data.Contains(AssetBundle.DamagedEntryKey);
        var reason = failure is Exception e ? e.Message : (string?)failure;
        error = reason;
        if (reason is not null) EngineLog.Error(reason);
        Complete();
    }
}
