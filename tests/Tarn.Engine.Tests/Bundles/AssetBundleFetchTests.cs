/*
 * Checks that a bundle can be fetched by plain path, file address or HTTP, and how failures, bad
 * content, the cache and early disposal show on the fetch object. The tests put bytes from
 * TestBundle on disk or on a loopback server, start a fetch, and let BundleWorld.Await step frames
 * until it is done. A failed transfer shows in error, while bytes that arrive but form no bundle
 * show in invalidBundleReason. Open bundles are found by name through static calls, so a bundle is
 * unloaded before the same name is fetched again.
 */
using Tarn.Engine.Bundles;
using Tarn.Engine.Platform;
using Tarn.Engine.Tests.Net;
using Tarn.Engine.Tests.Storage;

namespace Tarn.Engine.Tests.Bundles;

public class AssetBundleFetchTests
{
    [Theory]
    [InlineData("path")]
    [InlineData("file")]
    [InlineData("http")]
    public void Get_EveryAddressKind_OpensTheBundle(string kind)
    {
        using var env = new BundleWorld();
        using var folder = new TempFolder();
        using var server = new LoopbackHttpServer();
        var data = TestBundle.Sample().Build();
        File.WriteAllBytes(folder.File("sample.kessel"), data);
        server.MapBytes("/sample.kessel", 200, data);
        var url = kind switch
        {
            "path" => folder.File("sample.kessel"),
            "file" => "file://" + folder.File("sample.kessel"),
            _ => server.Url("/sample.kessel"),
        };
        using var fetch = env.Await(AssetBundleFetch.Get(url));
        Assert.Null(fetch.error);
        Assert.Equal(1f, fetch.downloadProgress);
        Assert.Equal("sample.kessel", fetch.assetBundle!.name);
        Assert.Equal((ulong)data.Length, fetch.downloadedBytes);
    }

    [Fact]
    public void Get_MissingFileOrServerError_EndsWithErrorAndNoBundle()
    {
        using var env = new BundleWorld();
        using var folder = new TempFolder();
        using var server = new LoopbackHttpServer();
        server.MapBytes("/broken.kessel", 500, "oops"u8.ToArray());
        // Await waits for isDone only, so a failed fetch must also finish; otherwise StepUntil
        // fails the test after 5000 frames.
        using var missing = env.Await(AssetBundleFetch.Get(folder.File("absent.kessel")));
        Assert.Contains("does not exist", missing.error);
        Assert.Null(missing.assetBundle);
        using var failing = env.Await(AssetBundleFetch.Get(server.Url("/broken.kessel")));
        Assert.Contains("500", failing.error);
        Assert.Null(failing.assetBundle);
    }

    [Fact]
    public void Get_DataThatIsNoBundle_EndsWithoutErrorAndWithoutBundle()
    {
        using var env = new BundleWorld();
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var data = TestBundle.Sample().Build();
        // Dropping 10 bytes cuts into the 22-byte end record of the zip archive, without which its
        // directory cannot be located.
        File.WriteAllBytes(folder.File("cut.kessel"), data[..(data.Length - 10)]);
        using var fetch = env.Await(AssetBundleFetch.Get(folder.File("cut.kessel")));
        // The read itself succeeded, so error stays null and only the reason below tells that the
        // content was refused.
        Assert.Null(fetch.error);
        Assert.Null(fetch.assetBundle);
        Assert.Contains("is not a valid asset bundle", fetch.invalidBundleReason);
    }

    [Fact]
    public void GetCached_SecondFetchComesFromCache_DamagedCacheIsFetchedAgain()
    {
        using var env = new BundleWorld();
        using var folder = new TempFolder();
        AppInfo.Configure(env.World, new AppInfoOptions { TemporaryCachePath = folder.File("cache"), PersistentDataPath = folder.File("data") });
        using var server = new LoopbackHttpServer();
        var data = TestBundle.Sample().Build();
        server.MapBytes("/sample.kessel", 200, data);
        // The hash serves twice: as the content the caller expects and as the file name inside the
        // cache folder.
        var hash = BundleCache.HashOf(data);

        using (var first = env.Await(AssetBundleFetch.GetCached(server.Url("/sample.kessel"), hash)))
        {
            Assert.False(first.fromCache);
            // A second bundle of an open name is refused, so this one has to go before the next
            // fetch.
            first.assetBundle!.Unload(true);
        }
        var cached = Path.Combine(folder.File("cache"), BundleCache.FolderName, hash);
        Assert.Equal(data, File.ReadAllBytes(cached));

        using (var second = env.Await(AssetBundleFetch.GetCached(server.Url("/sample.kessel"), hash)))
        {
            Assert.True(second.fromCache);
            Assert.NotNull(second.assetBundle);
            second.assetBundle!.Unload(true);
        }
        // Still one request after two fetches, so the second never reached the server.
        Assert.Single(server.Requests);

        // With only the first 100 bytes left, the file no longer matches its hash; the third fetch
        // must ask the server again and restore the full file.
        File.WriteAllBytes(cached, data[..100]);
        using var third = env.Await(AssetBundleFetch.GetCached(server.Url("/sample.kessel"), hash));
        Assert.False(third.fromCache);
        Assert.NotNull(third.assetBundle);
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(data, File.ReadAllBytes(cached));
    }

    [Fact]
    public void GetCached_BytesNotMatchingHash_OpenButAreNotCached()
    {
        using var env = new BundleWorld();
        using var folder = new TempFolder();
        AppInfo.Configure(env.World, new AppInfoOptions { TemporaryCachePath = folder.File("cache"), PersistentDataPath = folder.File("data") });
        File.WriteAllBytes(folder.File("sample.kessel"), TestBundle.Sample().Build());
        // Thirty-two letters 'a' stand where the real hash belongs, so the bytes open but must not
        // be stored under that name.
        using var fetch = env.Await(AssetBundleFetch.GetCached(folder.File("sample.kessel"), new string('a', 32)));
        Assert.NotNull(fetch.assetBundle);
        // Passes when the cache folder is missing or empty. The && keeps EnumerateFiles from
        // throwing on a missing folder.
        Assert.False(Directory.Exists(Path.Combine(folder.File("cache"), BundleCache.FolderName)) &&
                     Directory.EnumerateFiles(Path.Combine(folder.File("cache"), BundleCache.FolderName)).Any());
    }

    [Fact]
    public void Dispose_BeforeDelivery_ClosesTheBundleItOpens()
    {
        using var env = new BundleWorld();
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("sample.kessel"), TestBundle.Sample().Build());
        var fetch = AssetBundleFetch.Get(folder.File("sample.kessel"));
        // No frame has been stepped since Get, so the result cannot have been delivered yet.
        fetch.Dispose();
        // A disposed fetch still has to reach isDone, and afterwards no bundle may stay registered
        // under its name.
        env.Await(fetch);
        Assert.Null(fetch.assetBundle);
        Assert.Null(AssetBundle.FindLoaded("sample.kessel"));
    }
}
