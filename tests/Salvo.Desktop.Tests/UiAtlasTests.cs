using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>How the UI atlas lays images out: cells that never overlap, and gutters that repeat the image's edges.</summary>
public class UiAtlasTests
{
    [Fact]
    public void Cells_never_overlap_stay_inside_and_run_out_only_when_the_grid_is_full()
    {
        const int columns = 16, rows = 12;
        var grid = new CellSkyline(columns, rows);
        var taken = new bool[columns, rows];
        var placed = 0;
        // Sizes of every shape, from one cell to a whole row.
        var sizes = new (int W, int H)[] { (3, 2), (1, 1), (5, 4), (2, 3), (16, 1), (4, 4), (1, 5), (7, 2) };
        for (var i = 0; i < 60; i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            if (!grid.TryAllocate(w, h, out var x, out var y))
            {
                continue;
            }
            placed++;
            Assert.InRange(x, 0, columns - w);
            Assert.InRange(y, 0, rows - h);
            for (var cx = x; cx < x + w; cx++)
            {
                for (var cy = y; cy < y + h; cy++)
                {
                    Assert.False(taken[cx, cy], $"cell {cx},{cy} given twice");
                    taken[cx, cy] = true;
                }
            }
        }
        Assert.True(placed > 10, $"only {placed} placed");
        Assert.False(grid.TryAllocate(columns + 1, 1, out _, out _));
        Assert.False(grid.TryAllocate(1, rows + 1, out _, out _));
    }

    [Fact]
    public void Small_images_go_beside_a_tall_one_before_they_go_below_it()
    {
        var grid = new CellSkyline(8, 8);
        Assert.True(grid.TryAllocate(4, 8, out var x0, out var y0));
        Assert.Equal((0, 0), (x0, y0));
        Assert.True(grid.TryAllocate(2, 2, out var x1, out var y1));
        Assert.Equal((4, 0), (x1, y1));
        Assert.True(grid.TryAllocate(2, 2, out var x2, out var y2));
        Assert.Equal((6, 0), (x2, y2));
        Assert.True(grid.TryAllocate(4, 2, out var x3, out var y3));
        Assert.Equal((4, 2), (x3, y3));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void A_cell_holds_the_image_framed_by_copies_of_its_nearest_edge_texels(int channels)
    {
        // A 2 x 2 image whose texels are told apart by their first byte (and, for RGBA, by every byte).
        const int w = 2, h = 2, g = 2, cw = 7, ch = 6;
        var image = new byte[w * h * channels];
        for (var i = 0; i < w * h; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                image[i * channels + c] = (byte)(10 * (i + 1) + c);
            }
        }
        var cell = new byte[cw * ch * 4];
        UiAtlas.FillCell(cell, cw, ch, g, image, w, h, channels);
        // (x, y) in the cell -> which image texel (0 top-left, 1 top-right, 2 bottom-left, 3 bottom-right) it shows.
        (int X, int Y, int Texel)[] points =
        [
            (2, 2, 0), (3, 2, 1), (2, 3, 2), (3, 3, 3), // the image at (g, g)
            (0, 0, 0), (6, 0, 1), (0, 5, 2), (6, 5, 3), // the cell's corners take the image's corners
            (3, 0, 1), (0, 3, 2), (6, 2, 1), (2, 5, 2), // the edges repeat the nearest edge texel
        ];
        foreach (var (x, y, texel) in points)
        {
            var s = texel * channels;
            byte[] expected = channels == 4
                ? [image[s], image[s + 1], image[s + 2], image[s + 3]]
                : [image[s], image[s], image[s], image[s + 1]];
            var d = (y * cw + x) * 4;
            Assert.True(expected.AsSpan().SequenceEqual(cell.AsSpan(d, 4)), $"cell {x},{y} should show texel {texel}");
        }
    }
}
