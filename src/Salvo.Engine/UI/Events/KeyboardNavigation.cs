namespace Salvo.Engine;

/// <summary>
/// The keyboard's and the gamepad's part of the event system: Tab and Shift+Tab move the focus through the
/// navigable controls in reading order, the arrow keys, the d-pad and the left stick to the nearest one in their
/// direction, and Enter, keypad Enter or the pad's A submit to the focused control, Space only while the focus is
/// shown (<see cref="EventSystem.FocusVisible"/>). While the game plays with some of these controls
/// (<see cref="EventSystem.GameplayHasControls"/>) they are the focus's only while it is shown. Controls covered
/// by another element are out of its reach, as they are out of the pointer's.
/// </summary>
internal sealed class KeyboardNavigation
{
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

    private readonly Runtime runtime;
    private readonly EventSystem events;
    private readonly IReadOnlyList<Selectable> selectables;
    private Candidate[] candidates = new Candidate[32];
    private int candidateCount;

    internal KeyboardNavigation(Runtime runtime, EventSystem events)
    {
        this.runtime = runtime;
        this.events = events;
        selectables = events.Selectables;
    }

    /// <summary>
    /// Whether the keyboard put the focus where it is (Tab or an arrow key); a press of the pointer clears it.
    /// </summary>
    public bool FocusByKeyboard { get; set; }

    /// <summary>
    /// The keyboard's and the pad's share of a frame: navigates and submits. Tab, the arrow keys, the d-pad and
    /// the left stick (pushed past half way, and let back towards the middle before it counts again) move the
    /// focus; Enter, keypad Enter and the pad's A submit to it, Space only while the focus is shown. The pad's A
    /// with nothing in focus puts the focus on the first control.
    /// <para>
    /// While <see cref="EventSystem.GameplayHasControls"/> says the game is playing with them, the controls it
    /// plays with are the focus's only while the focus is shown: Left and Right, the d-pad's left and right,
    /// Enter, keypad Enter and A then move or press the focus only when the keyboard or the pad put it there, and
    /// the stick moves it not at all. Tab, Up and Down, and the d-pad's up and down, always move it.
    /// </para>
    /// </summary>
    public void ProcessKeys(InputState input)
    {
        var pad = input.Pad;
        var stick = StickStep(pad);
        if (!input.AnyKeyDown && !pad.AnyButtonDown && stick < 0)
        {
            return;
        }
        var sideways = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || pad.GetButtonDown(GamepadButton.DpadLeft) || pad.GetButtonDown(GamepadButton.DpadRight);
        var enter = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || pad.GetButtonDown(GamepadButton.A);
        // Asked only when a control the game may be playing with went down.
        var gameplay = (sideways || enter || stick >= 0) && events.GameplayHasControls?.Invoke() == true;
        var shared = !gameplay || events.FocusVisible;
        // Each move shows the focus as the keyboard's before it moves it.
        var acted = true;
        if (input.GetKeyDown(Key.Tab))
        {
            FocusByKeyboard = true;
            SelectNext(backwards: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        }
        else if (input.GetKeyDown(Key.Up) || pad.GetButtonDown(GamepadButton.DpadUp))
        {
            MoveFocus(MoveDirection.Up);
        }
        else if (input.GetKeyDown(Key.Down) || pad.GetButtonDown(GamepadButton.DpadDown))
        {
            MoveFocus(MoveDirection.Down);
        }
        else if (shared && (input.GetKeyDown(Key.Left) || pad.GetButtonDown(GamepadButton.DpadLeft)))
        {
            MoveFocus(MoveDirection.Left);
        }
        else if (shared && (input.GetKeyDown(Key.Right) || pad.GetButtonDown(GamepadButton.DpadRight)))
        {
            MoveFocus(MoveDirection.Right);
        }
        else if (stick >= 0 && !gameplay)
        {
            MoveFocus((MoveDirection)stick);
        }
        else
        {
            acted = false;
        }
        if (pad.GetButtonDown(GamepadButton.A) && !gameplay && events.CurrentSelectedGameObject is null)
        {
            // A pad has no Tab: its A finds the first control, and presses it the next time.
            FocusByKeyboard = true;
            SelectNext();
            ActedFrame = runtime.Clock.FrameCount;
            return;
        }
        // Space presses only a control the keyboard focused: after a click the focus is not shown, and the
        // key is the game's (a control clicked once must not be pressed again by an unrelated Space).
        if ((enter && shared) || (input.GetKeyDown(Key.Space) && events.FocusVisible))
        {
            // A focused control that a panel has covered since is not pressed blindly: the key moves the
            // focus to the first control in view instead.
            if (events.CurrentSelectedGameObject?.GetComponent<Selectable>() is { } focused && focused.Transform is RectTransform rt && events.IsCovered(focused, rt.ScreenRect))
            {
                events.SetSelectedGameObject(null);
                SelectNext();
            }
            else
            {
                events.SubmitSelected();
            }
            acted = true;
        }
        if (acted)
        {
            ActedFrame = runtime.Clock.FrameCount;
        }
    }

    private void MoveFocus(MoveDirection direction)
    {
        FocusByKeyboard = true;
        SelectInDirection(direction);
    }

    /// <summary>The frame in which the keyboard or the pad last moved the focus or pressed a control (or tried to).</summary>
    public int ActedFrame { get; private set; } = -1;

    /// <summary>How far the stick must go to move the focus, and how near the middle it must come back before it moves it again.</summary>
    private const float StickPush = 0.5f;

    private const float StickBack = 0.3f;

    private int stickX;
    private int stickY;

    /// <summary>
    /// Follows the left stick: the direction (a <see cref="MoveDirection"/>) it was pushed in since the frame
    /// before, the stronger of its two axes when both were; -1 for none.
    /// </summary>
    private int StickStep(GamepadState pad)
    {
        var x = pad.GetAxis(GamepadAxis.LeftX);
        var y = pad.GetAxis(GamepadAxis.LeftY);
        var pushedX = Follow(ref stickX, x);
        var pushedY = Follow(ref stickY, y);
        if (pushedX && (!pushedY || MathF.Abs(x) >= MathF.Abs(y)))
        {
            return (int)(stickX < 0 ? MoveDirection.Left : MoveDirection.Right);
        }
        if (pushedY)
        {
            return (int)(stickY < 0 ? MoveDirection.Up : MoveDirection.Down);
        }
        return -1;
    }

    /// <summary>Follows one axis: true when it was pushed to a side it was not at.</summary>
    private static bool Follow(ref int side, float value)
    {
        var now = value >= StickPush ? 1 : value <= -StickPush ? -1 : MathF.Abs(value) < StickBack ? 0 : side;
        var pushed = now != 0 && now != side;
        side = now;
        return pushed;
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
        var before = events.CurrentSelectedGameObject;
        control.Select();
        return events.CurrentSelectedGameObject != before;
    }

    private int IndexOfSelected()
    {
        var current = events.CurrentSelectedGameObject;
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
            if (EventSystem.UnderHiddenCanvas(rt, out var onCanvas) || !onCanvas)
            {
                continue;
            }
            var r = rt.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || r.XMax <= screen.X || r.X >= screen.XMax || r.YMax <= screen.Y || r.Y >= screen.YMax)
            {
                continue;
            }
            if (events.IsCovered(s, r))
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
}
