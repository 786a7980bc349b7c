using System.Numerics;

namespace Tarn.Engine;

/// <summary>Texture coordinates and drawability of sprites, as the renderers and image meshes need them.</summary>
internal static class SpriteGeometry
{
    /// <summary>The sprite's rectangle as texture coordinates: xMin, yMin, xMax, yMax.</summary>
    public static Vector4 GetOuterUV(this Sprite sprite)
    {
        float w = sprite.texture.width, h = sprite.texture.height;
        var r = sprite.rect;
        return new Vector4(r.xMin / w, r.yMin / h, r.xMax / w, r.yMax / h);
    }

    /// <summary>The rectangle inside the 9-slice border as texture coordinates: xMin, yMin, xMax, yMax.</summary>
    public static Vector4 GetInnerUV(this Sprite sprite)
    {
        float w = sprite.texture.width, h = sprite.texture.height;
        var r = sprite.rect;
        var b = sprite.border;
        return new Vector4((r.xMin + b.X) / w, (r.yMin + b.Y) / h, (r.xMax - b.Z) / w, (r.yMax - b.W) / h);
    }

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public static Vector2 PivotPixels(this Sprite sprite) => sprite.pivot * sprite.rect.size;

    /// <summary>True when the sprite and its texture still exist.</summary>
    public static bool IsDrawable(this Sprite sprite) => !sprite.IsDestroyed && sprite.texture.Exists();
}
