using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests.Storage;

/// <summary>Collects the engine log while a test runs, in place of the console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly ILogSink[] previous;

    public LogCapture()
    {
        previous = [.. EngineLog.Sinks];
        EngineLog.SetSinks(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IEnumerable<string> Errors => Sink.Messages(LogSeverity.Error);

    public void Dispose() => EngineLog.SetSinks(previous);
}
