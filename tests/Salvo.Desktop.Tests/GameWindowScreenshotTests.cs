using Raylib_cs;

namespace Salvo.Desktop.Tests;

/// <summary>Starts the real program in a window under a virtual screen and looks at what it drew.</summary>
public class GameWindowScreenshotTests
{
    [Fact]
    public async Task The_window_shows_the_level_and_the_first_launch_writes_both_saves()
    {
        using var run = new WindowProcess();
        // The screenshot's folder does not exist yet: the program makes it.
        var shot = Path.Combine(run.Dir, "shots", "shot.png");
        var data = run.Data;
        // An exact size: a first window is otherwise sized from the screen.
        await run.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--frames", "30", "--window", "540x960", "--screenshot", shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // A first launch: the tutorial dims the level and shows its green OK button.
            var wall = Raylib.GetImageColor(image, 80, 520);
            var floor = Raylib.GetImageColor(image, 270, 450);
            var outside = Raylib.GetImageColor(image, 20, 520);
            var ok = Raylib.GetImageColor(image, 380, 790);
            Assert.True(wall.R > outside.R + 40 && wall.G > outside.G + 40, $"wall pixel {wall.R},{wall.G},{wall.B}, outside {outside.R},{outside.G},{outside.B}");
            Assert.NotEqual((floor.R, floor.G, floor.B), (outside.R, outside.G, outside.B));
            Assert.NotEqual((floor.R, floor.G, floor.B), (wall.R, wall.G, wall.B));
            Assert.True(ok.G > ok.R + 60 && ok.G > ok.B + 40, $"the tutorial's OK button is not drawn: {ok.R},{ok.G},{ok.B}");
            var light = 0;
            for (var y = 20; y < 60; y++)
            {
                for (var x = 270; x < 320; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 125 && c.G > 125 && c.B > 125)
                    {
                        light++;
                    }
                }
            }
            Assert.True(light > 30, $"the level number is not drawn ({light} light pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.True(File.Exists(Path.Combine(data, "TC.json")));
        Assert.True(File.Exists(Path.Combine(data, "Goods.json")));
        Assert.Contains("\"Level\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
        var log = run.Log;
        Assert.Contains("Screenshot saved to", log);
        Assert.DoesNotContain("No sound device", log);
    }
}
