using System.Text.Json;
using Tarn.Service;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.DevHost;

/// <summary>
/// The version service and content server started inside the player on 127.0.0.1 (a port the system picks),
/// serving the published set and a versions file that names this platform.
/// </summary>
public static class EmbeddedService
{
    public const string VersionsFileName = "versions.json";

    /// <summary>Writes the versions file beside the published set's folder and starts serving.</summary>
    public static ContentService Start(string publishedDirectory, string platform, string appVersion, int resourceVersion, ThrottleFault? throttle, Action<string>? log)
    {
        var versionsFile = VersionsFileOf(publishedDirectory);
        WriteVersions(versionsFile, platform, appVersion, resourceVersion, forced: false);
        var options = new ServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            ContentDirectory = publishedDirectory,
            VersionsFile = versionsFile,
            Faults = new FaultOptions { Throttle = throttle },
            Log = log,
        };
        return ContentService.StartAsync(options).GetAwaiter().GetResult();
    }

    public static string VersionsFileOf(string publishedDirectory) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(publishedDirectory))!, VersionsFileName);

    /// <summary>
    /// Writes the one platform's record; the running service answers from the file as it changes. With
    /// <paramref name="installer"/> (and the service's address) the record offers that installer's version for download
    /// inside the application, with its address and digest.
    /// </summary>
    public static void WriteVersions(string versionsFile, string platform, string appVersion, int resourceVersion, bool forced,
        DevelopmentInstaller? installer = null, string? serviceUrl = null) =>
        VersionsFile.Save(versionsFile, new Dictionary<string, VersionRecord?>
        {
            [platform] = new VersionRecord
            {
                Platform = platform,
                AppVersion = installer?.AppVersion ?? appVersion,
                ResVersion = resourceVersion,
                IsForcedUpdate = forced,
                // Relative: resolved against the address the request came in on, so it follows the system-assigned port.
                ResURL = "",
                IsAPPDownLoad = installer is not null,
                // The client takes the installer's address as it is: it must be absolute.
                AppDownloadURL = installer is null ? null : serviceUrl + installer.RelativeName,
                ExtraKeys = installer is null ? null : new Dictionary<string, JsonElement> { ["AppDownloadMD5"] = JsonSerializer.SerializeToElement(installer.Md5) },
            },
        });
}
