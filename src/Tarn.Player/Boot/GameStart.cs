using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Player.Cli;
using Tarn.Player.Storage;

namespace Tarn.Player.Boot;

/// <summary>What the player does before the first scene when it boots the game rather than the gallery.</summary>
public static class GameStart
{
    /// <summary>
    /// Prepares the update source (the host's, else --server, else none: the settings file's services) and configures
    /// the framework. The caller disposes what is returned when the run ends.
    /// </summary>
    public static IUpdateSource? Prepare(World world, PlayerOptions options, PlayerDirectories directories, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var source = host.UpdateSource is { } factory
            ? factory(world, directories)
            : OutsideServer.FromOptions(options.ServerUrl, options.PublicKeyFile);
        try
        {
            FrameworkSetup.Apply(world, directories, source, options.HotFixDevelopmentDir);
        }
        catch
        {
            source?.Dispose();
            throw;
        }
        return source;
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
