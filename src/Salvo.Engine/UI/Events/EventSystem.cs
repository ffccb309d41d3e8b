namespace Salvo.Engine;

/// <summary>
/// Sends pointer events to UI elements. The element hit is the last-drawn graphic under the pointer that
/// takes events (canvases by sorting order, then each tree depth-first, later children on top); the event
/// goes to the first handler on that element or its ancestors.
/// After the pointer, the keyboard: Tab and Shift+Tab move the focus through the navigable controls in
/// reading order, the arrow keys to the nearest one in their direction, and Enter or keypad Enter submit to
/// the focused control, Space only while the focus is shown (<see cref="FocusVisible"/>). A focused control that is hidden, disabled or made not interactable loses
/// the focus at the next frame.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Two clicks closer together than this (unscaled seconds) make a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    /// <summary>Two clicks farther apart than this (pixels) count as two single clicks.</summary>
    public const float DoubleClickDistance = 24f;

    private const float DragThreshold = 10f;

    /// <summary>Controls whose centres lie within this share of a row's first control's height below it belong to its row.</summary>
    private const float RowTolerance = 0.5f;

    /// <summary>How much an arrow key weighs a control's distance off its line against the distance along it.</summary>
    private const float OffAxisWeight = 2f;

    /// <summary>An arrow key passes over controls more than this many times as far off its line as along it (beyond about 63°).</summary>
    private const float MaxOffAxisRatio = 2f;

    /// <summary>A navigable control and where it is on the screen, for one key press.</summary>
    private struct Candidate
    {
        public Selectable Control;
        public RectF Rect;
        public int Row;
    }

    private Candidate[] candidates = new Candidate[32];
    private int candidateCount;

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

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    private bool focusByKeyboard;

    /// <summary>
    /// Whether the focus should be shown: a control has it and the keyboard put it there (a control pressed with
    /// the pointer takes the focus too, but a player using the mouse needs no mark of it).
    /// </summary>
    public bool FocusVisible => focusByKeyboard && CurrentSelectedGameObject is not null;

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
            focusByKeyboard = false;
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

        ProcessKeys(input);
    }

    /// <summary>The keyboard's share of a frame: drops a focus that is no longer available, then navigates and submits.</summary>
    private void ProcessKeys(InputState input)
    {
        DropUnavailableFocus();
        if (!input.AnyKeyDown)
        {
            return;
        }
        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right))
        {
            focusByKeyboard = true;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            SelectNext(backwards: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        }
        else if (input.GetKeyDown(Key.Up))
        {
            SelectInDirection(MoveDirection.Up);
        }
        else if (input.GetKeyDown(Key.Down))
        {
            SelectInDirection(MoveDirection.Down);
        }
        else if (input.GetKeyDown(Key.Left))
        {
            SelectInDirection(MoveDirection.Left);
        }
        else if (input.GetKeyDown(Key.Right))
        {
            SelectInDirection(MoveDirection.Right);
        }
        // Space presses only a control the keyboard focused: after a click the focus is not shown, and the
        // key is the game's (a control clicked once must not be pressed again by an unrelated Space).
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || (input.GetKeyDown(Key.Space) && FocusVisible))
        {
            // A focused control that a panel has covered since is not pressed blindly: the key moves the
            // focus to the first control in view instead.
            if (CurrentSelectedGameObject?.GetComponent<Selectable>() is { } focused && focused.Transform is RectTransform rt && IsCovered(focused, rt.ScreenRect))
            {
                SetSelectedGameObject(null);
                SelectNext();
            }
            else
            {
                SubmitSelected();
            }
        }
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

    /// <summary>
    /// Moves the focus to the next navigable control in reading order (top to bottom, then left to right),
    /// or with <paramref name="backwards"/> to the one before, wrapping round at the ends. With no navigable
    /// control focused it goes to the first (the last when going backwards). True when the focus moved.
    /// </summary>
    public bool SelectNext(bool backwards = false)
    {
        CollectCandidates();
        var n = candidateCount;
        if (n == 0)
        {
            return false;
        }
        var i = IndexOfSelected();
        var next = i < 0 ? (backwards ? n - 1 : 0) : (i + (backwards ? n - 1 : 1)) % n;
        return Focus(next);
    }

    /// <summary>
    /// Moves the focus to the nearest navigable control in <paramref name="direction"/> from the focused one,
    /// scored by the distance along the direction plus a penalty for the distance off it; controls far more to
    /// the side than ahead are not in that direction at all. With no navigable
    /// control focused it goes to the first in reading order; with none in that direction it stays.
    /// True when the focus moved.
    /// </summary>
    public bool SelectInDirection(MoveDirection direction)
    {
        CollectCandidates();
        if (candidateCount == 0)
        {
            return false;
        }
        var from = IndexOfSelected();
        if (from < 0)
        {
            return Focus(0);
        }
        var d = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        var origin = candidates[from].Rect.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var j = 0; j < candidateCount; j++)
        {
            var v = candidates[j].Rect.Center - origin;
            var along = Vector2.Dot(v, d);
            if (j == from || along <= 0.5f)
            {
                continue;
            }
            var off = MathF.Abs(v.X * d.Y - v.Y * d.X);
            if (off > MaxOffAxisRatio * along)
            {
                // Farther to the side than ahead: a neighbour in the next row is not "up" for being a little higher.
                continue;
            }
            var score = along + OffAxisWeight * off;
            if (score < bestScore)
            {
                bestScore = score;
                best = j;
            }
        }
        return best >= 0 && Focus(best);
    }

    private bool Focus(int index)
    {
        var control = candidates[index].Control;
        var before = CurrentSelectedGameObject;
        control.Select();
        return CurrentSelectedGameObject != before;
    }

    private int IndexOfSelected()
    {
        var current = CurrentSelectedGameObject;
        if (current is null)
        {
            return -1;
        }
        for (var i = 0; i < candidateCount; i++)
        {
            if (candidates[i].Control.GameObject == current)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Lists the controls the keyboard may focus, in reading order: active, interactable and navigable, on a
    /// visible canvas, with a rectangle that is not empty and lies at least partly on the screen, and not
    /// covered there by another element (a panel over the HUD keeps the keyboard to its own buttons, as it
    /// keeps the pointer).
    /// </summary>
    private void CollectCandidates()
    {
        candidateCount = 0;
        var screen = new RectF(0, 0, runtime.ScreenWidth, runtime.ScreenHeight);
        for (var i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!s.IsAlive || !s.IsAttached || !s.IsActive() || !s.IsInteractable() || !s.Navigable || s.Transform is not RectTransform rt)
            {
                continue;
            }
            if (UnderHiddenCanvas(rt, out var onCanvas) || !onCanvas)
            {
                continue;
            }
            var r = rt.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || r.XMax <= screen.X || r.X >= screen.XMax || r.YMax <= screen.Y || r.Y >= screen.YMax)
            {
                continue;
            }
            if (IsCovered(s, r))
            {
                continue;
            }
            if (candidateCount == candidates.Length)
            {
                Array.Resize(ref candidates, candidates.Length * 2);
            }
            candidates[candidateCount++] = new Candidate { Control = s, Rect = r };
        }
        SortInReadingOrder();
    }

    /// <summary>Whether a control can be reached now: it is active, on a UI element, and nothing else covers its centre.</summary>
    public bool IsReachable(Selectable s)
        => s.IsAlive && s.GameObject.ActiveInHierarchy && s.Transform is RectTransform rt && !IsCovered(s, rt.ScreenRect);

    /// <summary>Whether the topmost element at the control's visible centre belongs to something else.</summary>
    private bool IsCovered(Selectable s, RectF r)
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

    /// <summary>
    /// Sorts the candidates top to bottom by centre, groups those within <see cref="RowTolerance"/> of a row's
    /// first control into that row, then sorts by row and left to right. Insertion sorts: stable, allocation-free,
    /// and the lists are short.
    /// </summary>
    private void SortInReadingOrder()
    {
        var n = candidateCount;
        for (var i = 1; i < n; i++)
        {
            var c = candidates[i];
            var j = i - 1;
            while (j >= 0 && candidates[j].Rect.Center.Y > c.Rect.Center.Y)
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
        var row = 0;
        var rowTop = n > 0 ? candidates[0].Rect.Center.Y : 0;
        var tolerance = n > 0 ? candidates[0].Rect.Height * RowTolerance : 0;
        for (var i = 0; i < n; i++)
        {
            var y = candidates[i].Rect.Center.Y;
            if (y - rowTop > tolerance)
            {
                row++;
                rowTop = y;
                tolerance = candidates[i].Rect.Height * RowTolerance;
            }
            candidates[i].Row = row;
        }
        for (var i = 1; i < n; i++)
        {
            var c = candidates[i];
            var j = i - 1;
            while (j >= 0 && (candidates[j].Row > c.Row || (candidates[j].Row == c.Row && candidates[j].Rect.Center.X > c.Rect.Center.X)))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
        // Drop the references: the array lives on, the controls may not.
        for (var i = n; i < candidates.Length && candidates[i].Control is not null; i++)
        {
            candidates[i] = default;
        }
    }

    /// <summary>True when a canvas on <paramref name="t"/> or above it is switched off (nothing under it is drawn); <paramref name="onCanvas"/> tells whether there is a canvas at all.</summary>
    private static bool UnderHiddenCanvas(Transform t, out bool onCanvas)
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
