using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>
/// The root of a UI tree. A root canvas covers the screen: its rectangle is the screen size divided by
/// <see cref="scaleFactor"/> (canvas units), and its graphics draw after the world by sorting layer and order.
/// A nested canvas with <see cref="overrideSorting"/> draws its subtree in its own place in that order.
/// </summary>
public sealed class Canvas : Component
{
    float scale = 1f;

    /// <summary>Whether the canvas covers the screen on top of everything or is drawn through a camera.</summary>
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>The camera of a camera-space or world-space canvas.</summary>
    public Camera? worldCamera;

    /// <summary>Sorting layer the canvas draws in; layers draw in their declared order.</summary>
    public string sortingLayerName = SortingLayers.DefaultName;

    /// <summary>Order inside the sorting layer; higher draws on top.</summary>
    public int sortingOrder;

    /// <summary>On a nested canvas: sort by its own layer and order instead of drawing within its parent canvas.</summary>
    public bool overrideSorting;

    /// <summary>Distance from the camera at which a camera canvas is placed.</summary>
    public float planeDistance = 100f;

    /// <summary>Sprite pixels per canvas unit at scale 1 (sprites with this many pixels per unit draw 1:1).</summary>
    public float referencePixelsPerUnit = 100f;

    /// <summary>Screen pixels per canvas unit of a root canvas; set by its <see cref="CanvasScaler"/>.</summary>
    public float scaleFactor
    {
        get => scale;
        set => scale = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be positive.");
    }

    public int sortingLayerID => SortingLayers.Of(gameObject.World).GetLayerValue(sortingLayerName);

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The fields that decide how the canvas draws, as the last draw list used them.</summary>
    internal DrawSettings DrawnSettings;

    /// <summary>The fields that decide how the canvas draws; plain fields cannot report their changes, so the render pass compares these.</summary>
    internal DrawSettings CurrentDrawSettings => new(renderMode, worldCamera, sortingLayerName, sortingOrder, overrideSorting, scale);

    internal readonly record struct DrawSettings(RenderMode Mode, Camera? Camera, string Layer, int Order, bool OverrideSorting, float Scale);

    /// <summary>Drawing rank of this canvas in the last frame (0 draws first); -1 before it was drawn.</summary>
    public int renderOrder { get; internal set; } = -1;

    /// <summary>The camera events and drawing go through, or null when the canvas maps straight to screen pixels.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = rootCanvas;
            return root.renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.worldCamera.Exists() && root.worldCamera!.isActiveAndEnabled ? root.worldCamera : null,
                _ => root.worldCamera.Exists() ? root.worldCamera : Camera.main,
            };
        }
    }

    /// <summary>The matrix from canvas world space to screen pixels (an overlay canvas's world space is pixels).</summary>
    internal Matrix4x4 WorldToScreen
    {
        get
        {
            var cam = EventCamera;
            return cam is null ? Matrix4x4.Identity : cam.WorldToScreenMatrix;
        }
    }

    /// <summary>Screen pixels to canvas world space.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = EventCamera;
        return cam is null ? new Vector3(screen, 0) : cam.ScreenToWorldPoint(new Vector3(screen, 0)) with { Z = 0 };
    }

    /// <summary>Runs the layout pass (canvas sizes, scalers, aspect fitters) now instead of at the frame's end.</summary>
    public static void ForceUpdateCanvases()
    {
        if (World.Current is { } w) CanvasRenderPass.Of(w).UpdateLayout();
    }

    Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return c;
        return null;
    }

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable()
    {
        var pass = CanvasRenderPass.Of(gameObject.World);
        pass.AddCanvas(this);
        pass.LayoutRootCanvas(this);
    }

    protected internal override void OnDisable() => CanvasRenderPass.Of(gameObject.World).RemoveCanvas(this);
}
