/*
 * Times the download road and curl fetching the same files from a private nginx, and reports the
 * best times and their ratios. AgainstNginx hands the server's Serve method to a ProbeRun, which
 * supplies the files and the base URL that both sides use. The road is timed by the run's own
 * record of its last staged file, curl by a stopwatch around two child processes. Server and curl
 * work in temporary folders of their own, deleted when they finish.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Benchmarks.Probes;

internal static partial class DownloadProbes
{
    const int Repeats = 5;

    /// <summary>
    /// The download road against the tools a developer would use, from one nginx on loopback: until every file is
    /// staged, the road paced at 60 fps with each pacing, the same road unpaced, and `curl --parallel-max 5` followed
    /// by `md5sum -c` over the same files. Runs alternate, best of three each; ratios are against the unpaced road
    /// and against curl.
    /// </summary>
    static void AgainstNginx()
    {
        // The first case moves 31.25 MB in 2,000 files, the second 50 MB in 200, so the cost per
        // file weighs far more in the first.
        foreach (var (count, size) in new[] { (2000, 16 * 1024), (200, 256 * 1024) })
        {
            // Usings are disposed in reverse order, so the run ends before its server is stopped.
            using var nginx = new NginxFileServer();
            using var run = new ProbeRun(count, size, "nginx", serveElsewhere: nginx.Serve);
            var label = $"{count} x {size / 1024} KB";
            var best = new Dictionary<string, double>();
            // A missing entry counts as double.MaxValue, so the first time is stored and later
            // ones replace it only when lower.
            void Keep(string what, double seconds) => best[what] = Math.Min(best.GetValueOrDefault(what, double.MaxValue), seconds);
            // Taking the four measurements in turn spreads a slow spell of the machine over them
            // instead of loading it onto one.
            for (var i = 0; i < Repeats; i++)
            {
                Keep("worker", RoadSeconds(run, DownloadPacing.Worker, paced: true));
                Keep("frame", RoadSeconds(run, DownloadPacing.Frame, paced: true));
                Keep("unpaced", RoadSeconds(run, DownloadPacing.Worker, paced: false));
                Keep("curl", CurlSeconds(run));
            }
            Report($"nginx, {label}, until every file is staged (best of {Repeats})",
                $"paced 60 fps, worker pacing {best["worker"]:F3} s; frame pacing (5 launches a frame) {best["frame"]:F3} s; "
                + $"unpaced {best["unpaced"]:F3} s; curl --parallel-max 5 + md5sum -c {best["curl"]:F3} s");
            Report($"nginx, {label}, ratios",
                $"worker-paced / unpaced {best["worker"] / best["unpaced"]:F2}x, worker-paced / curl {best["worker"] / best["curl"]:F2}x; "
                + $"frame-paced / unpaced {best["frame"] / best["unpaced"]:F2}x");
        }
    }

    /// <summary>
    /// The pacing is set through a static call, so it is set again before each run; otherwise a run
    /// could go on with the pacing of the one before. The result is the moment the last file was
    /// staged, not the time Download took to return.
    /// </summary>
    static double RoadSeconds(ProbeRun run, DownloadPacing pacing, bool paced)
    {
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = 5, DownloadPacing = pacing });
        run.Restart();
        run.Download(paced);
        return run.LastFileStagedSeconds;
    }

    /// <summary>curl fetching every file five at a time into a fresh folder, then md5sum checking them all.</summary>
    static double CurlSeconds(ProbeRun run)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarn-probe-curl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var config = new StringBuilder();
            var sums = new StringBuilder();
            foreach (var (name, bytes) in run.Files)
            {
                // Flattening the name spares curl any subfolders: "a/b.bin" is saved as "a_b.bin".
                // Names must still differ after the replacement, or two downloads would share one
                // output file.
                var local = name.Replace('/', '_');
                config.Append("url = \"").Append(run.BaseUrl).Append(name).Append("\"\noutput = \"").Append(local).Append("\"\n");
                // md5sum expects the hex digest, two spaces and the file name. The digest comes
                // from the bytes in memory, so the check also proves that the transfer was intact.
                sums.Append(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes))).Append("  ").Append(local).Append('\n');
            }
            File.WriteAllText(Path.Combine(folder, "urls.txt"), config.ToString());
            File.WriteAllText(Path.Combine(folder, "sums.md5"), sums.ToString());
            // The clock starts after both lists are written, so hashing the expected bytes is not
            // timed, but starting the two processes is.
            var clock = Stopwatch.StartNew();
            // With --fail an HTTP error counts as a failed transfer instead of its error page
            // being saved as the file.
            RunTool(folder, "curl", "--silent", "--fail", "--parallel", "--parallel-max", "5", "--config", "urls.txt");
            RunTool(folder, "md5sum", "--check", "--quiet", "sums.md5");
            return clock.Elapsed.TotalSeconds;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Runs a tool to its end in the given folder, which is what lets the arguments use bare file
    /// names, and turns a non-zero exit code into an exception carrying the tool's error output.
    /// </summary>
    static void RunTool(string folder, string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { WorkingDirectory = folder, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Reading to the end comes before waiting: a tool that filled the error pipe would block,
        // and WaitForExit would then never return.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed with exit code {process.ExitCode}: {errors}");
    }

    /// <summary>An nginx of its own on a free loopback port, serving a temporary folder.</summary>
    sealed class NginxFileServer : IDisposable
    {
        readonly string root = Path.Combine(Path.GetTempPath(), "tarn-probe-nginx-" + Guid.NewGuid().ToString("N"));
        Process? process;

        /// <summary>
        /// Writes the files, starts nginx and returns only once it accepts connections. The URL
        /// ends in a slash, so a file's relative name can be appended directly. One instance holds
        /// one process, so call this once.
        /// </summary>
        public string Serve(IReadOnlyDictionary<string, byte[]> files)
        {
            // The site has its own subfolder, which keeps the configuration, log and pid file out
            // of what is served.
            var site = Path.Combine(root, "site");
            foreach (var (name, bytes) in files)
            {
                var path = Path.Combine(site, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            var port = FreePort();
            // With two dollar signs, single braces are nginx's own and double ones insert values.
            // "daemon off" keeps the master in the process started here, so HasExited and Kill act
            // on the real server. The temp paths point into the root, so nginx does not need its
            // default folders.
            File.WriteAllText(Path.Combine(root, "nginx.conf"), string.Create(CultureInfo.InvariantCulture, $$"""
                daemon off;
                pid {{root}}/nginx.pid;
                error_log {{root}}/error.log warn;
                worker_processes 2;
                events { worker_connections 256; }
                http {
                    access_log off;
                    sendfile on;
                    keepalive_requests 100000;
                    client_body_temp_path {{root}}/tmp;
                    proxy_temp_path {{root}}/tmp;
                    fastcgi_temp_path {{root}}/tmp;
                    uwsgi_temp_path {{root}}/tmp;
                    scgi_temp_path {{root}}/tmp;
                    default_type application/octet-stream;
                    server { listen 127.0.0.1:{{port}}; root {{site}}; }
                }
                """));
            Directory.CreateDirectory(Path.Combine(root, "tmp"));
            // The NGINX variable can name another executable; otherwise the one on the PATH is
            // started.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("NGINX") ?? "nginx") { RedirectStandardError = true };
            foreach (var argument in new[] { "-p", root, "-c", Path.Combine(root, "nginx.conf") }) start.ArgumentList.Add(argument);
            process = Process.Start(start)!;
            WaitUntilListening(port);
            return $"http://127.0.0.1:{port}/";
        }

        /// <summary>
        /// Tries to connect up to 200 times with 25 ms between tries, about five seconds of
        /// sleeping. Checking for an exit first means a rejected configuration is reported at once
        /// with nginx's own message.
        /// </summary>
        void WaitUntilListening(int port)
        {
            for (var attempt = 0; attempt < 200; attempt++)
            {
                if (process!.HasExited) throw new InvalidOperationException("nginx stopped at start: " + process.StandardError.ReadToEnd());
                try
                {
                    using var client = new TcpClient();
                    client.Connect(IPAddress.Loopback, port);
                    return;
                }
                catch (SocketException)
                {
                    Thread.Sleep(25);
                }
            }
            throw new InvalidOperationException($"nginx did not listen on 127.0.0.1:{port}.");
        }

        /// <summary>
        /// Port 0 lets the system choose, and the real number is known only after Start. Disposing
        /// the listener on return releases the port for nginx to bind.
        /// </summary>
        static int FreePort()
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }

        public void Dispose()
        {
            // The process is null if Serve failed before starting it. The workers are children of
            // the master, so the whole tree is killed, and the wait comes before their folder is
            // deleted.
            if (process is { HasExited: false })
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process?.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }
}
