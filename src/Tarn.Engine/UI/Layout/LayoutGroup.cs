using System.Numerics;

namespace Tarn.Engine.UI;

/// <summary>
/// Base of the components that place their children: the children taken are the active ones with a rectangle that
/// no <see cref="LayoutElement"/> takes out. A group reports the size of its content as its own layout sizes, so it
/// can sit in another group or under a <see cref="ContentSizeFitter"/>. The canvas's layout pass drives it; it lays
/// out again only when something it depends on changed (its rectangle, its settings, a child's rectangle, activity
/// or reported sizes).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>Space kept free inside each edge of the group's rectangle.</summary>
    public RectOffset padding = new();

    /// <summary>Where the children sit when they do not fill the group's rectangle.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> children = [];
    Vector2 totalMinSize, totalPreferredSize, totalFlexibleSize;

    /// <summary>The children laid out, as collected by the last horizontal input step.</summary>
    protected List<RectTransform> rectChildren => children;

    int ILayoutController.LaidOutSignature { get; set; }

    int ILayoutController.LayoutOrder { get; set; }

    public virtual float minWidth => totalMinSize.X;

    public virtual float preferredWidth => totalPreferredSize.X;

    public virtual float flexibleWidth => totalFlexibleSize.X;

    public virtual float minHeight => totalMinSize.Y;

    public virtual float preferredHeight => totalPreferredSize.Y;

    public virtual float flexibleHeight => totalFlexibleSize.Y;

    public virtual int layoutPriority => 0;

    /// <summary>Collects the children to lay out; subclasses then compute the horizontal sizes.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.gameObject.activeInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(child.gameObject)) continue;
            children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMinSize.X : totalMinSize.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferredSize.X : totalPreferredSize.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexibleSize.X : totalFlexibleSize.Y;

    /// <summary>Records the content's sizes along an axis, which the group then reports as its own.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            totalMinSize.X = totalMin;
            totalPreferredSize.X = totalPreferred;
            totalFlexibleSize.X = totalFlexible;
        }
        else
        {
            totalMinSize.Y = totalMin;
            totalPreferredSize.Y = totalPreferred;
            totalFlexibleSize.Y = totalFlexible;
        }
    }

    /// <summary>0 for the left or top, 0.5 for the centre, 1 for the right or bottom, by <see cref="childAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where content of this size (without the padding) starts along an axis, measured in from the left or top.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var p = Padding;
        var requiredSpace = requiredSpaceWithoutPadding + (axis == 0 ? p.horizontal : p.vertical);
        var availableSpace = axis == 0 ? RectSize().X : RectSize().Y;
        var surplus = availableSpace - requiredSpace;
        return (axis == 0 ? p.left : p.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at a distance in from the group's left or top edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        AnchorTopLeft(child);
        var sizeDelta = child.sizeDelta;
        if (axis == 0) sizeDelta.X = size;
        else sizeDelta.Y = size;
        child.sizeDelta = sizeDelta;
        Place(child, axis, pos, size);
    }

    /// <summary>Places a child along an axis at a distance in from the group's left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        AnchorTopLeft(child);
        Place(child, axis, pos, axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y);
    }

    static void AnchorTopLeft(RectTransform child)
    {
        var topLeft = new Vector2(0, 1);
        if (child.anchorMin == topLeft && child.anchorMax == topLeft) return;
        // The size the child had under its old anchors stays its size under the new ones.
        var size = child.rect.size;
        child.anchorMin = topLeft;
        child.anchorMax = topLeft;
        child.sizeDelta = size;
    }

    static void Place(RectTransform child, int axis, float pos, float size)
    {
        var position = child.anchoredPosition;
        if (axis == 0) position.X = pos + size * child.pivot.X;
        else position.Y = -pos - size * (1 - child.pivot.Y);
        child.anchoredPosition = position;
    }

    protected Vector2 RectSize() => rectTransform?.rect.size ?? Vector2.Zero;

    static readonly RectOffset NoPadding = new();

    /// <summary>The padding, none when a template left it out.</summary>
    protected RectOffset Padding => padding ?? NoPadding;

    /// <summary>The group's own settings, for the layout digest.</summary>
    protected virtual void AddSettings(ref HashCode hash)
    {
        var p = Padding;
        hash.Add(p.left);
        hash.Add(p.right);
        hash.Add(p.top);
        hash.Add(p.bottom);
        hash.Add(childAlignment);
    }

    int ILayoutController.LayoutSignature()
    {
        var hash = new HashCode();
        AddSettings(ref hash);
        hash.Add(RectSize());
        var t = transform;
        hash.Add(t.childCount);
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(child));
            hash.Add(child.gameObject.activeSelf);
            if (child is RectTransform rt) hash.Add(rt.Revision);
            LayoutUtility.AddElementState(ref hash, child.gameObject);
        }
        return hash.ToHashCode();
    }

    protected internal override void OnEnable() => CanvasRenderPass.Of(gameObject.World).Layout.Add(this);

    protected internal override void OnDisable() => CanvasRenderPass.Of(gameObject.World).Layout.Remove(this);
}
