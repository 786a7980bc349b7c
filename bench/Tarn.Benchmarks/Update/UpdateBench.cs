using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;

namespace Tarn.Benchmarks.Update;

/// <summary>What the download benchmarks share: random bundle files with their list, and a world with the managers up.</summary>
internal static class UpdateBench
{
    /// <summary>Fills <paramref name="files"/> with <paramref name="count"/> random files and returns their bundle list text.</summary>
    public static string RandomFiles(Dictionary<string, byte[]> files, int count, int size, string folder)
    {
        var list = new System.Text.StringBuilder("1|bench\n");
        for (var i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            new Random(i).NextBytes(bytes);
            var name = $"{folder}/{i:000}.kessel";
            files[name] = bytes;
            list.Append(name).Append('|').Append(MD5Utils.MD5ByteFile(bytes)).Append('|').Append(size).Append('\n');
        }
        return list.ToString();
    }

    /// <summary>A fresh world on folders below <paramref name="root"/> with every manager created, as the entry component does.</summary>
    public static World StartWorld(string root)
    {
        EngineLog.SetSinks(); // the runs log a line per file; the sinks are not what is measured
        var world = World.Create();
        FrameworkRuntime.Start(world);
        AppInfo.Configure(world, new AppInfoOptions { PersistentDataPath = Path.Combine(root, "data"), TemporaryCachePath = Path.Combine(root, "cache"), PackagedDataPath = Path.Combine(root, "packaged") });
        AppSetting.Configure(new AppEnvironment { Platform = AppPlatform.LinuxPlayer, PersistentDataDir = Path.Combine(root, "data"), StreamingAssetsDir = Path.Combine(root, "packaged") });
        Mgr.Initialize();
        return world;
    }

    /// <summary>
    /// Queues every row of <paramref name="listText"/> for download from <paramref name="baseUrl"/>, as the list
    /// comparison does against an empty writable directory. With <paramref name="freshData"/> the data folder (live
    /// set and staging folder) is emptied first; without, what an interrupted run staged is still there.
    /// </summary>
    public static VersionCheckMgr PrepareRun(string root, string baseUrl, string listText, bool freshData = true)
    {
        var data = Path.Combine(root, "data");
        if (freshData && Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        AssetBundleManager.assetBundleURL.Clear();
        var manager = Mgr.VersionCheck;
        manager.isUpdateCheckComplete = false;
        manager.remoteVersion = new VersionInfo { ResURL = baseUrl, ResVersion = 1 };
        manager.remoteABRes = new ABResInfo(listText, false);
        manager.needUpdateList = new Queue<ABResFile>(manager.remoteABRes.dicFileInfo.Values);
        manager.totalSizeVer = manager.remoteABRes.dicFileInfo.Values.Aggregate(0UL, (sum, row) => sum + row.Size);
        manager.downSizeVer = 0;
        return manager;
    }

    /// <summary>
    /// The plain road the update road is measured against: every file with HttpClient, five at a time, its digest
    /// computed (and compared with <paramref name="expectedMd5"/>'s when it gives one) and written atomically into
    /// <paramref name="folder"/>. Returns the bytes fetched.
    /// </summary>
    public static long PlainDownload(HttpClient client, string baseUrl, IEnumerable<string> names, string folder, Func<string, string?> expectedMd5)
    {
        Directory.CreateDirectory(folder);
        long total = 0;
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = PlainConcurrency }, name =>
        {
            var bytes = client.GetByteArrayAsync(baseUrl + name).GetAwaiter().GetResult();
            var digest = MD5Utils.MD5ByteFile(bytes);
            if (digest.Length != 32 || (expectedMd5(name) is { } expected && !MD5Utils.SameDigest(digest, expected))) throw new InvalidDataException(name);
            AtomicFile.WriteAllBytes(Path.Combine(folder, name), bytes);
            Interlocked.Add(ref total, bytes.Length);
        });
        return total;
    }

    /// <summary>Transfers at a time on the plain road: the update road's five download workers.</summary>
    public const int PlainConcurrency = 5;
}
