namespace Salvo.Engine;

/// <summary>
/// The base of every UI control that takes input: the interactable flag, the visual state (normal,
/// highlighted while the pointer is over it, pressed while a pointer is down on it, selected while it has
/// the keyboard's focus, disabled while not interactable) shown as a colour tint that fades over
/// <see cref="ColorBlock.FadeDuration"/> unscaled seconds, and selection by the event system.
/// A pointer press on an interactable control selects it. Enabled controls on active objects are listed in
/// <see cref="EventSystem.Selectables"/> for keyboard navigation.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private bool isPointerInside;
    private bool isPointerDown;
    private bool hasSelection;
    private Graphic? targetGraphic;

    /// <summary>Whether the control takes input; a control that does not is shown disabled and cannot be selected.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            if (!value && IsAttached && Runtime.CurrentOrNull?.UiEvents.CurrentSelectedGameObject == GameObject)
            {
                Runtime.Current.UiEvents.SetSelectedGameObject(null);
            }
            EvaluateAndTransitionToSelectionState();
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the state; the image or text on the same object when none is set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= IsAttached ? GetComponent<Graphic>() : null;
        set => targetGraphic = value;
    }

    /// <summary>Whether the control may be navigated to by the keyboard.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Whether the keyboard's focus is on this control.</summary>
    public bool HasFocus => hasSelection;

    /// <summary>The state the control is in now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (isPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (hasSelection)
            {
                return SelectionState.Selected;
            }
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The state last shown (it differs from <see cref="CurrentSelectionState"/> during a submit flash).</summary>
    public SelectionState ShownState { get; private set; }

    public virtual bool IsInteractable() => interactable;

    /// <summary>Enabled, on an active object.</summary>
    public bool IsActive() => IsActiveAndEnabled;

    /// <summary>Gives the control the keyboard's focus.</summary>
    public virtual void Select()
    {
        if (IsActive() && IsInteractable())
        {
            Runtime.Current.UiEvents.SetSelectedGameObject(GameObject);
        }
    }

    protected override void OnEnable()
    {
        Runtime.Current.UiEvents.AddSelectable(this);
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected override void OnDisable()
    {
        Runtime.CurrentOrNull?.UiEvents.RemoveSelectable(this);
        isPointerDown = false;
        isPointerInside = false;
        if (Runtime.CurrentOrNull?.UiEvents is { } events && events.CurrentSelectedGameObject == GameObject)
        {
            events.SetSelectedGameObject(null);
        }
        hasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    protected override void OnDestroy() => Runtime.CurrentOrNull?.UiEvents.RemoveSelectable(this);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable() && Navigable)
        {
            Select();
        }
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(PointerEventData e)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(PointerEventData e)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <summary>Shows the current state, fading to it.</summary>
    protected void EvaluateAndTransitionToSelectionState()
    {
        if (IsAttached && IsActive())
        {
            DoStateTransition(CurrentSelectionState, instant: false);
        }
    }

    /// <summary>Shows <paramref name="state"/>: tints the target graphic, at once or over the fade duration.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        ShownState = state;
        if (Transition != SelectableTransition.ColorTint || TargetGraphic is not { } graphic)
        {
            return;
        }
        var colors = Colors;
        graphic.CrossFadeTint(colors.ColorOf(state) * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration);
    }
}
