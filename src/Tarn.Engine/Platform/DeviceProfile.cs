namespace Tarn.Engine.Platform;

/// <summary>
/// A simulated device: its screen in pixels with the display cut-outs, and the language, reachability and
/// names it reports. The player picks one by name and applies it to its world.
/// </summary>
public sealed record DeviceProfile
{
    public required string Name { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>Cut-out rectangles in screen pixels, origin lower left.</summary>
    public IReadOnlyList<Rect> Cutouts { get; init; } = [];

    public float Dpi { get; init; } = 420f;

    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.English;

    public NetworkReachability InternetReachability { get; init; } = NetworkReachability.ViaLocalAreaNetwork;

    public string DeviceModel { get; init; } = "Tarn Simulated Device";

    public string DeviceName { get; init; } = "Simulator";

    /// <summary>A 1080×2340 phone with a 90-pixel notch centred on its top edge.</summary>
    public static DeviceProfile PhoneNotch { get; } = new()
    {
        Name = "phone-notch",
        Width = 1080,
        Height = 2340,
        Cutouts = [new Rect(340, 2340 - 90, 400, 90)],
        DeviceModel = "Tarn Phone (notch)",
        DeviceName = "phone-notch",
    };

    /// <summary>A 1080×1920 phone without a cut-out.</summary>
    public static DeviceProfile Phone { get; } = new()
    {
        Name = "phone",
        Width = 1080,
        Height = 1920,
        DeviceModel = "Tarn Phone",
        DeviceName = "phone",
    };

    /// <summary>A 1536×2048 tablet without a cut-out.</summary>
    public static DeviceProfile Tablet { get; } = new()
    {
        Name = "tablet",
        Width = 1536,
        Height = 2048,
        Dpi = 264f,
        DeviceModel = "Tarn Tablet",
        DeviceName = "tablet",
    };

    public static IReadOnlyList<DeviceProfile> BuiltIn { get; } = [PhoneNotch, Phone, Tablet];

    /// <summary>The built-in profile of that name (case-insensitive).</summary>
    /// <exception cref="ArgumentException">No built-in profile has that name; the message lists the known names.</exception>
    public static DeviceProfile Find(string name)
    {
        if (TryFind(name, out var profile)) return profile;
        throw new ArgumentException(
            $"Unknown device profile '{name}'. Known profiles: {string.Join(", ", BuiltIn.Select(p => p.Name))}.", nameof(name));
    }

    public static bool TryFind(string? name, out DeviceProfile profile)
    {
        profile = BuiltIn.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))!;
        return profile is not null;
    }

    /// <summary>Sets the world's screen and the language, reachability and device names of its application information.</summary>
    public void ApplyTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Screen.Dpi = Dpi;
        world.Screen.Set(Width, Height, Cutouts);
        var info = AppInfo.For(world);
        info.SystemLanguage = SystemLanguage;
        info.InternetReachability = InternetReachability;
        info.DeviceModel = DeviceModel;
        info.DeviceName = DeviceName;
    }
}
