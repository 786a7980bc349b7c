using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

/// <summary>
/// Puts the renderers of a UI effect (particle systems, meshes) into the drawing order of the panels: by default one
/// above the canvas the effect sits in, or at a fixed order after <see cref="SetOrder"/>.
/// </summary>
public class UIEffectSort : Component
{
#pragma warning disable CA1051 // set in templates
    /// <summary>Takes the order from the enclosing canvas (one above it).</summary>
    public bool IsAutoOrder = true;
    /// <summary>Sorting order given to every renderer below the object.</summary>
    public int Order;
#pragma warning restore CA1051

    readonly List<Renderer> renderers = [];

    protected override void Start() => sort();

    /// <summary>Gives every active renderer here and below the order (with <see cref="IsAutoOrder"/>: the enclosing canvas's order + 1).</summary>
    public void sort()
    {
        if (IsAutoOrder && GetComponentInParent<Canvas>() is { } canvas) Order = canvas.sortingOrder + 1;
        renderers.Clear();
        gameObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
            if (r.isActiveAndEnabled) r.sortingOrder = Order;
        renderers.Clear();
    }

    /// <summary>Fixes the order: later <see cref="sort"/> calls keep it.</summary>
    public void SetOrder(int order)
    {
        IsAutoOrder = false;
        Order = order;
        sort();
    }
}
