using System.Runtime.CompilerServices;

namespace Tarn.Engine.Text;

/// <summary>The parsed face of each font asset, parsed once on first use and dropped with the font.</summary>
internal static class FontFaces
{
    static readonly ConditionalWeakTable<Font, FontFace> Faces = [];

    /// <summary>The font's face; throws <see cref="InvalidDataException"/> when the bytes are not a usable font.</summary>
    public static FontFace Of(Font font) => Faces.GetValue(font, static f => FontFace.Parse(f.fontData, f.name));
}
