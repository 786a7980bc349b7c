using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Drag callbacks for game code, and a click that does not count while a drag is under way (a drag ended by a
/// release over the element is not also a click).
/// </summary>
public class DragEventListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerClickHandler
{
#pragma warning disable CA1051 // game code sets the callbacks through direct bindings
    public EventListener.PointerDataDelegate? onDrag;
    public EventListener.PointerDataDelegate? onBeginDrag;
    public EventListener.PointerDataDelegate? onEndDrag;
    public EventListener.PointerDataDelegate? onDrop;
    public EventListener.PointerDataDelegate? onClick;

    /// <summary>Carried for the owner of the callbacks.</summary>
    public object? arg;
#pragma warning restore CA1051

    internal bool isDrangTriggered;

    /// <summary>The listener on <paramref name="go"/> (added when missing), its <see cref="arg"/> set to <paramref name="arg"/>.</summary>
    public static DragEventListener Get(GameObject go, object? arg)
    {
        ArgumentNullException.ThrowIfNull(go);
        var listener = go.GetComponent<DragEventListener>() ?? go.AddComponent<DragEventListener>();
        listener.arg = arg;
        return listener;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        onBeginDrag?.Invoke(eventData);
        isDrangTriggered = true;
    }

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData)
    {
        onEndDrag?.Invoke(eventData);
        isDrangTriggered = false;
    }

    public void OnDrop(PointerEventData eventData)
    {
        onDrop?.Invoke(eventData);
        isDrangTriggered = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isDrangTriggered) return;
        onClick?.Invoke(eventData);
    }
}
