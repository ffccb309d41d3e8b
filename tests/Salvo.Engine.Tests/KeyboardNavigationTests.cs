/*
 * Drives keyboard focus through real frames: a test builds a layout of buttons on one canvas,
 * presses keys on the stepper's input, and reads which object the event system has selected. The
 * constructor makes the stepper and canvas afresh for each test case, and Dispose ends the
 * runtime. Build and Cover place controls through Add, which files each one by name in a shared
 * dictionary; Press turns the words of a test row into Tap calls. The last test leaves the focus
 * aside and checks the key edges that all of this rests on.
 */
using System.Numerics;

namespace Salvo.Engine.Tests;

public class KeyboardNavigationTests : IDisposable
{
    /// <summary>
    /// The screen size matters to the layouts: a control placed at y = 2000 is outside these 960
    /// units and so cannot take the focus.
    /// </summary>
    private readonly FrameStepper stepper = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly Dictionary<string, Button> buttons = new();
    private readonly GameObject canvas;

    /// <summary>A control that counts the submits it hears.</summary>
    private sealed class Button : Selectable, ISubmitHandler
    {
        public int Submits { get; private set; }

        /// <summary>
        /// A plain flag that tells nobody when it changes. The loss of focus can only be noticed by
        /// asking IsInteractable again.
        /// </summary>
        public bool Refuses { get; set; }

        public void OnSubmit(PointerEventData e) => Submits++;

        public override bool IsInteractable() => base.IsInteractable() && !Refuses;
    }

    public KeyboardNavigationTests()
    {
        canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => stepper.Dispose();

    private EventSystem Events => stepper.Runtime.UiEvents;

    /// <summary>
    /// A dash stands for no selection, so that expected focus can be written as plain text.
    /// </summary>
    private string Focused => Events.CurrentSelectedGameObject?.Name ?? "-";

    /// <summary>
    /// Positions count from the top, so a smaller y is higher on the screen. Without a parent the
    /// control goes straight under the canvas. Names must be unique within a test, since a second
    /// control of the same name would replace the first in the dictionary.
    /// </summary>
    private Button Add(string name, float x, float y, Transform? parent = null)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(parent ?? canvas.Transform, false);
        ((RectTransform)go.Transform).Place(Vector2.Zero, new Vector2(x, y), new Vector2(100, 60), Vector2.Zero);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        buttons[name] = b;
        return b;
    }

    /// <summary>The layouts of the table: names are where each control sits, read as a person would.</summary>
    private void Build(string layout)
    {
        // There is no default case: a misspelt layout name builds nothing, and the test then fails
        // on its expected focus.
        switch (layout)
        {
            case "row":
                // Added out of order: the order of the list must not decide the reading order.
                Add("C", 400, 100);
                Add("A", 100, 100);
                Add("B", 250, 100);
                break;
            case "grid":
                // B sits a little higher than A and D a little lower than C: still the same rows.
                Add("D", 250, 312);
                Add("A", 100, 200);
                Add("C", 100, 300);
                Add("B", 250, 190);
                break;
            case "hidden":
                Add("A", 100, 100);
                var panel = new GameObject("Panel", ui: true);
                panel.Transform.SetParent(canvas.Transform, false);
                ((RectTransform)panel.Transform).Stretch();
                Add("B", 250, 100, panel.Transform);
                // B itself stays active; only its parent is switched off. Tab must therefore step
                // from A to C.
                panel.SetActive(false);
                Add("C", 400, 100);
                break;
            case "covered":
                Add("A", 100, 100);
                Add("B", 250, 100);
                Cover();
                break;
            case "not interactable":
                Add("A", 100, 100);
                Add("B", 250, 100).Interactable = false;
                Add("C", 400, 100);
                Add("Off screen", 100, 2000);
                // This control lies directly below A, so Down from A would reach it if Navigable
                // were ignored.
                Add("Not navigable", 100, 400).Navigable = false;
                break;
        }
    }

    /// <summary>A full-screen panel that takes the pointer, with its own button: what lies under it is out of reach.</summary>
    private void Cover()
    {
        var panel = new GameObject("Panel", ui: true);
        panel.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)panel.Transform).Stretch();
        panel.AddComponent<Image>();
        Add("OK", 200, 500, panel.Transform);
    }

    /// <summary>
    /// Runs two frames, one with the keys down and one with them up, so that the next Tap of the
    /// same key gives a fresh press. All the keys given go down in the same frame.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            stepper.Input.SetKey(k, true);
        }
        stepper.RunFrames(1);
        foreach (var k in keys)
        {
            stepper.Input.SetKey(k, false);
        }
        stepper.RunFrames(1);
    }

    private void Press(string step)
    {
        switch (step)
        {
            case "ShiftTab":
                // Shift is held around the whole Tap, so it is already down in the frame that sees
                // Tab pressed.
                stepper.Input.SetKey(Key.LeftShift, true);
                Tap(Key.Tab);
                stepper.Input.SetKey(Key.LeftShift, false);
                break;
            default:
                // Any other step must be the name of a Key; Enum.Parse throws on an unknown one,
                // which fails the test at once.
                Tap(Enum.Parse<Key>(step));
                break;
        }
    }

    /// <summary>
    /// Each row lists the focus after every step. With nothing focused, the first key goes to the
    /// first control in reading order, or to the last for ShiftTab. Tab wraps round at the ends,
    /// while arrows stop there: in the row, Left from A stays on A. In the grid, Down from B at
    /// (250, 190) reaches D at (250, 312), and Left from there reaches C.
    /// </summary>
    [Theory]
    [InlineData("row", "Tab Tab Tab Tab", "A B C A")]
    [InlineData("row", "ShiftTab ShiftTab Tab", "C B C")]
    [InlineData("row", "Right Right Right Left Left Left", "A B C B A A")]
    [InlineData("row", "Up Down", "A A")]
    [InlineData("grid", "Tab Tab Tab Tab Tab", "A B C D A")]
    [InlineData("grid", "Down Right Down Left Up Up", "A B D C A A")]
    [InlineData("hidden", "Tab Tab Tab Right Left", "A C A C A")]
    [InlineData("not interactable", "Tab Tab Tab Down ShiftTab", "A C A A C")]
    [InlineData("covered", "Tab Tab Up ShiftTab", "OK OK OK OK")]
    public void Keys_move_the_focus_through_the_layout(string layout, string keys, string focused)
    {
        Build(layout);
        stepper.RunFrames(1);
        var seen = new List<string>();
        foreach (var step in keys.Split(' '))
        {
            Press(step);
            seen.Add(Focused);
        }
        Assert.Equal(focused, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_submit_to_the_focused_control_only(Key key)
    {
        Build("row");
        stepper.RunFrames(1);
        Tap(key);
        // Nothing has the focus yet, so the key has no control to submit to.
        Assert.All(buttons.Values, b => Assert.Equal(0, b.Submits));

        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(key);
        // Tap spans a press frame and a release frame, yet the control hears one submit.
        Assert.Equal(1, buttons["B"].Submits);
        Assert.Equal(0, buttons["A"].Submits + buttons["C"].Submits);
        Assert.Equal(SelectionState.Selected, buttons["B"].CurrentSelectionState);
    }

    [Fact]
    public void Enter_on_a_focused_control_that_a_panel_has_covered_moves_the_focus_into_the_panel_instead_of_pressing_it()
    {
        Build("row");
        stepper.RunFrames(1);
        Tap(Key.Tab);
        Assert.Equal("A", Focused);
        // The panel arrives after A took the focus, so A is still active and interactable, only
        // out of reach. The first Enter is spent on moving the focus; it takes a second one to
        // press OK.
        Cover();
        stepper.RunFrames(1);
        Tap(Key.Enter);
        Assert.Equal(0, buttons["A"].Submits);
        Assert.Equal("OK", Focused);
        Tap(Key.Enter);
        Assert.Equal(1, buttons["OK"].Submits);
    }

    [Theory]
    [InlineData("object hidden")]
    [InlineData("control disabled")]
    [InlineData("not interactable")]
    [InlineData("refuses by itself")]
    [InlineData("canvas off")]
    public void A_focused_control_that_becomes_unavailable_loses_the_focus(string how)
    {
        Build("row");
        stepper.RunFrames(1);
        Tap(Key.Tab);
        Tap(Key.Tab);
        var b = buttons["B"];
        Assert.Equal("B", Focused);

        switch (how)
        {
            case "object hidden": b.GameObject.SetActive(false); break;
            case "control disabled": b.Enabled = false; break;
            case "not interactable": b.Interactable = false; break;
            case "refuses by itself": b.Refuses = true; break;
            case "canvas off": canvas.GetComponent<Canvas>()!.Enabled = false; break;
        }
        stepper.RunFrames(1);

        Assert.Equal("-", Focused);
        Assert.NotEqual(SelectionState.Selected, b.CurrentSelectionState);
        Tap(Key.Enter);
        Assert.Equal(0, b.Submits);
        // All three buttons hang under the canvas, so with it off there is nothing for Tab to go
        // back to.
        if (how != "canvas off")
        {
            // The next Tab starts again from the first control that can take the focus.
            Tap(Key.Tab);
            Assert.Equal("A", Focused);
        }
    }

    [Fact]
    public void Key_edges_follow_the_frames_and_a_tap_between_two_counts_as_both()
    {
        var input = stepper.Input;
        // SetKey is called between frames; the next frame turns the change into an edge that lasts
        // for that frame only.
        input.SetKey(Key.P, true);
        stepper.RunFrames(1);
        Assert.True(input.GetKeyDown(Key.P) && input.GetKey(Key.P) && !input.GetKeyUp(Key.P));
        Assert.True(input.AnyKeyDown);
        stepper.RunFrames(1);
        Assert.True(!input.GetKeyDown(Key.P) && input.GetKey(Key.P) && !input.AnyKeyDown);
        input.SetKey(Key.P, false);
        stepper.RunFrames(1);
        Assert.True(!input.GetKey(Key.P) && input.GetKeyUp(Key.P));

        // Press and release both happen before the next frame. Looking only at the final state
        // would lose the tap, so that one frame reports down, held and up together.
        input.SetKey(Key.Digit7, true);
        input.SetKey(Key.Digit7, false);
        stepper.RunFrames(1);
        Assert.True(input.GetKeyDown(Key.Digit7) && input.GetKey(Key.Digit7) && input.GetKeyUp(Key.Digit7));
        Assert.True(Input.GetKeyDown(Key.Digit7) && Input.GetKeyUp(Key.Digit7));
        stepper.RunFrames(1);
        Assert.False(input.GetKey(Key.Digit7) || input.GetKeyUp(Key.Digit7));
    }
}
