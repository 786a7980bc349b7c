using Tarn.DevHost;
using Tarn.Engine.Security;
using Tarn.Service;

namespace Tarn.EndToEnd.Tests;

/// <summary>The player alone against a service the test runs itself, with content built, signed and verified by the test as the README's publish road does.</summary>
public sealed class OutsideServerTests : IAsyncLifetime
{
    /// <summary>
    /// The built set and the versions record must carry the same number, which the first fact then
    /// expects in the stored list.
    /// </summary>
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InTheWindow_TheTitleShowsTheSetsBannerArt_ItsNote_AndThePatchsSaleLine(bool patch)
    {
        WindowTests.RequireDisplay();
        // The title panel on the notch phone: its top under the 90-pixel cut-out, canvas units are screen pixels.
        const int ScreenWidth = 1080, PanelTop = 90;
        const double ArtLeft = (ScreenWidth - 840) / 2.0, ArtTop = PanelTop + 260 + 560 - 30 - 200, ArtWidth = 840, ArtHeight = 200;
        const double NoteTop = PanelTop + 1080 - 35, PatchTop = PanelTop + 1160 - 35;
        // The patch goes out as the README has it: built again over the served set at a higher version.
        if (patch) PublisherSet.Build(folder, PublishedVersion + 1, withPatch: true);
        var shot = folder["title.png"];

        var run = PlayerProcess.Player.Run(folder, 300, "--device", "phone-notch", "--screenshot", shot, "--server", service.BaseUrl, "--public-key", publicKeyFile);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("加载资源失败", run.Output + run.Error, StringComparison.Ordinal);
        var title = Screenshot.Load(shot, ScreenWidth);
        var banner = Path.Combine((patch ? SamplePatch.DefaultDirectory() : ContentSets.DefaultSourceDirectory())!, "Textures", "Release", "Banner.png");
        using var artFile = File.OpenRead(banner);
        var art = StbImageSharp.ImageResult.FromStream(artFile, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The set's own banner picture, point by point, where the title puts it (a missing texture leaves a flat square).
        var points = 0;
        var matching = 0;
        for (var x = ArtLeft + 10; x < ArtLeft + ArtWidth - 10; x += 40)
            for (var y = ArtTop + 10; y < ArtTop + ArtHeight - 10; y += 30)
            {
                var i = ((int)((y - ArtTop) / ArtHeight * art.Height) * art.Width + (int)((x - ArtLeft) / ArtWidth * art.Width)) * 4;
                points++;
                if (Screenshot.Near(title.At(x, y), (art.Data[i], art.Data[i + 1], art.Data[i + 2]), 48)) matching++;
            }
        Assert.True(matching >= points * 3 / 4, $"{matching} of {points} points of the banner art match {banner}");
        // The note line (the release-notes table's newest) is drawn over the plain background; the sale line only by the patch's code.
        var background = title.At(30, NoteTop + 35);
        Assert.True(title.CountDiffering(60, NoteTop, ScreenWidth - 120, 70, background) > 200, "the title's note line is empty");
        var saleLine = title.CountDiffering(60, PatchTop, ScreenWidth - 120, 70, background);
        Assert.True(patch == saleLine > 200, $"{saleLine} pixels of the sale line drawn");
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
        // The service reads its content from the folder, so it stops before the folder goes.
        await service.DisposeAsync();
        folder.Dispose();
    }
}
