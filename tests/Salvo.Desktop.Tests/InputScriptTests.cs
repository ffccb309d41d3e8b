using System.Numerics;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Reads_events_and_skips_comments_and_blank_lines()
    {
        var script = InputScript.Parse("""
            # aim, then fire
            0.50 press 270 700

            0.60  move 300.5 700   # drag right
            0.90 RELEASE 300 700
            1 press 10 20
            1 release 10 20
            """, "test");
        Assert.Equal(
        [
            new PointerEvent(0.5, PointerAction.Press, 270, 700),
            new PointerEvent(0.6, PointerAction.Move, 300.5f, 700),
            new PointerEvent(0.9, PointerAction.Release, 300, 700),
            new PointerEvent(1, PointerAction.Press, 10, 20),
            new PointerEvent(1, PointerAction.Release, 10, 20),
        ], script.Events);
    }

    [Theory]
    [InlineData("0.5 press 1", 1)]
    [InlineData("0.5 tap 1 2", 1)]
    [InlineData("soon press 1 2", 1)]
    [InlineData("-1 press 1 2", 1)]
    [InlineData("# ok\n0.5 press x 2", 2)]
    [InlineData("0.5 press 1 2\n0.4 release 1 2", 2)]
    [InlineData("0.1 press 1 2\n\n0.2 move 1 2 3", 3)]
    public void A_bad_line_is_named(string text, int line)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.StartsWith($"moves.txt line {line}:", e.Message);
    }

    [Fact]
    public void Events_reach_the_game_in_the_frame_their_time_falls_in()
    {
        var stepper = new FrameStepper();
        try
        {
            var player = new InputScriptPlayer(InputScript.Parse("0.5 press 100 200\n0.6 move 150 200\n0.6 release 160 210", "t"));
            var pointer = new PointerRouter(stepper.Input, overlay: null);
            var pressedAt = -1;
            var releasedAt = -1;
            for (var frame = 1; frame <= 60; frame++)
            {
                player.PlayUntil(stepper.Runtime.Clock.UnscaledTime + stepper.Step, pointer);
                stepper.RunFrames(1);
                if (stepper.Input.PressedThisFrame)
                {
                    pressedAt = frame;
                    Assert.Equal(new Vector2(100, 200), stepper.Input.Position);
                }
                if (stepper.Input.ReleasedThisFrame)
                {
                    releasedAt = frame;
                    Assert.Equal(new Vector2(160, 210), stepper.Input.Position);
                }
            }
            Assert.Equal(30, pressedAt);
            Assert.Equal(36, releasedAt);
            Assert.True(player.Finished);
        }
        finally
        {
            stepper.Dispose();
        }
    }

    [Fact]
    public void A_press_the_overlay_takes_never_reaches_the_game()
    {
        var stepper = new FrameStepper();
        try
        {
            var overlayUp = true;
            var pointer = new PointerRouter(stepper.Input, (_, _, _) => overlayUp);
            pointer.Set(new Vector2(10, 10), true);
            stepper.RunFrames(1);
            Assert.False(stepper.Input.PressedThisFrame);
            Assert.False(stepper.Input.Held);

            // The overlay closes while the button is still down: the game sees no press until a new one.
            overlayUp = false;
            pointer.Set(new Vector2(20, 20), true);
            stepper.RunFrames(1);
            Assert.False(stepper.Input.Held);
            Assert.Equal(new Vector2(20, 20), stepper.Input.Position);
            pointer.Set(new Vector2(20, 20), false);
            stepper.RunFrames(1);
            Assert.False(stepper.Input.ReleasedThisFrame);

            pointer.Set(new Vector2(30, 30), true);
            stepper.RunFrames(1);
            Assert.True(stepper.Input.PressedThisFrame);

            // An overlay that opens during a press releases the game's pointer.
            overlayUp = true;
            pointer.Set(new Vector2(30, 30), true);
            stepper.RunFrames(1);
            Assert.True(stepper.Input.ReleasedThisFrame);
            Assert.False(stepper.Input.Held);
        }
        finally
        {
            stepper.Dispose();
        }
    }
}
