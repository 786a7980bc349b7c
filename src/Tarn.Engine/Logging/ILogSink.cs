namespace Tarn.Engine.Logging;

/// <summary>A destination of the engine log. Sinks may be called from any thread and must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
