/*
 * Holds a fixed table of simulated phones and looks them up by name, ignoring case.
 */
using Tarn.Engine;

namespace Tarn.Player.Devices;

/// <summary>The device profiles the player can simulate, by name.</summary>
public static class PlayerDevices
{
    const int NotchHeight = 90;
    const int NotchWidth = 400;

    /// <summary>
    /// Cut-outs count from the lower left, so the notch sits at x 340, y 2250 and its 90 pixels end
    /// at the top edge, 2340.
    /// </summary>
    static readonly PlayerDevice[] All =
    [
        new("phone-notch", 1080, 2340, [new Rect((1080 - NotchWidth) / 2f, 2340 - NotchHeight, NotchWidth, NotchHeight)]),
        new("phone", 1080, 1920, []),
        new("tablet", 1536, 2048, []),
    ];

    public static IEnumerable<string> Names => All.Select(d => d.Name);

    public static PlayerDevice Get(string name) =>
        Array.Find(All, d => string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase))
        ?? throw new ArgumentException($"Unknown device profile '{name}'; known profiles: {string.Join(", ", Names)}.", nameof(name));
}
