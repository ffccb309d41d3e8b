using Raylib_cs;
using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>
/// A UI drawn directly while something in the middle of it changes every frame (the prize wheel while it turns)
/// draws the still runs before and after the changing stretch from pictures of their own: which stretch counts as
/// changing, and a turning wheel's frame that still shows every layer once and in its order.
/// </summary>
public class KeptUiRunTests
{
    public static TheoryData<string, string, int, int> Stretches => new()
    {
        // Elements as letters (the key) with a digit (the look); the stretch from the first changed to past the last.
        { "a0 b0 c0 d0", "a0 b0 c0 d0", -1, -1 },
        { "a0 b0 c0 d0", "a0 b1 c0 d0", 1, 2 },
        { "a0 b0 c0 d0", "a0 b1 c0 d1", 1, 4 },
        { "a0 b0 c0 d0", "a1 b0 c0 d0", 0, 1 },
        // Elements that came, went or swapped places leave nothing to keep.
        { "a0 b0 c0", "a0 b1 c0 d0", -1, -1 },
        { "a0 b0 c0 d0", "a0 b1 c0", -1, -1 },
        { "a0 b0 c0 d0", "a0 c0 b1 d0", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Stretches))]
    public void The_changing_stretch_runs_from_the_first_changed_element_to_the_last(string before, string now, int first, int end)
    {
        var keys = new Dictionary<char, object>();
        UiElements Elements(string spec)
        {
            var e = new UiElements();
            foreach (var item in spec.Split(' '))
            {
                if (!keys.TryGetValue(item[0], out var key))
                {
                    key = new object();
                    keys[item[0]] = key;
                }
                e.Add(key, (ulong)(item[1] - '0'), default);
            }
            return e;
        }

        Assert.Equal((first, end), UiRenderer.Changing(Elements(now), Elements(before)));
    }

    [Fact]
    public async Task A_turning_wheel_shows_the_dim_under_it_once_and_its_hub_pointer_and_labels_over_it()
    {
        using var run = new WindowProcess();
        run.WriteTc(coin: 100, prizeCount: 0);
        // The wheel opens from the HUD; a spin is paid for at once by a video of no length, and turns for 3 s.
        var script = Path.Combine(run.Dir, "spin.txt");
        File.WriteAllText(script, "1.0 press 50 228\n1.1 release 50 228\n2.5 press 270 685\n2.6 release 270 685\n30.0 press 5 5\n");
        var shot = Path.Combine(run.Dir, "spin.png");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--level", "1", "--fps", "0", "--frames", "230",
            "--ads", "always", "--video-seconds", "0", "--input", script, "--screenshot", shot);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The panel's dim over the field at the sides, once: twice would leave it near black, none would show the field.
            foreach (var (x, y) in new[] { (10, 600), (530, 800) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                Assert.True(c.R is >= 14 and <= 22 && c.G is >= 12 and <= 20 && c.B is >= 38 and <= 50, $"the dim at {x},{y} is {c.R},{c.G},{c.B}");
            }
            // Over the turning disc: the gold hub at its centre and the red pointer at its top.
            var hub = Raylib.GetImageColor(image, 270, 410);
            Assert.True(hub.R > 240 && hub.G > 215 && hub.B is > 130 and < 200, $"the hub is {hub.R},{hub.G},{hub.B}");
            var pointer = Raylib.GetImageColor(image, 268, 195);
            Assert.True(pointer.R > 210 && pointer.G < 140 && pointer.B < 140, $"the pointer is {pointer.R},{pointer.G},{pointer.B}");
            // The title on its ribbon and the cooldown cover's caption, both drawn after the disc.
            Assert.True(Count(image, 150, 105, 240, 40, c => c.R > 235 && c.G > 235 && c.B > 235) > 600, "the title is missing");
            Assert.True(Count(image, 200, 650, 140, 25, c => c.B > 200 && c.R is > 150 and < 215) > 150, "the cover's caption is missing");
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
}
