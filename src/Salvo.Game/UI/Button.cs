using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The game's push button. Besides the click it reports the pointer going down and coming up, a long
/// press (held longer than 0.6 s of game time, fired once while still held; the click that ends it is
/// swallowed) and a double click. Submit from the keyboard clicks an interactable button and flashes its
/// pressed look for the fade duration (unscaled time).
/// Gestures: a tap gives down, up, click; a hold past 0.6 s gives down, long press, up and no click.
/// A disabled button component hears nothing: the event system only reaches enabled components.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ButtonClickedEvent : UiEvent
    {
    }

    public class ButtonUpEvent : UiEvent
    {
    }

    public class ButtonDownEvent : UiEvent
    {
    }

    public class ButtonLongPressEvent : UiEvent
    {
    }

    // Times within this margin of the threshold count as on it, so that a hold of exactly 0.6 s measured
    // to the frame does not fire through the rounding of the 32-bit clock.
    private const float ThresholdMargin = 1e-4f;

    private ButtonClickedEvent m_OnClick = new();
    private ButtonUpEvent m_ButtonUp = new();
    private ButtonDownEvent m_ButtonDown = new();
    private ButtonLongPressEvent m_onLongPress = new();
    private ButtonClickedEvent m_onDoubleClick = new();
    private bool my_isStartPress;
    private float my_curPointDownTime;
    private readonly float my_longPressTime = 0.6f;
    private bool my_longPressTrigger;

#pragma warning disable IDE1006 // the event properties keep the names the scenes bind to
    public ButtonClickedEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value;
    }

    public ButtonUpEvent onUp
    {
        get => m_ButtonUp;
        set => m_ButtonUp = value;
    }

    public ButtonDownEvent onDown
    {
        get => m_ButtonDown;
        set => m_ButtonDown = value;
    }

    public ButtonLongPressEvent onLongPress
    {
        get => m_onLongPress;
        set => m_onLongPress = value;
    }
#pragma warning restore IDE1006

    public ButtonClickedEvent OnDoubleClick
    {
        get => m_onDoubleClick;
        set => m_onDoubleClick = value;
    }

    /// <summary>The long-press threshold in seconds.</summary>
    public float LongPressTime => my_longPressTime;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        m_ButtonDown.Invoke();
        my_curPointDownTime = Time.GameTime;
        my_isStartPress = true;
        my_longPressTrigger = false;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        m_ButtonUp.Invoke();
        my_isStartPress = false;
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        my_isStartPress = false;
    }

    /// <summary>The long-press check: once per press, on the first frame strictly past the threshold.</summary>
    protected override void Update()
    {
        if (!my_isStartPress || my_longPressTrigger)
        {
            return;
        }
        if (Time.GameTime > my_curPointDownTime + my_longPressTime + ThresholdMargin)
        {
            my_longPressTrigger = true;
            my_isStartPress = false;
            m_onLongPress.Invoke();
        }
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (my_longPressTrigger)
        {
            return;
        }
        if (e.ClickCount == 1)
        {
            m_OnClick.Invoke();
        }
        else if (e.ClickCount == 2)
        {
            m_onDoubleClick.Invoke();
        }
    }

    public virtual void OnSubmit(PointerEventData e)
    {
        Press();
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        DoStateTransition(SelectionState.Pressed, instant: false);
        StartRoutine(OnFinishSubmit());
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        UiTrace.Mark("Button.onClick");
        m_OnClick.Invoke();
    }

    private IEnumerator OnFinishSubmit()
    {
        var fadeTime = Colors.FadeDuration;
        var elapsed = 0f;
        while (elapsed < fadeTime)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(CurrentSelectionState, instant: false);
    }
}
