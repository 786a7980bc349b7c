/*
 * Runs real services against a local S3 server and checks how a polled versions object reaches
 * their answers. Each test starts the storage, brings up services through StartServiceAsync, and
 * writes the catalogue with a StoredObject that shares their address and credentials. A service
 * picks up a change at a later poll, so the tests wait with UntilAsync on the answers or the log
 * before they assert.
 */
using System.Text.Json;
using Tarn.Content.Tests.Publishing;
using Tarn.Service.Versions;

namespace Tarn.Service.Tests;

/// <summary>Services on several hosts answering from one versions catalogue kept in S3-compatible storage.</summary>
public sealed class StoredCatalogueTests
{
    private const string Bucket = "tarn-versions";

    private static readonly StoredObjectAddress Catalogue = new(Bucket, "live/versions.json");

    [Fact]
    public async Task TwoServices_SeeEachChangeOfTheSharedObject_AndKeepTheLastGoodOneThroughBadUpdatesAndOutages()
    {
        string data = Path.Combine(Path.GetTempPath(), "tarn-s3-" + Guid.NewGuid().ToString("N"));
        LocalS3Server storage = await LocalS3Server.StartAsync(data, Bucket);
        // Set just before the test stops the storage itself, so the finally block disposes it only
        // when the test failed earlier.
        bool storageStopped = false;
        try
        {
            using var publisher = new StoredObject(storage.Address, Catalogue, storage.Credentials);
            // The object must exist before the services start here, because the next assertion
            // expects version 3 without waiting for a poll.
            await WriteAsync(publisher, TestSite.AndroidRecord);
            await using TestSite first = await StartServiceAsync(storage);
            await using TestSite second = await StartServiceAsync(storage);
            Assert.All(await AnswersAsync(first, second), answer => Assert.Contains("\"ResVersion\":3", answer));

            await WriteAsync(publisher, TestSite.AndroidRecord with { ResVersion = 4 });
            // The services poll independently, so both must show version 4 in the same round.
            await UntilAsync(async () => (await AnswersAsync(first, second)).All(answer => answer.Contains("\"ResVersion\":4", StringComparison.Ordinal)));

            // Valid JSON, but ResVersion is text where a number belongs, so the typed read refuses
            // it.
            await publisher.WriteAsync("{ \"Android\": { \"ResVersion\": \"5\" } }"u8.ToArray(), "application/json", default);
            // Waiting for the log line proves that both services have read the bad object; without
            // it, a version 4 answer could just mean no poll had happened yet.
            await UntilAsync(() => Task.FromResult(Logged(first, "malformed") && Logged(second, "malformed")));
            Assert.All(await AnswersAsync(first, second), answer => Assert.Contains("\"ResVersion\":4", answer));

            storageStopped = true;
            await storage.DisposeAsync();
            await UntilAsync(() => Task.FromResult(Logged(first, "could not be read") && Logged(second, "could not be read")));
            Assert.All(await AnswersAsync(first, second), answer => Assert.Contains("\"ResVersion\":4", answer));
            // The bad object stays in place across polls, yet each service may report it only
            // once.
            Assert.All(new[] { first, second }, site => Assert.Single(site.LogLines(), line => line.Contains("malformed", StringComparison.Ordinal)));
        }
        finally
        {
            if (!storageStopped) await storage.DisposeAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task AService_StartedBeforeTheObjectExists_AnswersErrorUntilItIsWritten()
    {
        string data = Path.Combine(Path.GetTempPath(), "tarn-s3-" + Guid.NewGuid().ToString("N"));
        await using LocalS3Server storage = await LocalS3Server.StartAsync(data, Bucket);
        try
        {
            await using TestSite site = await StartServiceAsync(storage);
            // The service has started with no object to read, so a missing catalogue does not stop
            // the start.
            string before = await site.Client.GetStringAsync(site.VersionUrl());

            using var publisher = new StoredObject(storage.Address, Catalogue, storage.Credentials);
            await WriteAsync(publisher, TestSite.AndroidRecord);
            await UntilAsync(async () => (await site.Client.GetStringAsync(site.VersionUrl())).Contains("\"ResVersion\":3", StringComparison.Ordinal));

            Assert.Equal("error", before);
            Assert.Contains(site.LogLines(), line => line.StartsWith("ERROR", StringComparison.Ordinal) && line.Contains(Catalogue.ToString(), StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static Task<TestSite> StartServiceAsync(LocalS3Server storage) => TestSite.StartAsync(options =>
    {
        // TestSite fills in a local versions file by default; clearing it makes the stored object
        // the source of the answers.
        options.VersionsFile = null;
        options.VersionsObject = new StoredVersionsOptions
        {
            ServiceUrl = storage.Address,
            Address = Catalogue,
            Credentials = storage.Credentials,
            PollPeriod = TimeSpan.FromMilliseconds(100),
        };
    });

    /// <summary>
    /// Writes a dictionary by platform name with the options of VersionsFile, the same shape that
    /// VersionsFile.Save is given in TestSite.
    /// </summary>
    private static Task WriteAsync(StoredObject target, VersionRecord android) => target.WriteAsync(
        JsonSerializer.SerializeToUtf8Bytes<IReadOnlyDictionary<string, VersionRecord?>>(new Dictionary<string, VersionRecord?> { ["Android"] = android }, VersionsFile.JsonOptions),
        "application/json", default);

    private static async Task<string[]> AnswersAsync(params TestSite[] sites) =>
        await Task.WhenAll(sites.Select(site => site.Client.GetStringAsync(site.VersionUrl())));

    /// <summary>
    /// Searches the log from the start, so once true it stays true: wait only for text that has not
    /// been logged before.
    /// </summary>
    private static bool Logged(TestSite site, string text) => site.LogLines().Any(line => line.Contains(text, StringComparison.Ordinal));

    // Waits for a poll to have happened; the poll period is short, so this loops a few times at most.
    private static async Task UntilAsync(Func<Task<bool>> condition)
    {
        while (!await condition())
        {
            await Task.Delay(20);
        }
    }
}
