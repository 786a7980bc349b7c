using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>Conversions between screen pixels and layout rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// A screen point in the rectangle's local space. Pass the canvas's camera (null for an overlay canvas, whose
    /// world space is screen pixels). Returns false when the rectangle is scaled to nothing.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        var world = new Vector3(screenPoint, 0);
        if (camera is not null && !ScreenPointToWorldPointInPlane(rect, screenPoint, camera, out world)) return false;
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inverse)) return false;
        var local = Vector3.Transform(world, inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>
    /// Where the camera's ray through a screen point meets the plane of <paramref name="plane"/> (its local x-y plane),
    /// in world space. False when the ray runs along the plane, or the plane lies behind a perspective camera.
    /// </summary>
    public static bool ScreenPointToWorldPointInPlane(Transform plane, Vector2 screenPoint, Camera camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(plane);
        ArgumentNullException.ThrowIfNull(camera);
        worldPoint = default;
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        var normal = plane.TransformDirection(Vector3.UnitZ);
        var along = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(along) < 1e-6f) return false;
        var distance = Vector3.Dot(plane.position - ray.origin, normal) / along;
        if (distance < 0 && !camera.orthographic) return false;
        worldPoint = ray.GetPoint(distance);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.rect.Contains(local);

    /// <summary>A world point in screen pixels through the camera (null: world space is screen pixels).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
