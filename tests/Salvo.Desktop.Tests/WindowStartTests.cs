using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>
/// A window run's first frames run while its window opens: the run is still the one the window's loop alone
/// would have made, frame for frame, whether the game starts in a window or asks for the full screen at once.
/// </summary>
public class WindowStartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_players_run_has_each_of_its_frames_once_and_starts_with_the_pointer_up_at_the_centre(bool fullScreen)
    {
        using var run = new WindowProcess();
        if (fullScreen)
        {
            Directory.CreateDirectory(run.Data);
            File.WriteAllText(Path.Combine(run.Data, "prefs.json"), "{ \"FullScreen\": 1 }");
        }
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "4", "--seed", "3");

        var recording = Path.Combine(run.Data, RunRecorder.LastRunFile);
        var recorded = InputScript.Load(recording);
        // The first frame opens the level, so the second is the first drawn: a frame run twice or lost shows here.
        Assert.Equal(4, recorded.Frames.Sum(f => f.Count));
        Assert.Equal((540, 960), recorded.Header.Window);
        Assert.Contains("First frame presented after ", run.Log, StringComparison.Ordinal);
        if (!fullScreen)
        {
            var events = File.ReadLines(recording).Where(l => !l.StartsWith('#')).ToArray();
            Assert.Equal("0.0167 move 270 480", events[0]);
        }
    }
}
