using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Player.Sdk;

/// <summary>How the desktop SDK simulator behaves.</summary>
public sealed record SdkSimulatorOptions
{
    /// <summary>The roads made to fail on purpose.</summary>
    public SdkFailures Failures { get; init; }

    /// <summary>The distribution channel the device reports (a setting).</summary>
    public string DistributionChannel { get; init; } = "desktop";

    /// <summary>Real seconds a rewarded advert takes to load.</summary>
    public float AdLoadSeconds { get; init; } = 0.5f;

    /// <summary>Real seconds a rewarded advert runs before its reward.</summary>
    public float AdSeconds { get; init; } = 5f;

    /// <summary>The account name the sign-in sheet offers.</summary>
    public string AccountName { get; init; } = "player@tarn.example";

    /// <summary>Reads the "Simulator" section of the settings file (missing keys keep their defaults).</summary>
    /// <exception cref="InvalidDataException">The file or a value in it is malformed.</exception>
    public static SdkSimulatorOptions Load(string? settingsPath, SdkFailures failures)
    {
        var defaults = new SdkSimulatorOptions { Failures = failures };
        if (settingsPath is null || !File.Exists(settingsPath)) return defaults;
        FileModel? model;
        try
        {
            model = JsonSerializer.Deserialize<FileModel>(File.ReadAllText(settingsPath),
                new JsonSerializerOptions { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, TypeInfoResolver = PlayerJson.Default });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file '{settingsPath}' is not valid: {e.Message}", e);
        }
        var s = model?.Simulator;
        var options = defaults with
        {
            DistributionChannel = s?.DistributionChannel ?? defaults.DistributionChannel,
            AdLoadSeconds = s?.AdLoadSeconds ?? defaults.AdLoadSeconds,
            AdSeconds = s?.AdSeconds ?? defaults.AdSeconds,
            AccountName = s?.AccountName ?? defaults.AccountName,
        };
        if (string.IsNullOrWhiteSpace(options.DistributionChannel) || string.IsNullOrWhiteSpace(options.AccountName)
            || options.AdLoadSeconds < 0 || options.AdSeconds <= 0)
            throw new InvalidDataException($"Settings file '{settingsPath}': Simulator needs a DistributionChannel and an AccountName, AdLoadSeconds ≥ 0 and AdSeconds > 0.");
        return options;
    }

    internal sealed class FileModel
    {
        [JsonPropertyName("Simulator")] public SectionModel? Simulator { get; set; }
    }

    internal sealed class SectionModel
    {
        [JsonPropertyName("DistributionChannel")] public string? DistributionChannel { get; set; }
        [JsonPropertyName("AdLoadSeconds")] public float? AdLoadSeconds { get; set; }
        [JsonPropertyName("AdSeconds")] public float? AdSeconds { get; set; }
        [JsonPropertyName("AccountName")] public string? AccountName { get; set; }
    }
}
