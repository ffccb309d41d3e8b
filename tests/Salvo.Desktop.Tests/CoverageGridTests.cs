using Raylib_cs;
using Salvo.Desktop.Rendering;
using Salvo.Engine;

namespace Salvo.Desktop.Tests;

/// <summary>Where the kept UI picture is drawn: every pixel the UI touched, in few rectangles that never overlap.</summary>
public class CoverageGridTests
{
    public static TheoryData<RectF[]> Layouts => new()
    {
        // The game's HUD: a top bar, two button columns, a button at the bottom right.
        new[] { new RectF(12, 12, 125, 39), new RectF(180, 12, 180, 39), new RectF(12, 87, 75, 75), new RectF(12, 190, 75, 75), new RectF(453, 87, 75, 75), new RectF(436, 820, 92, 50) },
        // Fractional edges, a rectangle on a cell border, one reaching past the screen on every side.
        new[] { new RectF(15.5f, 15.5f, 1.2f, 40.3f), new RectF(32, 32, 16, 16), new RectF(-30, -20, 600, 10), new RectF(500, 900, 100, 100) },
        // Wholly off the screen, to the right of its last rows and below it: nothing of them is covered.
        new[] { new RectF(100, 100, 20, 20), new RectF(2000, 900, 50, 50), new RectF(600, 1000, 40, 40) },
        // Overlapping rectangles of different widths, stacked rows that must not merge into a wider one.
        new[] { new RectF(100, 100, 200, 20), new RectF(150, 110, 20, 200), new RectF(100, 300, 300, 3) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_marked_pixel_is_covered_once_and_far_away_pixels_are_not(RectF[] marked)
    {
        const int width = 540, height = 960;
        var grid = new CoverageGrid();
        grid.Reset(width, height);
        foreach (var r in marked)
        {
            grid.Add(r);
        }
        var rects = new List<Rectangle>();
        grid.Rectangles(rects);

        var hits = new int[width, height];
        foreach (var r in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r.X},{r.Y} {r.Width}x{r.Height} leaves the screen");
            for (var x = (int)r.X; x < r.X + r.Width; x++)
            {
                for (var y = (int)r.Y; y < r.Y + r.Height; y++)
                {
                    hits[x, y]++;
                }
            }
        }
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                Assert.True(hits[x, y] <= 1, $"pixel {x},{y} drawn {hits[x, y]} times");
                var inside = marked.Any(r => x + 1 > r.X && x < r.XMax && y + 1 > r.Y && y < r.YMax);
                var near = marked.Any(r => x + 1 > r.X - 2 * CoverageGrid.Cell && x < r.XMax + 2 * CoverageGrid.Cell && y + 1 > r.Y - 2 * CoverageGrid.Cell && y < r.YMax + 2 * CoverageGrid.Cell);
                Assert.True(!inside || hits[x, y] == 1, $"pixel {x},{y} of a marked rectangle is not covered");
                Assert.True(near || hits[x, y] == 0, $"pixel {x},{y}, far from every marked rectangle, is covered");
            }
        }
    }

    [Fact]
    public void A_column_of_equal_runs_is_one_rectangle_and_a_new_frame_starts_empty()
    {
        var grid = new CoverageGrid();
        grid.Reset(540, 960);
        grid.Add(new RectF(20, 100, 40, 300));
        var rects = new List<Rectangle>();
        grid.Rectangles(rects);
        Assert.Single(rects);

        grid.Reset(540, 960);
        grid.Rectangles(rects);
        Assert.Empty(rects);

        grid.AddAll();
        grid.Rectangles(rects);
        Assert.Equal((0f, 0f, 540f, 960f), (rects.Single().X, rects.Single().Y, rects.Single().Width, rects.Single().Height));
    }
}
