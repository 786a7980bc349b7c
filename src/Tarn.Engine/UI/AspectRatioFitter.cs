namespace Tarn.Engine.UI;

/// <summary>Keeps its rectangle at an aspect ratio (width / height), applied in each frame's layout pass.</summary>
public sealed class AspectRatioFitter : Component
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    /// <summary>Which side follows the other: none, width drives height, height drives width, or fit inside / cover the parent at the ratio.</summary>
    public AspectMode aspectMode = AspectMode.None;

    /// <summary>Width divided by height that the rectangle is kept at.</summary>
    public float aspectRatio = 1f;

    /// <summary>Resizes the rectangle now.</summary>
    public void Apply()
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // ratios.
        if (rectTransform is not { } rt || !(aspectRatio > 0) || !float.IsFinite(aspectRatio)) return;
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.parent is not RectTransform parent) return;
                var size = parent.rect.size;
                var fit = aspectMode == AspectMode.FitInParent;
                var width = size.X;
                var height = width / aspectRatio;
                // Starts from full parent width and switches to full height if that overflows
                // (fit) or falls short (envelope). For a 200x100 parent at ratio 1, fit gives
                // 100x100 and envelope keeps 200x200.
                if (fit ? height > size.Y : height < size.Y)
                {
                    height = size.Y;
                    width = height * aspectRatio;
                }
                rt.anchorMin = System.Numerics.Vector2.Zero;
                rt.anchorMax = System.Numerics.Vector2.One;
                rt.anchoredPosition = System.Numerics.Vector2.Zero;
                // With anchors stretched to the parent's corners, sizeDelta is the difference from
                // the parent's size: the 100x100 fit stores (-100, 0).
                rt.sizeDelta = new System.Numerics.Vector2(width - size.X, height - size.Y);
                break;
        }
    }

    protected internal override void OnEnable() => CanvasRenderPass.Of(gameObject.World).AddFitter(this);

    protected internal override void OnDisable() => CanvasRenderPass.Of(gameObject.World).RemoveFitter(this);
}
