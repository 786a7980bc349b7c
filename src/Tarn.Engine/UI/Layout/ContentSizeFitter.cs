namespace Tarn.Engine.UI;

/// <summary>
/// Sizes its own rectangle to what the layout elements on its object ask for (a layout group's content, a text's
/// text, an image's sprite), along either axis or both, keeping the anchors; the pivot stays put, so a list whose
/// pivot is at its top grows downward.
/// </summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    /// <summary>Which size the width follows; unconstrained leaves it alone.</summary>
    public FitMode horizontalFit = FitMode.Unconstrained;

    /// <summary>Which size the height follows; unconstrained leaves it alone.</summary>
    public FitMode verticalFit = FitMode.Unconstrained;

    int ILayoutController.LaidOutSignature { get; set; }

    int ILayoutController.LayoutOrder { get; set; }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || rectTransform is not { } rt) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    int ILayoutController.LayoutSignature()
    {
        var hash = new HashCode();
        hash.Add(horizontalFit);
        hash.Add(verticalFit);
        // Its size, not its place: a scrolled list's content moves every frame and need not be fitted again.
        if (rectTransform is { } rt) hash.Add(rt.rect.size);
        LayoutUtility.AddElementState(ref hash, gameObject);
        return hash.ToHashCode();
    }

    protected internal override void OnEnable() => CanvasRenderPass.Of(gameObject.World).Layout.Add(this);

    protected internal override void OnDisable() => CanvasRenderPass.Of(gameObject.World).Layout.Remove(this);
}
