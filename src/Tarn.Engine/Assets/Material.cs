/*
 * Keeps a material's properties in three dictionaries, one per value type, written by the setters
 * and read through the getters or the read-only views. Names are compared ordinally, so "_Color"
 * and "_color" are different properties, and one name may be present in several dictionaries at
 * once. The color and mainTexture members work on the same dictionaries under fixed names.
 */
namespace Tarn.Engine;

/// <summary>A shader name with named float, colour and texture properties that renderers read.</summary>
public sealed class Material : EngineObject
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Material(string shaderName, string? name = null) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(shaderName);
        this.shaderName = shaderName;
    }

    /// <summary>Copies the shader and every property of another material.</summary>
    public Material(Material source) : this(source.shaderName, source.name)
    {
        // Entries go into this material's own dictionaries, so a later set on either material does
        // not reach the other; the textures themselves are shared.
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    public string shaderName { get; set; }

    public Color color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    public Texture2D? mainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);

    public void SetFloat(string property, float value) => floats[property] = value;

    /// <summary>The float property, or 0 when it is not set.</summary>
    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    public void SetColor(string property, Color value) => colors[property] = value;

    /// <summary>The colour property, or white when it is not set.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;

    /// <summary>
    /// Null is stored rather than removing the entry: HasProperty then returns true, while
    /// GetTexture returns null just as for a property never set.
    /// </summary>
    public void SetTexture(string property, Texture2D? value) => textures[property] = value;

    public Texture2D? GetTexture(string property) => textures.GetValueOrDefault(property);

    /// <summary>
    /// A live view rather than a snapshot: a later SetFloat shows through it.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => floats;

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;
}
