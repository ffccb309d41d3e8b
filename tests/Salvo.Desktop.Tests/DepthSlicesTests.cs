using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>Frames that skip the depth clear, or clear part of it, must draw nearer than everything left in the buffer.</summary>
public class DepthSlicesTests
{
    [Fact]
    public void Each_frame_draws_nearer_than_all_left_in_the_buffer()
    {
        // A buffer of a few pixels, its depths followed one by one: each frame writes the nearest depth of its slice in a
        // rectangle of its own, and every pixel must hold, before each frame draws, the far end or a depth behind that
        // frame's slice, whatever the frame goes on to test. Frames write nothing, one corner, the whole buffer, or past
        // its edges; the buffer is resized before the eighth frame.
        var slices = new DepthSlices();
        var frames = new (int Width, int Height, PixelRect Writes)[]
        {
            (8, 6, new(1, 1, 3, 2)), (8, 6, new(5, 4, 8, 6)), (8, 6, PixelRect.Empty), (8, 6, new(2, 0, 4, 6)),
            (8, 6, PixelRect.Empty), (8, 6, PixelRect.Empty), (8, 6, new(-3, -3, 20, 20)),
            (5, 9, new(0, 0, 1, 1)), (5, 9, new(4, 8, 5, 9)), (5, 9, new(1, 2, 3, 4)), (5, 9, new(0, 0, 5, 9)), (5, 9, new(2, 2, 3, 3)),
        };
        double[,]? depth = null;
        var clears = new List<(int Frame, PixelRect Region)>();
        for (var f = 0; f < frames.Length; f++)
        {
            var (width, height, writes) = frames[f];
            if (depth is null || depth.GetLength(0) != width || depth.GetLength(1) != height)
            {
                // A new buffer holds nothing defined.
                depth = new double[width, height];
                Fill(depth, new PixelRect(0, 0, width, height), double.NaN);
            }
            var (clear, near, far) = slices.Next(width, height);
            Assert.True(near >= 0 && near < far && far <= 1, $"frame {f}: {near}..{far}");
            Fill(depth, clear, 1.0);
            if (!clear.IsEmpty)
            {
                clears.Add((f, clear));
            }
            for (var x = 0; x < width; x++)
            {
                for (var y = 0; y < height; y++)
                {
                    Assert.True(depth[x, y] >= far, $"frame {f} draws as far as {far}, but pixel ({x}, {y}) holds {depth[x, y]}");
                }
            }
            Fill(depth, writes.Within(width, height), near);
            slices.Written(writes);
        }
        // Cleared whole at each size's first frame; after that, every Count-th frame, only where depth was written
        // since the last clear (and not at all after a cycle that wrote none).
        var expected = new (int Frame, PixelRect Region)[]
        {
            (0, new(0, 0, 8, 6)), (2, new(1, 1, 8, 6)), (4, new(2, 0, 4, 6)), (7, new(0, 0, 5, 9)), (9, new(0, 0, 5, 9)), (11, new(0, 0, 5, 9)),
        };
        Assert.Equal(expected, clears);

        static void Fill(double[,] depth, PixelRect r, double value)
        {
            for (var x = r.X0; x < r.X1; x++)
            {
                for (var y = r.Y0; y < r.Y1; y++)
                {
                    depth[x, y] = value;
                }
            }
        }
    }

    [Fact]
    public void Depth_written_everywhere_is_cleared_everywhere()
    {
        var slices = new DepthSlices();
        slices.Next(6, 4);
        slices.Next(6, 4);
        // A model inside the UI clears the whole buffer and draws where it likes.
        slices.WrittenEverywhere();
        Assert.Equal(new PixelRect(0, 0, 6, 4), slices.Next(6, 4).Clear);
    }

    [Fact]
    public void The_slices_of_a_cycle_cover_the_whole_range()
    {
        var slices = new DepthSlices();
        var spans = Enumerable.Range(0, DepthSlices.Count).Select(_ => slices.Next(540, 960)).ToArray();
        Assert.Equal(1.0, spans[0].Far);
        Assert.Equal(0.0, spans[^1].Near, 12);
        for (var i = 1; i < spans.Length; i++)
        {
            Assert.Equal(spans[i - 1].Near, spans[i].Far, 12);
        }
    }
}
