using System.Diagnostics;

namespace Tarn.Docs.Tests;

/// <summary>
/// Follows the guide's walkthrough end to end, as a reader would, in a folder of its own: every file the guide gives
/// (<c>snippet: KIND PATH</c>) is written where it says, every command it marks (<c>walkthrough: run</c>) is run in
/// that folder, and every output it shows (<c>walkthrough: expect</c>) must appear in what the last command printed.
/// The commands run as written, with three stand-ins: <c>dotnet new</c> uses a template hive of its own (the user's
/// installed templates are left alone), and the development host and the <c>tarn</c> command run from this test's
/// output folder instead of <c>dotnet run --project</c> (the packaged set lands there, not in the source tree).
/// </summary>
public sealed class WalkthroughTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    [Fact]
    public void TheWalkthrough_MakesBuildsAndRunsTheLevelsGame()
    {
        var steps = GuideDocument.AllBlocks().Where(b => b.FilePath is not null || b.IsWalkthrough).ToList();
        var walk = Directory.CreateDirectory(folder["walk"]).FullName;
        string? output = null;
        GuideBlock? lastRun = null;
        var expectations = 0;
        foreach (var step in steps)
        {
            if (step.FilePath is { } path)
            {
                var file = Path.Combine(walk, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, step.Text);
            }
            else if (step.Kind == "run")
            {
                (var exitCode, output) = RunShell(step.Text, walk);
                lastRun = step;
                Assert.True(exitCode == 0, $"{step.Where}: the commands exited with {exitCode}:\n{step.Text}\n--- output ---\n{output}");
            }
            else if (step.Kind == "expect")
            {
                Assert.True(output is not null, $"{step.Where}: an expected output with no command before it");
                foreach (var line in step.Text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0))
                    Assert.True(output.Contains(line, StringComparison.Ordinal), $"{step.Where}: '{line}' is not in the output of {lastRun!.Where}:\n{output}");
                expectations++;
            }
            else
            {
                Assert.Fail($"{step.Where}: the walkthrough step '{step.Kind}' is not one of run, expect.");
            }
        }
        Assert.True(expectations > 0, "the guide shows no output of the walkthrough to check");
    }

    (int ExitCode, string Output) RunShell(string commands, string workingDirectory)
    {
        var script = Path.Combine(folder.Root, "step.sh");
        File.WriteAllText(script, Preamble + commands);
        var start = new ProcessStartInfo("bash", [script])
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["TARN"] = RepositoryRoot.Folder;
        start.Environment["GUIDE_HIVE"] = folder["hive"];
        start.Environment["GUIDE_BIN"] = AppContext.BaseDirectory.TrimEnd('/');
        start.Environment["NO_COLOR"] = "1";
        using var process = Process.Start(start)!;
        var standardOutput = process.StandardOutput.ReadToEndAsync();
        var standardError = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, standardOutput.Result + standardError.Result);
    }

    // The stand-ins described above, as a shell function in front of the guide's commands.
    const string Preamble = """
        set -euo pipefail
        dotnet() {
          if [ "$1" = new ]; then command dotnet "$@" --debug:custom-hive "$GUIDE_HIVE"; return; fi
          if [ "$1" = run ]; then
            local project="" args=("$@") i
            for ((i = 0; i < ${#args[@]}; i++)); do
              if [ "${args[i]}" = --project ]; then project="${args[i+1]}"; fi
              if [ "${args[i]}" = -- ]; then break; fi
            done
            local rest=("${args[@]:i+1}")
            case "$project" in
              "$TARN/src/Tarn.DevHost") command dotnet "$GUIDE_BIN/Tarn.DevHost.dll" "${rest[@]}"; return;;
              "$TARN/src/Tarn.Tool") command dotnet "$GUIDE_BIN/tarn.dll" "${rest[@]}"; return;;
            esac
          fi
          command dotnet "$@"
        }

        """;

    public void Dispose() => folder.Dispose();
}
