using Tarn.Engine.Desktop.Hosting;

namespace Tarn.Player.Boot;

/// <summary>
/// Plays a run of the player in place of its user and judges how it went (the development host's input scripts and
/// guided tour). The shipped player runs with none: its window is its user's.
/// </summary>
public interface IRunDriver
{
    /// <summary>
    /// Readies the driver once the player's folders exist (reads its files, makes its own) and gives what drives the
    /// frames. A failure is an <see cref="IOException"/>, <see cref="InvalidDataException"/> or
    /// <see cref="UnauthorizedAccessException"/> whose message tells the user what went wrong.
    /// </summary>
    IFrameDriver Begin(bool headless);

    /// <summary>The boot's update source, once it is ready; none when the run shows another scene than the boot.</summary>
    void UpdateSourceReady(IUpdateSource? source);

    /// <summary>The run's exit code once its loop ended, having said why it failed; null leaves the verdict to the player.</summary>
    int? Judge();
}
