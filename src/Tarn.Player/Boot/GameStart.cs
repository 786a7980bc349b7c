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
        Prepare(world, options, directories, BeginHostedSource(world, directories, host));

    /// <summary>Starts preparing the host's own update source on a worker (none for a player on an outside server).</summary>
    public static Task<IUpdateSource>? BeginHostedSource(World world, PlayerDirectories directories, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.UpdateSource is { } factory ? Task.Run(() => factory(world, directories)) : null;
    }

    /// <summary>As <see cref="Prepare(World, PlayerOptions, PlayerDirectories, PlayerHost)"/>, with the host's source already being prepared.</summary>
    public static IUpdateSource? Prepare(World world, PlayerOptions options, PlayerDirectories directories, Task<IUpdateSource>? hosted)
    {
        ArgumentNullException.ThrowIfNull(options);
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
        var source = hosted is not null
            ? hosted.GetAwaiter().GetResult()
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

    /// <summary>Waits for a source being prepared when the setup beside it failed, and ends it; its own failure is not the one to report.</summary>
    public static void DisposeWhenReady(Task<IUpdateSource>? hosted)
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
