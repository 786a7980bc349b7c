namespace Tarn.Engine.Rendering;

/// <summary>
/// Builds a world's draw list at the end of each frame: the passes prepare (the UI lays its canvases out), then world
/// renderers draw through the main camera by sorting layer and order, then the passes draw over them (the UI's
/// canvases, <see cref="IRenderPass"/>). A renderer that a pass has taken into its own order this frame (a particle
/// effect under a canvas) is left to that pass. In steady state a frame allocates nothing.
/// </summary>
public sealed class RenderSystem : IFrameHook
{
    readonly World world;
    readonly DrawList drawList;
    readonly List<Camera> cameras = [];
    readonly List<Renderer> renderers = [];
    readonly List<IRenderPass> passes = [];
    Renderer[] sortedRenderers = new Renderer[16];
    // A cached delegate: Array.Sort with a comparer makes a new one on every call.
    readonly Comparison<Renderer> rendererOrder;

    RenderSystem(World world)
    {
        this.world = world;
        drawList = world.DrawList;
        rendererOrder = new RendererComparer(SortingLayers.Of(world)).Compare;
        world.AddFrameHook(FramePhase.Render, this);
    }

    /// <summary>The render system of a world, created (and hooked into the frame) on first use.</summary>
    public static RenderSystem Of(World world) => world.GetService(static w => new RenderSystem(w));

    public DrawList DrawList => drawList;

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

    /// <summary>Counts the draw lists built; a pass marks the renderers it draws itself with the current number.</summary>
    public int DrawNumber { get; private set; }

    public void OnFrame(World w)
    {
        DrawNumber++;
        foreach (var pass in passes) pass.Prepare();
        BuildDrawList();
    }

    /// <summary>
    /// Adds a pass that draws over the world renderers every frame, after the passes added before it. Its
    /// <see cref="IRenderPass.Prepare"/> runs before the world renderers draw.
    /// </summary>
    public void AddPass(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!passes.Contains(pass)) passes.Add(pass);
    }

    void BuildDrawList()
    {
        var list = drawList;
        list.Clear();
        var main = MainCamera;
        if (main is not null) list.ClearColor = main.backgroundColor;
        if (main is not null) DrawWorld(main);
        foreach (var pass in passes) pass.Draw(list);
    }

    void DrawWorld(Camera camera)
    {
        var n = renderers.Count;
        if (sortedRenderers.Length < n) sortedRenderers = new Renderer[Math.Max(n, sortedRenderers.Length * 2)];
        renderers.CopyTo(sortedRenderers);
        sortedRenderers.AsSpan(0, n).Sort(rendererOrder);
        // A camera that covers only part of the screen draws only there.
        Rect? viewport = camera.rect == new Rect(0, 0, 1, 1) ? null : camera.pixelRect;
        for (var i = 0; i < n; i++)
        {
            var r = sortedRenderers[i];
            sortedRenderers[i] = null!;
            if (r.PassDrawNumber == DrawNumber) continue;
            var key = ((long)r.sortingLayerValue << 32) | (uint)(r.sortingOrder ^ int.MinValue);
            r.Draw(this, camera, viewport, key);
        }
    }

    // Registration from the components.

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
    internal void AddRenderer(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void RemoveRenderer(Renderer r) => renderers.Remove(r);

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
