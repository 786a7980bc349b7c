using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// A rectangle of a texture drawn as an image: its pixel rectangle (origin lower left), pivot, 9-slice border and
/// pixels per world unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D? texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
        : base(name ?? texture?.name)
    {
        if (rect.width < 0 || rect.height < 0) throw new ArgumentOutOfRangeException(nameof(rect), rect, "A sprite rectangle cannot have a negative size.");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        this.texture = texture;
        this.rect = rect;
        pivot = normalizedPivot * rect.size;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>A sprite over a part of a texture; the pivot is normalised (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>A sprite over a whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture) => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public Texture2D? texture { get; }

    /// <summary>The sprite's pixels in its texture, origin lower left.</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>Border widths in pixels: left (x), bottom (y), right (z), top (w).</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>The rectangle as texture coordinates: xMin, yMin, xMax, yMax.</summary>
    public Vector4 GetOuterUV()
    {
        if (texture is null) return new Vector4(0, 0, 1, 1);
        float w = texture.width, h = texture.height;
        return new Vector4(rect.xMin / w, rect.yMin / h, rect.xMax / w, rect.yMax / h);
    }

    /// <summary>The rectangle inside the border as texture coordinates: xMin, yMin, xMax, yMax.</summary>
    public Vector4 GetInnerUV()
    {
        if (texture is null) return new Vector4(0, 0, 1, 1);
        float w = texture.width, h = texture.height;
        return new Vector4((rect.xMin + border.X) / w, (rect.yMin + border.Y) / h, (rect.xMax - border.Z) / w, (rect.yMax - border.W) / h);
    }

    /// <summary>True when the sprite and its texture still exist.</summary>
    internal bool IsDrawable => !IsDestroyed && texture.Exists();
}
