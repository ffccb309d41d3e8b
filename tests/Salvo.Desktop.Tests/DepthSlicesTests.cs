using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>Frames that skip the depth clear must draw nearer than everything left in the buffer since the last clear.</summary>
public class DepthSlicesTests
{
    [Fact]
    public void Each_frame_between_clears_draws_nearer_than_all_before_it()
    {
        var slices = new DepthSlices();
        // Ten frames, the window resized before the seventh.
        var sizes = new[] { (540, 960), (540, 960), (540, 960), (540, 960), (540, 960), (540, 960), (900, 600), (900, 600), (900, 600), (900, 600) };
        var clears = new List<int>();
        var nearestLeft = double.NaN;
        for (var frame = 0; frame < sizes.Length; frame++)
        {
            var (clear, near, far) = slices.Next(sizes[frame].Item1, sizes[frame].Item2);
            Assert.True(near >= 0 && near < far && far <= 1, $"frame {frame}: {near}..{far}");
            if (clear)
            {
                clears.Add(frame);
                // A cleared buffer holds the far end, which every slice lies in front of or at.
                nearestLeft = 1;
            }
            // Less-or-equal passes over what is left only if this frame's farthest depth is no farther.
            Assert.True(far <= nearestLeft, $"frame {frame} reaches {far}, behind {nearestLeft} left by an earlier frame");
            nearestLeft = near;
        }
        // The first frame and every Count-th after it, counted again from the first frame at the new size.
        var expected = Enumerable.Range(0, sizes.Length).Where(f => (f < 6 ? f : f - 6) % DepthSlices.Count == 0).ToArray();
        Assert.Equal(expected, clears);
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
