namespace Tarn.Engine.UI;

/// <summary>
/// The layout step of a world's UI: drives the enabled layout groups and content size fitters. It lays out only in a
/// frame where one of them reports a change in what it depends on (or one came or went), and then lays them all out,
/// horizontally before vertically (heights of wrapped texts follow their widths): each axis first asks every group
/// for its content's sizes, deepest first, then sets the rectangles, parents first. Nothing allocates per frame.
/// </summary>
internal sealed class LayoutPass
{
    readonly List<ILayoutController> controllers = [];
    readonly Comparison<ILayoutController> parentsFirst = static (a, b) => a.LayoutOrder.CompareTo(b.LayoutOrder);
    bool membersChanged;

    /// <summary>How many times the controllers were laid out (for tests and diagnostics).</summary>
    public int Runs { get; private set; }

    public void Add(ILayoutController controller)
    {
        if (controllers.Contains(controller)) return;
        controllers.Add(controller);
        membersChanged = true;
    }

    public void Remove(ILayoutController controller)
    {
        if (controllers.Remove(controller)) membersChanged = true;
    }

    /// <summary>Lays out if anything changed since the last layout.</summary>
    public void Update()
    {
        if (!membersChanged && !AnyChanged()) return;
        LayoutAll();
    }

    /// <summary>Lays out every controller now.</summary>
    public void LayoutAll()
    {
        membersChanged = false;
        if (controllers.Count == 0) return;
        Runs++;
        foreach (var c in controllers) c.LayoutOrder = OrderOf(c);
        controllers.Sort(parentsFirst);

        for (var i = controllers.Count - 1; i >= 0; i--)
            if (controllers[i] is ILayoutElement e) e.CalculateLayoutInputHorizontal();
        foreach (var c in controllers) c.SetLayoutHorizontal();
        for (var i = controllers.Count - 1; i >= 0; i--)
            if (controllers[i] is ILayoutElement e) e.CalculateLayoutInputVertical();
        foreach (var c in controllers) c.SetLayoutVertical();

        foreach (var c in controllers) c.LaidOutSignature = c.LayoutSignature();
    }

    bool AnyChanged()
    {
        foreach (var c in controllers)
            if (c.LayoutSignature() != c.LaidOutSignature) return true;
        return false;
    }

    // Depth in the hierarchy, a fitter before a group on the same object: the fitter sizes the rectangle the group fills.
    static int OrderOf(ILayoutController controller)
    {
        var depth = 0;
        for (var t = ((Component)controller).transform.parent; t is not null; t = t.parent) depth++;
        return depth * 2 + (controller is LayoutGroup ? 1 : 0);
    }
}
