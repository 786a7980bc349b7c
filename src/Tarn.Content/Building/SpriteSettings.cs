using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarn.Engine.Serialization;

namespace Tarn.Content.Building;

/// <summary>The sprite settings of a PNG, from its sidecar "Name.png.json"; every member may be left out.</summary>
internal sealed class SpriteSettings
{
    public static readonly SpriteSettings Default = new();

    [JsonPropertyName("pivot")]
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>9-slice border in pixels: x left, y bottom, z right, w top.</summary>
    [JsonPropertyName("border")]
    public Vector4 Border { get; set; }

    [JsonPropertyName("pixelsPerUnit")]
    public float PixelsPerUnit { get; set; } = 100f;

    public static SpriteSettings Read(string path)
    {
        var settings = JsonSerializer.Deserialize<SpriteSettings>(File.ReadAllBytes(path), EngineJson.Options)
            ?? throw new JsonException("the settings are empty (null)");
        if (!(settings.PixelsPerUnit > 0)) throw new JsonException($"pixelsPerUnit must be positive, not {settings.PixelsPerUnit}");
        return settings;
    }

    /// <summary>Why the settings do not fit an image of that size, or null.</summary>
    public string? Problem(int width, int height)
    {
        var b = Border;
        if (b.X < 0 || b.Y < 0 || b.Z < 0 || b.W < 0) return $"the border {b} has a negative side";
        if (b.X + b.Z > width || b.Y + b.W > height) return $"the border {b} is larger than the {width}x{height} image";
        return null;
    }
}
