namespace Tarn.Engine.Platform;

/// <summary>Settings of a world's <see cref="AppInfo"/>; anything left null takes this desktop's value.</summary>
public sealed class AppInfoOptions
{
    /// <summary>The application version text; by default the entry assembly's version.</summary>
    public string? Version { get; init; }

    /// <summary>The application identifier (bundle or package name).</summary>
    public string? Identifier { get; init; }

    /// <summary>Runs as in the editor (development mode) rather than as a player.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The running platform; by default this desktop's player or editor form (after <see cref="IsEditor"/>).</summary>
    public RuntimePlatform? Platform { get; init; }

    public string? PackagedDataPath { get; init; }

    public string? PersistentDataPath { get; init; }

    public string? TemporaryCachePath { get; init; }

    public SystemLanguage? SystemLanguage { get; init; }

    public NetworkReachability? InternetReachability { get; init; }

    public string? DeviceUniqueIdentifier { get; init; }

    public string? DeviceName { get; init; }

    public string? DeviceModel { get; init; }

    public int? SystemMemorySize { get; init; }

    /// <summary>Starts the URL handler for <see cref="AppInfo.OpenURL"/>; tests put a recorder here.</summary>
    public IProcessLauncher? Launcher { get; init; }
}
