using System.Numerics;
using Tarn.Engine;
using Layout = Tarn.Player.Scenes.Gallery.Scene3DLayout;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>The 3D page's textures, computed here: the globe's map and the floor's baked light map.</summary>
internal static class Scene3DTextures
{
    /// <summary>Oceans with continents from a few overlapping waves of longitude and latitude.</summary>
    public static Texture2D Globe()
    {
        const int width = 256, height = 128;
        var t = new Texture2D(width, height, "globe");
        for (var y = 0; y < height; y++)
        {
            var latitude = (y / (float)height - 0.5f) * MathF.PI;
            for (var x = 0; x < width; x++)
            {
                var longitude = x / (float)width * 2 * MathF.PI;
                var land = MathF.Sin(longitude * 2 + 0.5f) * MathF.Cos(latitude * 3) + 0.6f * MathF.Sin(longitude * 5 + latitude * 4) - 0.35f;
                t.SetPixel(x, y, land > 0 ? Layout.LandColour : Layout.OceanColour);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A light grey checker, so the light map has something to darken.</summary>
    public static Texture2D Floor()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "floor");
        var c = Layout.FloorColour;
        var dark = new Color32((byte)(c.r * 0.9f), (byte)(c.g * 0.9f), (byte)(c.b * 0.9f), 255);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? c : dark);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The floor's light map, baked here: full light (stored at half intensity, 128) with a soft round shadow of the
    /// globe for a light from straight above, and some occlusion towards the globe's foot.
    /// </summary>
    public static Texture2D FloorLightmap()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "floor-lightmap");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Texel centre in floor coordinates (the floor's UVs cover it once, origin at its -x, -z corner).
                var world = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f) * Layout.FloorSize;
                var distance = Vector2.Distance(world, new Vector2(Layout.GlobeCentre.X, Layout.GlobeCentre.Z));
                var shadow = Smooth(Layout.ShadowRadius, Layout.ShadowRadius * 0.55f, distance);
                var light = 1f - 0.8f * shadow;
                var v = (byte)Math.Clamp(MathF.Round(128 * light), 0, 255);
                t.SetPixel(x, y, new Color32(v, v, (byte)Math.Min(255, v + 6), 255));
            }
        }
        t.Apply();
        return t;
    }

    // 0 beyond the outer radius, 1 inside the inner one, smooth between.
    static float Smooth(float outer, float inner, float d)
    {
        var s = Math.Clamp((outer - d) / (outer - inner), 0f, 1f);
        return s * s * (3 - 2 * s);
    }
}
