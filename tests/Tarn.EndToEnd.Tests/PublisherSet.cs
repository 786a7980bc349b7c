using Tarn.DevHost;
using Tarn.Service;
using Tarn.Service.Versions;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The sample content built and signed as a publisher would, with a key of the publisher's own (not the player's
/// development key), and a versions file that offers it: folder["published"], folder["publisher.pub.pem"],
/// folder["versions.json"].
/// </summary>
internal static class PublisherSet
{
    /// <summary>Builds the set at <paramref name="version"/> and returns the public key file that verifies it.</summary>
    public static string Build(TemporaryFolder folder, int version)
    {
        var publisher = DevelopmentKeys.LoadOrCreate(folder["publisher"]);
        ContentSets.Build(ContentSets.DefaultSourceDirectory(), folder["staging"], folder["published"], RoadLayout.Platform, version,
            ContentSets.DefaultHotFixAssembly(), publisher);
        var publicKeyFile = folder["publisher.pub.pem"];
        File.WriteAllText(publicKeyFile, publisher.PublicKeyPem);
        VersionsFile.Save(folder["versions.json"], new Dictionary<string, VersionRecord?>
        {
            [RoadLayout.Platform] = new() { Platform = RoadLayout.Platform, AppVersion = "1.0.0", ResVersion = version, ResURL = "" },
        });
        return publicKeyFile;
    }

    /// <summary>The version service and content server for the set, on a port the system picks.</summary>
    public static Task<ContentService> ServeAsync(TemporaryFolder folder) => ContentService.StartAsync(new ServiceOptions
    {
        Urls = "http://127.0.0.1:0",
        ContentDirectory = folder["published"],
        VersionsFile = folder["versions.json"],
    });
}
