using Tarn.Tool.HotFix;

namespace Tarn.EndToEnd.Tests;

/// <summary>The watcher's in-process compiler on a real project: added, changed and deleted files, and what is not a source.</summary>
public sealed class HotFixCompilerTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    [Fact]
    public async Task Compiler_FollowsAddedChangedAndDeletedFiles_AndIgnoresBuildOutput()
    {
        var project = new HotFixProjectCopy(folder["game"]);
        var compiler = new HotFixCompiler(await HotFixProject.LoadAsync(HotFixProject.FindProjectFile(project.Folder), "Debug", CancellationToken.None));
        Assert.Equal("HotFix_Tarn", compiler.AssemblyName);
        var first = compiler.Emit();
        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        Assert.NotEmpty(first.Symbols!);

        // Build output and hidden folders are no sources; the project's own files, nested ones too, are.
        Assert.False(compiler.IsSource(Path.Combine(project.Folder, "obj", "Debug", "Generated.cs")));
        Assert.False(compiler.IsSource(Path.Combine(project.Folder, "bin", "Debug", "Stale.cs")));
        Assert.False(compiler.IsSource(Path.Combine(project.Folder, ".vs", "Scratch.cs")));
        Assert.True(compiler.IsSource(Path.Combine(project.Folder, "Config", "ShopConfig.cs")));

        // A new file, used by a changed one.
        var added = Path.Combine(project.Folder, "Greeting.cs");
        File.WriteAllText(added, "namespace HotFix_Tarn; public static class Greeting { public const string Text = \"hello\"; }");
        project.Edit("Main.cs", source => source.Replace("        Frames++;", "        Frames += Greeting.Text.Length;", StringComparison.Ordinal));
        compiler.Update([added, Path.Combine(project.Folder, "Main.cs")]);
        var second = compiler.Emit();
        Assert.True(second.Succeeded, string.Join("\n", second.Errors));

        // Deleting it again leaves the change that uses it without its class: the compiler says where.
        File.Delete(added);
        compiler.Update([added]);
        var third = compiler.Emit();
        Assert.False(third.Succeeded);
        Assert.Contains(third.Errors, error => error.Contains("Main.cs(", StringComparison.Ordinal) && error.Contains("error CS0103: The name 'Greeting' does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void FindProjectFile_NoOrSeveralProjects_SaySo()
    {
        Directory.CreateDirectory(folder["empty"]);
        Assert.Contains("No .csproj file", Assert.Throws<HotFixBuildException>(() => HotFixProject.FindProjectFile(folder["empty"])).Message, StringComparison.Ordinal);
        Directory.CreateDirectory(folder["two"]);
        File.WriteAllText(Path.Combine(folder["two"], "A.csproj"), "<Project />");
        File.WriteAllText(Path.Combine(folder["two"], "B.csproj"), "<Project />");
        Assert.Contains("holds 2 project files", Assert.Throws<HotFixBuildException>(() => HotFixProject.FindProjectFile(folder["two"])).Message, StringComparison.Ordinal);
        Assert.Contains("No hot-fix project at", Assert.Throws<HotFixBuildException>(() => HotFixProject.FindProjectFile(folder["missing"])).Message, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();
}
