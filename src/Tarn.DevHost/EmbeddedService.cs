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
        var versionsFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(publishedDirectory))!, VersionsFileName);
        VersionsFile.Save(versionsFile, new Dictionary<string, VersionRecord?>
        {
            [platform] = new VersionRecord
            {
                Platform = platform,
                AppVersion = appVersion,
                ResVersion = resourceVersion,
                // Relative: resolved against the address the request came in on, so it follows the system-assigned port.
                ResURL = "",
            },
        });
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
}
