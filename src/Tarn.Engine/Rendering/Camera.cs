using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down the z axis: it maps world units to screen pixels (origin lower left) inside
/// its viewport rectangle. Rotation of the camera object is not taken into account.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the viewport height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Only orthographic projection is drawn; the switch is kept for scene data.</summary>
    public bool orthographic = true;

    /// <summary>The viewport as fractions of the screen (0..1, origin lower left).</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Cameras with a lower depth draw first; the main camera's background clears the frame.</summary>
    public float depth;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Marks the camera <see cref="main"/> returns.</summary>
    public bool isMainCamera;

    /// <summary>The camera marked <see cref="isMainCamera"/> (or on an object named "Main Camera"), active and enabled.</summary>
    public static Camera? main => World.Current is { } w ? RenderSystem.Of(w).MainCamera : null;

    /// <summary>All active and enabled cameras.</summary>
    public static IReadOnlyList<Camera> allCameras => World.Current is { } w ? RenderSystem.Of(w).Cameras : [];

    /// <summary>The fields that decide what the camera shows, as the last draw list used them.</summary>
    internal DrawSettings DrawnSettings;

    /// <summary>The fields that decide what the camera shows; plain fields cannot report their changes, so the render pass compares these.</summary>
    internal DrawSettings CurrentDrawSettings => new(orthographicSize, rect, backgroundColor, isMainCamera, depth, gameObject.name);

    internal readonly record struct DrawSettings(float Size, Rect Rect, Color Background, bool IsMain, float Depth, string Name);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var screen = gameObject.World.Screen;
            return new Rect(rect.x * screen.Width, rect.y * screen.Height, rect.width * screen.Width, rect.height * screen.Height);
        }
    }

    public float pixelWidth => pixelRect.width;

    public float pixelHeight => pixelRect.height;

    public float aspect => pixelHeight > 0 ? pixelWidth / pixelHeight : 1f;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => orthographicSize > 0 ? pixelHeight / (2f * orthographicSize) : 1f;

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = pixelRect;
        var cam = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(view.center.X + (world.X - cam.X) * ppu, view.center.Y + (world.Y - cam.Y) * ppu, world.Z - cam.Z);
    }

    /// <summary>Screen pixels to a world point; the given z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = pixelRect;
        var cam = transform.position;
        var ppu = PixelsPerUnit;
        return new Vector3(cam.X + (screen.X - view.center.X) / ppu, cam.Y + (screen.Y - view.center.Y) / ppu, cam.Z + screen.Z);
    }

    /// <summary>Screen pixels to viewport fractions (0..1 across the camera's view).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var view = pixelRect;
        return new Vector3(view.width > 0 ? (screen.X - view.x) / view.width : 0, view.height > 0 ? (screen.Y - view.y) / view.height : 0, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var view = pixelRect;
        return new Vector3(view.x + viewport.X * view.width, view.y + viewport.Y * view.height, viewport.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    protected internal override void OnEnable() => RenderSystem.Of(gameObject.World).AddCamera(this);

    protected internal override void OnDisable() => RenderSystem.Of(gameObject.World).RemoveCamera(this);
}
