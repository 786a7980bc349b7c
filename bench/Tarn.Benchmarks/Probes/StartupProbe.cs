using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarn.Benchmarks.Probes;

/// <summary>
/// Start to first presented frame on a second launch: the built development host (<c>--frames 1 --report-startup</c>
/// on data and cache folders a first run has filled) against a minimal MonoGame window (bench/Tarn.MinimalWindow)
/// that clears and presents once, alternating. Needs a display (run under xvfb-run) and both built in Release.
/// </summary>
internal static partial class StartupProbe
{
    const int Launches = 7;

    [GeneratedRegex(@"first frame done (\d+\.\d+) s")]
    private static partial Regex FirstFrame();

    public static void Run()
    {
        var repository = Repository();
        var host = Built(repository, "src/Tarn.DevHost", "Tarn.DevHost.dll");
        var baseline = Built(repository, "bench/Tarn.MinimalWindow", "Tarn.MinimalWindow.dll");
        var scratch = Directory.CreateTempSubdirectory("tarn-startup-");
        try
        {
            string[] hostArguments = [host, "--frames", "1", "--report-startup", "--log-level", "warn",
                "--data-dir", Path.Combine(scratch.FullName, "data"), "--cache-dir", Path.Combine(scratch.FullName, "cache")];
            // The first launch downloads and unpacks; the second writes the start-up profile the later ones read.
            Launch(hostArguments);
            Launch(hostArguments);
            Launch([baseline]);
            var hostTimes = new List<double>();
            var baselineTimes = new List<double>();
            for (var i = 0; i < Launches; i++)
            {
                hostTimes.Add(Launch(hostArguments));
                baselineTimes.Add(Launch([baseline]));
            }
            double hostMedian = Median(hostTimes), baselineMedian = Median(baselineTimes);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Start to first present, second launch, {Launches} alternating launches each: development host median {hostMedian:F3} s ({hostTimes.Min():F3} to {hostTimes.Max():F3}), "
                + $"minimal MonoGame window median {baselineMedian:F3} s ({baselineTimes.Min():F3} to {baselineTimes.Max():F3}); {hostMedian / baselineMedian:F2}×."));
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Runs one program to its end; the seconds it reports to its first presented frame.</summary>
    static double Launch(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(arguments[0])! };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"'{arguments[0]}' could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = FirstFrame().Match(output);
        if (process.ExitCode != 0 || !match.Success)
            throw new InvalidOperationException($"'{arguments[0]}' ended with exit code {process.ExitCode} without its start-up figure: {errors.Result}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    static string Repository()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Tarn.slnx"))) repository = repository.Parent;
        return repository?.FullName ?? throw new DirectoryNotFoundException("The repository (Tarn.slnx) is not above the benchmark's folder.");
    }

    static string Built(string repository, string project, string dll)
    {
        var path = Path.Combine(repository, project, "bin", "Release", "net10.0", dll);
        return File.Exists(path) ? path : throw new FileNotFoundException($"'{path}' is not built: run 'dotnet build {project} -c Release' first.", path);
    }
}
