namespace Tarn.Engine.UI;

/// <summary>Layout on demand, for code that reads a laid-out size in the same frame it changed the content.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the layout groups and content size fitters of the rectangle's world now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        CanvasRenderPass.Of(rect.gameObject.World).Layout.LayoutAll();
    }
}
