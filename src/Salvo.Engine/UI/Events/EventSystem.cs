namespace Salvo.Engine;

/// <summary>
/// Sends pointer events to UI elements. The element hit is the last-drawn graphic under the pointer that
/// takes events (canvases by sorting order, then each tree depth-first, later children on top); the event
/// goes to the first handler on that element or its ancestors.
/// After the pointer, the keyboard and the gamepad (<see cref="KeyboardNavigation"/>) move the focus and submit to it. A focused
/// control that is hidden, disabled or made not interactable loses the focus at the next frame.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Two clicks closer together than this (unscaled seconds) make a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    /// <summary>Two clicks farther apart than this (pixels) count as two single clicks.</summary>
    public const float DoubleClickDistance = 24f;

    private const float DragThreshold = 10f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new(4);
    private readonly PointerEventData data = new();
    private GameObject? pressTarget;
    private GameObject? hovered;
    private GameObject? lastClickTarget;
    private Vector2 lastClickPosition;
    private double lastClickTime = double.NegativeInfinity;
    private GameObject? selected;
    private readonly List<Selectable> selectables = new(32);
    private int clickCount;
    private bool dragging;
    private readonly KeyboardNavigation keyboard;

    internal EventSystem(Runtime runtime)
    {
        this.runtime = runtime;
        keyboard = new KeyboardNavigation(runtime, this);
    }

    /// <summary>
    /// Whether the focus should be shown: a control has it and the keyboard or the gamepad put it there (a control
    /// pressed with the pointer takes the focus too, but a player using the mouse needs no mark of it).
    /// </summary>
    public bool FocusVisible => keyboard.FocusByKeyboard && CurrentSelectedGameObject is not null;

    /// <summary>
    /// Set by a game that plays with some of the controls the focus moves with (it aims with the side arrows and
    /// fires with Enter, say): while it returns true, Left and Right, the d-pad's left and right, Enter, keypad
    /// Enter and the pad's A move or press the focus only while the focus is shown, and the left stick moves it not
    /// at all; they are the game's otherwise. Asked only in a frame in which one of them went down (or the stick
    /// was pushed). Null: the focus has them all.
    /// </summary>
    public Func<bool>? GameplayHasControls { get; set; }

    /// <summary>
    /// True in a frame in which the keyboard or the pad moved the focus or pressed a control (or tried to: an arrow
    /// with no control that way): the keys and buttons of that frame were the focus's, even where the control they
    /// pressed has lost the focus since (a panel it closed).
    /// </summary>
    public bool KeysTakenThisFrame => keyboard.ActedFrame == runtime.Clock.FrameCount;

    /// <summary>
    /// Whether the keys and buttons the focus shares with a game are the game's in this frame: the focus is not
    /// shown and took none of them (<see cref="FocusVisible"/> and <see cref="KeysTakenThisFrame"/> both false).
    /// </summary>
    public bool KeysFree => !FocusVisible && !KeysTakenThisFrame;

    /// <summary>Every selectable control that is enabled on an active object, in the order they became so.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s))
        {
            selectables.Add(s);
        }
    }

    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);

    /// <summary>The control that has the keyboard's focus (submit goes to it), or null.</summary>
    public GameObject? CurrentSelectedGameObject => selected is { IsAlive: true } ? selected : null;

    /// <summary>Moves the focus: the old control hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == CurrentSelectedGameObject)
        {
            return;
        }
        var old = CurrentSelectedGameObject;
        selected = go;
        if (old is not null)
        {
            Send<IDeselectHandler>(old, static (h, e) => h.OnDeselect(e));
        }
        if (go is not null && go == selected)
        {
            Send<ISelectHandler>(go, static (h, e) => h.OnSelect(e));
        }
    }

    /// <summary>Whether the pointer is over a UI graphic that takes events.</summary>
    public bool IsPointerOverUI() => HitTest(runtime.Input.Position) is not null;

    public static bool IsPointerOverGameObject() => Runtime.Current.UiEvents.IsPointerOverUI();

    /// <summary>The topmost graphic under a screen point that takes pointer events, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        CollectCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTestTree(canvases[i].Transform, screen);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    internal void Process()
    {
        var input = runtime.Input;
        var pos = input.Position;
        data.Position = pos;

        var over = HitTest(pos)?.GameObject;
        if (over != hovered)
        {
            // Moving between two graphics of one control (a button and its icon) neither leaves nor enters it.
            var oldHandler = hovered is { IsAlive: true } ? FindHandlerObject<IPointerExitHandler>(hovered) : null;
            var newHandler = over is null ? null : FindHandlerObject<IPointerEnterHandler>(over);
            hovered = over;
            data.PointerEnter = over;
            if (oldHandler != newHandler || oldHandler is null)
            {
                if (oldHandler is not null)
                {
                    Send<IPointerExitHandler>(oldHandler, static (h, e) => h.OnPointerExit(e));
                }
                if (newHandler is not null)
                {
                    Send<IPointerEnterHandler>(newHandler, static (h, e) => h.OnPointerEnter(e));
                }
            }
        }

        if (input.PressedThisFrame)
        {
            data.PressPosition = pos;
            dragging = false;
            pressTarget = over is null ? null : FindHandlerObject<IPointerDownHandler>(over) ?? FindHandlerObject<IPointerClickHandler>(over) ?? over;
            data.PointerPress = pressTarget;
            keyboard.FocusByKeyboard = false;
            if (pressTarget is null || FindHandlerObject<ISelectHandler>(pressTarget) is null)
            {
                // A press on the field or on a plain graphic takes the focus away from the control that had it.
                SetSelectedGameObject(null);
            }
            if (pressTarget is not null)
            {
                Send<IPointerDownHandler>(pressTarget, static (h, e) => h.OnPointerDown(e));
            }
        }

        if (input.Held && pressTarget is not null && !dragging && Vector2.Distance(pos, data.PressPosition) > DragThreshold)
        {
            dragging = true;
            Send<IBeginDragHandler>(pressTarget, static (h, e) => h.OnBeginDrag(e));
        }

        if (input.ReleasedThisFrame && pressTarget is not null)
        {
            var target = pressTarget;
            pressTarget = null;
            if (target.IsAlive)
            {
                Send<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
                if (dragging)
                {
                    Send<IEndDragHandler>(target, static (h, e) => h.OnEndDrag(e));
                }
                var clickObject = over is null ? null : FindHandlerObject<IPointerClickHandler>(over);
                var targetClick = FindHandlerObject<IPointerClickHandler>(target);
                if (clickObject is not null && clickObject == targetClick)
                {
                    var now = runtime.Clock.UnscaledTime;
                    var again = clickObject == lastClickTarget && now - lastClickTime <= DoubleClickTime
                        && Vector2.Distance(pos, lastClickPosition) <= DoubleClickDistance;
                    clickCount = again ? clickCount + 1 : 1;
                    lastClickTime = now;
                    lastClickTarget = clickObject;
                    lastClickPosition = pos;
                    data.ClickCount = clickCount;
                    Send<IPointerClickHandler>(clickObject, static (h, e) => h.OnPointerClick(e));
                }
            }
            dragging = false;
        }

        DropUnavailableFocus();
        keyboard.ProcessKeys(input);
    }

    /// <summary>
    /// Takes the focus from a control that was hidden (its object or a canvas above it), disabled, or made not
    /// interactable since it got it. A few component looks a frame, and none with nothing focused.
    /// </summary>
    private void DropUnavailableFocus()
    {
        if (selected is null)
        {
            return;
        }
        if (!selected.IsAlive)
        {
            selected = null;
            return;
        }
        if (!selected.ActiveInHierarchy || UnderHiddenCanvas(selected.Transform, out _)
            || (selected.GetComponent<Selectable>() is { } s && (!s.IsActive() || !s.IsInteractable())))
        {
            SetSelectedGameObject(null);
        }
    }

    /// <summary>Whether a control can be reached now: it is active, on a UI element, and nothing else covers its centre.</summary>
    public bool IsReachable(Selectable s)
        => s.IsAlive && s.GameObject.ActiveInHierarchy && s.Transform is RectTransform rt && !IsCovered(s, rt.ScreenRect);

    /// <summary>Whether the topmost element at the control's visible centre belongs to something else.</summary>
    internal bool IsCovered(Selectable s, RectF r)
    {
        var screen = new RectF(0, 0, runtime.ScreenWidth, runtime.ScreenHeight);
        var x = Math.Clamp(r.Center.X, screen.X, screen.XMax - 1);
        var y = Math.Clamp(r.Center.Y, screen.Y, screen.YMax - 1);
        if (HitTest(new Vector2(x, y)) is not { } top)
        {
            // Nothing takes the pointer there (a control without a graphic): nothing covers it either.
            return false;
        }
        for (Transform? t = top.Transform; t is not null; t = t.Parent)
        {
            if (t == s.Transform)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when a canvas on <paramref name="t"/> or above it is switched off (nothing under it is drawn); <paramref name="onCanvas"/> tells whether there is a canvas at all.</summary>
    internal static bool UnderHiddenCanvas(Transform t, out bool onCanvas)
    {
        onCanvas = false;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is { } c)
            {
                onCanvas = true;
                if (!c.Enabled)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Sends a submit event to the handlers of <paramref name="target"/> (keyboard or gamepad confirm).</summary>
    public void Submit(GameObject target) => Send<ISubmitHandler>(target, static (h, e) => h.OnSubmit(e));

    /// <summary>Sends a submit event to the control that has the focus, if any; true when there was one.</summary>
    public bool SubmitSelected()
    {
        if (CurrentSelectedGameObject is not { } target)
        {
            return false;
        }
        Submit(target);
        return true;
    }

    private void CollectCanvases()
    {
        canvases.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<Canvas>() is { Enabled: true } c && c.IsRoot)
            {
                canvases.Add(c);
            }
        }
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static Graphic? HitTestTree(Transform t, Vector2 screen)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return null;
        }
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestTree(children[i], screen);
            if (hit is not null)
            {
                return hit;
            }
        }
        var list = t.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic { Enabled: true, RaycastTarget: true } g && g.IsAlive && t is RectTransform rt && rt.ScreenRect.Contains(screen))
            {
                return g;
            }
        }
        return null;
    }

    private static GameObject? FindHandlerObject<T>(GameObject start) where T : class
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    private void Send<T>(GameObject start, Action<T, PointerEventData> send) where T : class
    {
        var target = FindHandlerObject<T>(start);
        if (target is null)
        {
            return;
        }
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T h && list[i] is Behaviour { IsActiveAndEnabled: true } b)
            {
                try
                {
                    send(h, data);
                }
                catch (Exception e)
                {
                    Log.Error($"UI event {typeof(T).Name} on '{b.GameObject.Name}' failed: {e}");
                }
            }
        }
    }
}
