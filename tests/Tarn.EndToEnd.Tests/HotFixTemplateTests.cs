namespace Tarn.EndToEnd.Tests;

/// <summary>The repository's <c>dotnet new</c> template for a hot-fix project: installed, created, built, run unchanged.</summary>
public sealed class HotFixTemplateTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    [Fact]
    public void NewProject_FromTheTemplate_BuildsAndRunsInThePlayer()
    {
        var root = HotFixProjectCopy.RepositoryRoot;
        // A hive of its own, so the test neither needs nor changes the user's installed templates.
        var hive = folder["hive"];
        var install = HotFixProjectCopy.RunDotnet(folder.Root, "new", "install", Path.Combine(root, "templates", "hotfix"), "--debug:custom-hive", hive);
        Assert.True(install.ExitCode == 0, install.Output);
        var create = HotFixProjectCopy.RunDotnet(folder.Root, "new", "tarn-hotfix", "-n", "MyGame", "-o", folder["MyGame"], "--TarnRoot", root, "--debug:custom-hive", hive);
        Assert.True(create.ExitCode == 0, create.Output);
        // The instructions name the given folder; the project file, once built, the same folder relative to itself.
        Assert.Contains($"dotnet run --project {root}/src/Tarn.Tool -- hotfix watch .", File.ReadAllText(Path.Combine(folder["MyGame"], "README.md")), StringComparison.Ordinal);
        var build = HotFixProjectCopy.RunDotnet(folder["MyGame"], "build", "-nologo");
        Assert.True(build.ExitCode == 0, build.Output);
        var project = File.ReadAllText(Path.Combine(folder["MyGame"], "MyGame.csproj"));
        Assert.Contains($">{Path.GetRelativePath(folder["MyGame"], root)}</TarnDir>", project, StringComparison.Ordinal);
        Assert.DoesNotContain($">{root}<", project, StringComparison.Ordinal);
        Assert.DoesNotContain("tarn-root.targets", project, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder["MyGame"], "tarn-root.targets")));
        var again = HotFixProjectCopy.RunDotnet(folder["MyGame"], "build", "-nologo");
        Assert.True(again.ExitCode == 0, again.Output);

        var run = PlayerProcess.DevHost.Run(folder, 240, "--headless", "--hotfix-dev", Path.Combine(folder["MyGame"], "bin", "Debug", "net10.0"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[SYS:]MyGame started", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("ILRInvokeError", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[EXCEPTION]", run.Output, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();
}
