using Salvo.Engine;
using static Salvo.Game.Art.Shapes;

namespace Salvo.Game.Art;

/// <summary>Colours of the ready-made button sprites; <see cref="White"/> is meant to be tinted by the image colour.</summary>
public enum ButtonColor
{
    Green,
    Blue,
    Orange,
    Red,
    Gray,
    Purple,
    White,
}

/// <summary>
/// The UI sprites, drawn by code once and cached: rounded panels and buttons (nine-slice), a disc, a coin,
/// a progress bar, a ball, a confetti piece and a soft glow. Edges are anti-aliased by 4 × 4 supersampling.
/// White sprites are meant to be tinted by the image colour.
/// </summary>
public static class Sprites
{
    private static readonly SpriteCache Cache = new("Sprites");

    /// <summary>A white rounded panel with a soft shade towards the bottom and a thin outline; nine-slice, 128 × 128.</summary>
    public static Sprite Panel => Get("Panel", static () =>
    {
        const int size = 128;
        const float r = 30f;
        var c = new ArtCanvas(size, size);
        c.Fill(p => RoundRect(p, 0, 0, size, size, r), static p => Color.FromHex(0xC9D1E6));
        c.Fill(p => RoundRect(p, 3, 3, size - 6, size - 9, r - 3), p => Color.Lerp(Color.White, Color.FromHex(0xEEF2FA), p.Y / size));
        return c.ToSprite("Panel", new Vector4(36, 36, 36, 36));
    });

    /// <summary>A rounded button with a darker lip at the bottom and a light band at the top; nine-slice, 128 × 96.</summary>
    public static Sprite Button(ButtonColor color) => Get("Button" + color, () =>
    {
        const int w = 128, h = 96;
        const float r = 26f;
        var baseColor = ButtonBase(color);
        var lip = baseColor * 0.72f;
        var c = new ArtCanvas(w, h);
        c.Fill(p => RoundRect(p, 0, 4, w, h - 4, r), _ => lip);
        c.Fill(p => RoundRect(p, 0, 0, w, h - 10, r), p => Color.Lerp(Lighten(baseColor, 0.12f), baseColor, p.Y / (h - 10)));
        c.Fill(p => RoundRect(p, 10, 6, w - 20, 22, 11), _ => Color.White.WithAlpha(0.28f));
        return c.ToSprite("Button" + color, new Vector4(32, 32, 32, 36));
    });

    /// <summary>A white disc, 128 × 128.</summary>
    public static Sprite Circle => Get("Circle", static () =>
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(static p => Disc(p, 64, 64, 64), static _ => Color.White);
        return c.ToSprite("Circle");
    });

    /// <summary>A gold coin with a darker rim, a raised face and a star, 128 × 128.</summary>
    public static Sprite Coin => Get("Coin", static () =>
    {
        var c = new ArtCanvas(128, 128);
        var rim = Palette.GoldDark;
        var gold = Palette.Gold;
        c.Fill(static p => Disc(p, 64, 64, 63), _ => rim);
        c.Fill(static p => Disc(p, 64, 62, 56), p => Color.Lerp(Lighten(gold, 0.25f), gold, p.Y / 128f));
        c.Fill(static p => Disc(p, 64, 62, 44) && !Disc(p, 64, 62, 40), _ => rim.WithAlpha(0.55f));
        c.Fill(static p => Star(p, 64, 64, 30, 13), _ => rim);
        c.Fill(static p => Star(p, 64, 61, 25, 10.5f), static p => Color.Lerp(Color.FromHex(0xFFFBE0), Color.FromHex(0xFFE27A), p.Y / 128f));
        c.Fill(static p => Disc(p, 44, 36, 9), static _ => Color.White.WithAlpha(0.7f));
        return c.ToSprite("Coin");
    });

    /// <summary>The empty progress bar: a dark translucent pill with a white outline; nine-slice, 128 × 48.</summary>
    public static Sprite ProgressFrame => Get("ProgressFrame", static () =>
    {
        const int w = 128, h = 48;
        var c = new ArtCanvas(w, h);
        c.Fill(static p => RoundRect(p, 0, 0, w, h, h / 2f) && !RoundRect(p, 4, 4, w - 8, h - 8, h / 2f - 4), static _ => Color.White);
        c.Fill(static p => RoundRect(p, 4, 4, w - 8, h - 8, h / 2f - 4), static _ => Palette.ProgressBack);
        return c.ToSprite("ProgressFrame", new Vector4(24, 16, 24, 16));
    });

    /// <summary>The progress bar's fill: a white pill with a light top band, meant to be tinted; nine-slice, 128 × 40.</summary>
    public static Sprite ProgressFill => Get("ProgressFill", static () =>
    {
        const int w = 128, h = 40;
        var c = new ArtCanvas(w, h);
        c.Fill(static p => RoundRect(p, 0, 0, w, h, h / 2f), static p => Color.Lerp(Color.White, Color.FromHex(0xD8DEE8), p.Y / h));
        c.Fill(static p => RoundRect(p, 10, 5, w - 20, 10, 5), static _ => Color.White.WithAlpha(0.8f));
        return c.ToSprite("ProgressFill", new Vector4(20, 12, 20, 12));
    });

    /// <summary>A shaded white ball with a highlight, meant to be tinted, 64 × 64.</summary>
    public static Sprite Ball => Get("Ball", static () =>
    {
        var c = new ArtCanvas(64, 64);
        c.Fill(static p => Disc(p, 32, 32, 31), static p =>
        {
            var d = Vector2.Distance(p, new Vector2(24, 22)) / 44f;
            return Color.Lerp(Color.White, Color.FromHex(0xB8C0D0), d * d);
        });
        c.Fill(static p => Disc(p, 23, 21, 7), static _ => Color.White.WithAlpha(0.9f));
        return c.ToSprite("Ball");
    });

    /// <summary>A small white rounded strip for confetti, meant to be tinted, 24 × 14.</summary>
    public static Sprite Confetti => Get("Confetti", static () =>
    {
        var c = new ArtCanvas(24, 14);
        c.Fill(static p => RoundRect(p, 0, 0, 24, 14, 4), static _ => Color.White);
        return c.ToSprite("Confetti");
    });

    /// <summary>A soft round white glow fading to nothing at its edge, 128 × 128.</summary>
    public static Sprite Glow => Get("Glow", static () =>
    {
        var c = new ArtCanvas(128, 128);
        c.Fill(static p => Disc(p, 64, 64, 64), static p =>
        {
            var d = Math.Clamp(Vector2.Distance(p, new Vector2(64, 64)) / 64f, 0f, 1f);
            var a = 1f - d;
            return Color.White.WithAlpha(a * a * (3f - 2f * a));
        });
        return c.ToSprite("Glow");
    });

    /// <summary>Every sprite, for previews and tests.</summary>
    public static IReadOnlyList<Sprite> All()
    {
        var list = new List<Sprite> { Panel };
        foreach (var b in Enum.GetValues<ButtonColor>())
        {
            list.Add(Button(b));
        }
        list.Add(Circle);
        list.Add(Coin);
        list.Add(ProgressFrame);
        list.Add(ProgressFill);
        list.Add(Ball);
        list.Add(Confetti);
        list.Add(Glow);
        return list;
    }

    /// <summary>The face colour of a button of <paramref name="color"/>.</summary>
    internal static Color ButtonBase(ButtonColor color) => color switch
    {
        ButtonColor.Green => Palette.ButtonGreen,
        ButtonColor.Blue => Palette.ButtonBlue,
        ButtonColor.Orange => Palette.ButtonOrange,
        ButtonColor.Red => Palette.ButtonRed,
        ButtonColor.Gray => Palette.ButtonGray,
        ButtonColor.Purple => Palette.ButtonPurple,
        _ => Color.FromHex(0xF4F6FA),
    };

    private static Sprite Get(string key, Func<Sprite> make) => Cache.Get(key, make);
}
