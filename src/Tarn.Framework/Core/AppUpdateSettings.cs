using System.Text.Json.Serialization;

/// <summary>
/// How the bundle download paces itself, read from the player's settings file (other keys ignored). The framework's
/// default launches one new download per frame, which spreads the first requests over the first frames; a player on
/// a fast network raises it so that small files are not held back by the frame rate.
/// </summary>
public sealed class AppUpdateSettings
{
    /// <summary>The framework's default number of new downloads a frame may launch.</summary>
    public const int DefaultLaunchesPerFrame = 1;

    /// <summary>At most this many new downloads start in one frame (at least 1).</summary>
    public int DownloadLaunchesPerFrame { get; init; } = DefaultLaunchesPerFrame;

    /// <summary>Reads the settings file; a missing key keeps its default, a malformed file or value is an error naming the file.</summary>
    public static AppUpdateSettings Load(string path)
        => SettingsFile.Load<FileModel, AppUpdateSettings>(path, SettingsJson.Default, static model => new AppUpdateSettings
        {
            DownloadLaunchesPerFrame = model?.DownloadLaunchesPerFrame ?? DefaultLaunchesPerFrame,
        }, static s => s.Validate());

    public void Validate()
    {
        if (DownloadLaunchesPerFrame < 1)
            throw new ArgumentException($"{nameof(DownloadLaunchesPerFrame)} must be at least 1, not {DownloadLaunchesPerFrame}.", nameof(DownloadLaunchesPerFrame));
    }

    internal sealed class FileModel
    {
        [JsonPropertyName("DownloadLaunchesPerFrame")] public int? DownloadLaunchesPerFrame { get; set; }
    }
}
