using Tarn.Content;
using Tarn.Content.Config;
using Tarn.Content.HotFix;
using Tarn.DevHost;
using Tarn.Service;
using Tarn.Service.Versions;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The real player against a set whose template cannot be loaded (built without the build's template check, as an
/// older or hand-made set may be): the start stops on the start alert and a run of set frames fails, naming what
/// did not load, whether the boot itself needs the template or the game's first screen does.
/// </summary>
public sealed class BrokenContentTests : IAsyncLifetime
{
    const int Version = 3;
    readonly TemporaryFolder folder = new();
    ContentService? service;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (service is not null) await service.DisposeAsync();
        folder.Dispose();
    }

    public static TheoryData<string, string, string, string> BrokenTemplates => new()
    {
        // file, text in it, what replaces it, the template named as what stopped the boot
        { "UI/UIRoot.prefab", "\"name\": \"UIRoot\",", "\"name\": \"UIRoot\", \"components\": [{\"type\": \"Buton\"}],", "'UIRoot' of bundle 'ui/uiroot.prefab.kessel'" },
        { "UI/Login/LoginPanel.prefab", "\"fontSize\": 110", "\"fontSize\": \"110\"", "'LoginPanel' of bundle 'ui/login/loginpanel.prefab.kessel'" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public async Task ATemplateThatCannotBeLoaded_StopsTheStartOnTheStartAlert_AndTheRunFailsNamingIt(string file, string text, string broken, string template)
    {
        var publicKeyFile = await ServeSampleWith(file, text, broken);

        var run = PlayerProcess.Player.Run(folder, 300, "--headless", "--server", service!.BaseUrl, "--public-key", publicKeyFile);

        Assert.True(run.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, run.ToString());
        Assert.Contains("The boot stopped on an alert: ", run.Error, StringComparison.Ordinal);
        Assert.Contains($"What stopped it: The template {template} could not be loaded", run.Error, StringComparison.Ordinal);
    }

    /// <summary>The sample content with one text of <paramref name="file"/> replaced, built unchecked, signed and served; returns the public key file.</summary>
    async Task<string> ServeSampleWith(string file, string text, string broken)
    {
        var source = folder["source"];
        foreach (var path in Directory.EnumerateFiles(ContentSets.DefaultSourceDirectory()!, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(ContentSets.DefaultSourceDirectory()!, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        var changed = Path.Combine(source, file);
        var original = File.ReadAllText(changed);
        Assert.Contains(text, original, StringComparison.Ordinal);
        File.WriteAllText(changed, original.Replace(text, broken, StringComparison.Ordinal));

        var publisher = DevelopmentKeys.LoadOrCreate(folder["publisher"]);
        var hotFix = ContentSets.DefaultHotFixAssembly()!;
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = source,
            OutputDirectory = folder["published"],
            Platform = RoadLayout.Platform,
            ResourceVersion = Version,
            Contributors = [ConfigDatabaseContributor.ForSource(source)!, new HotFixContributor(hotFix), new HotFixSignatureContributor(hotFix, publisher)],
            SigningKeyPem = publisher.PrivateKeyPem,
            CheckTemplates = false,
        });
        var publicKeyFile = folder["publisher.pub.pem"];
        File.WriteAllText(publicKeyFile, publisher.PublicKeyPem);
        VersionsFile.Save(folder["versions.json"], new Dictionary<string, VersionRecord?>
        {
            [RoadLayout.Platform] = new() { Platform = RoadLayout.Platform, AppVersion = "1.0.0", ResVersion = Version, ResURL = "" },
        });
        service = await ContentService.StartAsync(new ServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            ContentDirectory = folder["published"],
            VersionsFile = folder["versions.json"],
        });
        return publicKeyFile;
    }
}
