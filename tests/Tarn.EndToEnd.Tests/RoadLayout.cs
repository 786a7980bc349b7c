using Tarn.DevHost;

namespace Tarn.EndToEnd.Tests;

/// <summary>Where one player run keeps the three bundle sets: packaged beside the program, published by the embedded service, stored on the device.</summary>
internal sealed class RoadLayout(TemporaryFolder folder)
{
    public const string Platform = "Linux";

    public string Packaged { get; } = Path.Combine(AppContext.BaseDirectory, "Data", "Packaged", Platform);

    public string Published { get; } = Path.Combine(folder["data"], ContentRoad.ServiceFolderName, ContentRoad.PublishedFolderName, Platform);

    public string Stored { get; } = Path.Combine(folder["data"], Platform);

    public static string ListOf(string set) => Path.Combine(set, "ABFiles.txt");
}
