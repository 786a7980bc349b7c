using System.Text.Json;
using Tarn.Engine.Logging;
using Tarn.Sdk;

namespace Tarn.Player.Sdk;

/// <summary>
/// Analytics sinks that write every event as one JSON line to a file in the data folder, where a developer (or a
/// test) reads what the game reported. A write that fails is logged once and the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAppAnalytics, IAdAnalytics
{
    public const string AppFile = "analytics-app.jsonl";
    public const string AdFile = "analytics-ad.jsonl";

    readonly string appPath, adPath;
    bool failed;

    public JsonLinesAnalytics(string folder)
    {
        Directory.CreateDirectory(folder);
        appPath = Path.Combine(folder, AppFile);
        adPath = Path.Combine(folder, AdFile);
    }

    public void OnAppStart(string appId, string channel) => Write(appPath, "app_start", new() { ["app_id"] = appId, ["channel"] = channel });

    public void EnableExceptionReporting(bool enabled) => Write(appPath, "exception_reporting", new() { ["enabled"] = enabled });

    public void OnEvent(string eventId) => Write(appPath, "event", new() { ["id"] = eventId });

    public void OnAppStop() => Write(appPath, "app_stop", []);

    public void Init(string appKey, string channel) => Write(adPath, "init", new() { ["app_key"] = appKey, ["channel"] = channel });

    public void ReportAdShow(string placementId, string configuredPlacementId, bool success) =>
        Write(adPath, "ad_show", new() { ["placement"] = placementId, ["configured_placement"] = configuredPlacementId, ["success"] = success });

    void Write(string path, string kind, Dictionary<string, object?> fields)
    {
        var record = new Dictionary<string, object?> { ["time"] = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture), ["kind"] = kind };
        foreach (var (k, v) in fields) record[k] = v;
        try
        {
            File.AppendAllText(path, JsonSerializer.Serialize(record, PlayerJson.Default.DictionaryStringObject) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed) EngineLog.Error($"Analytics: could not write '{path}': {e.Message}");
            failed = true;
        }
    }
}
