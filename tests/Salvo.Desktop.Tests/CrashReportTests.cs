using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>
/// A fault that reaches the top of the program leaves a reproducible case: its trace in the log, the run's
/// recording up to the frame that failed (which replays to the same fault), one line on the console, and the saves
/// as they were last written.
/// </summary>
public class CrashReportTests
{
    private const string Fault = "key:Digit9";

    // Plays a little, then presses the key the fault waits for.
    private const string Script = "0.5 press 270 700\n0.6 move 300 700\n0.7 release 300 700\n1.5 key Digit9\n";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_fault_in_a_frame_leaves_its_trace_its_recording_and_the_saves_and_the_recording_replays_to_it(bool window)
    {
        using var run = new WindowProcess { ExpectedExitCode = 70 };
        run.Environment[FaultTrigger.Variable] = Fault;
        var script = Path.Combine(run.Dir, "fault.txt");
        File.WriteAllText(script, Script);
        await run.RunAsync(TimeSpan.FromSeconds(90), window ? ["--input", script, "--fps", "0"] : ["--headless", "--input", script]);

        var told = Assert.Single(run.Terminal.Split('\n'), l => l.StartsWith("salvo: ", StringComparison.Ordinal));
        Assert.StartsWith("salvo: the game stopped on an unexpected fault (InvalidOperationException).", told);
        Assert.Contains(Path.Combine(run.Data, "salvo.log"), told);
        Assert.DoesNotContain("   at ", run.Terminal); // the trace is in the log, not on the console
        Assert.DoesNotContain("Unhandled exception", run.Terminal);

        // The report is the last thing in the log: no quit hook saved or logged after the fault.
        var log = run.Log;
        var report = log.LastIndexOf("[ERROR] The game stopped on an unexpected fault", StringComparison.Ordinal);
        Assert.True(report >= 0, log);
        var tail = log[report..];
        Assert.Contains(FaultTrigger.Message, tail);
        Assert.Contains("at Salvo.Headless.FaultTrigger.Check", tail);
        Assert.DoesNotContain("save successful", tail);
        var frame = tail[tail.IndexOf("in game frame ", StringComparison.Ordinal)..].Split('.')[0];

        var crashes = Directory.GetFiles(run.Data, "crash-*.input");
        if (!window)
        {
            // A headless run is not recorded: its command line and script are the case.
            Assert.Empty(crashes);
            Assert.DoesNotContain("replays", told);
            return;
        }
        var crash = Assert.Single(crashes);
        Assert.Contains(crash, told);
        Assert.Contains(crash, tail);
        Assert.Contains(File.ReadLines(crash), l => l.EndsWith(" keydown Digit9", StringComparison.Ordinal));

        // Its recording plays to the same fault, in the same frame, in a folder of its own.
        var replay = Path.Combine(run.Dir, "replay");
        await run.RunAsync(TimeSpan.FromSeconds(90), "--headless", "--input", crash, "--data-dir", replay);
        var replayed = File.ReadAllText(Path.Combine(replay, "salvo.log"));
        Assert.Contains($"{FaultTrigger.Message} {frame}.", replayed);
    }
}
