using Tarn.Engine.Logging;

namespace Tarn.Engine.Text;

/// <summary>
/// The text services of a world: the glyph atlas and the fallback fonts tried after a text's own font (a CJK font
/// after a Latin one, typically). The UI lays texts out over them.
/// </summary>
public sealed class TextSystem
{
    readonly HashSet<Font> brokenFonts = [];
    readonly List<FontFace> faceBuffer = [];

    TextSystem()
    {
    }

    public static TextSystem Of(World world) => world.GetService(static _ => new TextSystem());

    /// <summary>Fonts tried in order for characters the text's own font lacks.</summary>
    public List<Font> FallbackFonts { get; } = [];

    /// <summary>The atlas pages glyphs are drawn from.</summary>
    public IReadOnlyList<Texture2D> AtlasPages => Atlas.Pages;

    internal GlyphAtlas Atlas { get; } = new();

    /// <summary>The faces to search for a text with this font: the font first, then the fallbacks. Empty when none is usable.</summary>
    internal List<FontFace> FaceStack(Font? font)
    {
        faceBuffer.Clear();
        if (TryFace(font, out var primary)) faceBuffer.Add(primary);
        else return faceBuffer;
        foreach (var f in FallbackFonts)
            if (!ReferenceEquals(f, font) && TryFace(f, out var face)) faceBuffer.Add(face);
        return faceBuffer;
    }

    bool TryFace(Font? font, out FontFace face)
    {
        face = null!;
        if (font is null || font.IsDestroyed || brokenFonts.Contains(font)) return false;
        try
        {
            face = font.Face;
            return true;
        }
        catch (InvalidDataException e)
        {
            brokenFonts.Add(font);
            EngineLog.Error(e.Message);
            return false;
        }
    }
}
