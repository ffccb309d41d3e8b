using Salvo.Engine;
using static Salvo.Game.Art.Shapes;

namespace Salvo.Game.Art;

/// <summary>
/// The prize wheel's sprites: the turning disc with its six coloured sectors, each with its amount and a coin,
/// the fixed pointer and hub, and the two tips of the spin button. Drawn by code, cached; sizes in canvas units.
/// <para>
/// The disc's sector of a prize is centred <see cref="RestAngle"/> degrees clockwise from the top of the
/// drawing. The wheel rests turned that many degrees counter-clockwise, which brings the sector to the top,
/// under the pointer. The amounts are drawn in the disc (not laid on it as texts) so that they turn with it.
/// </para>
/// </summary>
public static class WheelArt
{
    /// <summary>The side of <see cref="Disc"/>, in canvas units.</summary>
    public const int DiscSize = 880;

    /// <summary>The radius of the coloured sectors, in canvas units.</summary>
    public const float SectorRadius = 386f;

    private const float C = DiscSize / 2f;
    private const float NumberRadius = 292f;
    private const float NumberHeight = 76f;
    private const float CoinRadius = 188f;
    private const int Scale = 2;

    private static readonly SpriteCache Cache = new("WheelArt");

    /// <summary>The prizes clockwise round the drawing from the top, 60° apart.</summary>
    public static readonly Prize[] Order = [Prize.Point5, Prize.Point10, Prize.Point20, Prize.Point30, Prize.Point50, Prize.Point100];

    private static readonly uint[] SectorHex = [0xFF5A5F, 0xFFC93C, 0x3A8DFF, 0x35C46A, 0xFF8A1C, 0x9B5DE5];

    private static readonly Vector2[] PointerShape = [new(14, 30), new(96, 30), new(55, 136)];

    /// <summary>The counter-clockwise turn at which the wheel shows <paramref name="p"/> under the pointer, 0 to 300.</summary>
    public static int RestAngle(Prize p) => Math.Max(0, Array.IndexOf(Order, p)) * 60;

    /// <summary>The prize of the sector at <paramref name="clockwiseFromTop"/> degrees in the drawing.</summary>
    public static Prize SectorAt(float clockwiseFromTop)
    {
        var a = ((clockwiseFromTop + 30f) % 360f + 360f) % 360f;
        return Order[Math.Min(5, (int)(a / 60f))];
    }

    /// <summary>The base colour of the prize's sector.</summary>
    public static Color SectorColor(Prize p) => Color.FromHex(SectorHex[Math.Max(0, Array.IndexOf(Order, p))]);

    /// <summary>
    /// The turning disc, <see cref="DiscSize"/> square: a violet rim with lamps, a gold ring, and the six sectors
    /// parted by white spokes, each with its amount (upright when the sector is at the top) and a coin.
    /// </summary>
    public static Sprite Disc => Cache.Get("WheelDisc", static () =>
    {
        var c = new ArtCanvas(DiscSize, DiscSize, 1);
        c.Fill(static p => Circle(p, C, C + 10, 432), Color.Black.WithAlpha(0.35f), 14f);
        c.Fill(static p => Circle(p, C, C, 432), Color.FromHex(0x6A35B8), Color.FromHex(0x2E1765), C - 432, C + 432);
        c.Fill(static p => Circle(p, C, C, 408), Palette.GoldDark);
        c.Fill(static p => Circle(p, C, C, 403), Lighten(Palette.Gold, 0.35f), Palette.Gold, C - 403, C + 403);
        c.Fill(static p => Circle(p, C, C, SectorRadius + 6), Color.FromHex(0x3A1F6E));
        c.Fill(static p => Circle(p, C, C, SectorRadius), static p =>
        {
            var d = p - new Vector2(C, C);
            var r = d.Length() / SectorRadius;
            var face = SectorColor(SectorAt(ClockwiseFromTop(d)));
            // Lighter towards the hub, a little darker at the rim, so the disc looks domed.
            return r < 0.8f ? Color.Lerp(Lighten(face, 0.3f), face, r / 0.8f) : Color.Lerp(face, Darken(face, 0.18f), (r - 0.8f) / 0.2f);
        });
        // A soft sheen over the upper half.
        c.Fill(static p => MathF.Max(Circle(p, C, C, SectorRadius), Ellipse(p, C, C - 170, 330, 190)), Color.White.WithAlpha(0.12f), 40f);
        c.Fill(static p => MathF.Max(Spoke(p) - 3.5f, Circle(p, C, C, SectorRadius)), Color.White);
        // Lamps round the rim, with a glow.
        c.Fill(static p => Circle(Fold(p, C, C, 24), C + 420, C, 10), Palette.Gold.WithAlpha(0.45f), 8f);
        c.Fill(static p => Circle(Fold(p, C, C, 24), C + 420, C, 5.5f), Color.FromHex(0xFFF6C8));
        c.Fill(static p => Amounts(p) - 6f, Color.FromHex(0x2A1450).WithAlpha(0.9f), 1.5f);
        c.Fill(static p => Amounts(p), Color.White);
        c.Fill(static p => Circle(Sector(p), C + CoinRadius, C + 3, 32), Color.Black.WithAlpha(0.25f), 4f);
        c.Fill(static p => Circle(Sector(p), C + CoinRadius, C, 32), Palette.GoldDark);
        c.Fill(static p => Circle(Sector(p), C + CoinRadius, C, 27), Lighten(Palette.Gold, 0.3f), Palette.Gold, C - 27, C + 27);
        c.Fill(static p => Ring(Sector(p), C + CoinRadius, C, 19, 1.5f), Palette.GoldDark.WithAlpha(0.6f));
        c.Fill(static p => Polygon(Sector(p), CoinStar) - 1f, Color.FromHex(0xFFF4C2));
        return c.ToSprite("WheelDisc");
    });

    /// <summary>The fixed pointer at the top of the wheel: a red pin pointing down with a white edge; 110 × 150.</summary>
    public static Sprite Pointer => Cache.Get("WheelPointer", static () =>
    {
        var c = new ArtCanvas(110, 150, Scale);
        c.Fill(static p => MathF.Min(Polygon(p - new Vector2(0, 6), PointerShape) - 8f, Circle(p, 55, 40, 38)), Color.Black.WithAlpha(0.3f), 6f);
        c.Fill(static p => MathF.Min(Polygon(p, PointerShape) - 8f, Circle(p, 55, 34, 36)), Color.White);
        c.Fill(static p => MathF.Min(Polygon(p, PointerShape) - 1f, Circle(p, 55, 34, 29)), Lighten(Palette.ButtonRed, 0.2f), Darken(Palette.ButtonRed, 0.15f), 0, 136);
        c.Fill(static p => Circle(p, 55, 34, 12), Palette.GoldDark);
        c.Fill(static p => Circle(p, 55, 33, 9), Lighten(Palette.Gold, 0.3f));
        c.Fill(static p => Ellipse(p, 44, 20, 10, 6), Color.White.WithAlpha(0.55f));
        return c.ToSprite("WheelPointer");
    });

    /// <summary>The fixed hub over the disc's centre: a gold boss with a white ring and a star; 200 × 200.</summary>
    public static Sprite Hub => Cache.Get("WheelHub", static () =>
    {
        var c = new ArtCanvas(200, 200, Scale);
        c.Fill(static p => Circle(p, 100, 106, 90), Color.Black.WithAlpha(0.35f), 10f);
        c.Fill(static p => Circle(p, 100, 100, 90), Color.White);
        c.Fill(static p => Circle(p, 100, 100, 80), Palette.GoldDark);
        c.Fill(static p => Circle(p, 100, 100, 74), Lighten(Palette.Gold, 0.4f), Palette.Gold, 26, 174);
        c.Fill(static p => Polygon(p, HubStar) - 3f, Palette.GoldDark);
        c.Fill(static p => Polygon(p, HubStarFace) - 2f, Color.FromHex(0xFFF6D0), Color.FromHex(0xFFE07A), 62, 138);
        c.Fill(static p => Ellipse(p, 76, 62, 22, 12), Color.White.WithAlpha(0.5f));
        return c.ToSprite("WheelHub");
    });

    /// <summary>The tip that no video is ready: an orange badge with a play sign, words laid on it; 330 × 64.</summary>
    public static Sprite TipNoVideo => Cache.Get("WheelTipNoVideo", static () => TipBadge.Make("WheelTipNoVideo", 330, Palette.ButtonOrange, TipBadge.Play));

    /// <summary>The tip that no draws are left today: a red badge with a cross, words laid on it; 330 × 64.</summary>
    public static Sprite TipNoDraws => Cache.Get("WheelTipNoDraws", static () => TipBadge.Make("WheelTipNoDraws", 330, Palette.ButtonRed, TipBadge.Cross));

    /// <summary>Every wheel sprite, for previews and tests.</summary>
    public static IReadOnlyList<Sprite> All() => [Disc, Pointer, Hub, TipNoVideo, TipNoDraws];

    private static readonly Vector2[] CoinStar = Rotate(StarPoints(0, 0, 15, 6.5f), C + CoinRadius, C);
    private static readonly Vector2[] HubStar = StarPoints(100, 102, 46, 20);
    private static readonly Vector2[] HubStarFace = StarPoints(100, 100, 40, 17);

    /// <summary>Degrees clockwise from the top of an offset from the disc's centre (y down).</summary>
    private static float ClockwiseFromTop(Vector2 d) => MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;

    /// <summary>A point folded into the sector on the right-hand axis, so one drawing there repeats in every sector's middle.</summary>
    private static Vector2 Sector(Vector2 p) => Fold(Turn(p, C, C, 30f), C, C, 6);

    /// <summary>Distance to the nearest sector edge (six spokes at 30°, 90°, … clockwise from the top).</summary>
    private static float Spoke(Vector2 p)
    {
        var q = Fold(p, C, C, 6);
        return Capsule(q, C + 60, C, C + SectorRadius, C, 0.5f);
    }

    /// <summary>The six amounts, each upright at the top of its sector's drawing turned to the sector's angle.</summary>
    private static float Amounts(Vector2 p)
    {
        var d = float.MaxValue;
        for (var i = 0; i < Order.Length; i++)
        {
            var q = Turn(p, C, C, i * 60f);
            d = MathF.Min(d, Number((int)Order[i], q - new Vector2(C, C - NumberRadius)));
        }
        return d;
    }

    /// <summary>The stroke distance of <paramref name="value"/> written centred on the origin, <see cref="NumberHeight"/> tall.</summary>
    private static float Number(int value, Vector2 p)
    {
        const float w = 0.6f;
        const float gap = 0.14f;
        var digits = value >= 100 ? 3 : value >= 10 ? 2 : 1;
        var total = digits * w + (digits - 1) * gap;
        // In glyph units (height 1), origin at the first digit's top-left corner.
        var g = p / NumberHeight + new Vector2(total / 2f, 0.5f);
        var d = float.MaxValue;
        var rest = value;
        for (var i = digits - 1; i >= 0; i--)
        {
            d = MathF.Min(d, Digit(rest % 10, g - new Vector2(i * (w + gap), 0)));
            rest /= 10;
        }
        return (d - 0.085f) * NumberHeight;
    }

    /// <summary>The distance to the centre line of a rounded digit 0.6 wide and 1 tall, from its top-left corner.</summary>
    private static float Digit(int digit, Vector2 g) => digit switch
    {
        0 => MathF.Abs(Ellipse(g, 0.3f, 0.5f, 0.25f, 0.42f)),
        1 => MathF.Min(Capsule(g, 0.34f, 0.08f, 0.34f, 0.92f, 0f), Capsule(g, 0.34f, 0.08f, 0.14f, 0.24f, 0f)),
        2 => MathF.Min(MathF.Min(Arc(g, 0.3f, 0.31f, 0.23f, 0f, 175f, 385f), Capsule(g, 0.508f, 0.407f, 0.06f, 0.92f, 0f)), Capsule(g, 0.06f, 0.92f, 0.56f, 0.92f, 0f)),
        3 => MathF.Min(Arc(g, 0.29f, 0.29f, 0.21f, 0f, 195f, 450f), Arc(g, 0.29f, 0.71f, 0.21f, 0f, 270f, 525f)),
        5 => MathF.Min(MathF.Min(Capsule(g, 0.54f, 0.08f, 0.12f, 0.08f, 0f), Capsule(g, 0.12f, 0.08f, 0.1f, 0.45f, 0f)), Arc(g, 0.3f, 0.66f, 0.25f, 0f, 215f, 515f)),
        _ => MathF.Abs(Ellipse(g, 0.3f, 0.5f, 0.25f, 0.42f)),
    };

    private static Vector2[] Rotate(Vector2[] points, float x, float y)
    {
        // The star points outwards (to the right, along the folded sector's axis).
        var result = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            result[i] = new Vector2(x + points[i].Y * -1f, y + points[i].X);
        }
        return result;
    }
}
