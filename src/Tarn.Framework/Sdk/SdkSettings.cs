using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

/// <summary>
/// The SDK identifiers of a deployment, read from the "Sdk" section of the player's settings file: the channel
/// plug-in's object name, the advertising application and placement, and the two analytics keys. Until they are
/// configured the identifiers are empty and the SDKs are told so; an identifier that is given must have its form.
/// </summary>
public sealed partial class SdkSettings
{
    /// <summary>The name of the scene object the channel SDK's plug-in sends its callbacks to, when none is configured.</summary>
    public const string DefaultChannelObjectName = "ChannelSdkListener";

    /// <summary>The scene object the channel SDK's plug-in sends its callbacks to.</summary>
    public string ChannelObjectName { get; init; } = DefaultChannelObjectName;

    /// <summary>The advertising SDK's application identifier: 14 lower-case letters and digits.</summary>
    public string AdvertAppId { get; init; } = "";

    /// <summary>The advertising SDK's application key: 32 lower-case hexadecimal digits.</summary>
    public string AdvertAppKey { get; init; } = "";

    /// <summary>The channel name the advertising SDK is told.</summary>
    public string AdvertChannel { get; init; } = "";

    /// <summary>The rewarded-video placement: 14 lower-case letters and digits.</summary>
    public string RewardedVideoPlacementId { get; init; } = "";

    /// <summary>The advert analytics SDK's application key: 32 lower-case hexadecimal digits.</summary>
    public string AdAnalyticsAppKey { get; init; } = "";

    /// <summary>The application analytics SDK's application identifier: 32 upper-case hexadecimal digits.</summary>
    public string AppAnalyticsAppId { get; init; } = "";

    /// <summary>The channel label the application analytics SDK is told.</summary>
    public string AppAnalyticsChannel { get; init; } = "";

    /// <summary>The settings in force; the player supplies them from its settings file before the entry component starts.</summary>
    public static SdkSettings Current { get; private set; } = new();

    public static void Configure(SdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        Current = settings;
    }

    /// <summary>Back to the defaults, for tests that share the process-wide settings.</summary>
    public static void Reset() => Current = new SdkSettings();

    /// <summary>Reads the "Sdk" section; a missing key keeps its default, a malformed value is an error naming the file.</summary>
    public static SdkSettings Load(string path)
        => SettingsFile.Load<FileModel, SdkSettings>(path, SdkJson.Default, static model =>
        {
            var s = model?.Sdk;
            var d = new SdkSettings();
            return new SdkSettings
            {
                ChannelObjectName = s?.ChannelObjectName ?? d.ChannelObjectName,
                AdvertAppId = s?.AdvertAppId ?? d.AdvertAppId,
                AdvertAppKey = s?.AdvertAppKey ?? d.AdvertAppKey,
                AdvertChannel = s?.AdvertChannel ?? d.AdvertChannel,
                RewardedVideoPlacementId = s?.RewardedVideoPlacementId ?? d.RewardedVideoPlacementId,
                AdAnalyticsAppKey = s?.AdAnalyticsAppKey ?? d.AdAnalyticsAppKey,
                AppAnalyticsAppId = s?.AppAnalyticsAppId ?? d.AppAnalyticsAppId,
                AppAnalyticsChannel = s?.AppAnalyticsChannel ?? d.AppAnalyticsChannel,
            };
        }, static s => s.Validate());

    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(ChannelObjectName))
            throw new ArgumentException($"Sdk.{nameof(ChannelObjectName)} must name the channel plug-in's object.", nameof(ChannelObjectName));
        Check(AdvertAppId, nameof(AdvertAppId), LowerAlphanumeric14(), "14 lower-case letters and digits");
        Check(AdvertAppKey, nameof(AdvertAppKey), LowerHex32(), "32 lower-case hexadecimal digits");
        Check(AdvertChannel, nameof(AdvertChannel), Name(), "a name without surrounding spaces");
        Check(RewardedVideoPlacementId, nameof(RewardedVideoPlacementId), LowerAlphanumeric14(), "14 lower-case letters and digits");
        Check(AdAnalyticsAppKey, nameof(AdAnalyticsAppKey), LowerHex32(), "32 lower-case hexadecimal digits");
        Check(AppAnalyticsAppId, nameof(AppAnalyticsAppId), UpperHex32(), "32 upper-case hexadecimal digits");
        Check(AppAnalyticsChannel, nameof(AppAnalyticsChannel), Name(), "a name without surrounding spaces");
    }

    static void Check(string value, string key, Regex pattern, string expected)
    {
        ArgumentNullException.ThrowIfNull(value, key);
        if (value.Length > 0 && !pattern.IsMatch(value))
            throw new ArgumentException($"Sdk.{key} must be {expected}, not '{value}'.", key);
    }

    [GeneratedRegex(@"^\S(.*\S)?$")] private static partial Regex Name();
    [GeneratedRegex("^[a-z0-9]{14}$")] private static partial Regex LowerAlphanumeric14();
    [GeneratedRegex("^[0-9a-f]{32}$")] private static partial Regex LowerHex32();
    [GeneratedRegex("^[0-9A-F]{32}$")] private static partial Regex UpperHex32();

    internal sealed class FileModel
    {
        [JsonPropertyName("Sdk")] public SectionModel? Sdk { get; set; }
    }

    internal sealed class SectionModel
    {
        [JsonPropertyName("ChannelObjectName")] public string? ChannelObjectName { get; set; }
        [JsonPropertyName("AdvertAppId")] public string? AdvertAppId { get; set; }
        [JsonPropertyName("AdvertAppKey")] public string? AdvertAppKey { get; set; }
        [JsonPropertyName("AdvertChannel")] public string? AdvertChannel { get; set; }
        [JsonPropertyName("RewardedVideoPlacementId")] public string? RewardedVideoPlacementId { get; set; }
        [JsonPropertyName("AdAnalyticsAppKey")] public string? AdAnalyticsAppKey { get; set; }
        [JsonPropertyName("AppAnalyticsAppId")] public string? AppAnalyticsAppId { get; set; }
        [JsonPropertyName("AppAnalyticsChannel")] public string? AppAnalyticsChannel { get; set; }
    }
}
