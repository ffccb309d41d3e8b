/*
 * Drives a stepped runtime with made-up key, pad and stick input, and checks which control holds
 * the focus and which one hears a submit. The table tests build a named layout, run a frame, then
 * play a space-separated script and note the focus after each step, so a script and its expected
 * string need the same number of words. The last tests look one layer lower, at press and release
 * edges and at the dead zone of a stick. The stepper, the canvas and the buttons belong to one
 * test instance, and xUnit makes a new instance per case, so no focus or submit count carries
 * over.
 */
using System.Numerics;

namespace Salvo.Engine.Tests;

public class KeyboardNavigationTests : IDisposable
{
    private readonly FrameStepper stepper = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    /// <summary>
    /// Filled by Add under the control's name. A second control of the same name in one layout
    /// would replace the first here, and its submits would go unchecked.
    /// </summary>
    private readonly Dictionary<string, Button> buttons = new();
    private readonly GameObject canvas;

    /// <summary>A control that counts the submits it hears.</summary>
    private sealed class Button : Selectable, ISubmitHandler
    {
        public int Submits { get; private set; }

        /// <summary>
        /// Turns the control down through the IsInteractable override alone, with Interactable left
        /// as it was, so the focus has to ask the method and not just the property.
        /// </summary>
        public bool Refuses { get; set; }

        public void OnSubmit(PointerEventData e) => Submits++;

        public override bool IsInteractable() => base.IsInteractable() && !Refuses;
    }

    public KeyboardNavigationTests()
    {
        // Field initialisers run before this body, so the stepper and its runtime exist by the
        // time the first object is made.
        canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => stepper.Dispose();

    private EventSystem Events => stepper.Runtime.UiEvents;

    /// <summary>
    /// The dash keeps one word per step when nothing is in focus, so the joined string still lines
    /// up with the script.
    /// </summary>
    private string Focused => Events.CurrentSelectedGameObject?.Name ?? "-";

    private Button Add(string name, float x, float y, Transform? parent = null)
    {
        // The cast to RectTransform below relies on ui being true.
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
        switch (layout)
        {
            case "row":
                // Added out of order: the order of the list must not decide the reading order.
                Add("C", 400, 100);
                Add("A", 100, 100);
                Add("B", 250, 100);
                break;
            // Heights within a row differ by 10 (200 and 190) and by 12 (300 and 312), while the
            // rows are about 100 apart. Sorting by bare height would read B A C D; the table
            // expects A B C D.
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
                // Only the parent is switched off, B's own object is not, so skipping B takes a
                // look at its ancestors as well.
                panel.SetActive(false);
                Add("C", 400, 100);
                break;
            case "covered":
                Add("A", 100, 100);
                Add("B", 250, 100);
                Cover();
                break;
            // Three controls are out of the running for different reasons: B by its flag, one by
            // lying at 2000 on a screen 960 high, one by Navigable. Only A and C can take the
            // focus.
            case "not interactable":
                Add("A", 100, 100);
                Add("B", 250, 100).Interactable = false;
                Add("C", 400, 100);
                Add("Off screen", 100, 2000);
                // Stands straight below A, so the Down step of the table would land here if it
                // counted; the focus is expected to stay on A.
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

    /// <summary>Pushes the left stick to (<paramref name="x"/>, <paramref name="y"/>) for a frame, then lets it back to the middle for one.</summary>
    private void Flick(float x, float y)
    {
        // One flick is worth one focus step. The second frame, with both axes at 0, is needed to
        // arm the stick again: without it, a second flick the same way would look like a stick
        // still held.
        stepper.Input.Pad.SetAxis(GamepadAxis.LeftX, x);
        stepper.Input.Pad.SetAxis(GamepadAxis.LeftY, y);
        stepper.RunFrames(1);
        stepper.Input.Pad.SetAxis(GamepadAxis.LeftX, 0);
        stepper.Input.Pad.SetAxis(GamepadAxis.LeftY, 0);
        stepper.RunFrames(1);
    }

    /// <summary>A step of a table: a key by name, ShiftTab, a pad button (Pad…), or the stick flicked one way (Stick…).</summary>
    private void Press(string step)
    {
        switch (step)
        {
            case "ShiftTab":
                // Shift goes down before the tap and up after it, so it is held for the whole of
                // Tab.
                stepper.Input.SetKey(Key.LeftShift, true);
                stepper.TapKey(Key.Tab);
                stepper.Input.SetKey(Key.LeftShift, false);
                break;
            // Negative x is left and negative y is up. Three of the four flicks also lean a little
            // along the other axis, so the larger push has to decide: 0.2 across with -0.7 counts
            // as up.
            case "StickLeft": Flick(-0.9f, 0.1f); break;
            case "StickRight": Flick(0.9f, -0.3f); break;
            case "StickUp": Flick(0.2f, -0.7f); break;
            case "StickDown": Flick(0, 1); break;
            case var pad when pad.StartsWith("Pad", StringComparison.Ordinal):
                // The first three letters are cut off and the rest is parsed, so PadDpadRight
                // becomes DpadRight. A name that is not in the enum throws, here and in the
                // default case, so a misspelt step fails its test.
                stepper.TapPad(Enum.Parse<GamepadButton>(pad[3..]));
                break;
            default:
                stepper.TapKey(Enum.Parse<Key>(step));
                break;
        }
    }

    /// <summary>
    /// Tab wraps round and arrows stop at the edge: in the row, a fourth Tab goes from C back to A,
    /// while a third Left stays on A. With nothing in focus, ShiftTab starts at the last control,
    /// C, and the other moves start at A. PadA with no focus also brings it to A, and PadB and PadX
    /// leave it there.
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
    [InlineData("row", "PadDpadRight PadDpadRight PadDpadRight PadDpadLeft PadDpadUp", "A B C B B")]
    [InlineData("grid", "PadDpadDown PadDpadRight PadDpadDown PadDpadLeft PadDpadUp", "A B D C A")]
    [InlineData("grid", "StickRight StickRight StickDown StickLeft StickUp", "A B D C A")]
    [InlineData("row", "PadA PadB PadX PadDpadRight", "A A A B")]
    [InlineData("covered", "PadA PadDpadLeft StickUp", "OK OK OK")]
    public void Keys_move_the_focus_through_the_layout(string layout, string keys, string focused)
    {
        Build(layout);
        stepper.RunFrames(1);
        var seen = new List<string>();
        foreach (var step in keys.Split(' '))
        {
            Press(step);
            // Noted after each step, not just at the end, so a wrong move that a later one undoes
            // still shows.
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
        // Pressed with nothing in focus. This must not bring the focus to A as PadA does in the
        // table: the two Tabs below would then end on C and not on B.
        stepper.TapKey(key);
        Assert.All(buttons.Values, b => Assert.Equal(0, b.Submits));

        stepper.TapKey(Key.Tab);
        stepper.TapKey(Key.Tab);
        stepper.TapKey(key);
        Assert.Equal(1, buttons["B"].Submits);
        // The counts only go up, so a sum of 0 means that neither heard anything.
        Assert.Equal(0, buttons["A"].Submits + buttons["C"].Submits);
        Assert.Equal(SelectionState.Selected, buttons["B"].CurrentSelectionState);
    }

    [Fact]
    public void A_pushed_stick_moves_the_focus_once_until_it_comes_back_towards_the_middle()
    {
        Build("row");
        stepper.RunFrames(1);
        stepper.TapKey(Key.Tab);
        var pad = stepper.Input.Pad;
        var seen = new List<string>();
        // Held, eased off to between the two marks, pushed again: one step. Back near the middle and out again: another.
        foreach (var x in new[] { 0.9f, 0.9f, 0.9f, 0.4f, 0.8f, 0.1f, 0.6f, 0.6f })
        {
            pad.SetAxis(GamepadAxis.LeftX, x);
            stepper.RunFrames(1);
            seen.Add(Focused);
        }
        // The first 0.9 moves A to B. Neither the held 0.9 nor the dip to 0.4 and back to 0.8
        // moves it again, so 0.4 does not release the stick. 0.1 lies within the dead zone and
        // releases it; the first 0.6 then moves to C and the second is merely held.
        Assert.Equal("B B B B B B C C", string.Join(' ', seen));
    }

    /// <summary>
    /// Columns are the steps, the focus after each, and the submits heard by A, B and C. In the
    /// last case Tab, Right and PadDpadRight walk to C, StickLeft is ignored, and Enter and PadA
    /// both submit there, which gives 0 0 2.
    /// </summary>
    public static TheoryData<string, string, string> GameplayCases() => new()
    {
        // Nothing in focus: the game's controls are the game's.
        { "Left Right PadDpadLeft PadDpadRight StickRight Enter KeypadEnter PadA Space", "- - - - - - - - -", "0 0 0" },
        // Tab, Up and Down still find a control, and once the focus is shown the side ones are the focus's again
        // (the stick never is while the game plays).
        { "Down Right Left", "A B A", "0 0 0" },
        { "PadDpadDown PadDpadRight StickRight StickLeft", "A B B B", "0 0 0" },
        { "Tab Right PadDpadRight StickLeft Enter PadA", "A B C C C C", "0 0 2" },
    };

    [Theory]
    [MemberData(nameof(GameplayCases))]
    public void While_the_game_plays_its_controls_are_the_focus_s_only_while_the_focus_is_shown(string keys, string focused, string submits)
    {
        Build("row");
        Events.GameplayHasControls = () => true;
        stepper.RunFrames(1);
        var seen = new List<string>();
        foreach (var step in keys.Split(' '))
        {
            Press(step);
            seen.Add(Focused);
        }
        Assert.Equal(focused, string.Join(' ', seen));
        Assert.Equal(submits, $"{buttons["A"].Submits} {buttons["B"].Submits} {buttons["C"].Submits}");
    }

    [Fact]
    public void A_control_clicked_with_the_pointer_leaves_the_game_its_controls_and_a_press_marks_its_frame()
    {
        Build("row");
        var playing = true;
        // The lambda reads the variable at each call, so setting it to false further down takes
        // effect without a new delegate.
        Events.GameplayHasControls = () => playing;
        stepper.RunFrames(1);
        var at = ((RectTransform)buttons["B"].Transform).ScreenRect.Center;
        stepper.Press(at.X, at.Y);
        stepper.RunFrames(1);
        stepper.Release(at.X, at.Y);
        stepper.RunFrames(1);
        Assert.Equal("B", Focused);
        // The pointer gave B the focus, yet the side keys and Enter stay with the game, unlike
        // after a Tab. C stands to the right of B, so a move by Right would be seen.
        stepper.TapKey(Key.Enter);
        stepper.TapKey(Key.Right);
        Assert.Equal(0, buttons["B"].Submits);
        Assert.Equal("B", Focused);

        // With the game not playing, Enter presses what the pointer focused, and its frame says the keys were taken.
        playing = false;
        // Set by hand and stepped one frame at a time, because KeysTakenThisFrame has to be read
        // in the very frame of the press; the frame of the release must read false.
        stepper.Input.SetKey(Key.Enter, true);
        stepper.RunFrames(1);
        Assert.Equal(1, buttons["B"].Submits);
        Assert.True(Events.KeysTakenThisFrame);
        stepper.Input.SetKey(Key.Enter, false);
        stepper.RunFrames(1);
        Assert.False(Events.KeysTakenThisFrame);
    }

    [Fact]
    public void Enter_on_a_focused_control_that_a_panel_has_covered_moves_the_focus_into_the_panel_instead_of_pressing_it()
    {
        Build("row");
        stepper.RunFrames(1);
        stepper.TapKey(Key.Tab);
        Assert.Equal("A", Focused);
        Cover();
        stepper.RunFrames(1);
        // This Enter is spent on moving the focus off the covered control. Only the next one
        // submits, and to OK.
        stepper.TapKey(Key.Enter);
        Assert.Equal(0, buttons["A"].Submits);
        Assert.Equal("OK", Focused);
        stepper.TapKey(Key.Enter);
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
        stepper.TapKey(Key.Tab);
        stepper.TapKey(Key.Tab);
        var b = buttons["B"];
        Assert.Equal("B", Focused);

        // Each way works at another level: the object, the component, its flag, its own override,
        // and the canvas above it. The focus must be gone one frame later.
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
        stepper.TapKey(Key.Enter);
        Assert.Equal(0, b.Submits);
        // With the canvas off no control in the layout can take the focus, so there is nothing for
        // Tab to find.
        if (how != "canvas off")
        {
            // The next Tab starts again from the first control that can take the focus.
            stepper.TapKey(Key.Tab);
            Assert.Equal("A", Focused);
        }
    }

    [Fact]
    public void Key_edges_follow_the_frames_and_a_tap_between_two_counts_as_both()
    {
        var input = stepper.Input;
        // The press shows from the next frame: down and held in the first, held alone in the
        // second, and up in the frame after the release.
        input.SetKey(Key.P, true);
        stepper.RunFrames(1);
        Assert.True(input.GetKeyDown(Key.P) && input.GetKey(Key.P) && !input.GetKeyUp(Key.P));
        Assert.True(input.AnyKeyDown);
        stepper.RunFrames(1);
        Assert.True(!input.GetKeyDown(Key.P) && input.GetKey(Key.P) && !input.AnyKeyDown);
        input.SetKey(Key.P, false);
        stepper.RunFrames(1);
        Assert.True(!input.GetKey(Key.P) && input.GetKeyUp(Key.P));

        // Both changes come before a frame, so the key is already up when the frame starts. GetKey
        // must still read true for that one frame, or a quick tap would be lost.
        input.SetKey(Key.Digit7, true);
        input.SetKey(Key.Digit7, false);
        stepper.RunFrames(1);
        Assert.True(input.GetKeyDown(Key.Digit7) && input.GetKey(Key.Digit7) && input.GetKeyUp(Key.Digit7));
        Assert.True(Input.GetKeyDown(Key.Digit7) && Input.GetKeyUp(Key.Digit7));
        stepper.RunFrames(1);
        Assert.False(input.GetKey(Key.Digit7) || input.GetKeyUp(Key.Digit7));
    }

    [Fact]
    public void Pad_buttons_and_the_secondary_button_have_edges_as_keys_do()
    {
        var input = stepper.Input;
        input.Pad.SetButton(GamepadButton.Start, true);
        input.SetSecondary(true);
        stepper.RunFrames(1);
        Assert.True(Input.GetPadButtonDown(GamepadButton.Start) && Input.GetPadButton(GamepadButton.Start) && input.Pad.AnyButtonDown);
        // Index 1 is the secondary button; index 0 must stay up, which shows that the two are kept
        // apart.
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetMouseButton(1) && !Input.GetMouseButton(0));
        stepper.RunFrames(1);
        Assert.True(!Input.GetPadButtonDown(GamepadButton.Start) && Input.GetPadButton(GamepadButton.Start) && !input.Pad.AnyButtonDown);
        input.Pad.SetButton(GamepadButton.Start, false);
        input.SetSecondary(false);
        stepper.RunFrames(1);
        Assert.True(input.Pad.GetButtonUp(GamepadButton.Start) && Input.GetMouseButtonUp(1) && !Input.GetMouseButton(1));

        // A tap between two frames is both, in one frame.
        input.Pad.SetButton(GamepadButton.A, true);
        input.Pad.SetButton(GamepadButton.A, false);
        stepper.RunFrames(1);
        Assert.True(input.Pad.GetButtonDown(GamepadButton.A) && input.Pad.GetButtonUp(GamepadButton.A));
    }

    /// <summary>
    /// Below 0.2 either way the result is 0, and 0.2 itself is kept. Beyond that it is rounded to
    /// hundredths (0.754 to 0.75, -0.336 to -0.34) and held to -1..1. NaN reads 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(-0.199f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(0.754f, 0.75f)]
    [InlineData(-0.336f, -0.34f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void A_stick_reads_0_within_its_dead_zone_and_hundredths_beyond_it(float given, float kept)
    {
        Assert.Equal(kept, GamepadState.Settle(given));
        // Settling a settled value must change nothing, so a value may pass through twice without
        // drifting.
        Assert.Equal(kept, GamepadState.Settle(kept));
        stepper.Input.Pad.SetAxis(GamepadAxis.RightY, given);
        // A new axis value waits for the next frame, as keys do, so the old 0 is still read here.
        Assert.Equal(0f, Input.GetPadAxis(GamepadAxis.RightY));
        stepper.RunFrames(1);
        Assert.Equal(kept, Input.GetPadAxis(GamepadAxis.RightY));
    }
}
