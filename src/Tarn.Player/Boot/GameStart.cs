using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Player.Cli;
using Tarn.Player.Storage;

namespace Tarn.Player.Boot;

/// <summary>What the player does before the first scene when it boots the game rather than a host's own scene.</summary>
public static class GameStart
{
    /// <summary>
    /// Prepares the update source (the host's, else --server, else none: the settings file's services) and configures
    /// the framework. The caller disposes what is returned when the run ends.
    /// </summary>
    /// <remarks>
    /// A host's source (the development host's content sets and embedded service) is prepared on another thread
    /// while this one reads the settings file and registers the framework's components: neither needs the other.
    /// </remarks>
    public static IUpdateSource? Prepare(World world, PlayerOptions options, PlayerDirectories directories, PlayerHost host) =>
        Begin(world, options, directories, host).Finish();

    /// <summary>
    /// The first half of <see cref="Prepare"/>: starts the host's own update source on a worker and applies the local
    /// settings meanwhile; <see cref="PendingStart.Finish"/> waits for the source. Between the two the caller is free
    /// (the window is made there).
    /// </summary>
    public static PendingStart Begin(World world, PlayerOptions options, PlayerDirectories directories, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        var hosted = host.UpdateSource is { } factory ? Task.Run(() => factory(world, directories)) : null;
        AppServerSettings servers;
        try
        {
            servers = FrameworkSetup.ApplyLocal(world, directories, options.HotFixDevelopmentDir, PlayerLogLevel.ShowsGameLog(options.LogLevel));
            StartupTimeline.Mark("framework settings");
        }
        catch
        {
            DisposeWhenReady(hosted);
            throw;
        }
        return new PendingStart(servers, hosted, options);
    }

    /// <summary>A start whose local settings are applied and whose update source may still be being prepared.</summary>
    public sealed class PendingStart(AppServerSettings servers, Task<IUpdateSource>? hosted, PlayerOptions options)
    {
        Task<IUpdateSource>? pending = hosted;

        /// <summary>Waits for the update source and applies the servers' settings; the source, or none.</summary>
        public IUpdateSource? Finish()
        {
            var hostedSource = pending;
            pending = null;
            var source = hostedSource is not null
                ? hostedSource.GetAwaiter().GetResult()
                : OutsideServer.FromOptions(options.ServerUrl, options.PublicKeyFile);
            StartupTimeline.Mark("update source");
            try
            {
                FrameworkSetup.ApplyServers(servers, source);
            }
            catch
            {
                source?.Dispose();
                throw;
            }
            return source;
        }

        /// <summary>Ends a start that never finished (the window failed first): the source being prepared is ended when ready.</summary>
        public void Abandon()
        {
            DisposeWhenReady(pending);
            pending = null;
        }
    }

    /// <summary>Waits for a source being prepared when the setup beside it failed, and ends it; its own failure is not the one to report.</summary>
    static void DisposeWhenReady(Task<IUpdateSource>? hosted)
    {
        if (hosted is null) return;
        try
        {
            hosted.GetAwaiter().GetResult().Dispose();
        }
#pragma warning disable CA1031 // the setup's failure is rethrown by the caller
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }

    /// <summary>Overrides the device profile's network ("lan", "carrier" or "none"); null keeps the profile's.</summary>
    public static void ApplyNetwork(World world, string? network)
    {
        if (network is null) return;
        AppInfo.For(world).InternetReachability = network switch
        {
            "lan" => NetworkReachability.ViaLocalAreaNetwork,
            "carrier" => NetworkReachability.ViaCarrierDataNetwork,
            "none" => NetworkReachability.NotReachable,
            _ => throw new ArgumentException($"Unknown network '{network}': use lan, carrier or none.", nameof(network)),
        };
    }
}
