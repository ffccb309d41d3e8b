/*
 * Checks which events a Button reports, and in what order, for taps, holds, double taps and
 * submits. ButtonRig builds a canvas with one button and hooks a listener to each of its five
 * events; the listeners append words to Events, which Log joins into one string. Tests feed
 * pointer input or a submit to the rig, step frames by hand and compare that string. Timing is
 * therefore given in frames, and an event that is missing, extra or out of order fails the
 * comparison.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

/// <summary>A lone button in the middle of a 540 × 960 screen that writes down every event it reports.</summary>
internal sealed class ButtonRig : IDisposable
{
    public const float X = 270, Y = 480;

    public ButtonRig()
    {
        Host = new FrameStepper(new RuntimeOptions());
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var go = new GameObject("Btn", ui: true);
        go.Transform.SetParent(root.Transform, false);
        ((RectTransform)go.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        go.AddComponent<Image>();
        Button = go.AddComponent<Button>();
        Button.onDown.AddListener(() => Events.Add("down"));
        Button.onUp.AddListener(() => Events.Add("up"));
        Button.onClick.AddListener(() => Events.Add("click"));
        Button.onLongPress.AddListener(() => Events.Add("long"));
        Button.OnDoubleClick.AddListener(() => Events.Add("double"));
        Host.RunFrames(1);
    }

    public FrameStepper Host { get; }

    public Button Button { get; }

    public List<string> Events { get; } = new();

    public string Log => string.Join(",", Events);

    /// <summary>
    /// Press and release fall in separate frames, so one tap takes two frames; without arguments it
    /// hits the button's centre.
    /// </summary>
    public void Tap(float x = X, float y = Y)
    {
        Host.Press(x, y);
        Host.RunFrames(1);
        Host.Release(x, y);
        Host.RunFrames(1);
    }

    public void Dispose() => Host.Dispose();
}

public class ButtonTests
{
    [Fact]
    public void A_tap_reports_down_up_click_in_that_order()
    {
        using var rig = new ButtonRig();
        rig.Tap();
        Assert.Equal("down,up,click", rig.Log);
    }

    [Fact]
    public void A_hold_of_exactly_the_threshold_does_not_fire_and_the_next_frame_does_once_with_no_click_after()
    {
        using var rig = new ButtonRig();
        rig.Host.Press(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(1);
        // The first frame delivers the press. 36 more frames only reach the threshold, and the
        // 37th passes it, so the hold has to be longer than the threshold, not equal to it.
        rig.Host.RunFrames(36);
        Assert.Equal("down", rig.Log);
        rig.Host.RunFrames(1);
        Assert.Equal("down,long", rig.Log);
        // Holding on for 60 more frames must not fire a second long press, and the release then
        // gives up without a click.
        rig.Host.RunFrames(60);
        rig.Host.Release(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(1);
        Assert.Equal("down,long,up", rig.Log);

        // The next ordinary tap clicks again.
        rig.Host.Advance(1);
        rig.Tap();
        Assert.Equal("down,long,up,down,up,click", rig.Log);
    }

    [Fact]
    public void Leaving_the_button_cancels_the_long_press_and_the_click()
    {
        using var rig = new ButtonRig();
        rig.Host.Press(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(10);
        // (20, 20) lies off the button. The press lasts 100 frames in all, well past the 37 that
        // fire a still hold, yet the release brings only the up event.
        rig.Host.MoveTo(20, 20);
        rig.Host.RunFrames(90);
        rig.Host.Release(20, 20);
        rig.Host.RunFrames(1);
        Assert.Equal("down,up", rig.Log);
    }

    /// <summary>
    /// With 10 idle frames between taps the second one reports double in place of click, and a
    /// third adds only down and up. With 40 idle frames the pair is too slow, and both taps click.
    /// </summary>
    [Theory]
    [InlineData(2, 10, "down,up,click,down,up,double")]
    [InlineData(3, 10, "down,up,click,down,up,double,down,up")]
    [InlineData(2, 40, "down,up,click,down,up,click")]
    public void Quick_taps_make_a_double_click_and_a_third_reports_nothing(int taps, int framesBetween, string expected)
    {
        using var rig = new ButtonRig();
        for (var i = 0; i < taps; i++)
        {
            rig.Tap();
            rig.Host.RunFrames(framesBetween);
        }
        Assert.Equal(expected, rig.Log);
    }

    [Fact]
    public void Taps_far_apart_on_the_same_button_are_two_single_clicks()
    {
        using var rig = new ButtonRig();
        // The taps follow each other with no idle frame but land 160 pixels apart, so distance
        // alone keeps them from pairing.
        rig.Tap(ButtonRig.X - 80, ButtonRig.Y);
        rig.Tap(ButtonRig.X + 80, ButtonRig.Y);
        Assert.Equal("down,up,click,down,up,click", rig.Log);
    }

    [Fact]
    public void Submit_clicks_and_flashes_pressed_for_the_fade_while_a_non_interactable_button_only_clicks_on_a_tap()
    {
        using var rig = new ButtonRig();
        var events = rig.Host.Runtime.UiEvents;
        rig.Button.Colors = rig.Button.Colors with { FadeDuration = 0.2f };
        // The count is taken as a baseline, and the checks compare with marks + 1, so clicks
        // traced earlier do not matter.
        var marks = UiTrace.Count("Button.onClick");
        events.Submit(rig.Button.GameObject);
        Assert.Equal("click", rig.Log);
        Assert.Equal(marks + 1, UiTrace.Count("Button.onClick"));
        Assert.Equal(SelectionState.Pressed, rig.Button.ShownState);
        // 14 frames outlast the 0.2-second fade set above, so the pressed look must have ended.
        rig.Host.RunFrames(14);
        Assert.NotEqual(SelectionState.Pressed, rig.Button.ShownState);

        rig.Events.Clear();
        rig.Button.Interactable = false;
        // A submit respects Interactable and leaves both the log and the trace count alone, while
        // the pointer tap below still reports its three events.
        events.Submit(rig.Button.GameObject);
        Assert.Equal("", rig.Log);
        Assert.Equal(marks + 1, UiTrace.Count("Button.onClick"));
        Assert.Equal(SelectionState.Disabled, rig.Button.ShownState);
        rig.Tap();
        Assert.Equal("down,up,click", rig.Log);
    }

    [Fact]
    public void A_disabled_button_component_reports_none_of_its_events()
    {
        using var rig = new ButtonRig();
        rig.Button.Enabled = false;
        rig.Tap();
        // 60 frames would be long enough for a long press, so the hold, like the tap and the
        // submit, is shown to be silent.
        rig.Host.Press(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(60);
        rig.Host.Release(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(1);
        rig.Host.Runtime.UiEvents.Submit(rig.Button.GameObject);
        Assert.Equal("", rig.Log);
    }

    [Fact]
    public void With_the_game_clock_stopped_a_hold_never_long_presses_but_the_submit_flash_still_ends()
    {
        using var rig = new ButtonRig();
        // A long press counts game time, so with the scale at 0 even 120 frames add nothing to the
        // hold. The submit flash must run on a clock that the scale does not stop, or the button
        // would stay pressed.
        Time.TimeScale = 0;
        rig.Host.Press(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(120);
        Assert.Equal("down", rig.Log);
        rig.Host.Release(ButtonRig.X, ButtonRig.Y);
        rig.Host.RunFrames(1);

        rig.Host.Runtime.UiEvents.Submit(rig.Button.GameObject);
        Assert.Equal(SelectionState.Pressed, rig.Button.ShownState);
        rig.Host.RunFrames(10);
        Assert.NotEqual(SelectionState.Pressed, rig.Button.ShownState);
    }
}
