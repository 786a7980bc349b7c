/// <summary>When a download worker takes its next file.</summary>
public enum DownloadPacing
{
    /// <summary>
    /// In the frame's pass: a worker that finished is given its next file when the pass sees it, at most
    /// <see cref="AppUpdateSettings.DownloadLaunchesPerFrame"/> launches a frame. The framework's default.
    /// </summary>
    Frame,

    /// <summary>
    /// At once, on the transfer's thread: a worker that has checked and written its file starts the next queued one
    /// itself, so small files are not held back by the frame rate. The frame's pass only reports progress, hands a
    /// failed file to the retry and sees the end. Still at most five transfers at a time.
    /// </summary>
    Worker,
}
