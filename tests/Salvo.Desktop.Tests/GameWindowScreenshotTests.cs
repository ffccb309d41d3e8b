using System.Diagnostics;
using Raylib_cs;

namespace Salvo.Desktop.Tests;

/// <summary>Starts the real program in a window under a virtual screen and looks at what it drew.</summary>
public class GameWindowScreenshotTests
{
    [Fact]
    public async Task The_window_shows_the_level_and_the_first_launch_writes_both_saves()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-window-").FullName;
        // The screenshot's folder does not exist yet: the program makes it.
        var shot = Path.Combine(dir, "shots", "shot.png");
        var data = Path.Combine(dir, "data");
        // A null sound device, so the real sound path runs on machines without sound hardware.
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var program = typeof(LaunchOptions).Assembly.Location;
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // -noreset: a virtual screen that loses its last client resets itself, and a window opening during
        // the reset fails. The program holds a connection across its start so that cannot happen to it; the
        // server keeps still regardless, so this test cannot be hit by it (scripts/window-starts.sh covers
        // the plain server).
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24 -noreset", "dotnet", program, "--data-dir", data, "--seed", "3", "--frames", "30", "--screenshot", shot })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["HOME"] = home;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            try
            {
                await p.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the program did not quit after its frames");
            }
        }
        var errors = await stderr;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var wall = Raylib.GetImageColor(image, 86, 520);
            var floor = Raylib.GetImageColor(image, 270, 450);
            var outside = Raylib.GetImageColor(image, 20, 520);
            Assert.True(wall.R > 150 && wall.G > 150 && wall.B > 150, $"wall pixel {wall.R},{wall.G},{wall.B}");
            Assert.NotEqual((floor.R, floor.G, floor.B), (outside.R, outside.G, outside.B));
            Assert.NotEqual((floor.R, floor.G, floor.B), (wall.R, wall.G, wall.B));
            var white = 0;
            for (var y = 28; y < 70; y++)
            {
                for (var x = 240; x < 290; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 230 && c.G > 230 && c.B > 230)
                    {
                        white++;
                    }
                }
            }
            Assert.True(white > 30, $"the level number is not drawn ({white} white pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.True(File.Exists(Path.Combine(data, "TC.json")));
        Assert.True(File.Exists(Path.Combine(data, "Goods.json")));
        Assert.Contains("\"Level\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
        var log = File.ReadAllText(Path.Combine(data, "salvo.log"));
        Assert.Contains("Screenshot saved to", log);
        Assert.DoesNotContain("No sound device", log);
        await stdout;
        Directory.Delete(dir, true);
    }
}
