using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Salvo.Desktop.Tests;

/// <summary>
/// On the software GL of these machines, frames are drawn over the last one where something changed and only those
/// places are copied to the window. The picture must be the one a frame drawn whole shows: the same run, presented
/// by swapping the buffers, ends on the same screen, pixel for pixel but for the odd pixel where two faces meet at
/// one depth (the depth range's slices differ from frame to frame). Runs: a salvo in flight at level 50 (the world
/// moving under a still HUD) on the portrait and a wide window, and the tutorial (its hand moving over a still world)
/// at the window's usual 60 frames a second, long enough for the advertisement banner to come up over the bottom.
/// </summary>
public partial class PartPresentTests
{
    private const int Frames = 300;

    public static TheoryData<string, string, int> Runs => new()
    {
        { "salvo", "540x960", 0 },
        { "salvo", "1920x1080", 0 },
        { "tutorial", "540x960", 60 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task A_run_presented_in_part_ends_on_the_picture_a_swapped_run_shows(string run, string window, int fps)
    {
        var copied = await Shoot(run, window, fps, swap: false);
        var swapped = await Shoot(run, window, fps, swap: true);
        try
        {
            // At the frame rate's cap, unchanged frames are not drawn at all, and the rest are drawn in part.
            Assert.True(copied.InPart > Frames / 2 - copied.Undrawn, $"only {copied.InPart} of {Frames} frames presented in part, {copied.Undrawn} undrawn");
            Assert.Equal(0, swapped.InPart);
            Assert.Equal((swapped.Image.Width, swapped.Image.Height), (copied.Image.Width, copied.Image.Height));
            var differing = 0;
            for (var y = 0; y < copied.Image.Height; y++)
            {
                for (var x = 0; x < copied.Image.Width; x++)
                {
                    var (a, b) = (Raylib.GetImageColor(copied.Image, x, y), Raylib.GetImageColor(swapped.Image, x, y));
                    differing += Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 24 ? 1 : 0;
                }
            }
            Assert.InRange(differing, 0, 16);
        }
        finally
        {
            Raylib.UnloadImage(copied.Image);
            Raylib.UnloadImage(swapped.Image);
        }
    }

    private static async Task<(Image Image, int InPart, int Undrawn)> Shoot(string run, string window, int fps, bool swap)
    {
        using var process = new WindowProcess { Screen = "2000x1200x24" };
        if (swap)
        {
            process.Environment["SALVO_SWAP_PRESENT"] = "1";
        }
        var (w, h) = (int.Parse(window.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(window.Split('x')[1], CultureInfo.InvariantCulture));
        var script = Path.Combine(process.Dir, "run.txt");
        if (run == "salvo")
        {
            process.WriteTc(coin: 100, prizeCount: 0);
            // Fired straight up the field at 1 s; the balls are still in flight when the run ends.
            File.WriteAllText(script, FormattableString.Invariant($"1.0 press {w / 2} {h / 2}\n1.1 release {w / 2} {h / 2}\n30.0 press 5 5\n"));
        }
        else
        {
            File.WriteAllText(script, "30.0 press 5 5\n");
        }
        var shot = Path.Combine(process.Dir, "end.png");
        await process.RunAsync(TimeSpan.FromSeconds(120), "--seed", "3", "--level", run == "salvo" ? "50" : "1", "--window", window, "--fps", fps.ToString(CultureInfo.InvariantCulture),
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--input", script, "--screenshot", shot);
        var counts = CountsLine().Match(process.Log);
        Assert.True(counts.Success, "no count of frames presented in part");
        return (Raylib.LoadImage(shot), int.Parse(counts.Groups["n"].Value, CultureInfo.InvariantCulture),
            int.Parse(counts.Groups["undrawn"].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"undrawn as unchanged: (?<undrawn>\d+)\..*Frames presented in part: (?<n>\d+)\.")]
    private static partial Regex CountsLine();
}
