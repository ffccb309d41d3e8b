using Salvo.Desktop.Hosting;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>The day's level: the same for everyone, checked fair, and a run of it kept as a file that replays alone.</summary>
public class DailyRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-daily-test-").FullName;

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

    private const string PassedTutorial = "{ \"coin\": 40, \"lastTime\": 1.0, \"prizeCount\": 20, \"guidance\": true }";

    /// <summary>Plays level 3 to its end, then the day's level, in one session recorded as a window run is; returns the daily run's file.</summary>
    private string PlayLevelThenDaily(string data, out string result)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "TC.json"), PassedTutorial);
        DailyRecorder? daily = null;
        var settings = new SessionSettings
        {
            DataDir = data,
            Seed = 11,
            Level = 3,
            LogFileName = "salvo.log",
            StartTime = new DateTimeOffset(2026, 12, 31, 21, 30, 0, TimeSpan.Zero),
            Sdk = new StandInSettings { ActivitySeconds = 0 },
            Daily = new DailyPick { Attempt = _ => 1, SaveRun = d => daily!.Save(d) },
        };
        using var session = GameSession.Create(settings);
        daily = new DailyRecorder(session.Runtime, () => RunRecording.HeaderFor(settings, session), data, null, null);
        session.Listener = daily;
        session.Pointer.Listener = daily;
        session.OpenFirstScene();
        Assert.True(Autoplayer.PlayScene(session, 3, jitter: 2, seed: 4).Won);

        // A window's frames are of uneven length: the level before leaves a part of a physics step over, and its
        // draws have moved the random numbers on; the daily run must not depend on either.
        for (var i = 0; i < 7; i++)
        {
            session.Loop.RunFrame(0.0123);
        }
        session.Runtime.MakeCurrent();
        PlayModes.Open(PlayModes.DailyScene);
        Autoplayer.PlayScene(session, PlayModes.DailyScene, jitter: 2, seed: 6, step: 0.0171);
        for (var i = 0; i < 30; i++)
        {
            session.Loop.RunFrame(0.0171);
        }
        var run = DailyRun.Instance!;
        Assert.True(run.IsOver);
        result = $"{run.Won} {run.Turns} {run.ZonesCleared}";
        Assert.StartsWith("Saved: daily-2026-12-31-", run.SaveRun());
        return run.SavedPath!;
    }

    private static string DailyLine(string data)
        => File.ReadLines(Path.Combine(data, "salvo.log")).Single(l => l.Contains("Daily level of 2026-12-31 ", StringComparison.Ordinal) && l.Contains(" in ", StringComparison.Ordinal));

    [Fact]
    public void A_daily_run_kept_after_other_play_replays_alone_in_another_folder_to_the_same_result()
    {
        var played = Path.Combine(dir, "player");
        var file = PlayLevelThenDaily(played, out _);

        var text = File.ReadAllText(file);
        Assert.Contains("#! daily 2026-12-31 1\n", text);
        Assert.Contains("#! level 102\n", text);
        // Only the daily run, not the level before it: its frames start with the daily scene.
        Assert.DoesNotContain("Level3", text);
        Assert.True(text.Length < 200_000, $"{text.Length} characters");

        var replay = Path.Combine(dir, "replay");
        var error = new StringWriter();
        Assert.Equal(0, Launcher.Run(["--headless", "--data-dir", replay, "--input", file], TextWriter.Null, error));
        Assert.Equal("", error.ToString());
        Assert.Equal(Tail(DailyLine(played)), Tail(DailyLine(replay)));
    }

    /// <summary>A log line without its time stamp.</summary>
    private static string Tail(string line) => line[line.IndexOf("Daily level", StringComparison.Ordinal)..];

    [Fact]
    public void The_fairness_check_of_a_day_finds_the_same_fair_candidate_each_time_it_runs()
    {
        var outputs = new List<string>();
        for (var run = 0; run < 2; run++)
        {
            // Each check plays its candidates from scratch: nothing of the first is kept for the second.
            var output = new StringWriter();
            Assert.Equal(0, Launcher.Run(["--autoplay", "daily:2026-12-31"], output, TextWriter.Null));
            outputs.Add(System.Text.RegularExpressions.Regex.Replace(output.ToString(), "; checked in .* s\\.", "."));
        }
        Assert.Equal(outputs[0], outputs[1]);
        // The last candidate tried is the day's, and fair: the exact player won it, the jittered one at least 3 times.
        var lines = outputs[0].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"candidate (\d+): exact autoplayer won, jittered [3-9] of [3-9] won \(fair\)", lines[^2]);
        Assert.Equal("The day's level is candidate " + lines[^2].Split(':')[0].Split(' ')[^1] + ".", lines[^1].TrimEnd());
    }

    [Fact]
    public void Opening_the_daily_level_before_its_check_is_kept_checks_it_then_and_plays_it()
    {
        // The check plays runs of its own on the way; the run that asked goes on as it was.
        var data = Path.Combine(dir, "unchecked");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "TC.json"), PassedTutorial);
        using var session = GameSession.Create(new SessionSettings { DataDir = data, Seed = 2, Level = 2, StartTime = new DateTimeOffset(2027, 3, 4, 8, 0, 0, TimeSpan.Zero) });
        session.OpenFirstScene();
        for (var i = 0; i < 30; i++)
        {
            session.Loop.RunFrame(FrameClock.FrameStep);
        }
        session.Runtime.MakeCurrent();
        PlayModes.Open(PlayModes.DailyScene);
        for (var i = 0; i < 5; i++)
        {
            session.Loop.RunFrame(FrameClock.FrameStep);
        }
        Assert.Same(session.Runtime, Runtime.Current);
        Assert.Equal(PlayModes.DailyScene, session.Runtime.ActiveScene!.BuildIndex);
        Assert.Equal(new DateOnly(2027, 3, 4), DailyRun.Instance!.date);
        Assert.Equal(DailyChecks.Attempt(new DateOnly(2027, 3, 4)), DailyRun.Instance.attempt);
    }

    [Fact]
    public void An_endless_run_in_a_recorded_run_replays_to_the_same_zones_and_score()
    {
        var data = Path.Combine(dir, "endless");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "TC.json"), PassedTutorial);
        var settings = new SessionSettings { DataDir = data, Seed = 21, LogFileName = "salvo.log", Sdk = new StandInSettings { ActivitySeconds = 0 } };
        using (var session = GameSession.Create(settings))
        {
            var recorder = RunRecording.Start(settings, session, RunRecording.StartFiles(data), session.Pointer, TextWriter.Null)!;
            session.OpenFirstScene();
            for (var i = 0; i < 60; i++)
            {
                session.Loop.RunFrame(FrameClock.FrameStep);
            }
            // Into the endless mode as a player goes: MORE, then ENDLESS's PLAY, through the pointer.
            session.Runtime.MakeCurrent();
            Tap(session, GameObject.Find("Canvas(Clone)")!.Transform.Find("LeftPin/Btn_Modes")!);
            Tap(session, UIManager.Instance!.modesPanel!.btnEndless!.Transform);
            Assert.StartsWith("score ", Autoplayer.PlayScene(session, PlayModes.EndlessScene, jitter: 2, seed: 9).Note);
            recorder.Dispose();
            session.Quit();
        }
        var replay = Path.Combine(dir, "endless-replay");
        Assert.Equal(0, Launcher.Run(["--headless", "--data-dir", replay, "--input", Path.Combine(data, RunRecorder.LastRunFile)], TextWriter.Null, TextWriter.Null));
        string Lines(string folder) => string.Join('\n', File.ReadLines(Path.Combine(folder, "salvo.log"))
            .Where(l => l.Contains("Endless run", StringComparison.Ordinal)).Select(l => l[l.IndexOf("Endless run", StringComparison.Ordinal)..]));
        Assert.Contains("Endless run over: ", Lines(data));
        Assert.Equal(Lines(data), Lines(replay));
    }

    private static void Tap(GameSession session, Transform target)
    {
        var at = ((RectTransform)target).ScreenRect.Center;
        session.Pointer.Set(at, true);
        for (var i = 0; i < 2; i++)
        {
            session.Loop.RunFrame(FrameClock.FrameStep);
        }
        session.Pointer.Set(at, false);
        for (var i = 0; i < 40; i++)
        {
            session.Loop.RunFrame(FrameClock.FrameStep);
        }
    }
}
