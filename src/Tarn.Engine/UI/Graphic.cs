using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.UI;

/// <summary>
/// Base of the UI elements that draw: a colour, whether it takes pointer hits, a material slot, and a mesh of
/// coloured, textured triangles built by <see cref="OnPopulateMesh"/> and then edited by the mesh effects
/// (<see cref="IMeshModifier"/>) on the same object. The mesh is rebuilt only when marked dirty or when the rectangle
/// changes; the screen-space copy only when the mesh, the placement or the tint changes.
/// </summary>
public abstract class Graphic : Component
{
    static readonly List<IMeshModifier> modifierBuffer = [];

    /// <summary>Colour the graphic is tinted with, alpha included.</summary>
    [SerializeField("color")]
    Color colorValue = Color.White;
    bool verticesDirty = true;
    Rect builtRect;
    Action? dirtyVerticesCallbacks;

    readonly UIMesh mesh = new();
    DrawVertex[] screenVertices = new DrawVertex[6];
    int screenCount;
    bool screenStale = true;
    Matrix4x4 screenMatrix;
    Color32 screenTint;
    MissingAssetReport missing;

    // Colour-tint transitions (buttons) multiply the vertex colours without touching the element's own colour.
    Color tint = Color.White;
    Color tintFrom, tintTo;
    float tintElapsed, tintDuration;
    bool tintIgnoresTimeScale;

    /// <summary>Whether pointer raycasts can hit this element.</summary>
    public bool raycastTarget = true;

    /// <summary>The material slot; the engine draws with plain textured, coloured triangles whatever it holds.</summary>
    public EngineObject? material;

    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture the mesh samples; null draws plain white.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>The nearest enabled canvas above (or on) this element.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.isActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>The element's rectangle (a graphic always has one).</summary>
    public new RectTransform rectTransform => transform as RectTransform ?? (RectTransform)gameObject.AddComponent(typeof(RectTransform));

    /// <summary>The multiplier of the last colour-tint transition.</summary>
    public Color TintColor => tint;

    /// <summary>The mesh as last built (local canvas units), for inspection.</summary>
    public UIMesh Mesh => mesh;

    /// <summary>Increases whenever the vertices are marked dirty: what the element asks of a layout may have changed.</summary>
    internal int LayoutRevision { get; private set; }

    public void SetVerticesDirty()
    {
        verticesDirty = true;
        LayoutRevision++;
        InvalidateDrawing();
        dirtyVerticesCallbacks?.Invoke();
    }

    public void SetMaterialDirty()
    {
        screenStale = true;
        InvalidateDrawing();
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Runs the callback whenever the vertices are marked dirty (text, colour or shape changed).</summary>
    public void RegisterDirtyVerticesCallback(Action callback) => dirtyVerticesCallbacks += callback;

    public void UnregisterDirtyVerticesCallback(Action callback) => dirtyVerticesCallbacks -= callback;

    /// <summary>Fades the tint multiplier to a colour over a duration (0 = at once).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var target = useAlpha ? targetColor : targetColor with { a = tint.a };
        if (duration <= 0)
        {
            tint = target;
            tintDuration = 0;
            SetMaterialDirty();
            return;
        }
        tintFrom = tint;
        tintTo = target;
        tintElapsed = 0;
        tintDuration = duration;
        tintIgnoresTimeScale = ignoreTimeScale;
        CanvasRenderPass.Of(gameObject.World).AddFading(this);
    }

    /// <summary>Advances a tint fade; false once it has finished.</summary>
    internal bool StepTint(GameClock clock)
    {
        if (tintDuration <= 0) return false;
        tintElapsed += tintIgnoresTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
        var t = Mathf.Clamp01(tintElapsed / tintDuration);
        tint = Color.Lerp(tintFrom, tintTo, t);
        SetMaterialDirty();
        if (t < 1f) return true;
        tintDuration = 0;
        return false;
    }

    /// <summary>Fills the mesh in local canvas units; the default is one quad over the rectangle in the element's colour.</summary>
    protected virtual void OnPopulateMesh(UIMesh toFill)
    {
        toFill.Clear();
        var r = rectTransform.rect;
        var c = color.ToColor32();
        toFill.AddQuad(new UIVertex(r.xMin, r.yMax, c, 0, 1), new UIVertex(r.xMax, r.yMax, c, 1, 1),
            new UIVertex(r.xMax, r.yMin, c, 1, 0), new UIVertex(r.xMin, r.yMin, c, 0, 0));
    }

    /// <summary>
    /// Names what this element cannot draw without (a destroyed sprite, texture or font), or null when it can draw.
    /// </summary>
    internal virtual string? MissingAsset => null;

    /// <summary>True while the element shows a sprite whose atlas is still being asked for; it draws nothing meanwhile.</summary>
    internal virtual bool WaitsForAtlas() => false;

    /// <summary>Screen pixels per canvas unit the element is drawn at; texts rasterise for it.</summary>
    protected float PixelScale { get; private set; } = 1f;

    internal virtual void OnPixelScaleChanged() { }

    /// <summary>Whether a screen point falls on this element, after the raycast filters on it and its ancestors.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.ComponentView;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ICanvasRaycastFilter filter && components[i].isActiveAndEnabled && !filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
            if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true }) break;
        }
        return true;
    }

    /// <summary>Rebuilds the mesh now if it is dirty or its rectangle changed (the frame's render pass does this anyway).</summary>
    public void Rebuild() => RebuildIfNeeded(PixelScale);

    /// <summary>Rebuilds the mesh if it is dirty or the rectangle changed; returns whether it was rebuilt.</summary>
    internal bool RebuildIfNeeded(float pixelScale)
    {
        if (pixelScale != PixelScale)
        {
            PixelScale = pixelScale;
            OnPixelScaleChanged();
        }
        var r = rectTransform.rect;
        if (!verticesDirty && r == builtRect) return false;
        builtRect = r;
        verticesDirty = false;
        mesh.Clear();
        OnPopulateMesh(mesh);
        modifierBuffer.Clear();
        gameObject.GetComponents(modifierBuffer);
        foreach (var m in modifierBuffer)
        {
            if (m is Component { isActiveAndEnabled: false }) continue;
            m.ModifyMesh(mesh);
        }
        modifierBuffer.Clear();
        screenStale = true;
        return true;
    }

    /// <summary>Appends the element's triangles, converting the cached mesh to screen pixels when anything moved.</summary>
    internal void Draw(DrawList list, in Matrix4x4 toScreen, float pixelScale, in Rect? clip, long sortKey)
    {
        if (WaitsForAtlas()) return;
        if (MissingAsset is { } what)
        {
            missing.Report(this, what);
            return;
        }
        missing.Clear();
        RebuildIfNeeded(pixelScale);
        var tint32 = (tint * Color.White).ToColor32();
        if (screenStale || toScreen != screenMatrix || tint32 != screenTint) BuildScreenVertices(toScreen, tint32);
        if (screenCount == 0) return;
        var verts = screenVertices.AsSpan(0, screenCount);
        var runs = mesh.TextureRunCount;
        if (runs <= 1 || mesh.currentVertCount != screenCount)
        {
            list.AddTriangles(runs >= 1 ? mesh.GetTextureRun(0).Texture : mainTexture, verts, clip, sortKey);
            return;
        }
        for (var i = 0; i < runs; i++)
        {
            var (start, texture) = mesh.GetTextureRun(i);
            var end = i + 1 < runs ? mesh.GetTextureRun(i + 1).Start : screenCount;
            list.AddTriangles(texture, verts[start..end], clip, sortKey);
        }
    }

    void BuildScreenVertices(in Matrix4x4 toScreen, Color32 tint32)
    {
        screenMatrix = toScreen;
        screenTint = tint32;
        screenStale = false;
        var source = mesh.Vertices;
        // A mesh effect may leave a partial triangle; only whole triangles are drawn.
        var n = source.Length - source.Length % 3;
        if (screenVertices.Length < n) screenVertices = new DrawVertex[Math.Max(n, screenVertices.Length * 2)];
        var white = tint32 == new Color32(255, 255, 255, 255);
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref source[i];
            var p = Vector3.Transform(v.position, toScreen);
            var c = white ? v.color : Multiply(v.color, tint32);
            screenVertices[i] = new DrawVertex(new Vector2(p.X, p.Y), v.uv0, c);
        }
        screenCount = n;
    }

    static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));

    protected internal override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() => SetAllDirty();
}
