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

    /// <summary>
    /// What the window shows, read from the X server, is the frame in the back buffer: no place that changed was left
    /// uncopied. A salvo flies under the HUD and the banner, comes back and the field comes to rest; every frame is
    /// drawn (no frame rate cap, so no idle refresh copies the whole buffer again), and even the frames drawn whole as
    /// it comes to rest copy only what changed, so a stale pixel any copy left stays in the window. The same run
    /// swapped, read the same way once it has come to rest, must look the same.
    /// </summary>
    [Fact]
    public async Task The_window_shows_the_frame_the_back_buffer_holds()
    {
        var copied = await ReadWindow(swap: false);
        var swapped = await ReadWindow(swap: true);
        Assert.Equal((540, 960), (copied.Width, copied.Height));
        Assert.Equal((swapped.Width, swapped.Height), (copied.Width, copied.Height));
        var differing = 0;
        for (var i = 0; i < copied.Pixels.Length; i++)
        {
            var (a, b) = (copied.Pixels[i], swapped.Pixels[i]);
            var most = 0;
            for (var shift = 0; shift < 24; shift += 8)
            {
                most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
            }
            differing += most > 24 ? 1 : 0;
        }
        Assert.InRange(differing, 0, 16);
    }

    private static async Task<(int Width, int Height, uint[] Pixels)> ReadWindow(bool swap)
    {
        using var process = new WindowProcess { Screen = "1280x1024x24" };
        if (swap)
        {
            process.Environment["SALVO_SWAP_PRESENT"] = "1";
        }
        process.WriteTc(coin: 100, prizeCount: 0);
        var script = Path.Combine(process.Dir, "run.txt");
        File.WriteAllText(script, "1.0 press 270 480\n1.1 release 270 480\n100000.0 press 5 5\n");
        var capture = Path.Combine(process.Dir, "window.xwd");
        await process.RunBesideAsync(TimeSpan.FromSeconds(120), WindowProcess.FindWindow + $"sleep 5; xwd -id $wid -silent -out '{capture}'; kill -INT $pid",
            "--seed", "3", "--level", "50", "--fps", "0", "--input", script);
        Assert.Contains("Frames presented in part", process.Log, StringComparison.Ordinal);
        return Xwd.Read(capture);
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

/// <summary>Reads a window dump as the X tool writes it: a big-endian header, colours, then the pixels in the image's own byte order.</summary>
internal static class Xwd
{
    public static (int Width, int Height, uint[] Pixels) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        uint Field(int i) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(i * 4));
        var (headerSize, width, height) = ((int)Field(0), (int)Field(4), (int)Field(5));
        var (byteOrder, bitsPerPixel, bytesPerLine, colours) = (Field(7), Field(11), (int)Field(12), (int)Field(19));
        Assert.Equal(32u, bitsPerPixel);
        var start = headerSize + colours * 12;
        var pixels = new uint[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = bytes.AsSpan(start + y * bytesPerLine + x * 4, 4);
                pixels[y * width + x] = (byteOrder == 0
                    ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(at)
                    : System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(at)) & 0xFFFFFF;
            }
        }
        return (width, height, pixels);
    }
}
