using System.Collections;

namespace Tarn.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Override the life-cycle callbacks you need; the engine only
/// schedules the ones a type overrides.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabledSelf = true;
    GameObject? owner;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal ComponentTypeInfo TypeInfo = null!;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    /// <summary>Tells the owner's world that what it draws has changed (nothing while unattached).</summary>
    internal void InvalidateDrawing() => owner?.World.InvalidateDrawing();

    /// <summary>The layout rectangle of the owner, or null when the owner has a plain transform.</summary>
    public RectTransform? rectTransform => gameObject.transform as RectTransform;

    public new string name
    {
        get => owner?.name ?? base.name;
        set { if (owner is not null) owner.name = value; else base.name = value; }
    }

    /// <summary>Enabled components on active objects receive every-frame callbacks.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (owner is { activeInHierarchy: true } && Awoken && !IsDestroyed)
            {
                if (value) owner.World.InvokeEnable(this);
                else owner.World.InvokeDisable(this);
            }
        }
    }

    public bool isActiveAndEnabled => enabledSelf && owner is { activeInHierarchy: true } && !IsDestroyed;

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts an engine-stepped enumerator owned by this component; it runs to its first yield at once and stops
    /// when the object is deactivated or the component destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || owner is not { activeInHierarchy: true })
            throw new InvalidOperationException($"Cannot start a sequence on {GetType().Name} of '{name}': its object is inactive or destroyed.");
        return gameObject.World.Sequences.Start(this, routine);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && ReferenceEquals(sequence.Owner, this)) sequence.Stop();
    }

    public void StopAllSequences() => owner?.World.Sequences.StopAll(this);

    /// <summary>Called once when the component first becomes part of an active object.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Called once, in the frame's first-frame step, before the first <see cref="Update"/>.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    protected internal virtual void OnApplicationQuit() { }

    private protected override void DestroyDeferred()
    {
        if (owner is null) { base.DestroyNow(); return; }
        if (this is Transform) throw new InvalidOperationException("A transform is destroyed with its object; destroy the object instead.");
        owner.World.QueueDestroy(this);
    }

    private protected override void DestroyNow()
    {
        if (owner is null) { base.DestroyNow(); return; }
        owner.World.DestroyComponentNow(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}
