using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>Turns a 3D target by dragging this UI element: sideways drags about y, vertical drags about x, <see cref="speed"/> degrees per pixel.</summary>
public class ImageScrol : Component, IDragHandler
{
#pragma warning disable CA1051 // set in templates
    /// <summary>The object that turns as the image is dragged.</summary>
    public Transform? Target;
    /// <summary>Degrees of turn per pixel dragged.</summary>
    public float speed = 1f;
    /// <summary>A sideways drag turns the target round its vertical axis.</summary>
    public bool Horizontal;
    /// <summary>An up-and-down drag turns the target round its horizontal axis.</summary>
    public bool Vertical;
#pragma warning restore CA1051

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Target is null) return;
        var d = eventData.delta;
        if (Horizontal) Target.localRotation = Degrees(Vector3.UnitY, -d.X * speed) * Target.localRotation;
        if (Vertical) Target.localRotation = Degrees(Vector3.UnitX, d.Y * speed) * Target.localRotation;
    }

    static Quaternion Degrees(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
}
