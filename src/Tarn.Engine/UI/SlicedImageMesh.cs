/*
 * Cuts a rectangle into a three by three grid and adds one quad per cell, pairing four x and y
 * positions with four texture coordinates. Build keeps nothing between calls and appends to the
 * mesh without clearing it.
 */
namespace Tarn.Engine.UI;

/// <summary>The 9-slice mesh: corners keep their size, edges stretch along one axis, the middle along both.</summary>
internal static class SlicedImageMesh
{
    public static void Build(UIMesh mesh, Rect r, Color32 c, Sprite sprite, float pixelsPerUnit, bool fillCenter)
    {
        var border = sprite.border / pixelsPerUnit;
        // Borders larger than the rectangle shrink in proportion, so the corners meet instead of overlapping.
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        if (left + right > r.width && left + right > 0)
        {
            // With a width of 30 and borders of 20 and 40, k is 0.5, so they become 10 and 20 and
            // the middle column is left with no width.
            var k = r.width / (left + right);
            left *= k; right *= k;
        }
        if (bottom + top > r.height && bottom + top > 0)
        {
            var k = r.height / (bottom + top);
            bottom *= k; top *= k;
        }
        var outer = sprite.GetOuterUV();
        var inner = sprite.GetInnerUV();
        Span<float> xs = [r.xMin, r.xMin + left, r.xMax - right, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom, r.yMax - top, r.yMax];
        // Texture coordinates ignore the shrinking above, so a shrunken border shows its whole
        // part of the sprite, squeezed rather than cropped.
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1) continue;
                mesh.AddQuad(
                    new UIVertex(xs[x], ys[y + 1], c, us[x], vs[y + 1]),
                    new UIVertex(xs[x + 1], ys[y + 1], c, us[x + 1], vs[y + 1]),
                    new UIVertex(xs[x + 1], ys[y], c, us[x + 1], vs[y]),
                    new UIVertex(xs[x], ys[y], c, us[x], vs[y]));
            }
        }
    }
}
