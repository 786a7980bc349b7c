using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>
/// Lets an element refine pointer hits on its graphic: the event system only counts a hit inside the rectangle when
/// every filter on the graphic's object and its ancestors (up to the canvas) agrees.
/// </summary>
public interface ICanvasRaycastFilter
{
    /// <param name="screenPoint">Screen pixels, origin lower left.</param>
    /// <param name="eventCamera">The canvas's camera, or null for an overlay canvas.</param>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
