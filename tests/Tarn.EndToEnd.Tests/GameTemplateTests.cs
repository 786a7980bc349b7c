namespace Tarn.EndToEnd.Tests;

/// <summary>The repository's <c>dotnet new</c> template for a whole game: its code and its own content, booted by the development host.</summary>
public sealed class GameTemplateTests : IDisposable
{
    const string BuildCommand = "dotnet build Game";
    const string RunCommand = "dotnet run --project \"$TARN/src/Tarn.DevHost\" -- --content-source Content --hotfix Game/bin/Debug/net10.0/HotFix_Tarn.dll";
    readonly TemporaryFolder folder = new();

    [Fact]
    public void NewGame_FromTheTemplate_BootsOnItsOwnContent_AndOpensItsFirstPanel()
    {
        var root = HotFixProjectCopy.RepositoryRoot;
        var hive = folder["hive"];
        var install = HotFixProjectCopy.RunDotnet(folder.Root, "new", "install", Path.Combine(root, "templates", "game"), "--debug:custom-hive", hive);
        Assert.True(install.ExitCode == 0, install.Output);
        var game = folder["MyGame"];
        var create = HotFixProjectCopy.RunDotnet(folder.Root, "new", "tarn-game", "-n", "MyGame", "-o", game, "--TarnRoot", root, "--debug:custom-hive", hive);
        Assert.True(create.ExitCode == 0, create.Output);
        var readme = File.ReadAllText(Path.Combine(game, "README.md"));
        Assert.Contains($"TARN={root}\n{BuildCommand} ", readme, StringComparison.Ordinal);
        Assert.Contains(RunCommand + "\n", readme, StringComparison.Ordinal);

        // The README's commands, from the game's folder (the run with absolute paths: the host starts elsewhere).
        var build = HotFixProjectCopy.RunDotnet(game, "build", "Game", "-nologo");
        Assert.True(build.ExitCode == 0, build.Output);
        var run = PlayerProcess.DevHost.Run(folder, 240, "--headless", "--content-source", Path.Combine(game, "Content"),
            "--hotfix", Path.Combine(game, "Game", "bin", "Debug", "net10.0", "HotFix_Tarn.dll"));

        Assert.True(run.ExitCode == 0, run.ToString());
        // Its code ran: the panel came up with its title from the game's own table.
        Assert.Contains("] MyGame: first panel shown, title \"Welcome to MyGame\"", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("ILRInvokeError", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[EXCEPTION]", run.Output, StringComparison.Ordinal);
        // Both sets hold the game's content and nothing of the sample's: its panel, font, table, atlas and sound, its code.
        string[] bundles =
        [
            "Config", RoadLayout.Platform, "audio/click.wav.kessel", "data/hotfix/hotfix_tarn.bytes.kessel", "data/hotfix/hotfix_tarn_pdb.bytes.kessel",
            "fonts/dejavusans-license.txt.kessel", "fonts/dejavusans.ttf.kessel", "ui/start/startpanel.prefab.kessel", "ui/uiroot.prefab.kessel",
            "uiatlas/start.spriteatlas.kessel",
        ];
        var layout = new RoadLayout(folder);
        var packaged = BundleList.Load(RoadLayout.ListOf(layout.Packaged)).Rows;
        var published = BundleList.Load(RoadLayout.ListOf(layout.Published)).Rows;
        Assert.Equal(bundles, packaged.Keys.Order(StringComparer.Ordinal));
        // The published set is the same content at a higher version: no patch of the sample's laid over it.
        Assert.Equal(bundles.Select(b => packaged[b].MD5), bundles.Select(b => published[b].MD5));
    }

    public void Dispose() => folder.Dispose();
}
