using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>
/// The UI's pass of a world's render system: the layout pass (root canvas sizes, scalers, aspect fitters, then the
/// layout groups and content size fitters) and the graphics' colour fades before anything draws, then canvases by
/// sorting layer and order with their graphics in hierarchy order over the world renderers, rebuilding only the meshes that changed. A renderer under a canvas that
/// can draw there (a particle effect) takes its own place among the canvases by its sorting layer and order, and the
/// world draw leaves it out. It also keeps the drawing order of the graphics for the event system's raycasts. In
/// steady state a frame allocates nothing.
/// </summary>
public sealed class CanvasRenderPass : IRenderPass
{
    const long UiKeyBase = 1L << 60;

    readonly World world;
    readonly List<Canvas> canvases = [];
    readonly List<AspectRatioFitter> fitters = [];
    internal LayoutPass Layout { get; } = new();
    readonly List<Graphic> fading = [];
    readonly List<CanvasBucket> bucketPool = [];
    int bucketCount;
    readonly List<CanvasBucket> sortedBuckets = [];
    readonly List<DrawnGraphic> drawOrder = [];
    // A cached delegate: List.Sort with a comparer makes a new one on every call.
    readonly Comparison<CanvasBucket> bucketOrder = new BucketComparer().Compare;
    readonly RenderSystem renderSystem;

    CanvasRenderPass(World world)
    {
        this.world = world;
        renderSystem = RenderSystem.Of(world);
        renderSystem.AddPass(this);
    }

    /// <summary>The UI pass of a world, created (and added to its render system) on first use.</summary>
    public static CanvasRenderPass Of(World world) => world.GetService(static w => new CanvasRenderPass(w));

    /// <summary>The graphics of the last frame in drawing order (first drawn first), with their canvas and clip.</summary>
    public IReadOnlyList<DrawnGraphic> DrawOrder => drawOrder;

    void IRenderPass.Prepare()
    {
        UpdateLayout();
        StepFades();
    }

    // Canvases are collected before the world draws, so that it knows which renderers draw among them; only in a
    // frame that rebuilds the list, since walking every canvas's tree is most of what an unchanged frame would cost.
    void IRenderPass.PrepareDraw() => CollectCanvases();

    void IRenderPass.Draw(DrawList list) => DrawCanvases(list);

    // Canvases keep their sorting and render mode in plain fields, which cannot report a change: compare them with
    // what the last list was drawn with. Everything else that shows raises the world's drawing revision.
    bool IRenderPass.ChangedSinceDrawn()
    {
        foreach (var canvas in canvases)
            if (canvas.CurrentDrawSettings != canvas.DrawnSettings) return true;
        return false;
    }

    /// <summary>
    /// Sizes root canvases to the screen by their scale factor, applies the aspect-ratio fitters, then lays out the
    /// layout groups and content size fitters if anything they depend on changed.
    /// </summary>
    public void UpdateLayout()
    {
        foreach (var canvas in canvases) LayoutRootCanvas(canvas);
        foreach (var fitter in fitters)
        {
            if (fitter.GetComponent<Canvas>() is { } c && c.isRootCanvas && c.renderMode != RenderMode.WorldSpace) continue;
            fitter.Apply();
        }
        Layout.Update();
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
        Renderer? renderer = null;
        var masked = false;
        var components = go.ComponentView;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic g when graphic is null && g.isActiveAndEnabled: graphic = g; break;
                case Canvas c when nested is null && c.isActiveAndEnabled: nested = c; break;
                case RectMask2D m when m.isActiveAndEnabled: masked = true; break;
                case Renderer r when renderer is null && r.DrawsInCanvas && r.isActiveAndEnabled: renderer = r; break;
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
        if (renderer is not null)
        {
            renderer.PassDrawNumber = renderSystem.DrawNumber;
            var own = NewBucket(canvas, renderer.sortingLayerValue, renderer.sortingOrder);
            own.Renderer = renderer;
            own.RendererToScreen = toScreen;
            own.WorldToScreen = canvas.rootCanvas.WorldToScreen;
            own.HasClip = hasClip;
            own.Clip = clip;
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

    void DrawCanvases(DrawList list)
    {
        sortedBuckets.Clear();
        for (var i = 0; i < bucketCount; i++) sortedBuckets.Add(bucketPool[i]);
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sortedBuckets).Sort(bucketOrder);
        drawOrder.Clear();
        for (var i = 0; i < sortedBuckets.Count; i++)
        {
            var bucket = sortedBuckets[i];
            var key = UiKeyBase + i;
            if (bucket.Renderer is { } renderer)
            {
                Rect? rendererClip = bucket.HasClip ? bucket.Clip : null;
                renderer.DrawInCanvas(list, bucket.RendererToScreen, bucket.WorldToScreen, rendererClip, key);
                continue;
            }
            bucket.Canvas.renderOrder = i;
            foreach (var item in bucket.Items)
            {
                drawOrder.Add(item);
                Rect? clip = item.HasClip ? item.Clip : null;
                item.Graphic.Draw(list, item.ToScreen, item.PixelScale, clip, key);
            }
        }
    }

    // Registration from the components.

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

        // A renderer drawing among the canvases has a bucket of its own.
        public Renderer? Renderer;
        public Matrix4x4 RendererToScreen, WorldToScreen;
        public bool HasClip;
        public Rect Clip;

        public void Reset(Canvas canvas, int layer, int order, int sequence)
        {
            Canvas = canvas;
            Renderer = null;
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
