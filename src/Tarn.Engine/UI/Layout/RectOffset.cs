namespace Tarn.Engine.UI;

/// <summary>Distances inward from the four edges of a rectangle, in canvas units (a layout group's padding).</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>Distance from the left edge.</summary>
    public int left;

    /// <summary>Distance from the right edge.</summary>
    public int right;

    /// <summary>Distance from the top edge.</summary>
    public int top;

    /// <summary>Distance from the bottom edge.</summary>
    public int bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    /// <summary>Left plus right.</summary>
    public int horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public int vertical => top + bottom;

    public override string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
