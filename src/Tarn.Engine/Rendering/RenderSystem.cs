using System.Numerics;
using Tarn.Engine.UI;

namespace Tarn.Engine.Rendering;

/// <summary>
/// Builds a world's draw list at the end of each frame: the layout pass (root canvas sizes, scalers, aspect
/// fitters), then world renderers through the main camera by sorting layer and order, then canvases by sorting layer
/// and order with their graphics in hierarchy order, rebuilding only the meshes that changed. It also keeps the
/// drawing order of the graphics for the event system's raycasts. In steady state a frame allocates nothing.
/// </summary>
public sealed class RenderSystem : IFrameHook
{
    const long UiKeyBase = 1L << 60;

    readonly World world;
    readonly List<Camera> cameras = [];
    readonly List<Renderer> renderers = [];
    readonly List<Canvas> canvases = [];
    readonly List<AspectRatioFitter> fitters = [];
    readonly List<Graphic> fading = [];
    Renderer[] sortedRenderers = new Renderer[16];
    readonly List<CanvasBucket> bucketPool = [];
    int bucketCount;
    readonly List<CanvasBucket> sortedBuckets = [];
    readonly List<DrawnGraphic> drawOrder = [];
    readonly BucketComparer bucketComparer = new();
    readonly RendererComparer rendererComparer;

    Camera? drawnMainCamera;

    /// <summary>The six vertices a sprite renderer fills before handing them to the draw list.</summary>
    internal readonly DrawVertex[] SpriteQuad = new DrawVertex[6];

    RenderSystem(World world)
    {
        this.world = world;
        rendererComparer = new RendererComparer(SortingLayers.Of(world));
        world.AddFrameHook(FramePhase.Render, this);
        world.Screen.Changed += _ => world.DrawList.Invalidate();
    }

    /// <summary>The render system of a world, created (and hooked into the frame) on first use.</summary>
    public static RenderSystem Of(World world) => world.GetService(static w => new RenderSystem(w));

    public DrawList DrawList => world.DrawList;

    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.isMainCamera) return c;
            foreach (var c in cameras)
                if (c.gameObject.name == "Main Camera") return c;
            return null;
        }
    }

    /// <summary>The graphics of the last frame in drawing order (first drawn first), with their canvas and clip.</summary>
    public IReadOnlyList<DrawnGraphic> DrawOrder => drawOrder;

    public void OnFrame(World w)
    {
        UpdateLayout();
        StepFades();
        if (NeedsRebuild()) BuildDrawList();
    }

    /// <summary>
    /// Whether last frame's list no longer shows the world: something invalidated it, or a canvas's, camera's or
    /// renderer's plain fields differ from what was drawn (those are compared here, the few canvases and cameras
    /// and the renderers a main camera draws).
    /// </summary>
    bool NeedsRebuild()
    {
        if (!world.DrawList.IsCurrent) return true;
        foreach (var canvas in canvases)
            if (canvas.CurrentDrawSettings != canvas.DrawnSettings) return true;
        foreach (var camera in cameras)
            if (camera.CurrentDrawSettings != camera.DrawnSettings) return true;
        var main = MainCamera;
        if (!ReferenceEquals(main, drawnMainCamera)) return true;
        if (main is null) return false;
        foreach (var renderer in renderers)
            if (renderer.ChangedSinceDrawn()) return true;
        return false;
    }

    /// <summary>Sizes root canvases to the screen by their scale factor and applies the aspect-ratio fitters.</summary>
    public void UpdateLayout()
    {
        foreach (var canvas in canvases) LayoutRootCanvas(canvas);
        foreach (var fitter in fitters)
        {
            if (fitter.GetComponent<Canvas>() is { } c && c.isRootCanvas && c.renderMode != RenderMode.WorldSpace) continue;
            fitter.Apply();
        }
    }

    internal void LayoutRootCanvas(Canvas canvas)
    {
        if (!canvas.isActiveAndEnabled || canvas.renderMode == RenderMode.WorldSpace || !canvas.isRootCanvas) return;
        if (canvas.transform is not RectTransform rt) return;
        var screen = world.Screen;
        if (canvas.GetComponent<CanvasScaler>() is { isActiveAndEnabled: true } scaler) scaler.Apply(canvas, screen.Width, screen.Height);
        var scale = canvas.scaleFactor;
        var size = new Vector2(screen.Width / scale, screen.Height / scale);
        var camera = canvas.EventCamera;
        // The canvas's world space is screen pixels (overlay) or the camera's view, so that it exactly fills the screen.
        var unitsPerPixel = camera is null ? 1f : 1f / camera.PixelsPerUnit;
        var center = camera is null ? new Vector2(screen.Width * 0.5f, screen.Height * 0.5f) : new Vector2(camera.transform.position.X, camera.transform.position.Y);
        rt.anchorMin = new Vector2(0.5f, 0.5f);
        rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        var worldScale = new Vector3(scale * unitsPerPixel, scale * unitsPerPixel, 1);
        if (rt.parent is null)
        {
            rt.anchoredPosition = center;
            if (rt.localScale != worldScale) rt.localScale = worldScale;
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        }
        else if (new Vector2(rt.position.X, rt.position.Y) != center || rt.lossyScale != worldScale)
        {
            rt.position = new Vector3(center, 0);
            var parentScale = rt.parent.lossyScale;
            rt.localScale = new Vector3(worldScale.X / parentScale.X, worldScale.Y / parentScale.Y, 1);
        }
    }

    void StepFades()
    {
        for (var i = fading.Count - 1; i >= 0; i--)
            if (!fading[i].Exists() || !fading[i].StepTint(world.Time)) fading.RemoveAt(i);
    }

    void BuildDrawList()
    {
        var list = world.DrawList;
        list.Clear();
        foreach (var camera in cameras) camera.DrawnSettings = camera.CurrentDrawSettings;
        var main = drawnMainCamera = MainCamera;
        if (main is not null) list.ClearColor = main.backgroundColor;
        if (main is not null) DrawWorld(main);
        CollectCanvases();
        DrawCanvases();
    }

    void DrawWorld(Camera camera)
    {
        var n = renderers.Count;
        if (sortedRenderers.Length < n) sortedRenderers = new Renderer[Math.Max(n, sortedRenderers.Length * 2)];
        renderers.CopyTo(sortedRenderers);
        Array.Sort(sortedRenderers, 0, n, rendererComparer);
        // A camera that covers only part of the screen draws only there.
        Rect? viewport = camera.rect == new Rect(0, 0, 1, 1) ? null : camera.pixelRect;
        for (var i = 0; i < n; i++)
        {
            var r = sortedRenderers[i];
            var key = ((long)r.sortingLayerValue << 32) | (uint)(r.sortingOrder ^ int.MinValue);
            r.Draw(this, camera, viewport, key);
            sortedRenderers[i] = null!;
        }
    }

    void CollectCanvases()
    {
        bucketCount = 0;
        foreach (var canvas in canvases)
        {
            canvas.DrawnSettings = canvas.CurrentDrawSettings;
            canvas.renderOrder = -1;
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas) continue;
            var bucket = NewBucket(canvas, canvas.sortingLayerID, canvas.sortingOrder);
            var toScreen = canvas.transform.localToWorldMatrix * canvas.WorldToScreen;
            var pixelScale = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
            Visit(canvas.transform, canvas, bucket, toScreen, pixelScale > 0 ? pixelScale : 1f, false, default);
        }
    }

    void Visit(Transform t, Canvas canvas, CanvasBucket bucket, in Matrix4x4 toScreen, float canvasPixelScale, bool hasClip, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        // One pass over the components finds what the pass needs: a nested canvas, a mask, the graphic.
        Canvas? nested = null;
        Graphic? graphic = null;
        var masked = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when graphic is null && g.isActiveAndEnabled: graphic = g; break;
                case Canvas c when nested is null && c.isActiveAndEnabled: nested = c; break;
                case RectMask2D m when m.isActiveAndEnabled: masked = true; break;
            }
        }
        if (nested is not null && !ReferenceEquals(t, canvas.transform))
        {
            canvas = nested;
            if (nested.overrideSorting) bucket = NewBucket(nested, nested.sortingLayerID, nested.sortingOrder);
            else nested.renderOrder = bucket.Canvas.renderOrder;
        }
        if (masked && t is RectTransform maskRect)
        {
            var bounds = ScreenBounds(maskRect.rect, toScreen);
            clip = hasClip ? Rect.Intersect(clip, bounds) : bounds;
            hasClip = true;
        }
        if (graphic is not null)
        {
            // Texts rasterise for the canvas's pixel scale, not the element's own: a scale animation must not
            // rasterise every glyph again at each intermediate size.
            bucket.Items.Add(new DrawnGraphic(graphic, canvas, toScreen, canvasPixelScale, hasClip, clip));
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var local = LocalMatrix(child);
            Visit(child, canvas, bucket, local * toScreen, canvasPixelScale, hasClip, clip);
        }
    }

    static Matrix4x4 LocalMatrix(Transform t)
    {
        var position = t.localPosition;
        var rotation = t.localRotation;
        var scale = t.localScale;
        // Most UI objects are neither rotated nor scaled; skip the general product for them.
        if (rotation.IsIdentity)
        {
            var m = Matrix4x4.CreateScale(scale);
            m.Translation = position;
            return m;
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    internal static Rect ScreenBounds(Rect local, in Matrix4x4 toScreen)
    {
        var a = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), toScreen);
        var b = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), toScreen);
        var c = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), toScreen);
        var d = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), toScreen);
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        return Rect.MinMax(min, max);
    }

    CanvasBucket NewBucket(Canvas canvas, int layer, int order)
    {
        if (bucketCount == bucketPool.Count) bucketPool.Add(new CanvasBucket());
        var b = bucketPool[bucketCount];
        b.Reset(canvas, layer, order, bucketCount);
        bucketCount++;
        return b;
    }

    void DrawCanvases()
    {
        sortedBuckets.Clear();
        for (var i = 0; i < bucketCount; i++) sortedBuckets.Add(bucketPool[i]);
        sortedBuckets.Sort(bucketComparer);
        drawOrder.Clear();
        var list = world.DrawList;
        for (var i = 0; i < sortedBuckets.Count; i++)
        {
            var bucket = sortedBuckets[i];
            bucket.Canvas.renderOrder = i;
            var key = UiKeyBase + i;
            foreach (var item in bucket.Items)
            {
                drawOrder.Add(item);
                Rect? clip = item.HasClip ? item.Clip : null;
                item.Graphic.Draw(list, item.ToScreen, item.PixelScale, clip, key);
            }
        }
    }

    // Registration from the components.

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    // Renderers are sorted every frame, so their list order does not matter: each knows its slot, and a removal
    // moves the last one into it. Thousands of sprites come and go at constant cost each.
    internal void AddRenderer(Renderer r)
    {
        if (r.RenderSlot >= 0) return;
        r.RenderSlot = renderers.Count;
        renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        var slot = r.RenderSlot;
        if (slot < 0) return;
        r.RenderSlot = -1;
        var last = renderers.Count - 1;
        if (slot != last)
        {
            renderers[slot] = renderers[last];
            renderers[slot].RenderSlot = slot;
        }
        renderers.RemoveAt(last);
    }

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddFitter(AspectRatioFitter f) { if (!fitters.Contains(f)) fitters.Add(f); }
    internal void RemoveFitter(AspectRatioFitter f) => fitters.Remove(f);
    internal void AddFading(Graphic g) { if (!fading.Contains(g)) fading.Add(g); }

    sealed class CanvasBucket
    {
        public Canvas Canvas = null!;
        public int Layer, Order, Sequence;
        public readonly List<DrawnGraphic> Items = [];

        public void Reset(Canvas canvas, int layer, int order, int sequence)
        {
            Canvas = canvas;
            Layer = layer;
            Order = order;
            Sequence = sequence;
            Items.Clear();
        }
    }

    sealed class BucketComparer : IComparer<CanvasBucket>
    {
        public int Compare(CanvasBucket? x, CanvasBucket? y)
        {
            var c = x!.Layer.CompareTo(y!.Layer);
            if (c == 0) c = x.Order.CompareTo(y.Order);
            return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
        }
    }

    sealed class RendererComparer(SortingLayers layers) : IComparer<Renderer>
    {
        public int Compare(Renderer? x, Renderer? y)
        {
            var c = layers.GetLayerValue(x!.sortingLayerName).CompareTo(layers.GetLayerValue(y!.sortingLayerName));
            if (c == 0) c = x.sortingOrder.CompareTo(y.sortingOrder);
            return c != 0 ? c : x.InstanceId.CompareTo(y.InstanceId);
        }
    }
}

/// <summary>A graphic as drawn in the last frame: its canvas, its local-to-screen matrix and its clip rectangle.</summary>
public readonly struct DrawnGraphic(Graphic graphic, Canvas canvas, Matrix4x4 toScreen, float pixelScale, bool hasClip, Rect clip)
{
    public Graphic Graphic { get; } = graphic;
    public Canvas Canvas { get; } = canvas;
    public Matrix4x4 ToScreen { get; } = toScreen;
    public float PixelScale { get; } = pixelScale;
    public bool HasClip { get; } = hasClip;
    public Rect Clip { get; } = clip;
}
