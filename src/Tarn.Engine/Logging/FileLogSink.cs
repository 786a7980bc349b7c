using System.Text;

namespace Tarn.Engine.Logging;

/// <summary>Appends log lines to a UTF-8 file, flushing after each line so a crash keeps what was written.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly Lock gate = new();

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            writer.WriteLine(LogFormat.Line(entry));
            writer.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
