using Raylib_cs;
using Salvo.Desktop.Hosting;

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

        var recorded = run.LastRun();
        // The first frame opens the level, so the second is the first drawn: a frame run twice or lost shows here.
        Assert.Equal(4, recorded.Frames.Sum(f => f.Count));
        Assert.Equal((540, 960), recorded.Header.Window);
        Assert.Contains("First frame presented after ", run.Log, StringComparison.Ordinal);
        if (!fullScreen)
        {
            var events = File.ReadLines(run.LastRunPath).Where(l => !l.StartsWith('#')).ToArray();
            Assert.Equal("0.0167 move 270 480", events[0]);
        }
    }
}

/// <summary>A player's window fits the screen it opens on, and comes back as the player left it.</summary>
public class WindowPlacementWindowTests
{
    [Fact]
    public async Task On_a_small_screen_the_first_window_fits_and_after_a_resize_a_restart_brings_it_back_at_that_size()
    {
        using var run = new WindowProcess { Screen = "1366x768x24" };
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "30");
        var first = run.KeptWindow();
        Assert.True(first is { X: >= 0, Y: >= 0, Height: <= 768 - WindowPlacement.PanelRoom } && first.X + first.Width <= 1366, $"{first}");
        Assert.Equal(first.Height * 9 / 16, first.Width);

        // The player makes it larger and quits (the window is resized the way a window manager does it, then the program is interrupted).
        await run.RunBesideAsync(TimeSpan.FromSeconds(60), WindowProcess.FindWindow + "sleep 1; xdotool windowsize $wid 480 720; sleep 2; kill -INT $pid");
        var resized = run.KeptWindow();
        Assert.Equal((480, 720), (resized.Width, resized.Height));

        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "30");
        Assert.Contains("[INFO ] Window 480x720 at ", run.Log, StringComparison.Ordinal);
        // The early frames ran at the kept size, so the recording starts in it.
        Assert.Equal((480, 720), run.LastRun().Header.Window);
    }
}

/// <summary>On a monitor scaled to 200 % the window looks as large as at 100 % and is drawn in all its real pixels.</summary>
public class ScaledWindowTests
{
    [Fact]
    public async Task At_200_percent_the_window_has_twice_the_pixels_a_click_lands_on_its_button_and_a_restart_keeps_the_size()
    {
        using var run = new WindowProcess { Screen = "1400x2100x24", Dpi = 192 };
        var shot = Path.Combine(run.Dir, "shot.png");
        // The tutorial's GOT IT button, at (380, 790) of a 540 × 960 window, is at (760, 1580) of its real pixels. The
        // click waits for the level's first frames (a loaded machine opens the window slowly), and the button is held
        // a moment: the window reads the mouse once a frame.
        var log = Path.Combine(run.Data, CommandLineDefinition.LogFileName);
        await run.RunBesideAsync(TimeSpan.FromSeconds(90),
            WindowProcess.FindWindow
            + $"timeout 30 bash -c 'until grep -q \"First frame presented\" \"{log}\" 2>/dev/null; do sleep 0.2; done'; sleep 2; "
            + "xdotool mousemove --window $wid 760 1580 mousedown 1 sleep 0.3 mouseup 1; sleep 1; kill -INT $pid",
            "--seed", "3", "--window", "540x960", "--screenshot", shot);

        var kept = run.KeptWindow();
        Assert.Equal((1080, 1920), (kept.Width, kept.Height));
        // The game heard the press where it was made, in its own screen's pixels, and the button closed the tutorial.
        Assert.Contains(File.ReadLines(run.LastRunPath), l => l.EndsWith(" press 760 1580", StringComparison.Ordinal));
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1080, 1920), (image.Width, image.Height));
            // The level fills the picture: the left wall is lighter than what lies outside it, down to the bottom.
            foreach (var y in new[] { 200, 1040, 1700 })
            {
                var wall = Raylib.GetImageColor(image, 160, y);
                var outside = Raylib.GetImageColor(image, 40, y);
                Assert.True(wall.R > outside.R + 40 && wall.G > outside.G + 40, $"at y {y}: wall {wall.R},{wall.G},{wall.B}, outside {outside.R},{outside.G},{outside.B}");
            }
            var ok = Raylib.GetImageColor(image, 760, 1580);
            Assert.False(ok.G > ok.R + 60 && ok.G > ok.B + 40, $"the tutorial's OK button is still there: {ok.R},{ok.G},{ok.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        // Kept in real pixels, the size comes back as it was: the next start's first frames already run at it.
        await run.RunAsync(TimeSpan.FromSeconds(60), "--frames", "10");
        Assert.Equal((1080, 1920), run.LastRun().Header.Window);
        kept = run.KeptWindow();
        Assert.Equal((1080, 1920), (kept.Width, kept.Height));
    }
}
