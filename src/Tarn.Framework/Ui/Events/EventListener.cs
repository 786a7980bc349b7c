using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Turns the pointer and selection events of its UI element into callbacks that game code sets from outside; an
/// unset callback ignores its event.
/// </summary>
public class EventListener : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IUpdateSelectedHandler, ISelectHandler, IMoveHandler
{
    public delegate void PointerDataDelegate(PointerEventData eventData);

    public delegate void BaseDataDelegate(BaseEventData eventData);

    public delegate void AxisDataDelegate(AxisEventData eventData);

#pragma warning disable CA1051 // game code sets the callbacks through direct bindings
    public PointerDataDelegate? onClick;
    public PointerDataDelegate? onDown;
    public PointerDataDelegate? onEnter;
    public PointerDataDelegate? onExit;
    public PointerDataDelegate? onUp;
    public BaseDataDelegate? onSelect;
    public BaseDataDelegate? onUpdateSelect;
    public AxisDataDelegate? onMove;
#pragma warning restore CA1051

    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static EventListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<EventListener>() ?? go.AddComponent<EventListener>();
    }

    /// <summary>The listener on the component's object, added when it has none.</summary>
    public static EventListener Get(Component go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return Get(go.gameObject);
    }

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(eventData);

    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(eventData);

    public void OnMove(AxisEventData eventData) => onMove?.Invoke(eventData);
}
