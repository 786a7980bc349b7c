using System.Text.Json;

namespace Tarn.Player.Overlay;

/// <summary>Whether a run gets the developer overlay: always in development mode, in a shipped build only when its settings file allows it.</summary>
public static class OverlaySettings
{
    /// <summary>The settings file's switch for a shipped build: <c>"DeveloperOverlay": true</c>.</summary>
    public const string Key = "DeveloperOverlay";

    /// <exception cref="InvalidDataException">The file is not JSON, or the key is there but not true or false.</exception>
    public static bool Allows(bool development, string? settingsPath)
    {
        if (development) return true;
        if (settingsPath is null || !File.Exists(settingsPath)) return false;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(settingsPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty(Key, out var value)) return false;
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new InvalidDataException($"Settings file '{settingsPath}': \"{Key}\" must be true or false, not {value.GetRawText()}."),
            };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file '{settingsPath}' is not valid JSON: {e.Message}", e);
        }
    }
}
