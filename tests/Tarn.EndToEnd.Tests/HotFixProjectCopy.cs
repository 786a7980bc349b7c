using System.Diagnostics;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// A hot-fix project in a temporary folder: the sample game's sources under the project file of the repository's
/// hot-fix template, pointed at this repository. Edits to it are what a developer's saves would be.
/// </summary>
internal sealed class HotFixProjectCopy
{
    public HotFixProjectCopy(string folder)
    {
        Folder = folder;
        var root = RepositoryRoot;
        CopySources(Path.Combine(root, "samples", "HotFix_Tarn"), folder);
        var project = File.ReadAllText(Path.Combine(root, "templates", "hotfix", "HotFix_Game.csproj")).Replace("TARN_ROOT_PATH", root, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, "HotFix_Tarn.csproj"), project);
    }

    public string Folder { get; }

    public static string RepositoryRoot
    {
        get => Tarn.Testing.RepositoryRoot.Folder;
    }

    /// <summary>Saves a new text of a source file, as an editor does: the whole file at once.</summary>
    public void Edit(string fileName, Func<string, string> change)
    {
        var path = Path.Combine(Folder, fileName);
        var before = File.ReadAllText(path);
        var after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    /// <summary>Runs dotnet with the arguments in <paramref name="workingDirectory"/>; the exit code and everything it printed.</summary>
    public static (int ExitCode, string Output) RunDotnet(string workingDirectory, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A safety net against a hung build, not a speed check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*.cs")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var directory in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(directory);
            if (name is "bin" or "obj" || name.StartsWith('.')) continue;
            CopySources(directory, Path.Combine(to, name));
        }
    }
}
