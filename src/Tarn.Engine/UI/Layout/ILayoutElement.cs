namespace Tarn.Engine.UI;

/// <summary>
/// Something that tells the layout pass how big it wants its rectangle: texts from their text layout, images from
/// their sprite, layout groups from their content, a <see cref="LayoutElement"/> from its own fields. A negative
/// value means "no opinion"; among the elements of one object the highest <see cref="layoutPriority"/> wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes below; the layout pass calls it before it reads them.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes below, once the width is set.</summary>
    void CalculateLayoutInputVertical();

    /// <summary>The width below which a layout group does not shrink the object.</summary>
    float minWidth { get; }

    /// <summary>The width the object gets when there is room for it.</summary>
    float preferredWidth { get; }

    /// <summary>The object's share of the width left over once every preferred width is given.</summary>
    float flexibleWidth { get; }

    /// <summary>The height below which a layout group does not shrink the object.</summary>
    float minHeight { get; }

    /// <summary>The height the object gets when there is room for it.</summary>
    float preferredHeight { get; }

    /// <summary>The object's share of the height left over once every preferred height is given.</summary>
    float flexibleHeight { get; }

    /// <summary>Which element of the object decides a size when several report one; the highest wins.</summary>
    int layoutPriority { get; }
}

/// <summary>A component the layout pass drives: layout groups and content size fitters.</summary>
internal interface ILayoutController
{
    /// <summary>Sets the rectangles it controls along the horizontal axis (parents before children).</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets the rectangles it controls along the vertical axis, after every horizontal step.</summary>
    void SetLayoutVertical();

    /// <summary>A digest of everything its layout depends on; a change asks for a new layout.</summary>
    int LayoutSignature();

    /// <summary>The digest as it was after the last layout.</summary>
    int LaidOutSignature { get; set; }

    /// <summary>Where it sits in the pass's order: parents first, a fitter before the group on its own object.</summary>
    int LayoutOrder { get; set; }
}
