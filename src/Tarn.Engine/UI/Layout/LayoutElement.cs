namespace Tarn.Engine.UI;

/// <summary>
/// Overrides the sizes an object asks of its layout group (a negative value leaves that size to the other elements
/// on the object), or takes the object out of its group's layout altogether.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>The group leaves this object where it is and does not count it.</summary>
    public bool ignoreLayout;

    /// <summary>The width below which the group does not shrink it; negative: not set.</summary>
    public float minWidth = -1;

    /// <summary>The height below which the group does not shrink it; negative: not set.</summary>
    public float minHeight = -1;

    /// <summary>The width it gets when there is room; negative: not set.</summary>
    public float preferredWidth = -1;

    /// <summary>The height it gets when there is room; negative: not set.</summary>
    public float preferredHeight = -1;

    /// <summary>Its share of the width left over after every preferred width; negative: not set.</summary>
    public float flexibleWidth = -1;

    /// <summary>Its share of the height left over after every preferred height; negative: not set.</summary>
    public float flexibleHeight = -1;

    /// <summary>Its values win over those of elements of a lower priority on the same object (texts and images have 0).</summary>
    public int layoutPriority = 1;

    float ILayoutElement.minWidth => minWidth;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.flexibleWidth => flexibleWidth;
    float ILayoutElement.minHeight => minHeight;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleHeight => flexibleHeight;
    int ILayoutElement.layoutPriority => layoutPriority;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    internal void AddState(ref HashCode hash)
    {
        hash.Add(isActiveAndEnabled);
        hash.Add(ignoreLayout);
        hash.Add(minWidth);
        hash.Add(minHeight);
        hash.Add(preferredWidth);
        hash.Add(preferredHeight);
        hash.Add(flexibleWidth);
        hash.Add(flexibleHeight);
        hash.Add(layoutPriority);
    }
}
