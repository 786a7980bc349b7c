using BenchmarkDotNet.Running;
using Tarn.Benchmarks.Probes;
using Tarn.Benchmarks.Update;

// Run all suites, or pick with --filter, e.g. `dotnet run -c Release --project bench/Tarn.Benchmarks -- --filter *FrameLoop*`.
// Probes print figures a benchmark's mean cannot: `-- --probe download [paced|frames|resume|phases|nginx]`, `-- --probe objects`,
// `-- --probe sprites [static|moving|1000|10000]`, `-- --probe firstrun`, `-- --probe panels`, `-- --probe startup` (all four under xvfb-run -a).
if (args is ["--probe", "download", ..])
{
    DownloadProbes.Run(args.Length > 2 ? args[2] : null);
    return;
}
if (args is [ChildProcessFileServer.Switch, _, _, _])
{
    ChildProcessFileServer.Serve(args);
    return;
}
if (args is ["--probe", "objects"])
{
    ObjectCreationProbe.Run();
    return;
}
if (args is ["--probe", "startup"])
{
    StartupProbe.Run();
    return;
}
if (args is ["--probe", "panels"])
{
    FirstRunProbe.RunPanels();
    return;
}
if (args is ["--probe", "firstrun"])
{
    FirstRunProbe.Run();
    return;
}
if (args is ["--probe", "sprites", ..])
{
    SpriteDrawProbe.Run(args.Length > 2 ? args[2] : null);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
