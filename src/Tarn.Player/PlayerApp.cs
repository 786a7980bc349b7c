using Tarn.Engine.Logging;
using Tarn.Player.Boot;
using Tarn.Player.Cli;

namespace Tarn.Player;

/// <summary>One run of the player: folders, device, world, first scene, run loop (see <see cref="PlayerRun"/>).</summary>
public static class PlayerApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 3;
    public const int ExitStoppedOnAlert = 4;
    public const int ExitDataFolderInUse = 5;
    public const int ExitTourFailed = 6;
    public const int ExitFolderNotWritable = 7;

    /// <summary>Runs the player on its own.</summary>
    public static int Run(PlayerOptions options) => Run(options, PlayerHost.Player);

    /// <summary>
    /// Runs the player inside <paramref name="host"/>, which may prepare the update source itself, show a scene of its
    /// own in place of the game's boot, or drive the run and judge it.
    /// </summary>
    public static int Run(PlayerOptions options, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        options = options with { LogLevel = PlayerLogLevel.For(options, host) };
        EngineLog.MinimumSeverity = PlayerLogLevel.MinimumSeverity(options.LogLevel);
        return new PlayerRun(options, host).Run();
    }
}
