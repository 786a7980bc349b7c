using System.Text.Json;

/// <summary>Reads one section's model from the player's settings file (JSON; comments and trailing commas allowed).</summary>
internal static class SettingsFile
{
    static readonly JsonSerializerOptions jsonOptions = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip, TypeInfoResolver = FrameworkJson.Default };

    /// <summary>
    /// Deserialises the file into <typeparamref name="TModel"/>, builds the settings from it and validates them;
    /// a malformed file or value is an <see cref="InvalidDataException"/> naming the file.
    /// </summary>
    public static TSettings Load<TModel, TSettings>(string path, Func<TModel?, TSettings> build, Action<TSettings> validate)
    {
        ArgumentNullException.ThrowIfNull(path);
        TModel? model;
        try
        {
            using var stream = File.OpenRead(path);
            model = JsonSerializer.Deserialize<TModel>(stream, jsonOptions);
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
