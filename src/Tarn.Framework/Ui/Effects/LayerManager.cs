using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Sorts a panel's canvas on its own: in the sorting layer named after the UI node the panel sits in (UI node names
/// double as sorting layer names), at the node's base order plus <see cref="layer"/>; or, with
/// <see cref="customLayer"/>, in the layer <see cref="sortingLayer"/> at order <see cref="layer"/>.
/// </summary>
public class LayerManager : Component
{
#pragma warning disable CA1051 // set in templates
    /// <summary>The panel's canvas that gets its own sorting.</summary>
    public Canvas? canvas;
    /// <summary>Order offset inside the node's layer (or the absolute order with customLayer).</summary>
    public int layer;
    /// <summary>Uses sortingLayer instead of the layer of the UI node the panel sits in.</summary>
    public bool customLayer;
    /// <summary>Sorting layer name used with customLayer.</summary>
    public string sortingLayer = "";
#pragma warning restore CA1051

    protected override void OnEnable() => canvas = GetComponent<Canvas>();

    /// <summary>Switches the canvas to override sorting in the layer of <paramref name="UINode"/> at <paramref name="baselayer"/> + <see cref="layer"/>.</summary>
    /// <exception cref="InvalidOperationException">The object has no canvas.</exception>
    public void SetLayer(string UINode, int baselayer)
    {
        var target = canvas ??= GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"LayerManager on '{name}' needs a Canvas on the same object.");
        target.overrideSorting = true;
        if (customLayer)
        {
            target.sortingLayerName = sortingLayer;
            target.sortingOrder = layer;
        }
        else
        {
            target.sortingLayerName = UINode;
            target.sortingOrder = baselayer + layer;
        }
    }
}
