using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;
using Tarn.Engine.Platform;
using Tarn.Engine.Platform.Java;

// The in-application installer update: download with progress on the screen's slider, size check, hand-over to the
// Android package installer.
public partial class VersionCheckMgr
{
    public const string InstallerClass = "example.administrator.myapplication.MainActivity";
    public const string InstallerMethod = "installAPK";

    /// <summary>Sets the installer's address and target path and starts its download.</summary>
    public void DownloadApk(string url, string path)
    {
        this.url = url;
        installPath = path;
        StartSequence(DownloadApkAsync());
    }

    /// <summary>
    /// Downloads the installer, one step per frame; installs it only when its size matches the announced length and,
    /// when the version answer carries an AppDownloadMD5, its digest matches that too.
    /// </summary>
    IEnumerator DownloadApkAsync()
    {
        var fullpath = installPath;
        if (File.Exists(fullpath)) File.Delete(fullpath);
        // The installer comes from a web server: a local file or any other scheme in the answer is not fetched.
        if (!IsWebAddress(url))
        {
            CLog.Error("Installer download " + url + " refused: only absolute http and https addresses are downloaded.");
            // The offer's dialog closes in this frame; the alert shows once it has.
            yield return null;
            ShowError(string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update_Error, url));
            yield break;
        }
        using var request = WebRequest.Get(url, new WebRequestOptions { MaxBodyBytes = AppSetting.InstallerMaxBytes });
        request.SendWebRequest();
        ulong totalLength = 0;
        ulong lastLength = 0;
        long downTime = 0;
        var stopwatch = Stopwatch.StartNew();

        while (!request.isDone)
        {
            checkUI!.downloadSlider.value = request.downloadProgress;
            downTime += stopwatch.ElapsedMilliseconds;
            stopwatch.Restart();
            if (downTime > 1000)
            {
                totalLength = ContentLength(request);
                downTime -= 1000;
                var downloaded = request.downloadedBytes;
                SetTitle(string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update_Download,
                    getSizeString(downloaded), getSizeString(totalLength), getSizeString(downloaded - Math.Min(lastLength, downloaded))));
                lastLength = downloaded;
            }
            yield return null;
        }

        // A download quicker than the first one-second mark has not read the announced length yet.
        if (totalLength == 0) totalLength = ContentLength(request);
        var length = (ulong)(request.data?.LongLength ?? 0);
        EngineLog.Info("11111fileLength" + length + "totalLength" + totalLength);
        if (request.error is not null || length != totalLength)
        {
            // A failed or short installer is never handed over; the user is told instead of left at a still screen.
            CLog.Error("Installer download " + url + " failed: " + (request.error ?? $"received {length} of {totalLength} bytes"));
            ShowError(string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update_Error, request.error ?? url));
            yield break;
        }
        var digest = MD5Utils.MD5ByteFile(request.data ?? []);
        if (string.IsNullOrWhiteSpace(remoteVersion.AppDownloadMD5))
        {
            // A version service that gives no digest (the key is an addition) still gets its installer, with the size check alone.
            EngineLog.Warning("Installer download " + url + " could not be checked: the version answer carries no AppDownloadMD5; installing it after the size check alone (digest " + digest + ").");
        }
        else if (!MD5Utils.SameDigest(digest, remoteVersion.AppDownloadMD5))
        {
            // Code from the download server is run only when the version answer vouches for exactly these bytes.
            CLog.Error("Installer download " + url + " is not installed: its digest " + digest + " does not match the version answer's AppDownloadMD5 "
                + remoteVersion.AppDownloadMD5 + ".");
            ShowError(string.Format(CultureInfo.InvariantCulture, VerCheckLang.Version_Update_MD5Error, url));
            yield break;
        }
        checkUI!.downloadSlider.value = 1;
        AtomicFile.WriteAllBytes(fullpath, request.data);
        stopwatch.Stop();
        SetTitle(VerCheckLang.Version_Download_Complete);
        InstallApk(installPath);
    }

    static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static ulong ContentLength(WebRequest request) =>
        ulong.TryParse(request.GetResponseHeader("Content-Length"), NumberStyles.None, CultureInfo.InvariantCulture, out var length) ? length : 0;

    /// <summary>Hands the package file to the Android side's installer; on a platform without one the refusal is logged.</summary>
    public void InstallApk(string apkPath)
    {
        try
        {
            new JavaClass(InstallerClass).CallStatic<bool>(InstallerMethod, apkPath);
        }
        catch (JavaException e)
        {
            CLog.Error("InstallApk " + apkPath + ": " + e.Message);
        }
    }
}
