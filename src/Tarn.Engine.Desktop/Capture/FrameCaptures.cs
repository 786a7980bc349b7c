namespace Tarn.Engine.Desktop.Capture;

/// <summary>
/// Screenshots asked for while a window runs (by a script stepping inside the world): each request is saved as a PNG
/// of the frame drawn right after it, and its callback says where it went or why it failed.
/// </summary>
public sealed class FrameCaptures
{
    readonly Queue<(string Path, Action<string, Exception?> Done)> pending = new();

    /// <summary>Asks for a PNG of the next drawn frame at <paramref name="path"/>; <paramref name="done"/> gets the full path and the failure, if any.</summary>
    public void Request(string path, Action<string, Exception?> done)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(done);
        pending.Enqueue((path, done));
    }

    internal bool TryTake(out string path, out Action<string, Exception?> done)
    {
        if (pending.TryDequeue(out var request))
        {
            (path, done) = request;
            return true;
        }
        (path, done) = (string.Empty, static (_, _) => { });
        return false;
    }
}
