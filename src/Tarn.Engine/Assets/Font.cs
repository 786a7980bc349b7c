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

    /// <summary>Fonts tried, in order, for characters this font lacks.</summary>
    public List<Font> fallbackFonts { get; } = [];
}
