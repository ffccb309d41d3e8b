using System.Numerics;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

public class InputScriptTests
{
    /// <summary>
    /// The script mixes letter cases, uneven spacing, a trailing comment and lines that share a
    /// time, all of which must parse.
    /// </summary>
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
            1 key tab
            1.5 KEYDOWN LeftShift
            1.5 key Tab
            2 keyup leftshift
            2 key Digit7
            """, "test");
        // Pointer and key lines end up in separate lists, each in script order. That order matters
        // at equal times: at 1 the press must stay ahead of the release.
        Assert.Equal(
        [
            new PointerEvent(0.5, PointerAction.Press, 270, 700),
            new PointerEvent(0.6, PointerAction.Move, 300.5f, 700),
            new PointerEvent(0.9, PointerAction.Release, 300, 700),
            new PointerEvent(1, PointerAction.Press, 10, 20),
            new PointerEvent(1, PointerAction.Release, 10, 20),
        ], script.Events);
        Assert.Equal(
        [
            new KeyEvent(1, KeyAction.Tap, Key.Tab),
            new KeyEvent(1.5, KeyAction.Down, Key.LeftShift),
            new KeyEvent(1.5, KeyAction.Tap, Key.Tab),
            new KeyEvent(2, KeyAction.Up, Key.LeftShift),
            new KeyEvent(2, KeyAction.Tap, Key.Digit7),
        ], script.Keys);
    }

    [Theory]
    [InlineData("0.5 press 1", 1)]
    [InlineData("0.5 tap 1 2", 1)]
    [InlineData("soon press 1 2", 1)]
    [InlineData("-1 press 1 2", 1)]
    [InlineData("# ok\n0.5 press x 2", 2)]
    [InlineData("0.5 press 1 2\n0.4 release 1 2", 2)]
    [InlineData("0.1 press 1 2\n\n0.2 move 1 2 3", 3)]
    [InlineData("0.5 key", 1)]
    [InlineData("0.5 key Tab Tab", 1)]
    [InlineData("0.5 keydown Backspace", 1)]
    [InlineData("0.5 keyup None", 1)]
    [InlineData("0.5 key 3", 1)]
    [InlineData("0.5 key Tab\n0.4 key Tab", 2)]
    [InlineData("0.5 key Tab\n0.4 press 1 2", 2)]
    [InlineData("later key Tab", 1)]
    [InlineData("0.5 focus", 1)]
    [InlineData("0.5 focus maybe", 1)]
    [InlineData("0.5 focus off now", 1)]
    [InlineData("0.5 pad", 1)]
    [InlineData("0.5 pad down", 1)]
    [InlineData("0.5 pad press A", 1)]
    [InlineData("0.5 pad down A B", 1)]
    [InlineData("0.5 pad tap Z", 1)]
    [InlineData("0.5 pad up None", 1)]
    [InlineData("0.5 pad axis LeftX", 1)]
    [InlineData("0.5 pad axis Middle 0.5", 1)]
    [InlineData("0.5 pad axis LeftX 1.5", 1)]
    [InlineData("0.5 pad axis LeftX -2", 1)]
    [InlineData("0.5 pad axis LeftX NaN", 1)]
    [InlineData("0.5 pad axis LeftX far", 1)]
    [InlineData("0.5 key A\n0.4 pad tap A", 2)]
    [InlineData("0.5 rpress 1", 1)]
    [InlineData("0.5 rrelease x 2", 1)]
    public void A_bad_line_is_named(string text, int line)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.StartsWith($"moves.txt line {line}:", e.Message);
    }

    public static TheoryData<string> HugeBadLines() =>
    [
        "0.5 jump " + new string('x', 100_000),
        new string('9', 100_000) + "x press 1 2",
        "0.5 key " + new string('K', 100_000),
        "0.5 press " + new string('1', 100_000) + "x 2",
        "f " + new string('0', 100_000) + "x",
        "#! seed " + new string('1', 100_000),
        new string('\0', 100_000),
    ];

    [Theory]
    [MemberData(nameof(HugeBadLines))]
    public void An_error_quotes_only_the_start_of_a_huge_line(string text)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("0.1 move 1 2\n" + text, "t"));
        Assert.StartsWith("t line 2:", e.Message);
        Assert.Contains("…'", e.Message);
        Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters");
        Assert.DoesNotContain('\0', e.Message);
    }

    [Theory]
    [InlineData(InputScript.MaxLineChars, true)]
    [InlineData(InputScript.MaxLineChars + 1, false)]
    public void A_line_is_read_up_to_its_limit_and_refused_past_it(int length, bool taken)
    {
        const string start = "#! version ";
        var text = "0.1 move 1 2\n" + start + new string('v', length - start.Length) + "\n0.2 move 1 2";
        if (taken)
        {
            Assert.Equal(length - start.Length, InputScript.Parse(text, "t").Header.Version!.Length);
            return;
        }
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "t"));
        Assert.StartsWith($"t line 2: longer than {InputScript.MaxLineChars} characters", e.Message);
        Assert.True(e.Message.Length < 300, $"{e.Message.Length} characters");
    }

    /// <summary>A text that never ends, on one line or on many.</summary>
    private sealed class EndlessText(string repeated) : TextReader
    {
        private int at;

        public override int Read(char[] buffer, int index, int count)
        {
            for (var i = 0; i < count; i++)
            {
                buffer[index + i] = repeated[at++ % repeated.Length];
            }
            return count;
        }
    }

    [Fact]
    public void An_endless_line_is_refused_once_it_passes_the_limit()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(new EndlessText("1.5 press 270 700 "), "stream"));
        Assert.StartsWith("stream line 1: longer than", e.Message);
        Assert.Contains("'1.5 press 270 700 1.5 press", e.Message);
    }

    [Theory]
    [InlineData(180, 240, true)]
    [InlineData(7680, 4320, true)]
    [InlineData(540, 960, true)]
    [InlineData(179, 960, false)]
    [InlineData(540, 239, false)]
    [InlineData(7681, 960, false)]
    [InlineData(540, 4321, false)]
    [InlineData(100000, 100000, false)]
    [InlineData(int.MaxValue, int.MaxValue, false)]
    public void Resize_lines_and_a_recordings_window_take_the_sizes_a_window_may_have(int width, int height, bool taken)
    {
        foreach (var text in new[] { $"0.5 press 1 2\n1.0 resize {width} {height}", $"0.5 press 1 2\n#! window {width}x{height}" })
        {
            if (taken)
            {
                var script = InputScript.Parse(text, "sizes.txt");
                Assert.Equal((width, height), script.Screens.Count > 0 ? (script.Screens[0].Width, script.Screens[0].Height) : script.Header.Window);
                continue;
            }
            var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "sizes.txt"));
            Assert.StartsWith("sizes.txt line 2:", e.Message);
            Assert.Contains("width 180 to 7680, height 240 to 4320", e.Message);
        }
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
                // The limit is the end of the frame about to run, so events must be played before
                // it. With a step of 1/60 s, frame 30 ends at 0.5 and takes the press; frame 36
                // ends at 0.6 and takes the move and release.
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
                    // The move and the release share this frame, and the later one's position is
                    // what the game reads.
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
    public void Reads_pad_and_right_button_lines()
    {
        var script = InputScript.Parse("""
            0.5 pad down A
            0.5 PAD TAP start
            0.6 pad axis LeftX -0.754
            0.6 pad axis lefty 0.1   # within the dead zone: the middle
            0.7 pad up a
            0.8 rpress 10 20
            0.9 rrelease 11 21
            """, "test");
        Assert.Equal(
        [
            new PadButtonEvent(0.5, KeyAction.Down, GamepadButton.A),
            new PadButtonEvent(0.5, KeyAction.Tap, GamepadButton.Start),
            new PadButtonEvent(0.7, KeyAction.Up, GamepadButton.A),
        ], script.PadButtons);
        Assert.Equal([new PadAxisEvent(0.6, GamepadAxis.LeftX, -0.75f), new PadAxisEvent(0.6, GamepadAxis.LeftY, 0f)], script.PadAxes);
        Assert.Equal([new PointerEvent(0.8, PointerAction.SecondaryPress, 10, 20), new PointerEvent(0.9, PointerAction.SecondaryRelease, 11, 21)], script.Events);
        Assert.Equal(0.9, script.LastEventTime);
    }

    /// <summary>
    /// Pad and right-button lines reach the game in the frame their time falls in (a tap lets go a frame later); a
    /// recording of that run writes them with its frames and plays them back in the same frames.
    /// </summary>
    [Fact]
    public void Pad_and_right_button_lines_reach_the_game_in_their_frame_and_a_recording_keeps_them()
    {
        // What the game heard of the pad's A and Start buttons, its stick sideways and the right button, frame by frame.
        static Action<List<string>> Watch(Runtime runtime)
        {
            var stick = 0f;
            return seen =>
            {
                var input = runtime.Input;
                var at = runtime.Clock.FrameCount;
                foreach (var b in (ReadOnlySpan<GamepadButton>)[GamepadButton.A, GamepadButton.Start])
                {
                    if (input.Pad.GetButtonDown(b))
                    {
                        seen.Add($"{at} {b} down");
                    }
                    if (input.Pad.GetButtonUp(b))
                    {
                        seen.Add($"{at} {b} up");
                    }
                }
                if (input.Pad.GetAxis(GamepadAxis.LeftX) != stick)
                {
                    stick = input.Pad.GetAxis(GamepadAxis.LeftX);
                    seen.Add(FormattableString.Invariant($"{at} LeftX {stick}"));
                }
                if (input.SecondaryPressedThisFrame || input.SecondaryReleasedThisFrame)
                {
                    seen.Add($"{at} right {(input.SecondaryHeld ? "down" : "up")} at {input.Position.X}");
                }
            };
        }

        const string Text = "0.25 pad tap Start\n0.5 pad down A\n0.5 pad axis LeftX 0.5\n0.6 rpress 30 40\n0.7 pad axis LeftX 0.1\n0.8 rrelease 31 40\n0.9 pad up A";
        var recording = new StringWriter();
        var played = Play(InputScript.Parse(Text, "t"), recording, 70, Watch);
        Assert.Equal(
        [
            "15 Start down", "16 Start up", "30 A down", "30 LeftX 0.5", "36 right down at 30", "42 LeftX 0", "48 right up at 31", "54 A up",
        ], played);
        Assert.Contains("\n0.25 pad down Start\n", recording.ToString(), StringComparison.Ordinal);
        Assert.Contains("\n0.6 rpress 30 40\n", recording.ToString(), StringComparison.Ordinal);
        Assert.Equal(played, Play(InputScript.Parse(recording.ToString(), "recording"), record: null, 70, Watch));
    }

    [Fact]
    public void The_pad_stays_away_from_the_game_while_the_overlay_covers_it_and_the_right_button_where_it_lies()
    {
        var stepper = new FrameStepper();
        try
        {
            var covered = true;
            var router = new PointerRouter(stepper.Input, (p, _, _) => covered || p.Y > 900, () => covered);
            router.SetPadButton(GamepadButton.A, true);
            router.SetPadAxis(GamepadAxis.LeftX, 0.8f);
            router.Set(new Vector2(10, 10), false);
            router.SetSecondary(true);
            stepper.RunFrames(1);
            Assert.False(stepper.Input.Pad.GetButton(GamepadButton.A) || stepper.Input.SecondaryHeld);
            Assert.Equal(0f, stepper.Input.Pad.GetAxis(GamepadAxis.LeftX));

            // Uncovered: the stick is the game's at once, a button held since only once pressed anew.
            covered = false;
            router.Refresh();
            stepper.RunFrames(1);
            Assert.Equal(0.8f, stepper.Input.Pad.GetAxis(GamepadAxis.LeftX));
            Assert.False(stepper.Input.Pad.GetButton(GamepadButton.A) || stepper.Input.SecondaryHeld);
            router.SetPadButton(GamepadButton.A, false);
            router.SetPadButton(GamepadButton.A, true);
            router.SetSecondary(false);
            router.SetSecondary(true);
            stepper.RunFrames(1);
            Assert.True(stepper.Input.Pad.GetButtonDown(GamepadButton.A) && stepper.Input.SecondaryPressedThisFrame);

            // Covered again while held: the game sees them let go, and the stick back in the middle.
            covered = true;
            router.Refresh();
            stepper.RunFrames(1);
            Assert.True(stepper.Input.Pad.GetButtonUp(GamepadButton.A) && stepper.Input.SecondaryReleasedThisFrame);
            Assert.Equal(0f, stepper.Input.Pad.GetAxis(GamepadAxis.LeftX));
        }
        finally
        {
            stepper.Dispose();
        }
    }

    [Fact]
    public void Key_lines_reach_the_game_in_their_frame_and_a_tap_lets_go_one_frame_later()
    {
        var stepper = new FrameStepper();
        try
        {
            var player = new InputScriptPlayer(InputScript.Parse("0.5 key Enter\n0.6 keydown Space\n0.7 keyup SPACE", "t"));
            var pointer = new PointerRouter(stepper.Input, overlay: null);
            var seen = new List<string>();
            for (var frame = 1; frame <= 60; frame++)
            {
                player.PlayUntil(stepper.Runtime.Clock.UnscaledTime + stepper.Step, pointer);
                stepper.RunFrames(1);
                // Down is checked before up for each key, which fixes the order of entries within
                // a frame.
                foreach (var key in new[] { Key.Enter, Key.Space })
                {
                    if (stepper.Input.GetKeyDown(key))
                    {
                        seen.Add($"{frame} {key} down");
                    }
                    if (stepper.Input.GetKeyUp(key))
                    {
                        seen.Add($"{frame} {key} up");
                    }
                }
            }
            // The tap at 0.5 goes down in frame 30 and up in 31 with no line of its own for the
            // release. Space stays down from 0.6 to 0.7, frames 36 to 42, because keydown waits
            // for its keyup.
            Assert.Equal(["30 Enter down", "31 Enter up", "36 Space down", "42 Space up"], seen);
            Assert.True(player.Finished);
        }
        finally
        {
            stepper.Dispose();
        }
    }

    [Fact]
    public void Keys_stay_away_from_the_game_while_the_overlay_has_them()
    {
        var stepper = new FrameStepper();
        try
        {
            var overlayUp = true;
            // The delegate reads the captured variable each time it is called, so setting
            // overlayUp later opens or closes the overlay for this router.
            var router = new PointerRouter(stepper.Input, null, () => overlayUp);
            router.SetKey(Key.Enter, true);
            stepper.RunFrames(1);
            Assert.False(stepper.Input.GetKey(Key.Enter));

            // Still held when the overlay closes: the game hears nothing until the key is pressed anew.
            overlayUp = false;
            router.SetKey(Key.Enter, true);
            stepper.RunFrames(1);
            Assert.False(stepper.Input.GetKey(Key.Enter));
            // The release is what makes the next press count as new; no frame is needed between
            // the two.
            router.SetKey(Key.Enter, false);
            router.SetKey(Key.Enter, true);
            stepper.RunFrames(1);
            Assert.True(stepper.Input.GetKeyDown(Key.Enter));

            // An overlay that opens while the game holds the key lets it go.
            overlayUp = true;
            // The key is still reported as held, yet the game must see it go up, or it would act
            // on a key the overlay now owns.
            router.SetKey(Key.Enter, true);
            stepper.RunFrames(1);
            Assert.True(stepper.Input.GetKeyUp(Key.Enter));
            Assert.False(stepper.Input.GetKey(Key.Enter));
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
            // The overlay's answer decides who gets the pointer: true keeps it from the game.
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
            // Only the button is withheld; the position still follows the pointer.
            Assert.Equal(new Vector2(20, 20), stepper.Input.Position);
            pointer.Set(new Vector2(20, 20), false);
            stepper.RunFrames(1);
            // The game never saw this press begin, so it must not see it end.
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

    [Theory]
    [InlineData("", false, 180)]
    [InlineData("1.0 press 270 700\n1.2 release 270 700", false, 252)]
    // A tap lets go a frame after its time; the settle time counts from the time.
    [InlineData("0.5 press 1 2\n1.0 key Tab", false, 240)]
    [InlineData("", true, null)]
    [InlineData("1.0 press 270 700", true, null)]
    // A recording ends with its last frame, frames given or not.
    [InlineData("f 0.1 x5", false, 5)]
    [InlineData("f 0.1 x5", true, 5)]
    public void A_script_run_without_frames_ends_a_settle_time_after_its_last_event(string text, bool framesGiven, int? quitsAfter)
    {
        var data = Directory.CreateTempSubdirectory("salvo-settle-").FullName;
        try
        {
            string[] args = ["--headless", "--data-dir", data, .. framesGiven ? new[] { "--frames", "600" } : []];
            var options = new CommandLineDefinition().Parse(args, TextWriter.Null).Options!;
            using var session = GameSession.Start(options.ToSession(InputScript.Parse(text, "t"), 540, 960));
            var pointer = session.NewPointerRouter();
            // Every host runs frames until the game asks to quit.
            while (!session.Runtime.QuitRequested && session.Runtime.Clock.FrameCount < 600)
            {
                session.Frame(FrameClock.FrameStep, pointer);
            }
            Assert.Equal(quitsAfter is not null, session.Runtime.QuitRequested);
            Assert.Equal(quitsAfter ?? 600, session.Runtime.Clock.FrameCount);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Notes the frame of each key and pointer edge the game sees.</summary>
    private sealed class EdgeLog : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Edges are noted with the game's own frame count, not the caller's loop, so the log can
        /// be compared between speeds. The pointer's X is noted too, to show which scripted
        /// position the edge came with.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Enter))
            {
                Seen.Add($"{Time.FrameCount} Enter down");
            }
            if (Input.GetKeyUp(Key.Enter))
            {
                Seen.Add($"{Time.FrameCount} Enter up");
            }
            if (Input.GetMouseButtonDown(0))
            {
                Seen.Add($"{Time.FrameCount} press {Input.MousePosition.X}");
            }
            if (Input.GetMouseButtonUp(0))
            {
                Seen.Add($"{Time.FrameCount} release {Input.MousePosition.X}");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_script_lands_in_the_same_frames_of_the_game_at_any_speed(int speed)
    {
        var script = InputScript.Parse("0.5 key Enter\n0.51 press 10 5\n0.52 move 20 5\n0.53 release 30 5\n0.7 key Enter", "t");
        using var session = GameSession.Create(new SessionSettings { Script = script });
        var log = new GameObject("log").AddComponent<EdgeLog>();
        var pointer = new PointerRouter(session.Runtime.Input, overlay: null);
        session.Runtime.Clock.Speed = speed;
        for (var frame = 0; frame < 60 / speed; frame++)
        {
            session.Frame(FrameClock.FrameStep, pointer);
        }
        Assert.Equal(60, session.Runtime.Clock.FrameCount);
        Assert.Equal(["30 Enter down", "31 Enter up", "31 press 10", "32 release 30", "42 Enter down", "43 Enter up"], log.Seen);
    }

    /// <summary>
    /// A script's focus lines reach the game in the frame their time falls in; a recording of that run writes them
    /// with its frames, and plays them back in the same frames.
    /// </summary>
    [Fact]
    public void Focus_lines_reach_the_game_in_their_frame_and_a_recording_keeps_them()
    {
        // Each change of the window's focus, with its frame.
        static Action<List<string>> Watch(Runtime runtime)
        {
            var last = runtime.Focus;
            return seen =>
            {
                if (runtime.Focus != last)
                {
                    last = runtime.Focus;
                    seen.Add($"{runtime.Clock.FrameCount} {last}");
                }
            };
        }

        var recording = new StringWriter();
        var played = Play(InputScript.Parse("0.25 focus off\n0.5 focus MINIMISED\n0.6 focus on", "t"), recording, 60, Watch);
        Assert.Equal(["15 Unfocused", "30 Minimised", "36 Focused"], played);
        Assert.Contains("\n0.25 focus off\n", recording.ToString(), StringComparison.Ordinal);
        Assert.Equal(played, Play(InputScript.Parse(recording.ToString(), "recording"), record: null, 60, Watch));
    }

    /// <summary>
    /// Plays <paramref name="script"/> through a game session for up to <paramref name="frames"/> frames (fewer if it
    /// quits), recording the run to <paramref name="record"/> when given. <paramref name="watch"/> is handed the
    /// session's runtime before the first frame and gives what notes down each frame; the notes are returned.
    /// </summary>
    private static List<string> Play(InputScript script, TextWriter? record, int frames, Func<Runtime, Action<List<string>>> watch)
    {
        using var session = GameSession.Create(new SessionSettings { Script = script });
        var pointer = session.NewPointerRouter();
        using var recorder = record is null ? null : new RunRecorder(record, new RunHeader(), TextWriter.Null);
        session.Listener = recorder;
        pointer.Listener = recorder;
        var seen = new List<string>();
        var note = watch(session.Runtime);
        for (var frame = 0; frame < frames && !session.Runtime.QuitRequested; frame++)
        {
            session.Frame(FrameClock.FrameStep, pointer);
            note(seen);
        }
        return seen;
    }
}
