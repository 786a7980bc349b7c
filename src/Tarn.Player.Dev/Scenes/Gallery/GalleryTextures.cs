using Tarn.Engine;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>Small textures drawn in code for the gallery, so it needs no content bundles.</summary>
internal static class GalleryTextures
{
    public const int FrameBorder = 8;
    public const int SpriteFrameSize = 64;

    /// <summary>A square with an upper and a lower half of two colours, which shows whether images are drawn upright.</summary>
    public static Texture2D TwoTone(Color32 upper, Color32 lower)
    {
        const int size = 16;
        var t = new Texture2D(size, size, "two-tone") { filterMode = FilterMode.Point };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, y >= size / 2 ? upper : lower);
        t.Apply();
        return t;
    }

    /// <summary>A 32×32 frame: a border of <see cref="FrameBorder"/> pixels around a centre of another colour, for 9-slicing.</summary>
    public static Texture2D Frame(Color32 border, Color32 centre)
    {
        const int size = 32;
        var t = new Texture2D(size, size, "frame") { filterMode = FilterMode.Point };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var inBorder = x < FrameBorder || y < FrameBorder || x >= size - FrameBorder || y >= size - FrameBorder;
                t.SetPixel(x, y, inBorder ? border : centre);
            }
        t.Apply();
        return t;
    }

    /// <summary>A horizontal strip of square frames, one colour each, with a light diamond so the frames read as a figure.</summary>
    public static Texture2D FrameStrip(IReadOnlyList<Color32> colours)
    {
        const int s = SpriteFrameSize;
        var t = new Texture2D(s * colours.Count, s, "frames");
        var mark = new Color32(255, 255, 255, 255);
        for (var i = 0; i < colours.Count; i++)
            for (var y = 0; y < s; y++)
                for (var x = 0; x < s; x++)
                {
                    var diamond = Math.Abs(x - s / 2 + 0.5f) + Math.Abs(y - s / 2 + 0.5f) < s / 8f;
                    t.SetPixel(i * s + x, y, diamond ? mark : colours[i]);
                }
        t.Apply();
        return t;
    }

    /// <summary>A filled disc on a transparent square.</summary>
    public static Texture2D Disc(Color32 colour)
    {
        const int size = 64;
        var t = new Texture2D(size, size, "disc");
        var clear = new Color32(0, 0, 0, 0);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x - size / 2 + 0.5f, dy = y - size / 2 + 0.5f;
                t.SetPixel(x, y, dx * dx + dy * dy <= size * size / 4f ? colour : clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>A diamond (a square turned 45°) touching the middle of each edge, on a transparent square.</summary>
    public static Texture2D Diamond(Color32 colour)
    {
        const int size = 128;
        var t = new Texture2D(size, size, "diamond");
        var clear = new Color32(0, 0, 0, 0);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Math.Abs(x - size / 2 + 0.5f) + Math.Abs(y - size / 2 + 0.5f) <= size / 2f ? colour : clear);
        t.Apply();
        return t;
    }

    /// <summary>Two vertical stripes, left and right half, on a texture that repeats: a raw image rectangle wider than 1 tiles it.</summary>
    public static Texture2D Stripes(Color32 left, Color32 right)
    {
        const int size = 32;
        var t = new Texture2D(size, size, "stripes") { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Repeat };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, x < size / 2 ? left : right);
        t.Apply();
        return t;
    }

    /// <summary>A triangle pointing down (an open node); turned 90° it points sideways (a closed one).</summary>
    public static Texture2D Arrow(Color32 colour)
    {
        const int size = 32;
        var t = new Texture2D(size, size, "arrow");
        var clear = new Color32(0, 0, 0, 0);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Full width at the top row, a point at the bottom.
                var halfWidth = (y + 0.5f) / size * (size / 2f);
                t.SetPixel(x, y, Math.Abs(x - size / 2 + 0.5f) <= halfWidth && y > 3 && y < size - 3 ? colour : clear);
            }
        t.Apply();
        return t;
    }
}
