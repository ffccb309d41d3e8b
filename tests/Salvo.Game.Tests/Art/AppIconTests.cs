using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

public class AppIconTests
{
    /// <summary>
    /// At every shipped size and a few between them: the icon fills its square, its corner is clear, and it shows the
    /// blue tile, the white rabbit and its dark outline and eyes, with white fur between the eyes in the middle.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(20)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(40)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void Icon_shows_tile_rabbit_and_outline_at_any_size(int size)
    {
        var t = AppIcon.Draw(size);
        Assert.Equal((size, size), (t.Width, t.Height));
        Assert.True(t.GetPixel(0, 0).A < 0.5f, "the corner is not clear");

        int tile = 0, fur = 0, ink = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.A < 0.99f)
                {
                    continue;
                }
                tile += c.B > c.R + 0.3f ? 1 : 0;
                fur += c.R > 0.9f && c.G > 0.9f && c.B > 0.9f ? 1 : 0;
                ink += c.R < 0.25f && c.G < 0.25f && c.B < 0.25f ? 1 : 0;
            }
        }
        var area = size * size;
        Assert.True(tile > area / 5 && fur > area / 8 && ink > area / 50, $"tile {tile}, fur {fur}, ink {ink} of {area} pixels");
        var middle = t.GetPixel(size / 2, (int)(size * 0.62f));
        Assert.True(middle.R > 0.9f && middle.G > 0.9f && middle.B > 0.9f, $"the face's middle is {middle}");
    }

    /// <summary>Below 48, where the eyes have no shine, the icon is its own mirror image: the small sizes' pixel layout is centred.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Small_icons_are_mirror_symmetric(int size)
    {
        var t = AppIcon.Draw(size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size / 2; x++)
            {
                var a = t.GetPixel(x, y);
                var b = t.GetPixel(size - 1 - x, y);
                Assert.True(MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 0.02f, $"({x}, {y}) is {a}, its mirror {b}");
            }
        }
    }

    [Theory]
    [InlineData(AppIcon.MinSize - 1)]
    [InlineData(AppIcon.MaxSize + 1)]
    public void Sizes_outside_the_range_are_refused(int size)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Draw(size));
}
