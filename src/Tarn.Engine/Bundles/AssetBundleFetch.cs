using Tarn.Engine.Logging;
using Tarn.Engine.Net;

namespace Tarn.Engine.Bundles;

/// <summary>
/// Fetches a bundle file from an address (http(s), "file:///" or a plain path) and opens it, either plainly or
/// through the bundle cache keyed by a content hash. Done on the main thread with an error text, or with the opened
/// bundle, or with no bundle when the data is not one.
/// </summary>
/// <remarks>
/// The transfer runs on the web request's background task; the bytes are checked and opened on a background task
/// too, and the outcome is posted to the main thread. A fetch disposed before its outcome arrives closes the bundle
/// it opened, so nothing stays open that nobody holds.
/// </remarks>
public sealed class AssetBundleFetch : AsyncOperation, IDisposable
{
    readonly World world;
    readonly string? hash;
    readonly string? cacheFolder;
    WebRequest? request;
    AssetBundle? bundle;
    bool disposed;

    AssetBundleFetch(World world, string url, string? hash)
    {
        this.world = world;
        this.url = url;
        this.hash = BundleCache.IsValidHash(hash) ? hash : null;
        if (this.hash is not null) cacheFolder = BundleCache.FolderFor(world);
    }

    /// <summary>Starts a plain fetch.</summary>
    public static AssetBundleFetch Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var fetch = new AssetBundleFetch(World.RequireCurrent(), url, null);
        fetch.Fetch();
        return fetch;
    }

    /// <summary>
    /// Starts a fetch through the cache: a cached file of that content hash is opened without a transfer, and a
    /// fetched file whose bytes match the hash is kept. The checksum is not checked (0 is the only value accepted).
    /// An empty or malformed hash makes it a plain fetch.
    /// </summary>
    public static AssetBundleFetch GetCached(string url, string? hash, uint crc = 0)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (crc != 0) throw new ArgumentOutOfRangeException(nameof(crc), "Checksum checks are not supported; pass 0.");
        var fetch = new AssetBundleFetch(World.RequireCurrent(), url, hash);
        if (fetch.hash is null) fetch.Fetch();
        else fetch.OpenFromCacheOrFetch();
        return fetch;
    }

    public string url { get; }

    /// <summary>Why the fetch failed (missing file, refused connection, HTTP error), or null.</summary>
    public string? error { get; private set; }

    /// <summary>Why the fetched data was no bundle, or null.</summary>
    public string? invalidBundleReason { get; private set; }

    /// <summary>True when the bundle came out of the cache without a transfer.</summary>
    public bool fromCache { get; private set; }

    /// <summary>From 0 to 1 while the data arrives; 1 when done.</summary>
    public float downloadProgress => isDone ? 1f : request is { } r ? r.downloadProgress * 0.99f : 0f;

    public ulong downloadedBytes => request?.downloadedBytes ?? 0;

    /// <summary>The opened bundle once done; null on failure or when the data is not a bundle.</summary>
    public AssetBundle? assetBundle => isDone ? bundle : null;

    /// <summary>Stops a transfer still running and releases it; a bundle it opens afterwards is closed again.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        request?.Dispose();
        request = null;
    }

    void OpenFromCacheOrFetch()
    {
        var folder = cacheFolder!;
        var key = hash!;
        Task.Run(() =>
        {
            var cached = BundleCache.TryRead(folder, key);
            if (cached is null)
            {
                world.Post(Fetch);
                return;
            }
            var opened = Open(cached, out var reason);
            world.Post(() =>
            {
                fromCache = true;
                Deliver(null, opened, reason);
            });
        });
    }

    void Fetch()
    {
        if (disposed)
        {
            Deliver("Request aborted", null, null);
            return;
        }
        request = WebRequest.Get(url);
        var operation = request.SendWebRequest();
        operation.Completed += _ => Fetched();
    }

    void Fetched()
    {
        var finished = request;
        if (finished is null || disposed)
        {
            Deliver("Request aborted", null, null);
            return;
        }
        if (finished.error is { } transferError)
        {
            Deliver(transferError, null, null);
            return;
        }
        var data = finished.data ?? [];
        var folder = cacheFolder;
        var key = hash;
        Task.Run(() =>
        {
            var opened = Open(data, out var reason);
            if (opened is not null && folder is not null && key is not null) BundleCache.TryStore(folder, key, data);
            world.Post(() => Deliver(null, opened, reason));
        });
    }

    AssetBundle? Open(byte[] data, out string? reason)
    {
        AssetBundle.TryLoadFromMemory(data, url, out var opened, out reason);
        return opened;
    }

    void Deliver(string? failure, AssetBundle? opened, string? reason)
    {
        if (disposed && opened is not null)
        {
            opened.Unload(true);
            opened = null;
        }
        error = failure;
        bundle = opened;
        invalidBundleReason = failure is null && opened is null ? reason : null;
        if (invalidBundleReason is not null) EngineLog.Warning(invalidBundleReason);
        Complete();
    }
}
