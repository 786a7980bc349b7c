using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// A rectangle of a texture drawn as an image: the rectangle in pixels with y up from the texture's bottom, the
/// pivot normalised to the rectangle, a 9-slice border (left, bottom, right, top) in pixels and the pixels per unit.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string? name) : base(name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    /// <summary>Creates a sprite over part of a texture; the rectangle must lie inside the texture.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"Sprite '{name}' rectangle {rect} is not inside texture '{texture.name}' of {texture.width}x{texture.height}.", nameof(rect));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite '{name}' needs positive pixels per unit, got {pixelsPerUnit}.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
            throw new ArgumentException($"Sprite '{name}' border {border} does not fit its rectangle {rect}.", nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, name ?? texture.name);
    }

    /// <summary>A sprite covering the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name: name);

    public Texture2D texture { get; private set; }

    /// <summary>The rectangle in texture pixels, origin at the texture's lower-left corner.</summary>
    public Rect rect { get; private set; }

    /// <summary>The pivot, (0, 0) at the rectangle's lower left and (1, 1) at its upper right.</summary>
    public Vector2 pivot { get; private set; }

    /// <summary>The 9-slice border in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; private set; }

    public float pixelsPerUnit { get; private set; }

    /// <summary>
    /// A sprite of an atlas that is not loaded: it names the atlas by tag and draws nothing until the first time it is
    /// shown, when the engine asks for the atlas (<see cref="SpriteAtlasManager.atlasRequested"/>) and binds the
    /// atlas's sprite of the same name in its place.
    /// </summary>
    public static Sprite LateBound(string atlasTag, string spriteName)
    {
        ArgumentException.ThrowIfNullOrEmpty(atlasTag);
        ArgumentException.ThrowIfNullOrEmpty(spriteName);
        return new Sprite(Placeholder, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, default, spriteName) { packingTag = atlasTag, IsWaitingForAtlas = true, IsLateBound = true };
    }

    /// <summary>Made by <see cref="LateBound"/>: written back to templates by atlas tag and name.</summary>
    public bool IsLateBound { get; private init; }

    /// <summary>True for a late-bound sprite whose atlas has not been bound yet.</summary>
    public bool IsWaitingForAtlas { get; private set; }

    bool atlasRequestSent;

    /// <summary>
    /// Asks for the atlas of a late-bound sprite, once; <paramref name="onBound"/> runs when the atlas arrived and
    /// the sprite took its packed counterpart's texture and geometry. Returns whether the sprite is still waiting.
    /// </summary>
    public bool RequestAtlasIfWaiting(Action? onBound = null)
    {
        if (!IsWaitingForAtlas) return false;
        if (atlasRequestSent) return true;
        atlasRequestSent = true;
        SendAtlasRequest(onBound);
        return IsWaitingForAtlas;
    }

    // Apart from the check above, so that the closure is only made when a request is sent (draw passes call the check every frame).
    void SendAtlasRequest(Action? onBound)
    {
        if (!SpriteAtlasManager.RequestAtlas(packingTag!, atlas => BindFrom(atlas, onBound)))
            Logging.EngineLog.Warning($"Sprite '{name}' needs atlas '{packingTag}', but nothing answers atlas requests.");
    }

    void BindFrom(SpriteAtlas? atlas, Action? onBound)
    {
        var packed = atlas?.GetSprite(name);
        if (packed is null || packed.IsWaitingForAtlas)
        {
            Logging.EngineLog.Error($"Sprite '{name}': atlas '{packingTag}' {(atlas is null ? "was not found" : "has no sprite of that name")}.");
            return;
        }
        texture = packed.texture;
        rect = packed.rect;
        pivot = packed.pivot;
        border = packed.border;
        pixelsPerUnit = packed.pixelsPerUnit;
        IsWaitingForAtlas = false;
        World.Current?.InvalidateDrawing();
        onBound?.Invoke();
    }

    static Texture2D Placeholder => placeholder ??= new Texture2D(1, 1, "late-bound sprite placeholder");

    [ThreadStatic] static Texture2D? placeholder;

    /// <summary>The atlas tag this sprite was packed under, or null for a loose sprite.</summary>
    public string? packingTag { get; internal set; }

    /// <summary>The rectangle in texture coordinates (0..1, origin lower left).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>The sprite's size in pixels.</summary>
    public Vector2 size => rect.size;

    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 pivotPixels => pivot * rect.size;

    /// <summary>The rectangle as texture coordinates: xMin, yMin, xMax, yMax.</summary>
    public Vector4 GetOuterUV()
    {
        float w = texture.width, h = texture.height;
        return new Vector4(rect.xMin / w, rect.yMin / h, rect.xMax / w, rect.yMax / h);
    }

    /// <summary>The rectangle inside the 9-slice border as texture coordinates: xMin, yMin, xMax, yMax.</summary>
    public Vector4 GetInnerUV()
    {
        float w = texture.width, h = texture.height;
        return new Vector4((rect.xMin + border.X) / w, (rect.yMin + border.Y) / h, (rect.xMax - border.Z) / w, (rect.yMax - border.W) / h);
    }

    /// <summary>True while the sprite and its texture still exist.</summary>
    internal bool IsDrawable => !IsDestroyed && texture.Exists();
}
