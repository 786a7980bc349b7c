namespace Tarn.Engine.Rendering;

/// <summary>
/// Builds a world's draw list at the end of each frame: the passes prepare (the UI lays its canvases out), then world
/// renderers draw through the main camera by sorting layer and order, then the passes draw over them (the UI's
/// canvases, <see cref="IRenderPass"/>). A renderer that a pass has taken into its own order this frame (a particle
/// effect under a canvas) is left to that pass. In steady state a frame allocates nothing, and a frame in which
/// nothing that shows has changed keeps last frame's list as it is.
/// </summary>
public sealed class RenderSystem : IFrameHook
{
    readonly World world;
    readonly DrawList drawList;
    readonly List<Camera> cameras = [];
    // Enabled renderers; a removal leaves a hole (see RemoveRenderer).
    readonly List<Renderer?> renderers = [];
    int rendererHoles;
    readonly List<IRenderPass> passes = [];
    Renderer[] sortedRenderers = new Renderer[16];
    // A cached delegate: Array.Sort with a comparer makes a new one on every call.
    readonly Comparison<Renderer> rendererOrder;
    long builtRevision = -1;
    int builtDrawNumber;
    Camera? drawnMainCamera;

    /// <summary>The six vertices a sprite renderer fills before handing them to the draw list.</summary>
    internal readonly DrawVertex[] SpriteQuad = new DrawVertex[6];

    RenderSystem(World world)
    {
        this.world = world;
        drawList = world.DrawList;
        rendererOrder = new RendererComparer(SortingLayers.Of(world)).Compare;
        world.AddFrameHook(FramePhase.Render, this);
        world.Screen.Changed += _ => world.InvalidateDrawing();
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
        if (NeedsRebuild()) BuildDrawList();
    }

    /// <summary>
    /// Whether last frame's list no longer shows the world: the world's drawing revision moved, a pass says it
    /// changed, or a camera's or a drawn renderer's plain fields differ from what was drawn (compared here: the few
    /// cameras, and the renderers that the main camera or a pass drew). A renderer that cannot tell (a live particle
    /// effect) counts as changed, so the list is rebuilt every frame while it draws.
    /// </summary>
    bool NeedsRebuild()
    {
        if (world.DrawingRevision != builtRevision) return true;
        foreach (var pass in passes)
            if (pass.ChangedSinceDrawn()) return true;
        foreach (var camera in cameras)
            if (camera.CurrentDrawSettings != camera.DrawnSettings) return true;
        var main = MainCamera;
        if (!ReferenceEquals(main, drawnMainCamera)) return true;
        foreach (var renderer in renderers)
        {
            if (renderer is null) continue;
            var drawn = main is not null || renderer.PassDrawNumber == builtDrawNumber;
            if (drawn && renderer.ChangedSinceDrawn()) return true;
        }
        return false;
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
        // Changes made while the list is built ask for the next rebuild.
        builtRevision = world.DrawingRevision;
        builtDrawNumber = DrawNumber;
        foreach (var pass in passes) pass.PrepareDraw();
        foreach (var camera in cameras) camera.DrawnSettings = camera.CurrentDrawSettings;
        var main = drawnMainCamera = MainCamera;
        if (main is not null) list.ClearColor = main.backgroundColor;
        if (main is not null) DrawWorld(main);
        foreach (var pass in passes) pass.Draw(list);
    }

    void DrawWorld(Camera camera)
    {
        CloseRendererHoles();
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

    // Renderers are sorted every frame, so their list order does not matter: each knows its slot, and a removal
    // leaves a hole that the next frame (or the removal that makes holes half the list) closes. Thousands of sprites
    // come and go at constant cost each, and a removal touches only the removed renderer: moving the last one into
    // its slot would reach into an unrelated object for every removal, a cache miss apiece once sprites are many.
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
        if (slot == renderers.Count - 1)
        {
            renderers.RemoveAt(slot);
            return;
        }
        renderers[slot] = null;
        if (++rendererHoles > renderers.Count / 2) CloseRendererHoles();
    }

    void CloseRendererHoles()
    {
        if (rendererHoles == 0) return;
        var write = 0;
        for (var read = 0; read < renderers.Count; read++)
        {
            if (renderers[read] is not { } r) continue;
            r.RenderSlot = write;
            renderers[write++] = r;
        }
        renderers.RemoveRange(write, renderers.Count - write);
        rendererHoles = 0;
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
