using Tarn.Engine.Serialization;

namespace Tarn.Engine.UI;

/// <summary>
/// Base of the interactive controls: an interactable switch and a colour-tint transition of the target graphic
/// through the normal, highlighted, pressed, selected and disabled states.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    /// <summary>Accepts pointer input; a control that is not is drawn in its disabled colour.</summary>
    [SerializeField("interactable")]
    bool interactableValue = true;
    /// <summary>
    /// Kept apart so that ending one condition falls back to the next: after a release the control
    /// shows as selected or highlighted, whichever still holds.
    /// </summary>
    bool pointerInside, pointerDown, hasSelection;

    /// <summary>How the target graphic shows the state: not at all, or by tinting it with the colours.</summary>
    public Transition transition = Transition.ColorTint;

    /// <summary>Tints for the normal, highlighted, pressed and disabled states.</summary>
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the transition tints; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // A control that can no longer be used gives up the selection, so it stops receiving
            // the events sent to the selected object.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
            ApplyState(instant: false);
        }
    }

    /// <summary>Interactable and on an active object.</summary>
    public virtual bool IsInteractable() => interactableValue && isActiveAndEnabled;

    /// <summary>
    /// The order is the priority. A control that is hovered, selected and held shows as pressed,
    /// then as selected once released.
    /// </summary>
    protected SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && eventData.eventSystem is { } es) es.SetSelectedGameObject(gameObject);
        // Set after the selection, so the fade started by OnSelect is replaced by the pressed one.
        // A control that is not interactable records the press too, but still shows as disabled.
        pointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState(instant: false);
    }

    protected void ApplyState(bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic is null || !targetGraphic.Exists()) return;
        var tint = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        // Runs on unscaled time, so the fade also plays while game time is paused.
        targetGraphic.CrossFadeColor(tint, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        // Otherwise a control disabled while held or hovered would come back looking so. No fade
        // starts here; OnEnable applies the state.
        pointerInside = pointerDown = hasSelection = false;
    }
}
