using System.Diagnostics;

namespace Tarn.Benchmarks.Probes;

/// <summary>
/// A first run through the sample's patch in the window: the built development host on fresh data and cache folders
/// (so it downloads and applies the patch, unpacks the configuration and loads the hot-fix code), with
/// <c>--report-frames</c>. Prints, per run, the ten frames after the first with the most main-thread CPU time and
/// the named work in them. Needs a display (run under xvfb-run) and a built host
/// (<c>dotnet build src/Tarn.DevHost -c Release</c>).
/// </summary>
internal static class FirstRunProbe
{
    const int Runs = 3, Frames = 300;

    public static void Run()
    {
        var host = HostDll();
        Console.WriteLine($"First run through the sample's patch, {Runs} runs of {Frames} frames: {host}");
        for (var run = 1; run <= Runs; run++)
        {
            Console.WriteLine($"Run {run}:");
            InScratch(scratch => RunHost(host, "Slowest frames", null,
                ["--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "--data-dir", Path.Combine(scratch, "data"), "--cache-dir", Path.Combine(scratch, "cache")]));
        }
    }

    /// <summary>
    /// The guided tour of the sample game (fresh folders of its own, so each panel opens for the first time), with the
    /// frames each panel's opening took: from its load to the frame after its placing, and the slowest of them.
    /// </summary>
    public static void RunPanels()
    {
        var host = HostDll();
        Console.WriteLine($"Panels opened along the guided tour: {host}");
        InScratch(scratch => RunHost(host, "Panels opened", "Slowest frames", ["--tour", scratch]));
    }

    static void InScratch(Action<string> run)
    {
        var scratch = Directory.CreateTempSubdirectory("tarn-firstrun-");
        try
        {
            run(scratch.FullName);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>Runs the host with <c>--report-frames</c> and prints its report from the line starting <paramref name="from"/> (up to one starting <paramref name="until"/>).</summary>
    static void RunHost(string host, string from, string? until, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(host)!,
        };
        foreach (var argument in new[] { host, "--report-frames", "--log-level", "warn" }.Concat(arguments)) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"The development host '{host}' could not be started.");
        var errors = process.StandardError.ReadToEndAsync();
        bool report = false, printing = false;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(from, StringComparison.Ordinal)) report = printing = true;
            else if (until is not null && line.StartsWith(until, StringComparison.Ordinal)) printing = false;
            else if (printing && !line.StartsWith("  ", StringComparison.Ordinal)) printing = false;
            if (printing) Console.WriteLine(line);
        }
        process.WaitForExit();
        if (process.ExitCode != 0 || !report)
            throw new InvalidOperationException($"The development host ended with exit code {process.ExitCode} without its frame report: {errors.Result}");
    }

    static string HostDll()
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Tarn.slnx"))) repository = repository.Parent;
        if (repository is null) throw new DirectoryNotFoundException("The repository (Tarn.slnx) is not above the benchmark's folder.");
        var dll = Path.Combine(repository.FullName, "src", "Tarn.DevHost", "bin", "Release", "net10.0", "Tarn.DevHost.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"The development host is not built ('{dll}'): run 'dotnet build src/Tarn.DevHost -c Release' first.", dll);
    }
}
