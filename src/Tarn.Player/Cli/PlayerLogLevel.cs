using Tarn.Engine.Logging;
using Tarn.Player.Boot;

namespace Tarn.Player.Cli;

/// <summary>
/// The levels of --log-level. "debug" writes everything, the game's own log lines (<c>CLog.Log</c>, <c>CLog.Warning</c>)
/// included; "info" everything but those; "warn" warnings and errors; "error" errors only.
/// </summary>
public static class PlayerLogLevel
{
    public const string Debug = "debug";
    public const string Info = "info";
    public const string Warn = "warn";
    public const string Error = "error";

    public static IReadOnlyList<string> Names { get; } = [Debug, Info, Warn, Error];

    /// <summary>The level asked for, else "debug" in development (--hotfix-dev, a development host) and "info" otherwise.</summary>
    public static string For(PlayerOptions options, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        return options.LogLevel ?? (options.HotFixDevelopmentDir is not null || host.IsDevelopment ? Debug : Info);
    }

    /// <summary>The least severe engine log entries the level writes.</summary>
    public static LogSeverity MinimumSeverity(string level) => level switch
    {
        Warn => LogSeverity.Warning,
        Error => LogSeverity.Error,
        _ => LogSeverity.Info,
    };

    /// <summary>Whether the level writes the game's ordinary log lines, which a shipped build keeps quiet.</summary>
    public static bool ShowsGameLog(string? level) => level == Debug;
}
