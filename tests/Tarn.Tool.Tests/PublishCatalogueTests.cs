/*
 * Publishes a freshly built content set with the real command and checks what happens to a
 * catalogue of per-platform records, once with plain folders and once with a local S3 server. The
 * theory's flag picks the store; from then on a null storage means files on disk, and the helpers
 * branch on that. BuildSet makes the set, WriteCatalogueAsync seeds the catalogue, Publish runs
 * the command, and ReadCatalogueAsync fetches the result for comparison with the seeded text.
 */
using System.Text.Json.Nodes;
using Tarn.Content.Tests.Publishing;
using Tarn.Testing;

namespace Tarn.Tool.Tests;

/// <summary>"tarn content publish --catalogue": the version services' catalogue points at the set after it is out.</summary>
public sealed class PublishCatalogueTests : IDisposable
{
    private const string Bucket = "tarn-content";

    /// <summary>
    /// Linux is the record to change, from 3 to 7. Its Note, the whole Android record and the null
    /// iOS entry are there to show that the rest survives.
    /// </summary>
    private const string Catalogue = """
        {
          "Linux": { "Platform": "Linux", "AppVersion": "1.0.0", "ResVersion": 3, "ResURL": "http://cdn.example/linux/", "ServState": 1, "Note": "kept" },
          "Android": { "Platform": "Android", "ResVersion": 3, "ResURL": "http://cdn.example/android/" },
          "iOS": null
        }
        """;

    private static readonly PlayerProcess Tool = new("tarn.dll");

    /// <summary>
    /// xUnit builds a new instance for each theory row, so the two runs never share a set, keys or
    /// catalogue.
    /// </summary>
    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Publish_SetsThePlatformsResVersionAfterTheList_KeepingEverythingElse(bool stored)
    {
        string set = BuildSet(resVersion: 7);
        await using LocalS3Server? storage = stored ? await LocalS3Server.StartAsync(folder["s3"], Bucket) : null;
        string catalogue = stored ? $"s3://{Bucket}/versions.json" : folder["versions.json"];
        string[] target = stored ? ["--s3", storage!.Address.AbsoluteUri, "--bucket", Bucket, "--prefix", "linux"] : ["--to", folder["origin"]];
        await WriteCatalogueAsync(storage, catalogue, Catalogue);

        // The refused run must come first: after a successful publish the list would already be at
        // the target, and the next check could not tell who sent it.
        var unknown = Publish(storage, [set, .. target, "--catalogue", catalogue, "--platform", "Windows"]);
        // Captured between the two runs and asserted later. The origin folder not existing, or no
        // stored key ending in ABFiles.txt, shows that the platform was checked before upload.
        bool sentBeforeRefusal = storage is null ? Directory.Exists(folder["origin"]) : storage.StoredOrder().Any(key => key.EndsWith("ABFiles.txt", StringComparison.Ordinal));
        // Lower-case "linux" has to find the record keyed "Linux", so the lookup must ignore case.
        var published = Publish(storage, [set, .. target, "--catalogue", catalogue, "--platform", "linux"]);

        Assert.True(unknown.ExitCode == 1, unknown.ToString());
        Assert.Contains("no record for platform 'Windows'", unknown.Error);
        Assert.False(sentBeforeRefusal);
        Assert.True(published.ExitCode == 0, published.ToString());
        Assert.Contains("platform 'linux' now at ResVersion 7", published.Output);
        JsonNode after = JsonNode.Parse(await ReadCatalogueAsync(storage, catalogue))!;
        JsonNode expected = JsonNode.Parse(Catalogue)!;
        expected["Linux"]!["ResVersion"] = 7;
        foreach (string platform in new[] { "Linux", "Android" })
        {
            // Normalise sorts the keys, so {"ResVersion":7,"Platform":"Linux"} gives
            // Platform="Linux";ResVersion=7 whichever was written first.
            Assert.Equal(Normalise(expected[platform]!), Normalise(after[platform]!));
        }
        // Checked apart from the loop because Normalise calls AsObject on its record, which would
        // throw on null.
        Assert.Null(after["iOS"]);
        if (storage is not null)
        {
            // The catalogue is written last: a service never points players at a list that is not out yet.
            string[] order = [.. storage.StoredOrder()];
            Assert.Equal($"{Bucket}/versions.json", order[^1]);
            Assert.Equal($"{Bucket}/linux/ABFiles.txt", order[^2]);
        }
        else
        {
            Assert.True(File.Exists(Path.Combine(folder["origin"], "ABFiles.txt")));
        }
    }

    private string BuildSet(int resVersion)
    {
        string source = folder["source"];
        Directory.CreateDirectory(Path.Combine(source, "data"));
        File.WriteAllText(Path.Combine(source, "data", "note.txt"), "hello");
        // A set the tool builds is one a player boots from: it needs the UI root.
        Directory.CreateDirectory(Path.Combine(source, "UI"));
        File.WriteAllText(Path.Combine(source, "UI", "UIRoot.prefab"), """{"name": "UIRoot", "rectTransform": {}}""");
        // The keys must exist before the build, which signs with the private key from this folder.
        Assert.Equal(0, Tool.Run(["keys", "generate", "--out", folder["keys"]]).ExitCode);
        var built = Tool.Run(["content", "build", source, "--out", folder["set"], "--sign-key", Path.Combine(folder["keys"], "content-signing.key"),
            "--res-version", resVersion.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.True(built.ExitCode == 0, built.ToString());
        return folder["set"];
    }

    /// <summary>
    /// S3 credentials reach the command through its environment, not its arguments; a folder
    /// publish passes no extra variables.
    /// </summary>
    private static PlayerProcess.Result Publish(LocalS3Server? storage, string[] arguments) => Tool.Run(["content", "publish", .. arguments],
        storage is null ? null : new Dictionary<string, string?> { ["AWS_ACCESS_KEY_ID"] = "S3RVER", ["AWS_SECRET_ACCESS_KEY"] = "S3RVER" });

    private static async Task WriteCatalogueAsync(LocalS3Server? storage, string catalogue, string text)
    {
        if (storage is null)
        {
            await File.WriteAllTextAsync(catalogue, text);
            return;
        }
        using var stored = new Tarn.Service.Versions.StoredObject(storage.Address, Address(catalogue), storage.Credentials);
        await stored.WriteAsync(System.Text.Encoding.UTF8.GetBytes(text), "application/json", default);
    }

    private static async Task<string> ReadCatalogueAsync(LocalS3Server? storage, string catalogue)
    {
        if (storage is null) return await File.ReadAllTextAsync(catalogue);
        var address = Address(catalogue);
        return System.Text.Encoding.UTF8.GetString(await storage.GetAsync(address.Bucket, address.Key));
    }

    /// <summary>
    /// A malformed address throws here, so a mistake in the set-up is not mistaken for a publishing
    /// failure.
    /// </summary>
    private static Tarn.Service.Versions.StoredObjectAddress Address(string text) =>
        Tarn.Service.Versions.StoredObjectAddress.TryParse(text, out var address) ? address! : throw new ArgumentException(text);

    // Compares records by their keys and values, not by the order the keys were written in.
    private static string Normalise(JsonNode record) =>
        string.Join(";", record.AsObject().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value?.ToJsonString()}"));
}
