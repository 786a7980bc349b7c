namespace Tarn.Engine;

/// <summary>A TrueType or OpenType font file kept as bytes; text rendering rasterises glyphs from it on demand.</summary>
public sealed class Font : EngineObject
{
    public Font(byte[] fontData, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(fontData);
        if (fontData.Length < 12) throw new InvalidDataException($"Font '{name}' has {fontData.Length} bytes, too few for a font file.");
        this.fontData = fontData;
    }

    /// <summary>The font file as stored.</summary>
    public byte[] fontData { get; }

    FontFace? face;

    /// <summary>Reads a font file (.ttf, or .otf with TrueType outlines).</summary>
    public static Font FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>The parsed face; throws <see cref="InvalidDataException"/> when the bytes are not a usable font.</summary>
    internal FontFace Face => face ??= FontFace.Parse(fontData, name);

    /// <summary>Whether the font itself has a glyph for the character (fallbacks not counted).</summary>
    public bool HasCharacter(int codepoint) => Face.FindGlyph(codepoint) != 0;

    /// <summary>Fonts tried, in order, for characters this font lacks.</summary>
    public List<Font> fallbackFonts { get; } = [];
}
