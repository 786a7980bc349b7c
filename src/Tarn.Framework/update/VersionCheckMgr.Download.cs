using System.Diagnostics;
using System.Globalization;

// The download run of the queued rows: a pool of up to five workers, progress, speed and intermediate saves.
public partial class VersionCheckMgr
{
    const int MaxWorkers = 5;

    /// <summary>The worker pool of the running download; workers leave it when no work is left.</summary>
    internal List<ABDownLoad>? downList;

    /// <summary>Downloads every queued row, then writes the stored list as complete and settles the bundle set from the remote list.</summary>
    internal async CTask updateABFile()
    {
        CLog.Log("开始热更");
        SetTitle(Format(VerCheckLang.Version_Update, getSizeString(downSizeVer), getSizeString(totalSizeVer), "0K"));
        SetValue(Fraction(downSizeVer), true);

        var downList = this.downList = new List<ABDownLoad>(Math.Min(MaxWorkers, needUpdateList.Count));
        for (var i = 0; i < downList.Capacity; i++) downList.Add(new ABDownLoad(remoteVersion.ResURL!));
        long loadCompleteSize = 0;
        long downTime = 0;
        long secDownSize = 0;
        long currDownSize = 0;
        var isFirstSce = true;
        var saveABFileTime = 0;
        var newDownloadSuccFile = 0;
        var stopwatch = Stopwatch.StartNew();

        while (true)
        {
            long loadingSize = 0;
            for (var i = downList.Count - 1; i >= 0; i--)
            {
                var worker = downList[i];
                if (!worker.IsCanDownload)
                {
                    loadingSize += (long)worker.ByteDownloaded;
                    continue;
                }
                if (worker.IsDownload) newDownloadSuccFile++;
                loadCompleteSize += (long)worker.ByteDownloaded;
                if (needUpdateList.Count == 0)
                {
                    downList.RemoveAt(i);
                    break;
                }
                // One launch per frame: the worker's request starts now and its bytes count from the next pass.
                worker.DownloadAsync(needUpdateList.Dequeue(), false).Run();
                await RoutineBase.WaitForNextFrame();
            }

            var loaded = loadCompleteSize + loadingSize + (long)downSizeVer;
            downTime += stopwatch.ElapsedMilliseconds;
            stopwatch.Restart();
            if (isFirstSce) currDownSize = loaded;
            if (downTime > 1000)
            {
                downTime -= 1000;
                currDownSize = loaded > secDownSize ? loaded - secDownSize : 0;
                secDownSize = loaded;
                isFirstSce = false;
                saveABFileTime++;
                if (saveABFileTime >= 2 && newDownloadSuccFile >= 1 && downList.Count > 0)
                {
                    saveABFileInfo(false);
                    saveABFileTime = 0;
                    newDownloadSuccFile = 0;
                }
            }
            SetTitle(Format(VerCheckLang.Version_Update, getSizeString((ulong)loaded), getSizeString(totalSizeVer), getSizeString((ulong)currDownSize)));
            SetValue(Fraction((ulong)loaded));
            await RoutineBase.WaitForNextFrame();
            if (downList.Count == 0) break;
        }

        saveABFileInfo(true);
        stopwatch.Stop();
        SetTitle(VerCheckLang.Version_Update_Complate);
        SetValue(1);
        await RoutineBase.WaitForSeconds(0.5f);
        SetComplate(remoteABRes!);
        CLog.Log("热更完成");
    }

    /// <summary>A byte count as kilobytes up to 1 MiB and as megabytes above, with two decimals: "0.50K", "1024.00K", "1.00M".</summary>
    public static string getSizeString(ulong size)
    {
        float value = size;
        return size <= 1048576
            ? (value * (1f / 1024)).ToString("f2", CultureInfo.InvariantCulture) + "K"
            : (value * (1f / 1048576)).ToString("f2", CultureInfo.InvariantCulture) + "M";
    }

    // An update of empty files only has nothing to measure; it counts as done.
    float Fraction(ulong loaded) => totalSizeVer == 0 ? 1f : (float)loaded / totalSizeVer;

    static string Format(string format, string a, string b, string c) => string.Format(CultureInfo.InvariantCulture, format, a, b, c);
}
