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
    readonly SortingLayers layers;
    // The renderers in drawing order as last drawn, with the keys they were sorted by; filled again from the
    // renderer list when renderers came or went, sorted again only when a key is out of order.
    DrawOrderEntry[] drawOrder = new DrawOrderEntry[16];
    int drawOrderCount;
    bool renderersChanged = true;
    long builtRevision = -1;
    int builtDrawNumber;
    Camera? drawnMainCamera;

    /// <summary>The camera the world renderers are drawing through, and its mapping when it is orthographic.</summary>
    internal Camera? DrawingCamera { get; private set; }
    internal Camera.OrthographicScreenMap? DrawingMap { get; private set; }

    /// <summary>The four corners a sprite renderer fills before handing them to the draw list.</summary>
    internal readonly DrawVertex[] SpriteQuad = new DrawVertex[4];

    RenderSystem(World world)
    {
        this.world = world;
        drawList = world.DrawList;
        layers = SortingLayers.Of(world);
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
            // A flagged camera wins over one that merely has the right name, and among several
            // matches the one registered first is taken.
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
        UpdateDrawOrder();
        DrawingCamera = camera;
        DrawingMap = camera.orthographic ? camera.OrthographicMap : null;
        // A camera that covers only part of the screen draws only there.
        Rect? viewport = camera.rect == new Rect(0, 0, 1, 1) ? null : camera.pixelRect;
        var order = drawOrder;
        for (var i = 0; i < drawOrderCount; i++)
        {
            var r = order[i].Renderer;
            if (r.PassDrawNumber == DrawNumber) continue;
            r.Draw(this, camera, viewport, order[i].Key);
        }
    }

    /// <summary>
    /// Brings the draw order up to date: each renderer's key (sorting layer, then order) is taken again, and the
    /// entries are sorted only when renderers came or went or a key no longer follows the one before it.
    /// </summary>
    void UpdateDrawOrder()
    {
        if (renderersChanged)
        {
            CloseRendererHoles();
            var n = renderers.Count;
            if (drawOrder.Length < n) drawOrder = new DrawOrderEntry[Math.Max(n, drawOrder.Length * 2)];
            for (var i = 0; i < n; i++) drawOrder[i].Renderer = renderers[i]!;
            drawOrderCount = n;
            renderersChanged = false;
        }
        var sorted = true;
        for (var i = 0; i < drawOrderCount; i++)
        {
            ref var entry = ref drawOrder[i];
            var r = entry.Renderer;
            entry.Key = ((long)layers.GetLayerValue(r) << 32) | (uint)(r.sortingOrder ^ int.MinValue);
            entry.InstanceId = r.InstanceId;
            if (sorted && i > 0 && DrawOrderEntry.Compare(drawOrder[i - 1], entry) > 0) sorted = false;
        }
        if (!sorted) drawOrder.AsSpan(0, drawOrderCount).Sort(new DrawOrderEntry.Comparer());
    }

    /// <summary>A renderer with its drawing order key; the instance id keeps equal keys in a stable order.</summary>
    struct DrawOrderEntry
    {
        public long Key;
        public int InstanceId;
        public Renderer Renderer;

        public static int Compare(in DrawOrderEntry x, in DrawOrderEntry y)
        {
            var c = x.Key.CompareTo(y.Key);
            return c != 0 ? c : x.InstanceId.CompareTo(y.InstanceId);
        }

        // A struct comparer: the sort is specialised for it, with no delegate to make or call.
        public readonly struct Comparer : IComparer<DrawOrderEntry>
        {
            public int Compare(DrawOrderEntry x, DrawOrderEntry y) => DrawOrderEntry.Compare(x, y);
        }
    }

    // Registration from the components.

    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    // Drawing follows the draw order, so the renderer list's order does not matter: each knows its slot, and a
    // removal leaves a hole that the next draw (or the removal that makes holes half the list) closes. Thousands of sprites
    // come and go at constant cost each, and a removal touches only the removed renderer: moving the last one into
    // its slot would reach into an unrelated object for every removal, a cache miss apiece once sprites are many.
    internal void AddRenderer(Renderer r)
    {
        if (r.RenderSlot >= 0) return;
        r.RenderSlot = renderers.Count;
        renderers.Add(r);
        DropDrawOrder();
    }

    internal void RemoveRenderer(Renderer r)
    {
        var slot = r.RenderSlot;
        if (slot < 0) return;
        r.RenderSlot = -1;
        DropDrawOrder();
        if (slot == renderers.Count - 1)
        {
            renderers.RemoveAt(slot);
            return;
        }
        renderers[slot] = null;
        if (++rendererHoles > renderers.Count / 2) CloseRendererHoles();
    }

    // The draw order is made again at the next draw; until then it holds no renderer, so a destroyed one is not
    // kept alive by it.
    void DropDrawOrder()
    {
        if (renderersChanged) return;
        renderersChanged = true;
        Array.Clear(drawOrder, 0, drawOrderCount);
        drawOrderCount = 0;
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
}
