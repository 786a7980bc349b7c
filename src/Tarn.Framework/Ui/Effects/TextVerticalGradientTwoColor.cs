using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>A two-colour gradient on every glyph of a text: its upper vertices <see cref="colorTop"/>, its lower ones <see cref="colorBottom"/>.</summary>
public class TextVerticalGradientTwoColor : Component, IMeshModifier
{
    const int VerticesPerGlyph = 6;

#pragma warning disable CA1051 // set in templates
    /// <summary>Colour at the top of each glyph.</summary>
    public Color colorTop = Color.White;
    /// <summary>Colour at the bottom of each glyph.</summary>
    public Color colorBottom = Color.Black;
#pragma warning restore CA1051

    /// <remarks>
    /// A glyph is two triangles: top-left, top-right, bottom-right; bottom-right, bottom-left, top-left. Colours are
    /// written in place, which keeps the mesh's atlas pages as they are.
    /// </remarks>
    public void ModifyMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var vertices = mesh.Vertices;
        var top = colorTop.ToColor32();
        var bottom = colorBottom.ToColor32();
        for (var g = 0; g + VerticesPerGlyph <= vertices.Length; g += VerticesPerGlyph)
        {
            vertices[g].color = top;
            vertices[g + 1].color = top;
            vertices[g + 2].color = bottom;
            vertices[g + 3].color = bottom;
            vertices[g + 4].color = bottom;
            vertices[g + 5].color = top;
        }
    }
}
