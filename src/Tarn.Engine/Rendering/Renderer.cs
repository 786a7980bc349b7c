using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Base of the components that draw in the world through a camera: a sorting layer and order, and where in a light
/// map it takes its baked light from.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Sorting layer it draws in; layers draw in their declared order.</summary>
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
    public int sortingLayerValue => SortingLayers.Of(gameObject.World).GetLayerValue(this);

    // The layer value as last looked up, for the name and layers version it was looked up for (see SortingLayers).
    internal string? CachedLayerName;
    internal int CachedLayersVersion;
    internal int CachedLayerValue;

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

    /// <summary>Whether, placed under a canvas, it draws among the canvases by its sorting layer and order.</summary>
    internal virtual bool DrawsInCanvas => false;

    /// <summary>
    /// Appends this renderer's triangles as part of a canvas: <paramref name="localToScreen"/> maps its object's
    /// local space and <paramref name="worldToScreen"/> the canvas's world space to screen pixels.
    /// </summary>
    internal virtual void DrawInCanvas(DrawList list, in Matrix4x4 localToScreen, in Matrix4x4 worldToScreen, in Rect? clip, long sortKey) { }

    /// <summary>The <see cref="RenderSystem.DrawNumber"/> in which a pass took this renderer; the world draw leaves it out then.</summary>
    internal int PassDrawNumber;
}
