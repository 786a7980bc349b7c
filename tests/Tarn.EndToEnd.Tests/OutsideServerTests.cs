using Tarn.Engine.Security;
using Tarn.DevHost;
using Tarn.Service;

namespace Tarn.EndToEnd.Tests;

/// <summary>The player alone against a service the test runs itself, with content built and signed by the test, as a publisher would.</summary>
public sealed class OutsideServerTests : IAsyncLifetime
{
    const int PublishedVersion = 3;
    readonly TemporaryFolder folder = new();
    ContentService service = null!;
    string publicKeyFile = null!;

    public async Task InitializeAsync()
    {
        publicKeyFile = PublisherSet.Build(folder, PublishedVersion);
        service = await PublisherSet.ServeAsync(folder);
    }

    [Fact]
    public void WithThePublishersKey_TheSignedListIsTaken_AndTheSetUpdated()
    {
        var run = PlayerProcess.Player.Run(folder, 480, "--headless", "--server", service.BaseUrl, "--public-key", publicKeyFile);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("热更完成", run.Output, StringComparison.Ordinal);
        Assert.Equal(PublishedVersion, BundleList.Load(RoadLayout.ListOf(new RoadLayout(folder).Stored)).Version);
        Assert.False(Directory.Exists(Path.Combine(folder["data"], ContentRoad.ServiceFolderName)), "no embedded service may run beside --server");
    }

    [Fact]
    public void WithAnotherKey_TheListIsRefused_AndNothingIsDownloaded()
    {
        var (_, strangerPem) = ContentSignature.GenerateKeyPair();
        File.WriteAllText(folder["stranger.pub.pem"], strangerPem);

        var run = PlayerProcess.Player.Run(folder, 240, "--headless", "--server", service.BaseUrl, "--public-key", folder["stranger.pub.pem"]);

        // The boot stands on the alert that the content could not be verified: a scripted run says so and fails.
        Assert.True(run.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, run.ToString());
        Assert.Contains("The boot stopped on an alert: ", run.Error, StringComparison.Ordinal);
        Assert.Contains("Content verification failed", run.Output + run.Error, StringComparison.Ordinal);
        Assert.Contains("does not match the list", run.Output + run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("开始热更", run.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(new RoadLayout(folder).Stored, SamplePatch.BannerBundle)));
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        folder.Dispose();
    }
}
