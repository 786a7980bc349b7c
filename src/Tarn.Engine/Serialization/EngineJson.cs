using System.Text.Json;
using System.Text.Json.Serialization;
using Tarn.Engine.Serialization.Converters;

namespace Tarn.Engine.Serialization;

/// <summary>
/// The System.Text.Json options for engine values: strict numbers (a string is never a number), enums by name only,
/// and converters for vectors, quaternions, colours and rectangles.
/// </summary>
public static class EngineJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    /// <summary>Options for reading template, scene and asset documents: comments allowed, nothing else relaxed.</summary>
    public static JsonDocumentOptions DocumentOptions { get; } = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 };

    static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            ReadCommentHandling = JsonCommentHandling.Skip,
            IncludeFields = true,
        };
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
        options.Converters.Add(new RectConverter());
        options.Converters.Add(new ColorConverter());
        options.Converters.Add(new Color32Converter());
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
