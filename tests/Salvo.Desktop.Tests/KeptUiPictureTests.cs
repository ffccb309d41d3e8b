using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Salvo.Desktop.Tests;

/// <summary>
/// Screens on which one thing moves every frame (the tutorial's hand, the shop's turning gun) are drawn from the
/// UI's kept picture, the moving part drawn again into it each frame, and the picture stays true: the last frame
/// shows the moving part once, where it is, with no copy left where it was, and the still parts around it. The world
/// under them stands still, so those frames are put together from the kept pictures of the world and of the
/// finished frame, which the same last frame checks.
/// </summary>
public partial class KeptUiPictureTests
{
    private const int Frames = 200;

    public static TheoryData<string> Screens => new() { "tutorial", "shop" };

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task A_screen_with_one_moving_part_is_drawn_from_the_kept_picture(string screen)
    {
        using var run = new WindowProcess();
        if (screen == "shop")
        {
            run.WriteTc(coin: 100, prizeCount: 0);
        }
        // A script keeps the run on the game's fixed clock; its last event (a press in a corner) comes after the run.
        var script = Path.Combine(run.Dir, "screen.txt");
        File.WriteAllText(script, screen == "shop" ? "1.0 press 50 123\n1.1 release 50 123\n30.0 press 5 5\n" : "30.0 press 5 5\n");
        var shot = Path.Combine(run.Dir, "screen.png");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--level", "1", "--fps", "0", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--input", script, "--screenshot", shot);

        var kept = KeptLine().Match(run.Log);
        Assert.True(kept.Success, "no count of frames drawn from the kept UI picture");
        Assert.Equal("0", kept.Groups["undrawn"].Value);
        // Every frame once the screen is up and its picture kept (the shop opens a second into the run).
        var most = screen == "shop" ? Frames - 80 : Frames - 10;
        Assert.True(int.Parse(kept.Groups["n"].Value, CultureInfo.InvariantCulture) > most, kept.Value);
        // The world stands still once the level's entrance is over (some 100 frames in), and stays kept to the end.
        Assert.True(int.Parse(kept.Groups["world"].Value, CultureInfo.InvariantCulture) > Frames / 3, kept.Value);

        var image = Raylib.LoadImage(shot);
        try
        {
            if (screen == "tutorial")
            {
                // The hand, its skin a light peach, once: a copy left where it was would double the count.
                var skin = Count(image, 0, 0, 540, 960, c => c.R > 230 && c.G is > 170 and < 215 && c.B is > 140 and < 185);
                Assert.InRange(skin, 900, 2600);
                // The field along the hand's sweep keeps its one layer of shade: none of it drawn over and over.
                Assert.Equal(0, Count(image, 110, 390, 320, 110, c => c.R < 45 && c.G < 45 && c.B < 60));
                Assert.True(Count(image, 130, 260, 280, 50, c => c.R > 235 && c.G > 235 && c.B > 235) > 500, "the title is missing");
                Assert.True(Count(image, 150, 760, 240, 50, c => c.G > c.R + 60 && c.G > c.B + 40) > 2000, "the button is missing");
            }
            else
            {
                // The gun in play, turning in the show area: white and grey fur on the light blue of the area.
                var fur = Count(image, 180, 110, 180, 200, c => c.R > 200 && c.G > 200 && c.B > 200 && Math.Abs(c.R - c.B) < 12);
                Assert.InRange(fur, 900, 3800);
                Assert.True(Count(image, 0, 280, 540, 420, c => c.R < 140 && c.G < 140 && c.B < 150) > 5000, "the locked cards are missing");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public async Task A_paused_screen_kept_whole_is_drawn_anew_at_its_new_size_after_a_resize()
    {
        using var run = new WindowProcess();
        run.WriteTc(coin: 100, prizeCount: 0);
        // Paused, nothing moves: the world and the finished frame are both kept before the resize comes.
        var script = Path.Combine(run.Dir, "pause.txt");
        File.WriteAllText(script, "1.0 key Escape\n2.0 resize 600 900\n30.0 press 5 5\n");
        var shot = Path.Combine(run.Dir, "pause.png");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--level", "50", "--fps", "0", "--frames", "200",
            "--input", script, "--screenshot", shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((600, 900), (image.Width, image.Height));
            // The panel's white body across its middle row sits in the middle of the new width (a picture kept at
            // the old size would put it at 270), and the strip the old size did not have shows the field's side.
            var (left, right) = (-1, -1);
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, 450);
                if (c.R > 235 && c.G > 235 && c.B > 235)
                {
                    left = left < 0 ? x : left;
                    right = x;
                }
            }
            Assert.InRange((left + right) / 2, 296, 304);
            Assert.True(Count(image, 545, 300, 55, 300, c => c.B > c.R && c.R < 90) > 55 * 300 * 9 / 10, "the right edge is not the field's side");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static int Count(Image image, int x0, int y0, int width, int height, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                n += match(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    [GeneratedRegex(@"undrawn as unchanged: (?<undrawn>\d+)\. Frames whose UI was drawn from its kept picture: (?<n>\d+)\. Frames whose world was drawn from its kept picture: (?<world>\d+)")]
    private static partial Regex KeptLine();
}
