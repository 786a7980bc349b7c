using System.Numerics;
using Tarn.Engine;

namespace Velk;

/// <summary>
/// Moves or stretches its UI element by the measured cut-out heights, as its <see cref="EAdaptiveType"/> says,
/// always from the layout it had when it was created, so repeated resets do not add up.
/// </summary>
public class UIAdaptive : Component
{
#pragma warning disable CA1051 // chosen per element in the UI templates
    /// <summary>How the element keeps clear of the display cut-out (or stretches over it, FullBackground).</summary>
    public EAdaptiveType AdaptiveType;
#pragma warning restore CA1051

    internal RectTransform? rectTransformValue;
    internal Vector2 anchoredPosition;
    internal Vector2 offsetMax;
    internal Vector2 offsetMin;

    protected override void Awake()
    {
        rectTransformValue = GetComponent<RectTransform>();
        if (rectTransformValue is null) return;
        anchoredPosition = rectTransformValue.anchoredPosition;
        offsetMax = rectTransformValue.offsetMax;
        offsetMin = rectTransformValue.offsetMin;
        Reset();
    }

    /// <summary>Re-applies the element's adaptation from the layout saved at creation.</summary>
    public void Reset()
    {
        var rect = rectTransformValue;
        if (rect is null) return;
        var adaptive = Mgr.UI.canvasAdaptive;
        float h = adaptive.CutoutsHeight;
        float b = adaptive.CutoutsBottonHeight;
        switch (AdaptiveType)
        {
            case EAdaptiveType.FullBackground:
                rect.offsetMax = new Vector2(0, h);
                rect.offsetMin = new Vector2(0, -b);
                break;
            case EAdaptiveType.Top:
                rect.anchoredPosition = anchoredPosition + new Vector2(0, h);
                break;
            case EAdaptiveType.Botton:
                rect.offsetMax = offsetMax;
                rect.offsetMin = offsetMin - new Vector2(0, b);
                break;
            case EAdaptiveType.Center:
                rect.anchoredPosition = anchoredPosition + new Vector2(0, (h - b) / 2f);
                break;
            case EAdaptiveType.Top100:
                var wide = (float)Screen.width / Screen.height >= CanvasAdaptive.PortraitAspect;
                rect.anchoredPosition = anchoredPosition + new Vector2(0, wide ? h + 100 : h);
                break;
        }
    }
}
