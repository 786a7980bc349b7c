using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>
/// A camera mapping the world to screen pixels (origin lower left) inside its viewport rectangle. Orthographic
/// cameras look down the z axis and ignore their rotation; they draw the 2D world renderers. Perspective cameras
/// look along their object's forward axis (x right, y up, z forward) and draw the 3D layer, by depth, each over the
/// last with its own depth buffer.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the viewport height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Orthographic (2D world renderers) or perspective (the 3D layer).</summary>
    public bool orthographic = true;

    /// <summary>Vertical field of view of a perspective camera, in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance along the view from the camera to the near plane (where screen rays start).</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance beyond which nothing is drawn.</summary>
    public float farClipPlane = 1000f;

    /// <summary>What a perspective camera clears before drawing: the lowest-depth one usually the colour too.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>The viewport as fractions of the screen (0..1, origin lower left).</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Cameras with a lower depth draw first; the main camera's background clears the frame.</summary>
    public float depth;

    /// <summary>Colour the view is cleared to before drawing.</summary>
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
    internal DrawSettings CurrentDrawSettings => new(orthographicSize, orthographic, fieldOfView, nearClipPlane, farClipPlane, clearFlags, rect, backgroundColor, isMainCamera, depth, gameObject.name);

    internal readonly record struct DrawSettings(float Size, bool Orthographic, float FieldOfView, float Near, float Far, CameraClearFlags ClearFlags,
        Rect Rect, Color Background, bool IsMain, float Depth, string Name);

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

    /// <summary>World to camera space (x right, y up, z forward) from the object's world position and rotation.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(transform.worldRotation);
            pose.Translation = transform.position;
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space with depth 0 at the near plane and 1 at the far plane, w = the distance in front.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float near = nearClipPlane, far = farClipPlane;
            if (orthographic)
            {
                var h = orthographicSize > 0 ? orthographicSize : 1f;
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (far - near), 0,
                    0, 0, -near / (far - near), 1);
            }
            var f = FocalScale;
            var depth = far / (far - near);
            return new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, depth, 1,
                0, 0, -near * depth, 0);
        }
    }

    /// <summary>1 / tan(half the vertical field of view).</summary>
    float FocalScale => 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>
    /// An orthographic camera's world-to-screen mapping, taken once for many points: a drawing pass maps thousands
    /// of corners through the same camera.
    /// </summary>
    internal OrthographicScreenMap OrthographicMap => new(pixelRect.center, transform.position, PixelsPerUnit);

    internal readonly struct OrthographicScreenMap(Vector2 viewCenter, Vector3 cameraPosition, float pixelsPerUnit)
    {
        /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
        public Vector3 ToScreen(Vector3 world) => new(
            viewCenter.X + (world.X - cameraPosition.X) * pixelsPerUnit,
            viewCenter.Y + (world.Y - cameraPosition.Y) * pixelsPerUnit,
            world.Z - cameraPosition.Z);
    }

    /// <summary>World point to screen pixels; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        if (orthographic) return OrthographicMap.ToScreen(world);
        var view = pixelRect;
        var local = Vector3.Transform(world, worldToCameraMatrix);
        // A point on the camera's plane has no picture position; it lands at the centre with z 0.
        if (local.Z == 0) return new Vector3(view.center, 0);
        var f = FocalScale;
        var ndcX = local.X * f / aspect / local.Z;
        var ndcY = local.Y * f / local.Z;
        return new Vector3(view.x + (ndcX + 1) * 0.5f * view.width, view.y + (ndcY + 1) * 0.5f * view.height, local.Z);
    }

    /// <summary>The matrix of <see cref="WorldToScreenPoint"/> in the view plane.</summary>
    internal Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var ppu = PixelsPerUnit;
            var cam = transform.position;
            var center = pixelRect.center;
            return Matrix4x4.CreateTranslation(-cam.X, -cam.Y, 0) * Matrix4x4.CreateScale(ppu, ppu, 1) * Matrix4x4.CreateTranslation(center.X, center.Y, 0);
        }
    }

    /// <summary>Screen pixels to a world point; the given z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = pixelRect;
        if (orthographic)
        {
            var cam = transform.position;
            var ppu = PixelsPerUnit;
            return new Vector3(cam.X + (screen.X - view.center.X) / ppu, cam.Y + (screen.Y - view.center.Y) / ppu, cam.Z + screen.Z);
        }
        return transform.position + transform.TransformDirection(CameraDirection(screen) * screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        if (orthographic)
        {
            var start = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
            return new Ray(start, Vector3.UnitZ);
        }
        var direction = CameraDirection(screen);
        var origin = transform.position + transform.TransformDirection(direction * nearClipPlane);
        return new Ray(origin, transform.TransformDirection(direction));
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ScreenPointToRay(ViewportToScreenPoint(viewport));

    /// <summary>Camera-space direction through a screen point, scaled so its z is 1.</summary>
    Vector3 CameraDirection(Vector3 screen)
    {
        var view = pixelRect;
        var ndcX = view.width > 0 ? (screen.X - view.x) / view.width * 2 - 1 : 0;
        var ndcY = view.height > 0 ? (screen.Y - view.y) / view.height * 2 - 1 : 0;
        var f = FocalScale;
        return new Vector3(ndcX * aspect / f, ndcY / f, 1);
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

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the camera's background colour fills its viewport.</summary>
    SolidColor,

    /// <summary>Depth only: draws over what lower-depth cameras drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
