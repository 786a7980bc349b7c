using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Base of the components that draw in the world through a camera: a sorting layer and order, and where in a light
/// map it takes its baked light from.
/// </summary>
public abstract class Renderer : Component
{
    public string sortingLayerName = SortingLayers.DefaultName;

    /// <summary>Order inside the sorting layer; higher draws later (on top).</summary>
    public int sortingOrder;

    /// <summary>Which light map of <see cref="LightmapSettings.lightmaps"/> applies; -1 for none.</summary>
    public int lightmapIndex = -1;

    /// <summary>Scale (x, y) and offset (z, w) of this renderer within its light map.</summary>
    public Vector4 lightmapScaleOffset = new(1, 1, 0, 0);

    /// <summary>This renderer's slot in its render system's list while it is enabled; -1 otherwise.</summary>
    internal int RenderSlot = -1;

    /// <summary>The rank of the sorting layer in the world's layer order.</summary>
    public int sortingLayerValue => SortingLayers.Of(gameObject.World).GetLayerValue(sortingLayerName);

    protected internal override void OnEnable() => RenderSystem.Of(gameObject.World).AddRenderer(this);

    protected internal override void OnDisable() => RenderSystem.Of(gameObject.World).RemoveRenderer(this);

    /// <summary>
    /// Whether this renderer would draw differently from the last draw list in ways its transform and activity do
    /// not report (its plain fields, its asset). A renderer that cannot tell answers true, and the list is rebuilt
    /// every frame while it is enabled.
    /// </summary>
    internal virtual bool ChangedSinceDrawn() => true;

    /// <summary>Appends this renderer's triangles (screen pixels) for the camera, clipped to its viewport when given.</summary>
    internal abstract void Draw(RenderSystem system, Camera camera, in Rect? viewportClip, long sortKey);
}
