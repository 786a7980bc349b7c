using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Player.Cli;
using Tarn.Player.Storage;

namespace Tarn.Player.Boot;

/// <summary>What the player does before the first scene when it boots the game rather than the gallery.</summary>
public static class GameStart
{
    /// <summary>Lays out the content road (building and serving the sample content unless a server is given) and configures the framework.</summary>
    public static ContentRoad Prepare(World world, PlayerOptions options, PlayerDirectories directories)
    {
        var info = AppInfo.For(world);
        var platform = info.PlatformFolder
            ?? throw new InvalidOperationException($"The running platform {info.Platform} has no platform folder for content.");
        var road = ContentRoad.Prepare(new ContentRoadOptions
        {
            ServerUrl = options.ServerUrl,
            PublicKeyFile = options.PublicKeyFile,
            ContentSource = options.ContentSource,
            AppVersion = info.Version,
            ThrottleBytesPerSecond = options.ServeThrottle,
            HotFixAssembly = options.HotFix is null or "none" ? null : Path.GetFullPath(options.HotFix),
            WithoutHotFix = options.HotFix == "none",
        }, directories, platform);
        try
        {
            FrameworkSetup.Apply(world, directories, road, options.HotFixDevelopmentDir);
        }
        catch
        {
            road.Dispose();
            throw;
        }
        return road;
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
