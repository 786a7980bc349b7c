namespace Tarn.Engine.UI;

/// <summary>
/// The sizes an object asks for, from the layout elements on it: for each value the highest-priority elements that
/// have one (not negative) decide, the largest of them winning.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0);

    /// <summary>The preferred width, never below the minimum width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, Property.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0);

    /// <summary>The preferred height, never below the minimum height.</summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, Property.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0);

    enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    // An enum instead of a getter delegate: the layout pass asks this for every child, and must not allocate.
    static float GetLayoutProperty(RectTransform rect, Property property, float defaultValue)
    {
        var value = defaultValue;
        var maxPriority = int.MinValue;
        var components = rect.gameObject.ComponentView;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].isActiveAndEnabled) continue;
            var priority = element.layoutPriority;
            if (priority < maxPriority) continue;
            var v = property switch
            {
                Property.MinWidth => element.minWidth,
                Property.PreferredWidth => element.preferredWidth,
                Property.FlexibleWidth => element.flexibleWidth,
                Property.MinHeight => element.minHeight,
                Property.PreferredHeight => element.preferredHeight,
                _ => element.flexibleHeight,
            };
            if (v < 0) continue;
            if (priority > maxPriority)
            {
                value = v;
                maxPriority = priority;
            }
            else if (v > value) value = v;
        }
        return value;
    }

    /// <summary>Whether a layout group leaves this object out (a <see cref="LayoutElement"/> with <c>ignoreLayout</c>).</summary>
    internal static bool IgnoresLayout(GameObject go)
    {
        var components = go.ComponentView;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { ignoreLayout: true } e && e.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Adds to a layout digest what the elements on an object report from their own state.</summary>
    internal static void AddElementState(ref HashCode hash, GameObject go)
    {
        var components = go.ComponentView;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g:
                    hash.Add(g.isActiveAndEnabled);
                    hash.Add(g.LayoutRevision);
                    if (g is Image { sprite: { } s }) hash.Add(s.rect);
                    break;
                case LayoutElement e:
                    e.AddState(ref hash);
                    break;
            }
        }
    }
}
