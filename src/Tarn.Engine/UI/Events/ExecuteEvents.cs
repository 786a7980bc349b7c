/*
 * Delivers one event to the components of an object that implement a given handler interface,
 * through a delegate that picks the interface method. Execute serves a single object;
 * ExecuteHierarchy first climbs the parents with GetEventHandler, which asks CanHandle at each
 * level, and then runs Execute on the object found. The delegates at the end are functors to pass
 * in, each pairing an interface with the event data it needs. Deliveries nested on one thread
 * share a buffer, so each must trim its own tail before returning.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.UI;

/// <summary>Delivers an event to the handlers on an object, or to the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// One list per thread, used as a stack. It is created on first use because an initialiser on a
    /// ThreadStatic field runs on one thread only.
    /// </summary>
    [ThreadStatic] static List<Component>? handlerBuffer;

    /// <summary>Calls the handler on every active, enabled component of the object that implements it; returns whether any did.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !target.Exists() || !target.activeInHierarchy) return false;
        var buffer = handlerBuffer ??= [];
        // Entries below start belong to deliveries still running further up the call stack: if the
        // outer call holds 3 handlers, a nested one starts at 3 and leaves 0 to 2 alone.
        var start = buffer.Count;
        var components = target.ComponentView;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) buffer.Add(components[i]);
        // Taken before the calls, so the result stays true even if a handler is then skipped or
        // throws.
        var any = buffer.Count > start;
        // Handlers may change the hierarchy, so they run from a copy taken before the first call.
        for (var i = start; i < buffer.Count; i++)
        {
            var handler = buffer[i];
            // An earlier handler may have disabled this one since the copy was taken.
            if (!handler.isActiveAndEnabled) continue;
            try { functor((T)(object)handler, eventData); }
            catch (Exception e) { EngineLog.Exception(e, $"{typeof(T).Name} on '{target.name}'"); }
        }
        // Nested calls have already trimmed their own entries, so everything from start on is this
        // call's.
        buffer.RemoveRange(start, buffer.Count - start);
        return any;
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> up that handles the event; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> up with an active, enabled handler of the event.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root.Exists()) return null;
        // The root itself is tried first. A disabled handler does not count, so the event passes
        // on to its ancestors.
        for (var t = root.transform; t is not null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Applies the same test as Execute, so an object found here has a handler for Execute to call;
    /// change both together.
    /// </summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.ComponentView;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Kept in fields so that sending an event creates no new delegate. The cast needs matching
    /// data: a plain BaseEventData makes it throw, which Execute logs for each handler.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = static (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = static (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = static (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = static (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = static (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = static (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = static (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = static (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = static (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = static (h, e) => h.OnScroll((PointerEventData)e);
    /// <summary>
    /// Takes the base event data as it is, so no particular subclass is required.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = static (h, e) => h.OnSelect(e);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<IMoveHandler, BaseEventData> moveHandler = static (h, e) => h.OnMove((AxisEventData)e);
}
