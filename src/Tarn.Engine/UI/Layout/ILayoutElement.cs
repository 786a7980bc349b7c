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

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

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
