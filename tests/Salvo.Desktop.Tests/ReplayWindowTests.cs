using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>Every window run is recorded, and the recording replays it: headless and in the window, to the same saves and log.</summary>
public class ReplayWindowTests
{
    private static readonly string[] Saves = ["TC.json", "Goods.json", "prefs.json"];

    // The tutorial's GOT IT, then one shot aimed to the left, in a fresh folder.
    private const string Script = """
        0.60 press 270 789
        0.70 release 270 789
        1.50 press 270 480
        1.52 move 240 480
        1.55 move 210 480
        1.60 release 210 480
        """;

    // The same, then the pause key twice and the sound key twice.
    private const string KeyScript = Script + """

        3.00 key P
        3.50 key P
        4.00 key M
        4.20 key M
        """;

    [Fact]
    public async Task A_script_played_by_its_times_leaves_the_same_saves_and_log_time_stamps_included_headless_and_in_the_window()
    {
        using var run = new WindowProcess();
        var script = Path.Combine(run.Dir, "keys.txt");
        File.WriteAllText(script, KeyScript);
        var headless = Path.Combine(run.Dir, "headless");
        Assert.Equal(0, Hosting.Launcher.Run(["--headless", "--data-dir", headless, "--input", script, "--frames", "330", "--seed", "3"], TextWriter.Null, TextWriter.Null));
        await run.RunAsync(TimeSpan.FromSeconds(120), "--input", script, "--frames", "330", "--fps", "0", "--seed", "3");

        // Both step by the one frame length: the stamps of lines logged in the same frame are the same to the millisecond.
        Assert.Contains(GameLog(headless), l => l.Contains(" [INFO ] huiii ion", StringComparison.Ordinal));
        AssertSameRun(headless, run.Data);
    }

    [Fact]
    public async Task A_recorded_window_run_replays_headless_and_in_the_window_to_the_same_saves_and_log()
    {
        using var run = new WindowProcess();
        var script = Path.Combine(run.Dir, "shot.txt");
        File.WriteAllText(script, Script);
        await run.RunAsync(TimeSpan.FromSeconds(120), "--input", script, "--frames", "420", "--fps", "0", "--seed", "5");

        var recording = run.LastRunPath;
        var recorded = run.LastRun();
        Assert.Equal(420, recorded.Frames.Sum(f => f.Count));
        Assert.Equal(5, recorded.Header.Seed);
        Assert.Contains(new KeyValuePair<string, string?>("TC.json", null), recorded.Header.Files);

        // Headless, in a folder of its own: the recording's seed and its frames, whatever the command line's defaults.
        var headless = Path.Combine(run.Dir, "headless");
        Assert.Equal(0, Hosting.Launcher.Run(["--headless", "--data-dir", headless, "--input", recording], TextWriter.Null, TextWriter.Null));
        AssertSameRun(run.Data, headless);

        // In the window: the replay is a window run, so it is recorded too, the same way.
        var window = Path.Combine(run.Dir, "window");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--input", recording, "--fps", "0", "--data-dir", window);
        AssertSameRun(run.Data, window);
        Assert.Equal(File.ReadAllText(recording), File.ReadAllText(Path.Combine(window, RunRecorder.LastRunFile)));

        // Replaying a folder's own last run there: it is read whole first, then kept as the previous run.
        var first = File.ReadAllText(Path.Combine(window, RunRecorder.LastRunFile));
        await run.RunAsync(TimeSpan.FromSeconds(120), "--input", Path.Combine(window, RunRecorder.LastRunFile), "--fps", "0", "--data-dir", window);
        Assert.Equal(first, File.ReadAllText(Path.Combine(window, RunRecorder.PreviousRunFile)));
        Assert.Equal(first, File.ReadAllText(Path.Combine(window, RunRecorder.LastRunFile)));
        AssertSameSaves(run.Data, window);
    }

    [Fact]
    public async Task A_script_without_frames_ends_in_the_window_as_headless_a_settle_time_after_its_last_event()
    {
        using var run = new WindowProcess();
        var script = Path.Combine(run.Dir, "shot.txt");
        File.WriteAllText(script, Script);
        await run.RunAsync(TimeSpan.FromSeconds(120), "--input", script, "--fps", "0");

        // The last event at 1.6 s and three seconds to settle: 4.6 s of 1/60 s frames.
        var recorded = run.LastRun();
        Assert.Equal(276, recorded.Frames.Sum(f => f.Count));
    }

    private static void AssertSameRun(string recorded, string replayed)
    {
        AssertSameSaves(recorded, replayed);
        Assert.Equal(GameLog(recorded), GameLog(replayed));
    }

    /// <summary>
    /// The log without the window's own lines, which a headless run does not write: its timings (when its first frame
    /// was presented, how long its frames took), which differ from run to run, and its sound device's warning (a
    /// headless run opens none).
    /// </summary>
    private static string[] GameLog(string dir) => File.ReadAllLines(Path.Combine(dir, "salvo.log"))
        .Where(l => !l.Contains("[INFO ] First frame presented after ", StringComparison.Ordinal)
            && !l.Contains("[INFO ] Frames: ", StringComparison.Ordinal)
            && !l.Contains("[WARN ] No sound device", StringComparison.Ordinal))
        .ToArray();

    private static void AssertSameSaves(string recorded, string replayed)
    {
        foreach (var name in Saves)
        {
            Assert.Equal(File.ReadAllText(Path.Combine(recorded, name)), File.ReadAllText(Path.Combine(replayed, name)));
        }
    }
}

/// <summary>What a window run prints on a machine without sound.</summary>
public class SilentStartTests
{
    [Fact]
    public async Task Without_a_sound_device_the_terminal_gets_the_one_warning_and_none_of_the_sound_librarys_lines()
    {
        // This machine's own sound set-up: on one without a sound card the library would print its errors here.
        using var run = new WindowProcess(nullSoundDevice: false);
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "5");
        Assert.DoesNotContain("ALSA lib", run.Terminal);
        if (run.Log.Contains("No sound device", StringComparison.Ordinal))
        {
            Assert.Single(run.Terminal.Split('\n'), l => l.Contains("No sound device", StringComparison.Ordinal));
        }
    }
}
