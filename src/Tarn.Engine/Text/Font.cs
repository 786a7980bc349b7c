using Tarn.Engine.Text;

namespace Tarn.Engine;

/// <summary>
/// A TrueType font asset. The engine rasterises its glyphs on demand into shared atlas pages; one font object serves
/// every size and style.
/// </summary>
public sealed class Font : EngineObject
{
    FontFace? face;

    public Font(byte[] trueTypeBytes, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(trueTypeBytes);
        Data = trueTypeBytes;
    }

    /// <summary>Reads a font file (.ttf or .otf with TrueType outlines).</summary>
    public static Font FromFile(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>The TrueType file as delivered.</summary>
    public byte[] Data { get; }

    /// <summary>The parsed face; throws <see cref="InvalidDataException"/> when the bytes are not a usable font.</summary>
    internal FontFace Face => face ??= FontFace.Parse(Data, name);

    /// <summary>Whether the font has a glyph for the character (without falling back).</summary>
    public bool HasCharacter(int codepoint) => Face.FindGlyph(codepoint) != 0;
}
