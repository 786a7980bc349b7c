using System.Text.Json;
using Tarn.Engine.Serialization;

namespace Tarn.Content.Building;

/// <summary>Finds the asset references (<c>{"asset": "Bundle/Path", "name": "Asset"}</c>, the name optional) anywhere in a JSON document.</summary>
internal static class AssetReferences
{
    public readonly record struct Reference(string Bundle, string Name, string JsonPath);

    /// <summary>Parses the document (throws <see cref="JsonException"/> when it is not JSON) and lists its references in document order.</summary>
    public static List<Reference> Find(byte[] json)
    {
        using var document = JsonDocument.Parse(json, EngineJson.DocumentOptions);
        var found = new List<Reference>();
        Walk(document.RootElement, "$", found);
        return found;
    }

    static void Walk(JsonElement element, string path, List<Reference> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (element.TryGetProperty("asset", out var asset) && asset.ValueKind == JsonValueKind.String)
                {
                    var bundle = asset.GetString()!;
                    // Without a name the reference means the asset named like the path's last segment.
                    var name = element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : bundle[(bundle.LastIndexOf('/') + 1)..];
                    found.Add(new Reference(bundle, name, path));
                    return;
                }
                foreach (var property in element.EnumerateObject()) Walk(property.Value, path + "." + property.Name, found);
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray()) Walk(item, $"{path}[{i++}]", found);
                break;
        }
    }
}
