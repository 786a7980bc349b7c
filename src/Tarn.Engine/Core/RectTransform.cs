using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// The layout rectangle of a UI object, in canvas units with y upward. The stored values are the anchors, the
/// anchored position (the pivot's offset from the anchors' reference point), the size delta and the pivot; the
/// offsets, the computed rectangle and the local position are derived from them and the parent's rectangle.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 anchoredPositionValue;
    Vector2 sizeDeltaValue = new(100f, 100f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    float depth;

    public enum Axis { Horizontal, Vertical }

    /// <summary>Increases whenever a layout value of this rectangle changes; UI code compares it to skip rebuilds.</summary>
    public int Revision { get; private set; }

    public Vector2 anchorMin { get => anchorMinValue; set => Set(ref anchorMinValue, value); }

    public Vector2 anchorMax { get => anchorMaxValue; set => Set(ref anchorMaxValue, value); }

    public Vector2 anchoredPosition { get => anchoredPositionValue; set => Set(ref anchoredPositionValue, value); }

    public Vector2 sizeDelta { get => sizeDeltaValue; set => Set(ref sizeDeltaValue, value); }

    public Vector2 pivot { get => pivotValue; set => Set(ref pivotValue, value); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            sizeDeltaValue -= offset;
            anchoredPositionValue += offset * (Vector2.One - pivotValue);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            sizeDeltaValue += offset;
            anchoredPositionValue += offset * pivotValue;
            Changed();
        }
    }

    /// <summary>The computed rectangle in this object's local space (the pivot is at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = ParentRect().size * (anchorMaxValue - anchorMinValue) + sizeDeltaValue;
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var p = AnchorReferencePoint() + anchoredPositionValue;
            return new Vector3(p.X, p.Y, depth);
        }
        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y) - AnchorReferencePoint();
            depth = value.Z;
            Changed();
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var d = sizeDeltaValue;
        if (axis == Axis.Horizontal) d.X = size - parentSize.X * (anchorMaxValue.X - anchorMinValue.X);
        else d.Y = size - parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y);
        sizeDelta = d;
    }

    /// <summary>Stretches the rectangle over its parent (anchors 0..1, zero offsets).</summary>
    public void StretchToParent()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        sizeDeltaValue = Vector2.Zero;
        anchoredPositionValue = Vector2.Zero;
        Changed();
    }

    /// <summary>Writes the four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    Vector2 AnchorReferencePoint()
    {
        var parentRect = ParentRect();
        return parentRect.min + parentRect.size * Vector2.Lerp(anchorMinValue, anchorMaxValue, pivotValue);
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Changed();
    }

    void Changed()
    {
        Revision++;
        InvalidateDrawing();
    }

    internal override void CopyFrom(Transform other)
    {
        var p = other.localPosition;
        base.CopyFrom(other);
        // A plain transform becoming a layout rectangle keeps its place: its position becomes the anchored position.
        anchoredPositionValue = new Vector2(p.X, p.Y) - AnchorReferencePoint();
        depth = p.Z;
    }
}
