using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// A three-colour gradient on every glyph of a text: each glyph is cut at its middle row into an upper and a lower
/// quad, so the top row shows <see cref="colorTop"/>, the middle row <see cref="colorCenter"/> and the bottom row
/// <see cref="colorBottom"/>; with <see cref="MultiplyTextColor"/> they are multiplied with the text's own colour.
/// </summary>
public class TextVerticalGradientThreeColor : Component, IMeshModifier
{
    const int VerticesPerGlyph = 6;

#pragma warning disable CA1051 // set in templates
    /// <summary>Colour of each glyph's top row.</summary>
    public Color colorTop = Color.White;
    /// <summary>Colour of each glyph's middle row.</summary>
    public Color colorCenter = Color.Gray;
    /// <summary>Colour of each glyph's bottom row.</summary>
    public Color colorBottom = Color.Black;
    /// <summary>Multiplies the gradient with the text's own colour.</summary>
    public bool MultiplyTextColor;
#pragma warning restore CA1051

    UIVertex[] source = [];
    (int Start, Texture2D? Texture)[] runs = [];

    public void ModifyMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var n = mesh.currentVertCount - mesh.currentVertCount % VerticesPerGlyph;
        if (n == 0) return;
        if (source.Length < n) source = new UIVertex[Math.Max(n, source.Length * 2)];
        mesh.Vertices[..n].CopyTo(source);
        var runCount = mesh.TextureRunCount;
        if (runs.Length < runCount) runs = new (int, Texture2D?)[runCount];
        for (var i = 0; i < runCount; i++) runs[i] = mesh.GetTextureRun(i);

        mesh.Clear();
        var run = 0;
        for (var g = 0; g < n; g += VerticesPerGlyph)
        {
            // Each glyph doubles, so a page that started at glyph vertex s now starts at 2s: mark it as it comes.
            while (run < runCount && runs[run].Start <= g)
            {
                mesh.MarkTexture(runs[run].Texture);
                run++;
            }
            AddGlyph(mesh, source[g], source[g + 1], source[g + 2], source[g + 4]);
        }
    }

    void AddGlyph(UIMesh mesh, UIVertex topLeft, UIVertex topRight, UIVertex bottomRight, UIVertex bottomLeft)
    {
        var middleLeft = Middle(topLeft, bottomLeft);
        var middleRight = Middle(topRight, bottomRight);
        Paint(ref topLeft, colorTop);
        Paint(ref topRight, colorTop);
        Paint(ref middleLeft, colorCenter);
        Paint(ref middleRight, colorCenter);
        Paint(ref bottomLeft, colorBottom);
        Paint(ref bottomRight, colorBottom);
        mesh.AddQuad(topLeft, topRight, middleRight, middleLeft);
        mesh.AddQuad(middleLeft, middleRight, bottomRight, bottomLeft);
    }

    static UIVertex Middle(in UIVertex a, in UIVertex b) =>
        new(Vector3.Lerp(a.position, b.position, 0.5f), Color32.Lerp(a.color, b.color, 0.5f), Vector2.Lerp(a.uv0, b.uv0, 0.5f));

    void Paint(ref UIVertex v, Color colour) =>
        v.color = (MultiplyTextColor ? colour * v.color.ToColor() : colour).ToColor32();
}
