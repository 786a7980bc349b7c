namespace Tarn.Engine.UI;

/// <summary>
/// Places its children one after another along one axis with <see cref="spacing"/> between them. Along that axis
/// each child gets its minimum size, then its preferred size as far as the room allows, then a share of what is left
/// by its flexible size; across it, the room inside the padding (within its minimum and preferred sizes). A child
/// whose size the group does not control keeps its own and is aligned within the space it takes.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Space between neighbouring children along the group's axis, in canvas units.</summary>
    public float spacing;

    /// <summary>Whether children get a share of the width left over, as if each had a flexible width of at least 1.</summary>
    public bool childForceExpandWidth = true;

    /// <summary>Whether children get a share of the height left over, as if each had a flexible height of at least 1.</summary>
    public bool childForceExpandHeight = true;

    /// <summary>Whether the group sets its children's widths (from their layout sizes); otherwise each keeps its own.</summary>
    public bool childControlWidth = true;

    /// <summary>Whether the group sets its children's heights (from their layout sizes); otherwise each keeps its own.</summary>
    public bool childControlHeight = true;

    /// <summary>Whether the children are placed last to first.</summary>
    public bool reverseArrangement;

    /// <summary>Computes the group's sizes along an axis from its children's.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var p = Padding;
        float combinedPadding = axis == 0 ? p.horizontal : p.vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sets the children's positions (and sizes, where controlled) along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var p = Padding;
        var size = axis == 0 ? RectSize().X : RectSize().Y;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        var count = children.Count;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? p.horizontal : p.vertical);
            for (var i = 0; i < count; i++)
            {
                var child = children[reverseArrangement ? count - 1 - i : i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                var requiredSpace = Math.Clamp(innerSize, min, MathF.Max(min, flexible > 0 ? size : preferred));
                var startOffset = GetStartOffset(axis, requiredSpace);
                if (controlSize) SetChildAlongAxis(child, axis, startOffset, requiredSpace);
                else SetChildAlongAxis(child, axis, startOffset + (requiredSpace - OwnSize(child, axis)) * alignmentOnAxis);
            }
            return;
        }

        float pos = axis == 0 ? p.left : p.top;
        var itemFlexibleMultiplier = 0f;
        var minMaxLerp = 0f;
        var surplusSpace = size - GetTotalPreferredSize(axis);
        if (surplusSpace > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? p.horizontal : p.vertical));
            else
                itemFlexibleMultiplier = surplusSpace / GetTotalFlexibleSize(axis);
        }
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (var i = 0; i < count; i++)
        {
            var child = children[reverseArrangement ? count - 1 - i : i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - OwnSize(child, axis)) * alignmentOnAxis);
            pos += childSize + spacing;
        }
    }

    // A child whose size is not controlled counts with its own size: it neither shrinks nor grows.
    static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = OwnSize(child, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    static float OwnSize(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;

    protected override void AddSettings(ref HashCode hash)
    {
        base.AddSettings(ref hash);
        hash.Add(spacing);
        hash.Add(childForceExpandWidth);
        hash.Add(childForceExpandHeight);
        hash.Add(childControlWidth);
        hash.Add(childControlHeight);
        hash.Add(reverseArrangement);
    }
}
