/*
 * Keeps a scene object's components in a compact ordered store, the transform in slot 0, and
 * answers lookups over them, the children and the parents. The constructor and both AddComponent
 * methods go through AddExisting, which attaches, stores and registers a component; swapping a
 * plain transform for a RectTransform goes through ReplaceTransform instead. Activation changes
 * and destruction are handed to the World. Lookups skip components flagged as destroyed, since
 * those can still sit in the store until ForgetComponent takes them out.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarn.Engine;

/// <summary>A scene object: a name, an active switch, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// A null value records that the type has no fitting method, so misses are cached as well as
    /// hits.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> messageTargets = new();

    /// <summary>
    /// Selects entries by the component type in the key, since both key and cached method would
    /// otherwise keep a departing type alive.
    /// </summary>
    internal static void ForgetMessageTargets(Func<Type, bool> isGoingAway) => TypeKeyedCache.Forget(messageTargets, static key => key.Item1, isGoingAway);

    // The components in order, the transform first. Nearly every object has one or two, so those live in fields and
    // only a third and later ones take an array: a sprite is three objects (this, its transform, its renderer).
    Component? component0;
    Component? component1;
    /// <summary>
    /// Holds the component of index n at n - 2; stays null until a third component is added.
    /// </summary>
    Component[]? moreComponents;
    int componentCount;
    // The public view, made on first use: delivered hot-fix code binds to its interface type.
    IReadOnlyList<Component>? componentsView;
    bool isActiveSelf = true;

    /// <summary>
    /// The stored half of activeInHierarchy, which also requires that the object is not destroyed.
    /// </summary>
    internal bool ActiveInHierarchyCache = true;
    internal bool DestroyQueued;

    /// <summary>This object's slot among its scene's roots; -1 while it has a parent.</summary>
    internal int RootSlot = -1;

    /// <summary>Creates an active root object in the active scene of the current world.</summary>
    public GameObject(string name = "GameObject", bool withRectTransform = false) : this(World.RequireCurrent(), name, withRectTransform) { }

    /// <summary>
    /// World and transform are set before AddExisting because that call registers the transform
    /// with World; the object joins the active scene's roots only once its transform is in place.
    /// </summary>
    public GameObject(World world, string name, bool withRectTransform = false) : base(name)
    {
        World = world;
        var t = withRectTransform ? new RectTransform() : new Transform();
        transform = t;
        AddExisting(t);
        world.Scenes.AddRoot(this, world.Scenes.ActiveScene);
    }

    public World World { get; }

    public Transform transform { get; private set; }

    public Scene scene { get; internal set; } = null!;

    public bool activeSelf => isActiveSelf;

    public bool activeInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    /// <summary>The components in order, the transform first (a live view).</summary>
    public IReadOnlyList<Component> Components => componentsView ??= ComponentView;

    /// <summary>The same view without an allocation, for the engine's own walks.</summary>
    internal ComponentList ComponentView => new(this);

    internal int ComponentCount => componentCount;

    internal Component ComponentAt(int index)
    {
        // The unsigned comparison rejects negative indexes too: -1 becomes 4294967295, which is
        // above any count.
        if ((uint)index >= (uint)componentCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{name}' has {componentCount} components.");
        return index switch { 0 => component0!, 1 => component1!, _ => moreComponents![index - 2] };
    }

    void SetComponentAt(int index, Component component)
    {
        switch (index)
        {
            case 0: component0 = component; break;
            case 1: component1 = component; break;
            default: moreComponents![index - 2] = component; break;
        }
    }

    int IndexOfComponent(Component component)
    {
        for (var i = 0; i < componentCount; i++)
            if (ReferenceEquals(ComponentAt(i), component)) return i;
        return -1;
    }

    /// <summary>Finds an active object by name among all loaded scenes; "a/b" finds b below a root named a.</summary>
    public static GameObject? Find(string name) => World.RequireCurrent().Scenes.FindActive(name);

    /// <summary>
    /// Does nothing when the switch already has this value or the object is destroyed. A root has
    /// no parent to hold it inactive, so it counts as having an active one; a child passes on its
    /// parent's state, and switching it on under an inactive parent does not make it active in the
    /// hierarchy.
    /// </summary>
    public void SetActive(bool value)
    {
        if (isActiveSelf == value || IsDestroyed) return;
        isActiveSelf = value;
        var parent = transform.parent;
        World.RefreshActive(this, parent is null || parent.gameObject.activeInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        // Transforms and destroyed objects need the special cases of the other overload, which
        // returns or replaces the one transform, or throws; other types skip reflection here.
        if (typeof(T) == typeof(Transform) || typeof(T) == typeof(RectTransform) || IsDestroyed) return (T)AddComponent(typeof(T));
        var component = new T();
        AddExisting(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{name}'.");
        if (type == typeof(RectTransform))
        {
            // An object has exactly one transform, so asking again returns the existing one
            // instead of adding a second.
            if (transform is RectTransform existing) return existing;
            ReplaceTransform(new RectTransform());
            return transform;
        }
        if (type == typeof(Transform)) return transform;
        // Accepts a non-public parameterless constructor as well.
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        AddExisting(component);
        return component;
    }

    internal void ForgetComponent(Component component)
    {
        var index = IndexOfComponent(component);
        if (index < 0) return;
        // Shifts later components down so the order holds. With four components, removing index 1
        // moves 2 to 1 and 3 to 2, then clears slot 3 and leaves a count of 3. The count drops
        // only after the shift, because ComponentAt checks against it.
        for (var i = index + 1; i < componentCount; i++) SetComponentAt(i - 1, ComponentAt(i));
        SetComponentAt(--componentCount, null!);
    }

    void AddExisting(Component component)
    {
        component.Attach(this);
        var index = componentCount;
        if (index >= 2)
        {
            var more = moreComponents ??= new Component[2];
            // The array doubles when full: the third component (index 2) creates it with length 2,
            // and the fifth (index 4) finds 4 - 2 equal to that length and grows it to 4.
            if (index - 2 == more.Length) Array.Resize(ref moreComponents, more.Length * 2);
        }
        componentCount++;
        SetComponentAt(index, component);
        // Registration comes last, so the World sees a component that already has its owner and
        // its place in the store.
        World.Register(component);
    }

    /// <summary>
    /// The replacement copies the old transform's state and takes over its slot, so the transform
    /// stays first in the order. The old one is only flagged destroyed, so references to it held
    /// elsewhere fail the Exists test.
    /// </summary>
    void ReplaceTransform(RectTransform replacement)
    {
        var old = transform;
        replacement.Attach(this);
        replacement.CopyFrom(old);
        var index = IndexOfComponent(old);
        if (index >= 0) SetComponentAt(index, replacement);
        transform = replacement;
        old.MarkDestroyed();
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < componentCount; i++)
        {
            var c = ComponentAt(i);
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < componentCount; i++)
        {
            var c = ComponentAt(i);
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when the method returns false, despite the non-nullable type; callers
        // must check the return value first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which CollectInChildren relies on to gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < componentCount; i++)
        {
            var c = ComponentAt(i);
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>
    /// Searches depth first, this object before its children and each child's subtree before the
    /// next child. Unless inactive objects are included, an inactive one ends the search of its
    /// whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => CollectInChildren(results, includeInactive);

    /// <summary>
    /// Same order and pruning as GetComponentInChildren, but it goes on after a match and fills one
    /// shared list instead of building one per level.
    /// </summary>
    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var t = transform;
        for (var i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, so its own component wins over a parent's; active state is
        // not checked.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the method of that name on every component of this object that has one, with the text as its one
    /// argument (or with none when the method takes none). Returns whether any component received it.
    /// </summary>
    public bool SendMessage(string methodName, string? argument = null)
    {
        var received = false;
        // Walks a copy, because a called method may add or remove components and shift the live
        // slots.
        foreach (var c in ComponentView.ToArray())
        {
            // A component called earlier in this pass may have destroyed this one.
            if (c.IsDestroyed) continue;
            var method = messageTargets.GetOrAdd((c.GetType(), methodName), static key => FindMessageTarget(key.Item1, key.Item2));
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the method threw, so the inner exception is logged. The
                // loop then goes on to the remaining components, and the failed call still counts
                // as received.
                Logging.EngineLog.Exception(e.InnerException, $"SendMessage {methodName} to '{name}'");
            }
        }
        return received;
    }

    static MethodInfo? FindMessageTarget(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The overload taking one string wins over the one without parameters; methods with other
        // signatures are not matched.
        return type.GetMethod(methodName, flags, [typeof(string)]) ?? type.GetMethod(methodName, flags, Type.EmptyTypes);
    }

    /// <summary>
    /// Only queues the object, so it still exists when Destroy returns, unlike with the immediate
    /// path below.
    /// </summary>
    private protected override void DestroyDeferred() => World.QueueDestroy(this);

    private protected override void DestroyNow() => World.DestroyObjectNow(this);

    internal void MarkDestroyed() => IsDestroyed = true;
}
