namespace Tarn.Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle (its screen-aligned bounds); nested masks clip to their overlap.
/// Clipped parts neither draw nor take pointer hits.
/// </summary>
public sealed class RectMask2D : Component
{
    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
