using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Salvo.Desktop.Tests;

/// <summary>
/// The window's OpenGL draw calls a frame, as its closing log line counts them, through a salvo at level 50; and the
/// UI of those frames, which stands still while the balls fly, drawn from its kept picture without losing any of it.
/// </summary>
public partial class DrawCallBudgetTests
{
    /// <summary>
    /// The 3D scene takes one draw per mesh, texture and culling, the labels one; the UI, whose sprites, glyphs and
    /// rectangles share one atlas, one batch between any two models it holds.
    /// </summary>
    private const int Budget = 20;

    [Fact]
    public async Task A_frame_of_a_level_50_salvo_stays_within_the_draw_call_budget()
    {
        using var run = new WindowProcess();
        run.WriteTc(coin: 100, prizeCount: 0);
        var script = Path.Combine(run.Dir, "salvo.txt");
        File.WriteAllText(script, "1.0 press 270 480\n1.1 release 270 480\n");
        var shot = Path.Combine(run.Dir, "salvo.png");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--level", "50", "--fps", "0", "--frames", "150", "--input", script, "--screenshot", shot);

        var m = CallsLine().Match(run.Log);
        Assert.True(m.Success, "the run logged no draw-call figures");
        var most = int.Parse(m.Groups["most"].Value, CultureInfo.InvariantCulture);
        Assert.True(most <= Budget, $"up to {most} draw calls a frame, budget {Budget}");
        // The counter did see the frames: the scene, the labels and the UI take several draws.
        Assert.True(int.Parse(m.Groups["median"].Value, CultureInfo.InvariantCulture) > 5, m.Value);

        var kept = KeptLine().Match(run.Log);
        Assert.True(kept.Success && int.Parse(kept.Groups["n"].Value, CultureInfo.InvariantCulture) > 100, kept.Success ? kept.Value : "no count of frames drawn from the kept UI picture");
        // The last frame's UI came from the picture: the HUD is all there, over the field.
        var image = Raylib.LoadImage(shot);
        try
        {
            var shop = Raylib.GetImageColor(image, 20, 125);
            var retry = Raylib.GetImageColor(image, 460, 125);
            var pause = Raylib.GetImageColor(image, 480, 32);
            Assert.True(shop.G > shop.R + 60, $"the shop button is missing: {shop.R},{shop.G},{shop.B}");
            Assert.True(retry.R > retry.B + 80, $"the retry button is missing: {retry.R},{retry.G},{retry.B}");
            Assert.True(pause.B > pause.R + 80, $"the pause button is missing: {pause.R},{pause.G},{pause.B}");
            var levelText = 0;
            for (var x = 200; x < 340; x++)
            {
                for (var y = 15; y < 48; y++)
                {
                    levelText += Raylib.GetImageColor(image, x, y).R > 200 ? 1 : 0;
                }
            }
            Assert.True(levelText > 30, $"the level number is missing ({levelText} light pixels)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [GeneratedRegex(@"drawn from its kept picture: (?<n>\d+)")]
    private static partial Regex KeptLine();

    [GeneratedRegex(@"draw calls a frame: median (?<median>\d+), most (?<most>\d+)")]
    private static partial Regex CallsLine();
}
