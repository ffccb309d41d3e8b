using System.Globalization;
using System.Text.RegularExpressions;

namespace Salvo.Desktop.Tests;

/// <summary>The window's OpenGL draw calls a frame, as its closing log line counts them, through a salvo at level 50.</summary>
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
        await run.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--level", "50", "--fps", "0", "--frames", "150", "--input", script);

        var m = CallsLine().Match(run.Log);
        Assert.True(m.Success, "the run logged no draw-call figures");
        var most = int.Parse(m.Groups["most"].Value, CultureInfo.InvariantCulture);
        Assert.True(most <= Budget, $"up to {most} draw calls a frame, budget {Budget}");
        // The counter did see the frames: the scene, the labels and the UI take several draws.
        Assert.True(int.Parse(m.Groups["median"].Value, CultureInfo.InvariantCulture) > 5, m.Value);
    }

    [GeneratedRegex(@"draw calls a frame: median (?<median>\d+), most (?<most>\d+)")]
    private static partial Regex CallsLine();
}
