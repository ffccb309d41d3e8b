using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

public class IconsTests
{
    public static TheoryData<string> IconNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in Icons.All())
        {
            data.Add(s.Name);
        }
        return data;
    }

    /// <summary>
    /// Each icon reports its designed size, its texture holds a whole number of pixels per unit of it (the
    /// same across and down), it is not blank, its corners are clear, and asking again gives the same sprite.
    /// </summary>
    [Theory]
    [MemberData(nameof(IconNames))]
    public void Icon_has_its_designed_size_some_paint_clear_corners_and_is_cached(string name)
    {
        var sprite = Find(name);
        var t = sprite.Texture;
        var ppu = sprite.PixelsPerUnit;
        Assert.Equal(ppu.X, ppu.Y);
        Assert.Contains(ppu.X, new[] { 1f, 2f });
        Assert.Equal(new Vector2(t.Width, t.Height), sprite.Size * ppu.X);
        Assert.InRange(sprite.Size.X, 32, 320);

        var opaque = 0;
        for (var i = 3; i < t.Pixels.Length; i += 4)
        {
            if (t.Pixels[i] > 200)
            {
                opaque++;
            }
        }
        // The soft rays have no solid pixels; everything else is a solid shape.
        Assert.True(name == "Rays" ? t.GetPixel(t.Width / 2, t.Height / 2).A > 0.5f : opaque > t.Width * t.Height / 20, $"only {opaque} opaque pixels");
        Assert.All(new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) },
            p => Assert.True(t.GetPixel(p.Item1, p.Item2).A < 0.05f, $"corner {p} is not clear"));

        var b = sprite.Border;
        Assert.True(b.X + b.Z < sprite.Size.X && b.Y + b.W < sprite.Size.Y, "nine-slice margins leave no middle");
        Assert.Same(sprite, Find(name));
    }

    [Fact]
    public void Glyphs_are_white_and_round_buttons_differ_by_colour()
    {
        foreach (var glyph in new[] { Icons.Shop, Icons.Retry, Icons.Check, Icons.Settings })
        {
            var t = glyph.Texture;
            var c = t.GetPixel(t.Width / 2, t.Height / 2);
            // Sampled on the drawing where it crosses the middle row.
            for (var x = 0; x < t.Width && c.A < 0.99f; x++)
            {
                c = t.GetPixel(x, t.Height / 2);
            }
            Assert.True(c.A > 0.99f && c.R > 0.99f && c.G > 0.99f && c.B > 0.99f, $"{glyph.Name} is not solid white: {c}");
        }
        var faces = new HashSet<Color>();
        foreach (var b in Enum.GetValues<ButtonColor>())
        {
            var t = Icons.RoundButton(b).Texture;
            faces.Add(t.GetPixel(t.Width / 2, t.Height / 2));
        }
        Assert.Equal(Enum.GetValues<ButtonColor>().Length, faces.Count);
    }

    private static Sprite Find(string name)
    {
        foreach (var s in Icons.All())
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        throw new InvalidOperationException("no " + name);
    }
}
