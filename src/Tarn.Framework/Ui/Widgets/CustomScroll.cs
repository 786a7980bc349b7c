using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// A scroll view whose per-frame behaviour the game's code supplies as callbacks: every frame, unless locked, the
/// drag, zoom and update callbacks in that order; after the frame's updates, the scroll view's own step and then
/// <see cref="BGMoveAction"/> (even when locked), so the background layers follow where the content ended up.
/// </summary>
public class CustomScroll : ScrollRect
{
#pragma warning disable CA1051 // set by the game's code through direct bindings
    /// <summary>Held for the game's code: the scroll does not consult it.</summary>
    public bool IsLock;
    /// <summary>Screen size the background layers are placed for; set when the scroll starts.</summary>
    public Vector2 screenSize;
    public Action? DragAction;
    public Action? ZoomAction;
    public Action? UpdateAction;
    public Action? BGMoveAction;
    /// <summary>Far background layer, moved less than the content (parallax).</summary>
    public RectTransform? imgFarBG;
    /// <summary>Near background layer, moved more than the content (parallax).</summary>
    public RectTransform? imgCloseBG;
#pragma warning restore CA1051

    bool _enableDrag = true;
    bool _enableZoom = true;

    /// <summary>The drag callback, and with it the scroll view's own movement on both axes.</summary>
    public bool EnableDrag
    {
        get => _enableDrag;
        set
        {
            _enableDrag = value;
            horizontal = value;
            vertical = value;
        }
    }

    public bool EnableZoom
    {
        get => _enableZoom;
        set => _enableZoom = value;
    }

    /// <summary>The screen in canvas units: the UI canvas scaler's reference width, and that width × the screen's height / width.</summary>
    protected override void Awake()
    {
        base.Awake();
        var scaler = Mgr.UI?.canvas?.GetComponent<CanvasScaler>();
        if (scaler is null) return;
        var x = scaler.referenceResolution.X;
        screenSize = new Vector2(x, x * Screen.height / Screen.width);
    }

    public override void OnBeginDrag(PointerEventData eventData) => base.OnBeginDrag(eventData);

    public override void OnDrag(PointerEventData eventData) => base.OnDrag(eventData);

    protected override void Update()
    {
        if (IsLock) return;
        if (EnableDrag) DragAction?.Invoke();
        if (EnableZoom) ZoomAction?.Invoke();
        UpdateAction?.Invoke();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        BGMoveAction?.Invoke();
    }
}
