using System.Collections.Concurrent;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Logging;

namespace Tarn.Engine;

/// <summary>
/// One running engine: its scenes, components, time, input and screen, and the frame loop that a
/// backend (the window, a headless runner or a test) calls once per frame with the elapsed time.
/// </summary>
/// <remarks>
/// A frame runs: game time; delivery of finished background work and input (with <see cref="FramePhase.Delivery"/>
/// hooks); first-frame callbacks; every-frame callbacks by execution order, then creation order; sequences (with
/// <see cref="FramePhase.Sequences"/> hooks); after-updates callbacks; <see cref="FramePhase.Render"/> hooks;
/// deferred destruction. An exception from one callback is logged and the frame goes on.
/// </remarks>
public sealed class World : IDisposable
{
    // The current world of one flow of execution: the thread that created or steps it and the work that thread
    // starts. Two worlds driven by two threads (tests side by side) each see their own.
    static readonly AsyncLocal<World?> current = new();

    readonly ConcurrentQueue<Action> posted = new();
    readonly CallbackList startList = new();
    readonly CallbackList updateList = new();
    readonly CallbackList lateList = new();
    readonly CallbackList focusList = new();
    readonly CallbackList quitList = new();
    readonly List<IFrameHook>[] hooks = [[], [], []];
    readonly List<EngineObject> destroyQueue = [];
    // Read from other threads too (a transfer that starts the next one looks up the device's network state).
    readonly ConcurrentDictionary<Type, object> services = new();
    // Copies of an object's components and children taken before their callbacks run, used as stacks: a destruction or
    // activity change that a callback sets off pushes above the current one and pops before it returns. Creating and
    // destroying objects allocates nothing beyond the objects themselves.
    readonly List<Component> componentStack = [];
    readonly List<Transform> childStack = [];
    readonly int mainThreadId;
    bool disposed;

    World(WorldOptions options)
    {
        Options = options;
        mainThreadId = Environment.CurrentManagedThreadId;
        Scenes = new SceneManager(this, options.FirstSceneName);
        Sequences = new SequenceRunner(this);
        Input.TouchSupported = options.TouchSupported;
    }

    /// <summary>
    /// The world the static facades (<see cref="GameTime"/>, <see cref="Input"/>, <see cref="Screen"/>) refer to: the one
    /// this thread (or the code that started this work) created or stepped last.
    /// </summary>
    public static World? Current => current.Value;

    public static World RequireCurrent() =>
        current.Value ?? throw new InvalidOperationException("No engine world is running; create one with World.Create().");

    /// <summary>Creates a world and makes it the current one.</summary>
    public static World Create(WorldOptions? options = null)
    {
        var world = new World(options ?? new WorldOptions());
        current.Value = world;
        return world;
    }

    public WorldOptions Options { get; }

    public GameClock Time { get; } = new();

    public SceneManager Scenes { get; }

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    internal SequenceRunner Sequences { get; }

    /// <summary>Engine-stepped routines (started with <c>StartCoroutine</c>) still running.</summary>
    public int RunningRoutineCount => Sequences.Count;

    /// <summary>
    /// Grows whenever something that may show on screen changes: a transform, an object's or component's activity, a
    /// graphic, an asset being destroyed. A render pass that built its output at one revision can keep it while the
    /// revision stays the same. Whatever changes what a frame draws calls <see cref="InvalidateDrawing"/>.
    /// </summary>
    public long DrawingRevision { get; private set; }

    /// <summary>Tells the render passes that what the world shows has changed. Cheap: call it on every such change.</summary>
    public void InvalidateDrawing() => DrawingRevision++;

    /// <summary>Set by <see cref="Quit"/>; the backend ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Raised after the quit callbacks have run.</summary>
    public event Action? QuitRaised;

    /// <summary>Runs an action on the main thread in the next frame's delivery step. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    public void AddFrameHook(FramePhase phase, IFrameHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var list = hooks[(int)phase];
        if (!list.Contains(hook)) list.Add(hook);
    }

    public void RemoveFrameHook(FramePhase phase, IFrameHook hook) => hooks[(int)phase].Remove(hook);

    /// <summary>Gets the world's single instance of an engine system, creating it on first use.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = create(this);
        // Two threads creating the same service at once both get the first one stored.
        return (T)services.GetOrAdd(typeof(T), created);
    }

    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame. The elapsed time is clamped to <see cref="WorldOptions.MaxDeltaTime"/>.</summary>
    public void Step(float elapsedSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Set only when it changes: writing the flow's value allocates.
        if (!ReferenceEquals(current.Value, this)) current.Value = this;
        var delta = float.IsFinite(elapsedSeconds) ? Math.Clamp(elapsedSeconds, 0f, Options.MaxDeltaTime) : 0f;

        Time.Advance(delta);

        using (FrameProfile.Span("delivery")) DeliverPosted();
        Input.BeginFrame();
        using (FrameProfile.Span("delivery hooks")) RunHooks(FramePhase.Delivery);

        using (FrameProfile.Span("starts")) RunStarts();

        using (FrameProfile.Span("updates"))
        {
            updateList.Flush();
            // EnabledCalled is the cached "active and enabled": it flips exactly when OnEnable and OnDisable run.
            foreach (var c in updateList.Items)
            {
                if (!c.Started || !c.EnabledCalled) continue;
                try { c.Update(); }
                catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.Update)); }
            }
        }

        using (FrameProfile.Span("routines")) Sequences.StepAll();
        RunHooks(FramePhase.Sequences);

        lateList.Flush();
        foreach (var c in lateList.Items)
        {
            if (!c.Started || !c.EnabledCalled) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.LateUpdate)); }
        }

        using (FrameProfile.Span("layout and draw list")) RunHooks(FramePhase.Render);

        ProcessDestroyQueue();
    }

    /// <summary>Tells components the application gained or lost focus.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        focusList.Flush();
        foreach (var c in focusList.Items)
        {
            if (!c.isActiveAndEnabled) continue;
            try { c.OnApplicationFocus(hasFocus); }
            catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.OnApplicationFocus)); }
        }
    }

    /// <summary>Runs the quit callbacks once and asks the backend to end the loop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        quitList.Flush();
        foreach (var c in quitList.Items)
        {
            if (!c.isActiveAndEnabled) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.OnApplicationQuit)); }
        }
        QuitRaised?.Invoke();
    }

    /// <summary>Delivers a message with one text argument to the active object of that name.</summary>
    public bool SendMessage(string objectName, string methodName, string? argument)
    {
        var target = Scenes.FindActive(objectName);
        if (target is null)
        {
            EngineLog.Warning($"SendMessage: object '{objectName}' not found for '{methodName}'.");
            return false;
        }
        if (!target.SendMessage(methodName, argument))
        {
            EngineLog.Warning($"SendMessage: '{objectName}' has no receiver for '{methodName}'.");
            return false;
        }
        return true;
    }

    /// <summary>Destroys every object (running their destruction callbacks) and stops being the current world.</summary>
    public void Dispose()
    {
        if (disposed) return;
        foreach (var scene in Scenes.AllScenes().ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                DestroyObjectNow(root);
        disposed = true;
        foreach (var service in services.Values)
            if (service is IDisposable d) d.Dispose();
        services.Clear();
        if (ReferenceEquals(current.Value, this)) current.Value = null;
    }

    // Life cycle plumbing used by GameObject and Component.

    internal void Register(Component component)
    {
        var info = component.TypeInfo = ComponentTypeInfo.For(component.GetType());
        if (info.HasStart || info.HasUpdate || info.HasLateUpdate) startList.Add(component);
        else component.Started = true;
        if (info.HasUpdate) updateList.Add(component);
        if (info.HasLateUpdate) lateList.Add(component);
        if (info.HasFocus) focusList.Add(component);
        if (info.HasQuit) quitList.Add(component);
        if (component.gameObject.activeInHierarchy) Awaken(component);
    }

    void Awaken(Component c)
    {
        c.Awoken = true;
        try { c.Awake(); }
        catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.Awake)); }
        if (c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy) InvokeEnable(c);
    }

    internal void InvokeEnable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        InvalidateDrawing();
        try { c.OnEnable(); }
        catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.OnEnable)); }
    }

    internal void InvokeDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        InvalidateDrawing();
        try { c.OnDisable(); }
        catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.OnDisable)); }
    }

    internal void RefreshActive(GameObject go, bool parentActive)
    {
        var nowActive = go.activeSelf && parentActive;
        if (nowActive == go.ActiveInHierarchyCache) return;
        go.ActiveInHierarchyCache = nowActive;
        var (first, end) = PushComponents(go);
        try
        {
            for (var i = first; i < end; i++)
            {
                var c = componentStack[i];
                if (c.IsDestroyed) continue;
                if (nowActive)
                {
                    if (!c.Awoken) Awaken(c);
                    else if (c.enabled) InvokeEnable(c);
                }
                else
                {
                    InvokeDisable(c);
                    Sequences.StopAll(c);
                }
            }
        }
        finally { componentStack.RemoveRange(first, end - first); }
        (first, end) = PushChildren(go);
        try
        {
            for (var i = first; i < end; i++) RefreshActive(childStack[i].gameObject, nowActive);
        }
        finally { childStack.RemoveRange(first, end - first); }
    }

    (int First, int End) PushComponents(GameObject go)
    {
        var first = componentStack.Count;
        var n = go.ComponentCount;
        for (var i = 0; i < n; i++) componentStack.Add(go.ComponentAt(i));
        return (first, first + n);
    }

    (int First, int End) PushChildren(GameObject go)
    {
        var first = childStack.Count;
        var t = go.transform;
        var n = t.childCount;
        for (var i = 0; i < n; i++) childStack.Add(t.GetChild(i));
        return (first, first + n);
    }

    internal void QueueDestroy(EngineObject target)
    {
        if (target is GameObject go)
        {
            if (go.DestroyQueued) return;
            go.DestroyQueued = true;
        }
        destroyQueue.Add(target);
    }

    void ProcessDestroyQueue()
    {
        // Destruction callbacks may destroy more; keep going until nothing is left.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyObjectNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var wasActive = go.activeInHierarchy;
        if (go.transform.parent is null) go.scene.Remove(go);
        go.transform.DetachForDestroy();
        DestroySubtree(go, wasActive);
    }

    void DestroySubtree(GameObject go, bool active)
    {
        var (first, end) = PushComponents(go);
        try
        {
            if (active)
            {
                for (var i = first; i < end; i++)
                    if (!componentStack[i].IsDestroyed) InvokeDisable(componentStack[i]);
            }
            var (firstChild, endChild) = PushChildren(go);
            try
            {
                for (var i = firstChild; i < endChild; i++)
                {
                    var child = childStack[i].gameObject;
                    DestroySubtree(child, active && child.activeSelf);
                }
            }
            finally { childStack.RemoveRange(firstChild, endChild - firstChild); }
            for (var i = first; i < end; i++)
            {
                var c = componentStack[i];
                if (c.IsDestroyed) continue;
                Sequences.StopAll(c);
                if (c.Awoken)
                {
                    try { c.OnDestroy(); }
                    catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.OnDestroy)); }
                }
                MarkComponentDestroyed(c);
            }
        }
        finally { componentStack.RemoveRange(first, end - first); }
        go.MarkDestroyed();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        InvokeDisable(c);
        Sequences.StopAll(c);
        if (c.Awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.OnDestroy)); }
        }
        MarkComponentDestroyed(c);
    }

    void MarkComponentDestroyed(Component c)
    {
        c.MarkDestroyed();
        // A destroyed component is no longer listed on its object (which may live on), so nothing keeps it reachable.
        c.gameObject.ForgetComponent(c);
        startList.NoteDestroyed();
        updateList.NoteDestroyed();
        lateList.NoteDestroyed();
        focusList.NoteDestroyed();
        quitList.NoteDestroyed();
    }

    void DeliverPosted()
    {
        // Only what was posted before this step began; work posted by these actions waits for the next frame.
        var n = posted.Count;
        while (n-- > 0 && posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { EngineLog.Exception(e, "Main-thread delivery"); }
        }
    }

    void RunStarts()
    {
        startList.Flush();
        var anyStarted = false;
        foreach (var c in startList.Items)
        {
            if (c.Started || !c.isActiveAndEnabled) continue;
            c.Started = true;
            anyStarted = true;
            if (!c.TypeInfo.HasStart) continue;
            try { c.Start(); }
            catch (Exception e) { LogCallbackFailure(e, c, nameof(Component.Start)); }
        }
        if (anyStarted) startList.DropStarted();
    }

    void RunHooks(FramePhase phase)
    {
        var list = hooks[(int)phase];
        for (var i = 0; i < list.Count; i++)
        {
            try { list[i].OnFrame(this); }
            catch (Exception e) { EngineLog.Exception(e, $"{list[i].GetType().Name} ({phase})"); }
        }
    }

    static void LogCallbackFailure(Exception e, Component c, string callback) =>
        EngineLog.Exception(e, $"{c.GetType().Name}.{callback} on '{(c.IsDestroyed ? "destroyed object" : c.name)}'");
}
