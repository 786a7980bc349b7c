namespace Tarn.Engine.Net;

/// <summary>
/// Where a request's successful body goes instead of memory: into a file, from <see cref="ResumeFrom"/> on, flushed
/// to the disk as it grows. A body too large to hold whole, or one that an interrupted transfer should not have to
/// fetch again from its start.
/// </summary>
/// <remarks>
/// With <see cref="ResumeFrom"/> above 0 the request asks for the rest with "Range: bytes=N-": a 206 answer whose
/// range starts there is appended after the first N bytes (anything past them is cut off first); a 200 answer (a
/// server that ignores ranges) replaces the file's content from its start. The file is flushed to the disk every
/// <see cref="FlushEveryBytes"/>, when the body is complete and when the transfer breaks off, and each flush is
/// reported through <see cref="Flushed"/>. An error page (status 400 or more) is read into memory as usual.
/// </remarks>
public sealed class WebBodyFile
{
    /// <summary>How many written bytes the file is flushed after, unless the request says otherwise.</summary>
    public const long DefaultFlushEveryBytes = 4L * 1024 * 1024;

    public WebBodyFile(string path, long resumeFrom = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(resumeFrom);
        Path = path;
        ResumeFrom = resumeFrom;
    }

    public string Path { get; }

    /// <summary>The bytes of the file already held, asked to be continued after; 0 asks for the whole body.</summary>
    public long ResumeFrom { get; }

    /// <summary>The file is flushed to the disk each time this many more bytes have been written to it.</summary>
    public long FlushEveryBytes { get; init; } = DefaultFlushEveryBytes;

    /// <summary>
    /// Told the file's length each time it has been flushed to the disk (every byte below it is durable), and told 0
    /// before anything is written when the answer starts the file over. Runs on the transfer's thread.
    /// </summary>
    public Action<long>? Flushed { get; init; }

    /// <summary>
    /// Work on the complete, flushed file on the transfer's thread before the outcome is delivered, such as its digest
    /// check; its result is <see cref="WebRequest.bodyCheckResult"/>. The rules of
    /// <see cref="WebRequestOptions.BodyCheck"/> apply.
    /// </summary>
    public Func<WebFileBody, object?>? Check { get; init; }
}

/// <summary>A body received into a file: the file, its whole length, and the offset this answer's bytes began at.</summary>
public readonly record struct WebFileBody(string Path, long Length, long ResumedFrom);
