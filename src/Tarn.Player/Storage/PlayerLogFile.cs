using System.Text.Json;
using System.Text.Json.Serialization;
using Tarn.Engine.Logging;

namespace Tarn.Player.Storage;

/// <summary>
/// The log of the current run as a file in the writable data folder ("player.log"), beside the previous run's
/// ("player-prev.log"), so a user can send both after a failure. The file is bounded: a line repeated every frame is
/// written once and then counted ("… repeated 832 times"), and at the settings file's <c>LogFileMaxBytes</c> the file
/// is moved aside as "player.1.log" and a new one begun, so a run keeps at most twice that. Disposing stops writing to it.
/// </summary>
public sealed class PlayerLogFile : IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";

    readonly FileLogSink sink;

    PlayerLogFile(FileLogSink sink) => this.sink = sink;

    public string Path => sink.Path;

    /// <summary>
    /// Keeps the last run's log as the previous one and starts a new file, bounded by the settings file's
    /// <c>LogFileMaxBytes</c>; null, with a warning, when the folder refuses it.
    /// </summary>
    public static PlayerLogFile? Open(string dataDirectory, string? settingsPath = null)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        var limit = ReadLimit(settingsPath);
        try
        {
            var previous = System.IO.Path.Combine(dataDirectory, PreviousFileName);
            var rotated = FileLogSink.RotatedPathOf(path);
            if (File.Exists(rotated)) File.Move(rotated, FileLogSink.RotatedPathOf(previous), overwrite: true);
            if (File.Exists(path)) File.Move(path, previous, overwrite: true);
            var log = new PlayerLogFile(new FileLogSink(path, new FileLogOptions { MaxBytes = limit }));
            EngineLog.AddSink(log.sink);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The log file '{path}' cannot be written ({e.Message}); the log goes to the console only.");
            return null;
        }
    }

    /// <summary>The size limit from the settings file; its default when the file or the key is missing or unusable (said on the console).</summary>
    static long ReadLimit(string? settingsPath)
    {
        if (settingsPath is null || !File.Exists(settingsPath)) return FileLogOptions.DefaultMaxBytes;
        try
        {
            var model = JsonSerializer.Deserialize(File.ReadAllText(settingsPath), PlayerLogJson.Default.LogSettingsFile);
            if (model?.LogFileMaxBytes is not { } limit) return FileLogOptions.DefaultMaxBytes;
            if (limit >= 1024) return limit;
            EngineLog.Warning($"Settings file '{settingsPath}': LogFileMaxBytes must be at least 1024 bytes, not {limit}; the log file keeps its default limit.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The settings file's own readers say what is wrong with it; the log only keeps its default.
        }
        return FileLogOptions.DefaultMaxBytes;
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        sink.Dispose();
    }

    internal sealed class LogSettings
    {
        [JsonPropertyName("LogFileMaxBytes")] public long? LogFileMaxBytes { get; set; }
    }
}

[JsonSourceGenerationOptions(AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(PlayerLogFile.LogSettings), TypeInfoPropertyName = "LogSettingsFile")]
internal sealed partial class PlayerLogJson : JsonSerializerContext;
