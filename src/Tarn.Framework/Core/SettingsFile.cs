using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

/// <summary>Reads one section's model from the player's settings file (JSON; comments and trailing commas allowed).</summary>
internal static class SettingsFile
{
    static readonly JsonSerializerOptions jsonOptions = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Deserialises the file into <typeparamref name="TModel"/>, described by <paramref name="models"/> (the
    /// compile-time JSON context of the section's layer), builds the settings from it and validates them; a
    /// malformed file or value is an <see cref="InvalidDataException"/> naming the file.
    /// </summary>
    public static TSettings Load<TModel, TSettings>(string path, IJsonTypeInfoResolver models, Func<TModel?, TSettings> build, Action<TSettings> validate)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(models);
        TModel? model;
        try
        {
            using var stream = File.OpenRead(path);
            model = JsonSerializer.Deserialize<TModel>(stream, new JsonSerializerOptions(jsonOptions) { TypeInfoResolver = models });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file '{path}' is not valid: {e.Message}", e);
        }
        var settings = build(model);
        try
        {
            validate(settings);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"Settings file '{path}': {e.Message}", e);
        }
        return settings;
    }
}
