using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>Draws a sprite in the world at its object's transform, tinted, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    MissingAssetReport missing;

    /// <summary>The sprite drawn.</summary>
    public Sprite? sprite;

    /// <summary>Colour the sprite is tinted with.</summary>
    public Color color = Color.White;

    /// <summary>Mirrors the sprite left to right.</summary>
    public bool flipX;

    /// <summary>Mirrors the sprite top to bottom.</summary>
    public bool flipY;

    Drawn drawn;

    readonly record struct Drawn(Sprite? Sprite, Texture2D? Texture, bool Waiting, bool Drawable, Color Color, bool FlipX, bool FlipY, string Layer, int Order);

    Drawn Current => new(sprite, sprite?.texture, sprite is { IsWaitingForAtlas: true }, sprite is { IsDrawable: true }, color, flipX, flipY, sortingLayerName, sortingOrder);

    internal override bool ChangedSinceDrawn() => Current != drawn;

    internal override void Draw(RenderSystem system, Camera camera, in Rect? viewportClip, long sortKey)
    {
        drawn = Current;
        var s = sprite;
        if (s is null || s.RequestAtlasIfWaiting()) return;
        if (!s.IsDrawable)
        {
            missing.Report(this, s.IsDestroyed ? $"sprite '{s.name}'" : $"texture of sprite '{s.name}'");
            return;
        }
        missing.Clear();

        // Local corners in world units around the pivot; flipping mirrors about the pivot.
        var ppu = s.pixelsPerUnit;
        var min = -s.pivotPixels / ppu;
        var max = (s.rect.size - s.pivotPixels) / ppu;
        if (flipX) (min.X, max.X) = (-max.X, -min.X);
        if (flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
        var uv = s.GetOuterUV();
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);

        var m = transform.localToWorldMatrix;
        var c = color.ToColor32();
        // One quad buffer for all sprites: the draw list copies the vertices, so none needs its own.
        var quad = system.SpriteQuad;
        // The pass's mapping of its orthographic camera saves taking the camera's view and position per corner.
        var map = ReferenceEquals(camera, system.DrawingCamera) ? system.DrawingMap : null;
        var tl = ToScreen(camera, map, m, min.X, max.Y);
        var tr = ToScreen(camera, map, m, max.X, max.Y);
        var br = ToScreen(camera, map, m, max.X, min.Y);
        var bl = ToScreen(camera, map, m, min.X, min.Y);
        quad[0] = new DrawVertex(tl, new Vector2(u0, v1), c);
        quad[1] = new DrawVertex(tr, new Vector2(u1, v1), c);
        quad[2] = new DrawVertex(br, new Vector2(u1, v0), c);
        quad[3] = new DrawVertex(bl, new Vector2(u0, v0), c);
        system.DrawList.AddQuad(s.texture, quad, viewportClip, sortKey);
    }

    static Vector2 ToScreen(Camera camera, in Camera.OrthographicScreenMap? map, in Matrix4x4 m, float x, float y)
    {
        var world = Vector3.Transform(new Vector3(x, y, 0), m);
        var p = map is { } orthographic ? orthographic.ToScreen(world) : camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
