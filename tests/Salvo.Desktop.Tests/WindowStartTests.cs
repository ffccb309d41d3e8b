using System.Text.Json;
using Salvo.Desktop.Hosting;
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

/// <summary>A player's window fits the screen it opens on, and comes back as the player left it.</summary>
public class WindowPlacementWindowTests
{
    private static PixelRect Kept(WindowProcess run)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Data, "prefs.json")));
        return StoredWindow.Parse(prefs.RootElement.GetProperty(StoredWindow.Key).GetString())!.Value.Rect;
    }

    [Fact]
    public async Task On_a_small_screen_the_first_window_fits_and_after_a_resize_a_restart_brings_it_back_at_that_size()
    {
        using var run = new WindowProcess { Screen = "1366x768x24" };
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "30");
        var first = Kept(run);
        Assert.True(first is { X: >= 0, Y: >= 0, Height: <= 768 - WindowPlacement.PanelRoom } && first.X + first.Width <= 1366, $"{first}");
        Assert.Equal(first.Height * 9 / 16, first.Width);

        // The player makes it larger and quits (the window is resized the way a window manager does it, then the program is interrupted).
        await run.RunBesideAsync(TimeSpan.FromSeconds(60), "wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Salvo$' | head -1); sleep 1; xdotool windowsize $wid 480 720; sleep 2; kill -INT $pid");
        Assert.Equal((480, 720), (Kept(run).Width, Kept(run).Height));

        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "30");
        Assert.Contains("[INFO ] Window 480x720 at ", run.Log, StringComparison.Ordinal);
        // The early frames ran at the kept size, so the recording starts in it.
        Assert.Equal((480, 720), InputScript.Load(Path.Combine(run.Data, RunRecorder.LastRunFile)).Header.Window);
    }
}
