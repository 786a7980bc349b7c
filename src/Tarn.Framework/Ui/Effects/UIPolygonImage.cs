using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

/// <summary>
/// An invisible hit area shaped by the 2D polygon collider on the same object: it draws nothing and takes a pointer
/// only inside the polygon (in the element's local canvas units).
/// </summary>
public class UIPolygonImage : Image, ICanvasRaycastFilter
{
    PolygonCollider2D? polygon;
    bool reportedMissing;

    /// <summary>The hit area: the polygon collider on the same object, found on first use.</summary>
    public PolygonCollider2D? areaPolygon
    {
        get
        {
            if (polygon.Exists()) return polygon;
            polygon = GetComponent<PolygonCollider2D>();
            if (polygon is null && !reportedMissing)
            {
                reportedMissing = true;
                CLog.Error($"UIPolygonImage on '{name}' has no PolygonCollider2D; it takes no pointer hits.");
            }
            return polygon;
        }
    }

    protected override void OnPopulateMesh(UIMesh toFill) => toFill.Clear();

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> hits the polygon. An overlay canvas's world space is the
    /// screen; with a camera the point is where the camera's ray through it meets the canvas plane, which holds for a
    /// perspective camera as for an orthographic one. (A point in the camera's 0..1 viewport could never fall inside
    /// a polygon whose points are in the canvas's world units.)
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var area = areaPolygon;
        if (area is null) return false;
        if (eventCamera is null) return area.OverlapPoint(screenPoint);
        return RectTransformUtility.ScreenPointToWorldPointInPlane(area.transform, screenPoint, eventCamera, out var world) && area.OverlapPoint(world);
    }
}
