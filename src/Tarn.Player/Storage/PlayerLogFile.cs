using Tarn.Engine.Logging;

namespace Tarn.Player.Storage;

/// <summary>
/// The log of the current run as a file in the writable data folder ("player.log"), beside the previous run's
/// ("player-prev.log"), so a user can send both after a failure. Disposing stops writing to it.
/// </summary>
public sealed class PlayerLogFile : IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";

    readonly FileLogSink sink;

    PlayerLogFile(FileLogSink sink) => this.sink = sink;

    public string Path => sink.Path;

    /// <summary>Keeps the last run's log as the previous one and starts a new file; null, with a warning, when the folder refuses it.</summary>
    public static PlayerLogFile? Open(string dataDirectory)
    {
        var path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            var log = new PlayerLogFile(new FileLogSink(path));
            EngineLog.AddSink(log.sink);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The log file '{path}' cannot be written ({e.Message}); the log goes to the console only.");
            return null;
        }
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(sink);
        sink.Dispose();
    }
}
