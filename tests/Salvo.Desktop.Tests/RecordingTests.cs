/*
 * Tests the round trip of a recorded run: RunRecorder turns a header, frame lengths and input into
 * text, InputScript.Parse reads it back, and a player, a session or the launcher replays it. Input
 * belongs to a frame, so it has to reach the recorder before the Frame call that closes that
 * frame, and the text is complete only once the recorder is disposed. The later classes check who
 * closes an interstitial in a session, and which folders a replay accepts. Tests that touch the
 * disk work in temporary folders and delete them afterwards.
 */
using System.Numerics;
using Salvo.Desktop.Hosting;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>The recording of a run as an input script: what the recorder writes, the reader reads back, frame by frame.</summary>
public class RecordingFormatTests
{
    /// <summary>
    /// Builds a new header per call, so a test can add files without touching another's. Levels
    /// holds quotes, a line break and text shaped like a seed line: unless the writer escapes it,
    /// the reader would meet a second seed of 3. StartTime has 1234567 extra ticks, 0.1234567 s, so
    /// rounding to milliseconds would show.
    /// </summary>
    private static RunHeader Header() => new()
    {
        Version = "1.2.3+abc",
        Seed = -12345,
        Level = 7,
        Levels = "/packs/a \"pack\"\n#! seed 3",
        Window = (540, 960),
        SafeArea = new ScreenInsets(40, 20, 0, 5),
        StartTime = new DateTimeOffset(2026, 12, 23, 13, 20, 1, TimeSpan.Zero).AddTicks(1234567),
        Ads = "random",
        FillRate = 0.35,
        VideoSeconds = 2.5,
        Token = true,
        InterstitialCloseSeconds = 0,
        ActivitySeconds = 0.3,
    };

    [Fact]
    public void A_recording_reads_back_with_its_header_frames_and_events_in_their_frames()
    {
        var header = Header();
        // The content has line breaks, quotes, a #, backslashes and a non-ASCII letter, all of
        // which must survive being stored in a header line.
        header.Files.Add(new("TC.json", "{\n  \"coin\": 5, \"note\": \"a # and \\\\ and ü\"\n}"));
        // Null content means the file did not exist when the run began, which is different from an
        // empty file.
        header.Files.Add(new("Goods.json", null));
        var text = new StringWriter();
        using (var recorder = new RunRecorder(text, header, TextWriter.Null))
        {
            // Seven frames, numbered from 0. Input without a change of state is covered too:
            // frames 1, 2 and 6 have none, and frame 6 is zero seconds long.
            var frames = new (double Seconds, Action? Input)[]
            {
                (1 / 60.0, () => recorder.Pointer(new Vector2(270.25f, 480), false)),
                (1 / 60.0, null),
                (1 / 60.0, null),
                (0.0166659, () => recorder.Pointer(new Vector2(270.25f, 480), true)),
                (0.1, () => recorder.Pointer(new Vector2(1 / 3f, 480), true)),
                (0.1, () =>
                {
                    // A key pressed and let go between two frames: both in the one frame.
                    recorder.Key(Key.Enter, true);
                    recorder.Key(Key.Enter, false);
                    recorder.Pointer(new Vector2(1 / 3f, 480), false);
                }),
                (0, null),
            };
            var time = 0.0;
            for (var i = 0; i < frames.Length; i++)
            {
                // Input goes in first, because the Frame call below closes the frame it belongs
                // to; after that call it would count for the next one.
                frames[i].Input?.Invoke();
                time += frames[i].Seconds;
                // The last argument is the run's time at the end of this frame. The width changes
                // at frame 5, so the resize shares a frame with the key and the release.
                recorder.Frame(i >= 5 ? 600 : 540, 960, frames[i].Seconds, time);
            }
        }

        var script = InputScript.Parse(text.ToString(), "last-run.input");
        // Neighbouring frames of equal length merge into one run: the first three become 1/60 x3.
        // The two frames of 0.1 stay apart because the input of frame 5 is written between them.
        Assert.Equal(
        [
            new FrameRun(1 / 60.0, 3), new FrameRun(0.0166659, 1), new FrameRun(0.1, 1), new FrameRun(0.1, 1), new FrameRun(0, 1),
        ], script.Frames);
        // The recorder is told only a position and whether the pointer is down; the action follows
        // from the change. Up at first gives Move, up to down Press, down to down Move, and down
        // to up Release.
        Assert.Equal([PointerAction.Move, PointerAction.Press, PointerAction.Move, PointerAction.Release], script.Events.Select(e => e.Action));
        Assert.Equal([0, 3, 4, 5], script.Events.Select(e => e.Frame));
        // Compared without tolerance: 1/3 as a float has no short decimal form, so it comes back
        // equal only if enough digits were written.
        Assert.Equal(1 / 3f, script.Events[2].X);
        Assert.Equal(270.25f, script.Events[0].X);
        // The expected time is taken from the parsed key itself, so this checks that both events
        // share one time and frame 5, not what that time is.
        Assert.Equal([new KeyEvent(script.Keys[0].Time, KeyAction.Down, Key.Enter, 5), new KeyEvent(script.Keys[0].Time, KeyAction.Up, Key.Enter, 5)], script.Keys);
        // Just one screen event: the first frames have the 540x960 of the header's window and so
        // record no resize.
        Assert.Equal([new ScreenEvent(script.Screens[0].Time, 600, 960, 5)], script.Screens);

        var h = script.Header;
        // Comparing the written text covers what Write puts out, but a value lost in writing would
        // be missing from both sides. The values below are therefore compared directly as well.
        Assert.Equal(header.Write(), h.Write());
        Assert.Equal(header.StartTime, h.StartTime);
        Assert.Equal(new ScreenInsets(40, 20, 0, 5), h.SafeArea);
        Assert.Equal(header.Files, h.Files);
    }

    [Fact]
    public void Recorded_frames_play_with_their_own_lengths_and_their_events_in_their_frame()
    {
        // Events stand before the frame line they belong to, stamped with that frame's end: the
        // press at 0.1 ends frame 0, and 0.1 + 0.05 + 0.05 + 0.1 gives 0.3 for the release and
        // resize.
        var script = InputScript.Parse("""
            #! window 300x400
            0.1 press 1 2
            f 0.1
            f 0.05 x2
            0.3 release 5 6
            0.3 resize 320 400
            f 0.1
            """, "t");
        var stepper = new FrameStepper();
        try
        {
            var player = new InputScriptPlayer(script);
            var pointer = new PointerRouter(stepper.Input, overlay: null);
            Assert.Equal((300, 400), player.Screen);
            var seen = new List<string>();
            // NextFrame hands the frame's events to the router and gives its length, so it must
            // run before the runtime steps; the flags read below then belong to this frame.
            while (player.NextFrame(pointer, out var seconds))
            {
                stepper.Runtime.Frame(seconds);
                seen.Add(FormattableString.Invariant($"{seconds} {stepper.Input.PressedThisFrame} {stepper.Input.ReleasedThisFrame} {player.Screen}"));
            }
            Assert.Equal(["0.1 True False (300, 400)", "0.05 False False (300, 400)", "0.05 False False (300, 400)", "0.1 False True (320, 400)"], seen);
            Assert.True(player.Finished);
            // Adding 0.1 and 0.05 as doubles is not exact, hence nine decimals.
            Assert.Equal(0.3, stepper.Runtime.Clock.UnscaledTime, 9);
        }
        finally
        {
            stepper.Dispose();
        }
    }

    [Theory]
    [InlineData("0.01666666753590107")] // a window's 1/60 s taken as a float, as older windows recorded their frames
    [InlineData("0.016666666666666666")]
    public void Recorded_frame_lengths_replay_in_a_session_exactly_as_given_and_are_recorded_again_unchanged(string length)
    {
        var seconds = double.Parse(length, System.Globalization.CultureInfo.InvariantCulture);
        // The length is pasted in as text, so the parser sees the very digits given. 40 frames
        // reach about 0.6667 s and 46 about 0.7667 s, where the press and release stand; 40 + 6 +
        // 14 makes 60 frames.
        var text = $"#! seed 4\nf {length} x40\n0.6667 press 270 480\nf {length} x6\n0.7667 release 270 480\nf {length} x14\n";
        var script = InputScript.Parse(text, "old-run.input");
        Assert.Equal([new FrameRun(seconds, 40), new FrameRun(seconds, 6), new FrameRun(seconds, 14)], script.Frames);

        var again = new StringWriter();
        var end = 0.0;
        using (var session = GameSession.Start(new SessionSettings { Seed = 4, Script = script }))
        {
            var pointer = session.NewPointerRouter();
            using var recorder = new RunRecorder(again, new RunHeader(), TextWriter.Null);
            // One recorder listens to both the session and the router, so frames and pointer input
            // end up in one text in the order they happened.
            session.Listener = recorder;
            pointer.Listener = recorder;
            var frames = 0;
            while (!session.Runtime.QuitRequested)
            {
                // The step passed here must give way to the script's own frame length; the exact
                // total checked below would differ for the float-rounded case otherwise.
                session.Frame(FrameClock.FrameStep, pointer);
                frames++;
            }
            Assert.Equal(60, frames);
            end = session.Runtime.Clock.UnscaledTime;
        }
        var expected = 0.0;
        for (var i = 0; i < 60; i++)
        {
            // Added up one by one, as a clock does: 60 * seconds rounds once, this sum rounds at
            // each step, and the comparison has no tolerance.
            expected += seconds;
        }
        Assert.Equal(expected, end);
        var replayed = InputScript.Parse(again.ToString(), "again");
        Assert.Equal(script.Frames, replayed.Frames);
        // Time is left out: action, frame and position must match, while the stamps may be written
        // with other digits than the four decimals above.
        Assert.Equal(script.Events.Select(e => (e.Action, e.Frame, e.X, e.Y)), replayed.Events.Select(e => (e.Action, e.Frame, e.X, e.Y)));
    }

    [Theory]
    [InlineData("#! seed many", "line 1")]
    [InlineData("#! window 540", "line 1")]
    [InlineData("#! start-time yesterday", "line 1")]
    [InlineData("#! file TC.json {not json", "line 1")]
    [InlineData("#! file ../TC.json none", "line 1")]
    [InlineData("f", "line 1")]
    [InlineData("f -0.1", "line 1")]
    [InlineData("f 0.1 x0", "line 1")]
    [InlineData("f 0.1 7", "line 1")]
    [InlineData("0.1 resize 0 10", "line 1")]
    [InlineData("f 0.1\n0.2 press 1 2", "after the last frame")]
    public void A_bad_header_or_frame_line_is_named(string text, string where)
    {
        // The last case is an event with no frame line after it, so there is no frame it could
        // belong to. The message must open with the source name given to Parse.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "last-run.input"));
        Assert.StartsWith("last-run.input", e.Message);
        Assert.Contains(where, e.Message);
    }

    [Fact]
    public void Starting_a_recording_keeps_the_last_one_as_the_previous_and_a_folder_that_cannot_take_it_only_warns()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-recorder-").FullName;
        try
        {
            foreach (var seed in new[] { 1, 2 })
            {
                // Disposed at the end of each pass, so the first recording is finished before the
                // second start renames it.
                using var recorder = RunRecorder.Start(dir, new RunHeader { Seed = seed }, TextWriter.Null);
                recorder!.Frame(540, 960, 0.25, 0.25);
            }
            Assert.Equal(1, InputScript.Load(Path.Combine(dir, RunRecorder.PreviousRunFile)).Header.Seed);
            Assert.Equal(2, InputScript.Load(Path.Combine(dir, RunRecorder.LastRunFile)).Header.Seed);
            Assert.Equal([new FrameRun(0.25, 1)], InputScript.Load(Path.Combine(dir, RunRecorder.LastRunFile)).Frames);

            // Before its first frame, a new recording is on disk under its name with its whole header, as a run
            // killed then leaves it; only the frames still wait in the buffer.
            using (var started = RunRecorder.Start(dir, new RunHeader { Seed = 3, Window = (600, 900) }, TextWriter.Null))
            {
                // The recorder still has this file open for writing, so the reader must allow
                // sharing for writing and deleting, or opening it can fail.
                using var reader = new FileStream(Path.Combine(dir, RunRecorder.LastRunFile), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var header = InputScript.Parse(new StreamReader(reader).ReadToEnd(), "killed").Header;
                Assert.Equal((3, (600, 900)), (header.Seed, header.Window));
                // The third start moved seed 2 to the previous name, which drops seed 1: just one
                // older run is kept.
                Assert.Equal(2, InputScript.Load(Path.Combine(dir, RunRecorder.PreviousRunFile)).Header.Seed);
            }

            // A folder standing where the file belongs: one line of warning, no recorder, nothing else touched.
            var blocked = Path.Combine(dir, "blocked");
            Directory.CreateDirectory(Path.Combine(blocked, RunRecorder.LastRunFile));
            var warnings = new StringWriter();
            Assert.Null(RunRecorder.Start(blocked, new RunHeader(), warnings));
            Assert.StartsWith("This run is not recorded:", warnings.ToString());
            Assert.Contains("(a folder is in its place)", warnings.ToString());
            Assert.True(Directory.Exists(Path.Combine(blocked, RunRecorder.LastRunFile)));
            // The blocked folder holds nothing but the obstacle, so the failed start left no
            // half-made file behind.
            Assert.Equal([RunRecorder.LastRunFile], Directory.GetFileSystemEntries(blocked).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Unknown_header_lines_are_ignored_and_a_plain_script_has_no_frames()
    {
        var script = InputScript.Parse("#! colour blue\n# a comment\n0.5 press 1 2\n", "t");
        Assert.False(script.Framed);
        Assert.False(script.Header.HasFiles);
        Assert.Equal([new PointerEvent(0.5, PointerAction.Press, 1, 2)], script.Events);
    }
}

/// <summary>A person's run on the game clock: what the stand-in shows waits for the person, and the session routes their clicks to it.</summary>
public class PlayerRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_waits_for_its_close_button_in_a_players_run_and_the_click_on_it_never_reaches_the_game(bool player)
    {
        using var session = GameSession.Start(new SessionSettings { PlayerWatching = player, Sdk = new() { ActivitySeconds = 0 } });
        var pointer = session.NewPointerRouter();
        var overlay = session.Device.Overlay;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                session.Frame(FrameClock.FrameStep, pointer);
            }
        }
        // Steps until the game has asked the device to set up interstitials, since the test shows
        // one next. The limit of 600 frames keeps a missing call from looping forever.
        for (var i = 0; i < 600 && !session.Device.Calls.Any(c => c.Method == "initInterPage"); i++)
        {
            Frames(1);
        }
        Salvo.Game.KavoAdsManager.Instance!.ShowInterPageAd();
        Frames(120);
        if (!player)
        {
            // A run nobody watches closes it by itself.
            Assert.Equal(OverlayKind.None, overlay.View.Kind);
            return;
        }
        Assert.Equal(OverlayKind.Interstitial, overlay.View.Kind);

        var close = AdOverlay.CloseButton(session.Runtime.ScreenWidth, session.Runtime.ScreenHeight);
        var at = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        pointer.Set(at, true);
        Frames(1);
        // The press landed on the overlay's button, so the game's input must not see it.
        Assert.False(session.Runtime.Input.PressedThisFrame);
        pointer.Set(at, false);
        Frames(2);
        Assert.Equal(OverlayKind.None, overlay.View.Kind);
        // The release that closes the overlay must not leave the game believing the pointer is
        // still down.
        Assert.False(session.Runtime.Input.Held);
    }
}

/// <summary>Replaying a recording with --input: its settings, and the folder it plays in.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class ReplayFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder and
    /// Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-replay-test-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Writes a recording of 30 frames whose header carries three start saves: the given TC.json,
    /// an absent Goods.json and a prefs.json at level 2. It lies beside the data folder, not in it,
    /// so it does not count as a save there.
    /// </summary>
    private string Recording(string tc)
    {
        var header = new RunHeader { Seed = 9, Window = (540, 960) };
        header.Files.Add(new("TC.json", tc));
        header.Files.Add(new("Goods.json", null));
        header.Files.Add(new("prefs.json", "{\"Level\": 2}"));
        var path = Path.Combine(dir, "run.input");
        File.WriteAllText(path, header.Write() + "f 0.016666666666666666 x30\n");
        return path;
    }

    [Fact]
    public void A_replay_refuses_a_folder_with_saves_of_its_own_and_leaves_them_as_they_were()
    {
        var data = Path.Combine(dir, "player");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "TC.json"), "{ \"coin\": 900 }");
        var error = new StringWriter();
        var code = Launcher.Run(["--headless", "--data-dir", data, "--input", Recording("{ \"coin\": 5 }")], TextWriter.Null, error);
        Assert.Equal(1, code);
        Assert.Contains("holds saves of its own", error.ToString());
        Assert.Equal("{ \"coin\": 900 }", File.ReadAllText(Path.Combine(data, "TC.json")));
        // The recording carries a prefs.json, so its absence shows that the refusal came before
        // any start save was written.
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_replay_puts_back_its_start_saves_in_an_empty_folder_and_again_in_the_same_folder_afterwards()
    {
        var data = Path.Combine(dir, "replay");
        var recording = Recording("{ \"coin\": 5, \"lastTime\": 1.0, \"prizeCount\": 20, \"guidance\": true }");
        // The second pass finds the saves the first one left. They must not be refused as a
        // player's own, and the recording's start saves must go in again.
        for (var run = 0; run < 2; run++)
        {
            var error = new StringWriter();
            Assert.Equal(0, Launcher.Run(["--headless", "--data-dir", data, "--input", recording], TextWriter.Null, error));
            Assert.Equal("", error.ToString());
            Assert.Contains("\"coin\": 5", File.ReadAllText(Path.Combine(data, "TC.json")));
            Assert.Contains("\"Level\": 2", File.ReadAllText(Path.Combine(data, "prefs.json")));
            // The 30 recorded frames, then the run quits (its log has the level's start, its saves the quit's).
            Assert.Contains("Screen 540x960", File.ReadAllText(Path.Combine(data, "salvo.log")));
        }
    }
}
