using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Turns a 3D model (an object with a collider) while one touch that began on it moves: 0.15° per pixel about the
/// world's vertical axis for horizontal movement, about the world's x axis for vertical movement. Two or more
/// touches turn nothing (they belong to a pinch).
/// </summary>
/// <remarks>
/// A desktop mouse is no touch; while its left button is held and no finger is down it counts as the one touch, so
/// models turn under a mouse drag too.
/// </remarks>
public class ModelScrol : Component, IPointerDownHandler
{
    internal const float DegreesPerPixel = 0.15f;

    /// <summary>Whether the current touch began on this object.</summary>
    public bool inmod;

    /// <summary>A sideways drag turns the model round its vertical axis.</summary>
    public bool Horizontal;

    /// <summary>An up-and-down drag turns the model round its horizontal axis.</summary>
    public bool Vertical;

    public void OnPointerDown(PointerEventData eventData) => inmod = true;

    protected override void Update()
    {
        var touches = Input.touchCount;
        var mouseDrag = touches == 0 && Input.GetMouseButton(0);
        if (touches == 0 && !mouseDrag)
        {
            inmod = false;
            return;
        }
        if (!inmod || touches > 1) return;
        // The mouse's movement in the frame it is pressed happened before the press.
        if (mouseDrag && Input.GetMouseButtonDown(0)) return;
        var delta = mouseDrag ? World.RequireCurrent().Input.MouseDelta : Input.GetTouch(0).deltaPosition;
        if (Horizontal) TurnAboutWorld(Vector3.UnitY, -delta.X * DegreesPerPixel);
        if (Vertical) TurnAboutWorld(Vector3.UnitX, delta.Y * DegreesPerPixel);
    }

    void TurnAboutWorld(Vector3 axis, float degrees)
    {
        if (degrees == 0) return;
        transform.worldRotation = Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f)) * transform.worldRotation;
    }
}
