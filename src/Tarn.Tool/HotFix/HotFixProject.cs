using System.Diagnostics;
using System.Text.Json;

namespace Tarn.Tool.HotFix;

/// <summary>
/// A hot-fix project as its build sees it: the compiler's command line (sources, references, options) for one
/// configuration, asked of MSBuild once, so that later builds can run in-process without it.
/// </summary>
public sealed class HotFixProject
{
    HotFixProject(string projectFile, string directory, IReadOnlyList<string> compilerArguments)
    {
        ProjectFile = projectFile;
        Directory = directory;
        CompilerArguments = compilerArguments;
    }

    /// <summary>The .csproj file.</summary>
    public string ProjectFile { get; }

    /// <summary>The project's folder, which the compiler's relative paths start from.</summary>
    public string Directory { get; }

    /// <summary>The compiler's arguments as the build passes them (one per item).</summary>
    public IReadOnlyList<string> CompilerArguments { get; }

    /// <summary>The project file in <paramref name="path"/> (a .csproj, or a folder holding exactly one).</summary>
    /// <exception cref="HotFixBuildException">No single project file is there.</exception>
    public static string FindProjectFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (File.Exists(full) && full.EndsWith(".csproj", StringComparison.OrdinalIgnoreCase)) return full;
        if (!System.IO.Directory.Exists(full)) throw new HotFixBuildException($"No hot-fix project at '{path}': expected a .csproj file or a folder with one.");
        var projects = System.IO.Directory.GetFiles(full, "*.csproj");
        return projects.Length == 1
            ? projects[0]
            : throw new HotFixBuildException(projects.Length == 0
                ? $"No .csproj file in '{full}'."
                : $"'{full}' holds {projects.Length} project files ({string.Join(", ", projects.Select(Path.GetFileName))}); name the one to watch.");
    }

    /// <summary>
    /// Builds the project once with <c>dotnet build</c> (its references too, so a fresh clone works), then asks MSBuild
    /// for the compiler's command line without compiling again.
    /// </summary>
    /// <exception cref="HotFixBuildException">The build or the query fails; the message holds the build's output.</exception>
    public static async Task<HotFixProject> LoadAsync(string projectFile, string configuration, CancellationToken cancellation)
    {
        var build = await RunDotnetAsync(["build", projectFile, "-c", configuration, "-nologo", "-v:q", "-clp:NoSummary"], cancellation);
        if (build.ExitCode != 0)
            throw new HotFixBuildException($"dotnet build of '{projectFile}' failed:{Environment.NewLine}{build.Output.Trim()}");

        // The compile target runs without the compiler and hands back its command line; the made-up output keeps
        // the up-to-date check from skipping it.
        var query = await RunDotnetAsync(
            ["msbuild", projectFile, "-nologo", "-t:Build", "-p:Configuration=" + configuration, "-p:BuildProjectReferences=false",
             "-p:ProvideCommandLineArgs=true", "-p:SkipCompilerExecution=true", "-p:NonExistentFile=__tarn_hotfix_watch__/none",
             "-getItem:CscCommandLineArgs"], cancellation);
        if (query.ExitCode != 0)
            throw new HotFixBuildException($"Asking MSBuild for the compiler's command line of '{projectFile}' failed:{Environment.NewLine}{query.Output.Trim()}");

        var arguments = ParseItems(query.Output, "CscCommandLineArgs");
        if (arguments.Count == 0) throw new HotFixBuildException($"MSBuild gave no compiler command line for '{projectFile}' (is it a C# project?).");
        return new HotFixProject(projectFile, Path.GetDirectoryName(projectFile)!, arguments);
    }

    static List<string> ParseItems(string json, string itemName)
    {
        var start = json.IndexOf('{', StringComparison.Ordinal);
        if (start < 0) throw new HotFixBuildException("MSBuild's answer holds no JSON: " + json.Trim());
        using var document = JsonDocument.Parse(json[start..]);
        return [.. document.RootElement.GetProperty("Items").GetProperty(itemName).EnumerateArray().Select(item => item.GetProperty("Identity").GetString()!)];
    }

    static async Task<(int ExitCode, string Output)> RunDotnetAsync(IReadOnlyList<string> arguments, CancellationToken cancellation)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["DOTNET_CLI_UI_LANGUAGE"] = "en";
        using var process = Process.Start(start) ?? throw new HotFixBuildException("dotnet could not be started.");
        var output = process.StandardOutput.ReadToEndAsync(cancellation);
        var error = process.StandardError.ReadToEndAsync(cancellation);
        await process.WaitForExitAsync(cancellation);
        return (process.ExitCode, await output + await error);
    }
}
