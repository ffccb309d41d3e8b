using Salvo.Engine;
using static Salvo.Game.Art.Shapes;

namespace Salvo.Game.Art;

/// <summary>
/// Icons and decorations for the HUD and panels, drawn by code on first use and cached. Sizes are in canvas
/// units; every sprite is stored at 2× (the soft <see cref="Rays"/> at 1×) so it stays sharp in big windows.
/// <para>
/// Glyphs (<see cref="GlyphSize"/> square, white with a faint dark drop shadow, meant to be tinted) sit on a
/// <see cref="RoundButton"/>: centre the glyph on the button and move it by <see cref="RoundButtonGlyphOffset"/>
/// so it sits on the button's face rather than its lip. <see cref="Wheel"/>, <see cref="AdBadge"/>,
/// <see cref="Hand"/> and <see cref="Star"/> are in colour.
/// </para>
/// </summary>
public static class Icons
{
    /// <summary>The side of a glyph, in canvas units; the drawing leaves a margin of about a tenth all round.</summary>
    public const int GlyphSize = 96;

    /// <summary>The side of <see cref="RoundButton"/>, in canvas units.</summary>
    public const int RoundButtonSize = 128;

    private const int Scale = 2;
    private const float ShadowDrop = 3f;

    private static readonly SpriteCache Cache = new("Icons");

    private static readonly Vector2[] PlayPoints = [new(37, 27), new(73, 48), new(37, 69)];
    private static readonly Vector2[] SkipLeft = [new(21, 29), new(46, 48), new(21, 67)];
    private static readonly Vector2[] SkipRight = [new(50, 29), new(75, 48), new(50, 67)];
    private static readonly Vector2[] RecallHead = [new(27, 44), new(69, 44), new(48, 66)];
    private static readonly Vector2[] FastLeft = [new(16, 30), new(48, 48), new(16, 66)];
    private static readonly Vector2[] FastRight = [new(46, 30), new(78, 48), new(46, 66)];
    private static readonly Vector2[] BagBody = [new(28, 43), new(68, 43), new(72, 76), new(24, 76)];
    private static readonly Vector2[] SpeakerCone = [new(29, 40), new(45, 27), new(45, 69), new(29, 56)];
    private static readonly Vector2[] Keyhole = [new(45.5f, 58), new(50.5f, 58), new(52, 68), new(44, 68)];
    private static readonly Vector2[] MedalTailLeft = [new(36, 52), new(48, 58), new(41, 88), new(35.5f, 81), new(28, 85)];
    private static readonly Vector2[] MedalTailRight = [new(60, 52), new(48, 58), new(55, 88), new(60.5f, 81), new(68, 85)];
    private static readonly Vector2[] MedalStar = StarPoints(48, 38, 12.5f, 5.5f);
    private static readonly Vector2[] BigStar = StarPoints(64, 68, 54, 24);
    private static readonly Vector2[] BigStarInner = StarPoints(64, 68, 32, 14);
    private static readonly Vector2[] WheelPointer = [new(40, 4), new(56, 4), new(48, 19)];
    private static readonly Vector2[] RibbonTailLeft = [new(6, 30), new(64, 30), new(64, 92), new(6, 92), new(20, 61)];
    private static readonly Vector2[] RibbonTailRight = [new(314, 30), new(256, 30), new(256, 92), new(314, 92), new(300, 61)];
    private static readonly Vector2[] RibbonFoldLeft = [new(40, 74), new(64, 74), new(64, 92)];
    private static readonly Vector2[] RibbonFoldRight = [new(280, 74), new(256, 74), new(256, 92)];

    // Sector colours of the prize wheel, clockwise from the one under the pointer.
    private static readonly uint[] WheelHex = [0xFF5A5F, 0xFFD23F, 0x3A8DFF, 0x35C46A, 0xFF9F1C, 0x9B5DE5];

    /// <summary>How far to move a glyph from the centre of a <see cref="RoundButton"/> so it sits on the button's face (up by the lip).</summary>
    public static Vector2 RoundButtonGlyphOffset => new(0, -4);

    /// <summary>The fingertip of <see cref="Hand"/> as a pivot (0 to 1 from the top-left): pivot the hand here to point at a spot.</summary>
    public static Vector2 HandTip => new(56f / 128f, 10f / 128f);

    /// <summary>A shopping bag with a handle, for the shop button; glyph.</summary>
    public static Sprite Shop => Glyph("Shop", static p =>
    {
        var bag = MathF.Min(Polygon(p, BagBody) - 5f, Arc(p, 48, 40, 13, 4.5f, 180, 360));
        return Cut(bag, MathF.Min(Circle(p, 35, 49, 3.5f), Circle(p, 61, 49, 3.5f)));
    });

    /// <summary>A small prize wheel of six coloured sectors under a red pointer, 96 × 96, in colour.</summary>
    public static Sprite Wheel => Cache.Get("Wheel", static () =>
    {
        const float cx = 48, cy = 52;
        var c = new ArtCanvas(GlyphSize, GlyphSize, Scale);
        c.Fill(static p => Circle(p, cx, cy + 3, 43), Color.Black.WithAlpha(0.25f), 3f);
        c.Fill(static p => Circle(p, cx, cy, 43), Palette.GoldDark);
        c.Fill(static p => Circle(p, cx, cy, 40.5f), Lighten(Palette.Gold, 0.3f), Palette.Gold, 10, 94);
        c.Fill(static p => Circle(p, cx, cy, 34), static p =>
        {
            var d = p - new Vector2(cx, cy);
            var a = (MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg + 120f + 360f) % 360f;
            var sector = Color.FromHex(WheelHex[(int)(a / 60f) % 6]);
            return Color.Lerp(Lighten(sector, 0.25f), sector, d.Length() / 34f);
        });
        // White spokes between the sectors and a bulb on the rim at each.
        c.Fill(static p => MathF.Max(Spokes(p, cx, cy) - 1.3f, Circle(p, cx, cy, 34)), Color.White);
        c.Fill(static p =>
        {
            var q = Fold(p, cx, cy, 6);
            return Circle(q, cx + 37.5f, cy, 2.4f);
        }, Color.White);
        c.Fill(static p => Circle(p, cx, cy, 9), Color.White);
        c.Fill(static p => Circle(p, cx, cy, 5.5f), Palette.Gold, Palette.GoldDark, cy - 5, cy + 6);
        c.Fill(static p => Polygon(p, WheelPointer) - 4.5f, Color.FromHex(0x7A1E2C));
        c.Fill(static p => Polygon(p, WheelPointer) - 2.5f, Lighten(Palette.ButtonRed, 0.2f), Palette.ButtonRed, 2, 22);
        c.Fill(static p => Circle(p, 48, 7.5f, 2.2f), Color.White.WithAlpha(0.85f));
        return c.ToSprite("Wheel");
    });

    /// <summary>A circular arrow turning clockwise, for the retry button; glyph.</summary>
    public static Sprite Retry => Glyph("Retry", static p =>
    {
        const float r = 23, end = 245;
        var e = At(48, 49, r, end);
        var (sin, cos) = MathF.SinCos(end * MathUtil.Deg2Rad);
        var along = new Vector2(-sin, cos);
        var across = new Vector2(cos, sin);
        Span<Vector2> head = [e + across * 12f - along * 2f, e + along * 14f, e - across * 12f - along * 2f];
        return MathF.Min(Arc(p, 48, 49, r, 6, -35, end), Polygon(p, head) - 2f);
    });

    /// <summary>Two arrowheads pointing right, for skipping to the next level; glyph.</summary>
    public static Sprite Skip => Glyph("Skip", static p => MathF.Min(Polygon(p, SkipLeft), Polygon(p, SkipRight)) - 5f);

    /// <summary>
    /// A small video badge, a red rounded rectangle with a white play triangle and a white edge, to sit at a
    /// button's corner to say the button plays an ad; 56 × 44, in colour.
    /// </summary>
    public static Sprite AdBadge => Cache.Get("AdBadge", static () =>
    {
        var face = Color.FromHex(0xFF3B5C);
        var c = new ArtCanvas(56, 44, Scale);
        c.Fill(static p => Box(p, 1, 4, 54, 40, 13), Color.Black.WithAlpha(0.25f), 2f);
        c.Fill(static p => Box(p, 1, 1, 54, 40, 13), Color.White);
        c.Fill(static p => Box(p, 4.5f, 4.5f, 47, 33, 9.5f), face * 0.7f);
        c.Fill(static p => Box(p, 4.5f, 4.5f, 47, 29, 9.5f), Lighten(face, 0.2f), face, 4.5f, 33.5f);
        c.Fill(static p => Polygon(p, [new(24, 13), new(35, 19), new(24, 25)]) - 2.5f, Color.White);
        return c.ToSprite("AdBadge");
    });

    /// <summary>
    /// A hand pointing up with its index finger, for the tutorial's drag gesture: skin tone, a dark outline
    /// and a white cuff, readable on any background; 128 × 128, in colour. Its fingertip is at <see cref="HandTip"/>.
    /// </summary>
    public static Sprite Hand => Cache.Get("Hand", static () =>
    {
        var outline = Color.FromHex(0x5A3325);
        var c = new ArtCanvas(128, 128, Scale);
        c.Fill(static p => MathF.Min(HandShape(p - new Vector2(3, 5)), CuffShape(p - new Vector2(3, 5))), Color.Black.WithAlpha(0.3f), 6f);
        c.Fill(static p => MathF.Min(HandShape(p), CuffShape(p)) - 4f, outline);
        c.Fill(static p => CuffShape(p), Color.White, Color.FromHex(0xC9D6EE), 100, 122);
        c.Fill(static p => MathF.Max(HandShape(p) - 2.5f, CuffShape(p)), outline);
        c.Fill(HandShape, Color.FromHex(0xFFDDBE), Color.FromHex(0xF0AE85), 10, 120);
        // The gaps between the curled fingers and the thumb's crease.
        c.Fill(static p => MathF.Max(MathF.Min(MathF.Min(Capsule(p, 70, 71.5f, 100, 71.5f, 1.4f), Capsule(p, 70, 86, 100, 86, 1.4f)),
            Capsule(p, 47, 85, 55, 68, 1.3f)), HandShape(p) + 1f), outline.WithAlpha(0.75f));
        c.Fill(static p => Box(p, 49.5f, 8.5f, 13, 13, 6), Color.FromHex(0xFFEDE0));
        c.Fill(static p => Capsule(p, 51, 27, 51, 48, 2.6f), Color.White.WithAlpha(0.55f));
        return c.ToSprite("Hand");
    });

    /// <summary>A round medal with a star and two ribbon tails, for tokens and rewards; glyph.</summary>
    public static Sprite Token => Glyph("Token", static p =>
    {
        var disc = Circle(p, 48, 38, 24);
        var tails = Cut(MathF.Min(Polygon(p, MedalTailLeft), Polygon(p, MedalTailRight)) - 1.5f, disc - 3.5f);
        var face = Cut(Cut(disc, Polygon(p, MedalStar) - 1.5f), Ring(p, 48, 38, 19, 1.4f));
        return MathF.Min(face, tails);
    });

    /// <summary>A padlock with a keyhole, for locked items; glyph.</summary>
    public static Sprite Lock => Glyph("Lock", static p =>
    {
        var shackle = MathF.Min(Arc(p, 48, 42, 15, 5, 180, 360), MathF.Min(Capsule(p, 33, 42, 33, 48, 5), Capsule(p, 63, 42, 63, 48, 5)));
        var body = Box(p, 21, 42, 54, 40, 9);
        return Cut(MathF.Min(shackle, body), MathF.Min(Circle(p, 48, 57, 6), Polygon(p, Keyhole) - 1f));
    });

    /// <summary>A gold star with a darker lip, a lighter heart and a shine, for the win panel; 128 × 128, in colour.</summary>
    public static Sprite Star => Cache.Get("Star", static () =>
    {
        var c = new ArtCanvas(128, 128, Scale);
        c.Fill(static p => Polygon(p - new Vector2(0, 5), BigStar) - 7f, Color.FromHex(0xE07B00));
        c.Fill(static p => Polygon(p, BigStar) - 7f, Lighten(Palette.Gold, 0.35f), Color.FromHex(0xFFB21E), 10, 120);
        c.Fill(static p => Polygon(p, BigStarInner) - 4f, Color.FromHex(0xFFF3B0), Lighten(Palette.Gold, 0.25f), 40, 100);
        c.Fill(static p => Ellipse(Turn(p, 44, 42, 35), 44, 42, 9, 5.5f), Color.White.WithAlpha(0.8f));
        return c.ToSprite("Star");
    });

    /// <summary>A bold check mark; glyph.</summary>
    public static Sprite Check => Glyph("Check", static p => MathF.Min(Capsule(p, 24, 49, 41, 66, 7.5f), Capsule(p, 41, 66, 73, 32, 7.5f)));

    /// <summary>An X, for closing a panel; glyph.</summary>
    public static Sprite Close => Glyph("Close", static p => MathF.Min(Capsule(p, 29, 29, 67, 67, 7.5f), Capsule(p, 67, 29, 29, 67, 7.5f)));

    /// <summary>A speaker with two sound waves; glyph.</summary>
    public static Sprite SoundOn => Glyph("SoundOn", static p =>
        MathF.Min(Speaker(p), MathF.Min(Arc(p, 44, 48, 14, 4, -48, 48), Arc(p, 44, 48, 26, 4, -48, 48))));

    /// <summary>A speaker with an X beside it; glyph.</summary>
    public static Sprite SoundOff => Glyph("SoundOff", static p =>
        MathF.Min(Speaker(p), MathF.Min(Capsule(p, 59, 40, 75, 56, 4.5f), Capsule(p, 75, 40, 59, 56, 4.5f))));

    /// <summary>Two eighth notes joined by a beam, for the music; glyph.</summary>
    public static Sprite Music => Glyph("Music", static p =>
    {
        var heads = MathF.Min(Ellipse(p, 31, 71, 12, 9), Ellipse(p, 65, 63, 12, 9));
        var stems = MathF.Min(Capsule(p, 41, 70, 41, 27, 3.5f), Capsule(p, 75, 62, 75, 19, 3.5f));
        return MathF.Min(heads, MathF.Min(stems, Capsule(p, 41, 26, 75, 18, 6f)));
    });

    /// <summary>Two upright bars; glyph.</summary>
    public static Sprite Pause => Glyph("Pause", static p => MathF.Min(Box(p, 26, 24, 16, 48, 5), Box(p, 54, 24, 16, 48, 5)));

    /// <summary>A triangle pointing right; glyph.</summary>
    public static Sprite Play => Glyph("Play", static p => Polygon(p, PlayPoints) - 6f);

    /// <summary>A gear of eight teeth, for settings; glyph.</summary>
    public static Sprite Settings => Glyph("Settings", static p =>
    {
        var tooth = Box(Fold(p, 48, 48, 8), 66, 41, 14, 14, 3.5f);
        return Cut(MathF.Min(Circle(p, 48, 48, 26), tooth), Circle(p, 48, 48, 10.5f));
    });

    /// <summary>Four corner brackets pointing out, for filling the screen; glyph.</summary>
    public static Sprite FullScreen => Glyph("FullScreen", static p =>
    {
        // One bracket, folded into the four corners by mirroring about the centre.
        var q = new Vector2(48 - MathF.Abs(p.X - 48), 48 - MathF.Abs(p.Y - 48));
        return MathF.Min(Capsule(q, 22, 22, 40, 22, 5), Capsule(q, 22, 22, 22, 40, 5));
    });

    /// <summary>Four corner brackets pointing in, for leaving full screen; glyph.</summary>
    public static Sprite Windowed => Glyph("Windowed", static p =>
    {
        var q = new Vector2(48 - MathF.Abs(p.X - 48), 48 - MathF.Abs(p.Y - 48));
        return MathF.Min(Capsule(q, 38, 38, 20, 38, 5), Capsule(q, 38, 38, 38, 20, 5));
    });

    /// <summary>A power sign (a broken ring and a bar through its gap), for quitting; glyph.</summary>
    public static Sprite Quit => Glyph("Quit", static p => MathF.Min(Arc(p, 48, 52, 25, 5, -55, 235), Capsule(p, 48, 18, 48, 46, 5.5f)));

    /// <summary>Two arrowheads pointing right, closer and bolder than <see cref="Skip"/>, for the game's speed; glyph.</summary>
    public static Sprite FastForward => Glyph("FastForward", static p => MathF.Min(Polygon(p, FastLeft), Polygon(p, FastRight)) - 4f);

    /// <summary>Four rounded tiles in a square, for more ways to play (endless, a level a day); glyph.</summary>
    public static Sprite Modes => Glyph("Modes", static p =>
        MathF.Min(MathF.Min(Box(p, 21, 21, 24, 24, 6), Box(p, 51, 21, 24, 24, 6)), MathF.Min(Box(p, 21, 51, 24, 24, 6), Box(p, 51, 51, 24, 24, 6))));

    /// <summary>An arrow pointing down onto a bar, for calling the balls home to the exit; glyph.</summary>
    public static Sprite Recall => Glyph("Recall", static p =>
        MathF.Min(MathF.Min(Capsule(p, 48, 14, 48, 50, 6.5f), Polygon(p, RecallHead) - 3f), Capsule(p, 20, 80, 76, 80, 6.5f)));

    /// <summary>
    /// A round button: a disc of <paramref name="color"/> with a darker lip at the bottom and a light band at
    /// the top, for icon buttons; 128 × 128. The face's centre is <see cref="RoundButtonGlyphOffset"/> from the sprite's.
    /// </summary>
    public static Sprite RoundButton(ButtonColor color) => Cache.Get("RoundButton" + color, () =>
    {
        var face = Sprites.ButtonBase(color);
        var lip = face * 0.72f;
        var c = new ArtCanvas(RoundButtonSize, RoundButtonSize, Scale);
        c.Fill(static p => Circle(p, 64, 67, 60), lip);
        c.Fill(static p => Circle(p, 64, 60, 60), Lighten(face, 0.12f), face, 0, 120);
        c.Fill(static p => MathF.Max(Ellipse(p, 64, 30, 40, 19), Circle(p, 64, 60, 52)), Color.White.WithAlpha(0.28f));
        return c.ToSprite("RoundButton" + color);
    });

    /// <summary>
    /// A ribbon banner for panel titles: a band with folded tails at both ends, white and grey to be tinted;
    /// nine-slice (the tails keep their size, the band stretches), 320 × 104, best kept at its height.
    /// </summary>
    public static Sprite Ribbon => Cache.Get("Ribbon", static () =>
    {
        var c = new ArtCanvas(320, 104, Scale);
        c.Fill(static p => RibbonShape(p - new Vector2(0, 4)), Color.Black.WithAlpha(0.22f), 3f);
        c.Fill(static p => MathF.Min(Polygon(p, RibbonTailLeft), Polygon(p, RibbonTailRight)) - 1f, Color.FromHex(0xD2D6DE), Color.FromHex(0xB4BAC6), 30, 92);
        c.Fill(static p => MathF.Min(Polygon(p, RibbonFoldLeft), Polygon(p, RibbonFoldRight)), Color.FromHex(0x8A909C));
        c.Fill(static p => Box(p, 40, 8, 240, 66, 4), Color.FromHex(0xC3C8D2));
        c.Fill(static p => Box(p, 40, 8, 240, 60, 4), Color.White, Color.FromHex(0xE6E9EF), 8, 68);
        c.Fill(static p => Box(p, 48, 13, 224, 7, 3.5f), Color.White.WithAlpha(0.7f));
        return c.ToSprite("Ribbon", new Vector4(80, 0, 80, 0));
    });

    /// <summary>Soft white rays fanning out from the centre and fading at the edge, to glow behind the win star; 256 × 256, meant to be tinted and turned.</summary>
    public static Sprite Rays => Cache.Get("Rays", static () =>
    {
        const float cx = 128, cy = 128;
        var c = new ArtCanvas(256, 256);
        c.Fill(static p => Circle(p, cx, cy, 128), static p =>
        {
            var d = p - new Vector2(cx, cy);
            var r = d.Length();
            var step = MathF.Tau / 12f;
            var a = MathF.Atan2(d.Y, d.X);
            var off = MathF.Abs(a - step * MathF.Round(a / step));
            // Each ray a wedge of a third of its sector, edges softened over a few units.
            var edge = (step / 6f - off) * r / 6f + 0.5f;
            var ray = Math.Clamp(edge, 0f, 1f);
            var fade = Math.Clamp(1f - r / 128f, 0f, 1f);
            var core = Math.Clamp(1f - r / 56f, 0f, 1f);
            return Color.White.WithAlpha(Math.Clamp(ray * fade * fade * 0.8f + core * core * 0.5f, 0f, 1f));
        });
        return c.ToSprite("Rays");
    });

    /// <summary>A white ring, the keyboard's focus around a round control; 128 × 128, meant to be tinted.</summary>
    public static Sprite FocusRing => Cache.Get("FocusRing", static () =>
    {
        var c = new ArtCanvas(128, 128, Scale);
        c.Fill(static p => Ring(p, 64, 64, 58, 5f), Color.White);
        return c.ToSprite("FocusRing");
    });

    /// <summary>A white rounded outline, the keyboard's focus around a wide control; nine-slice, 96 × 96, meant to be tinted.</summary>
    public static Sprite FocusFrame => Cache.Get("FocusFrame", static () =>
    {
        var c = new ArtCanvas(96, 96, Scale);
        c.Fill(static p => Cut(Box(p, 2, 2, 92, 92, 34), Box(p, 12, 12, 72, 72, 25)), Color.White);
        return c.ToSprite("FocusFrame", new Vector4(40, 40, 40, 40));
    });

    /// <summary>Every icon, for previews and tests.</summary>
    public static IReadOnlyList<Sprite> All()
    {
        var list = new List<Sprite> { Shop, Wheel, Retry, Skip, AdBadge, Hand, Token, Lock, Star, Check, Close, SoundOn, SoundOff, Music, Pause, Play, Settings, FullScreen, Windowed, Quit, FastForward, Recall, Modes };
        foreach (var b in Enum.GetValues<ButtonColor>())
        {
            list.Add(RoundButton(b));
        }
        list.Add(Ribbon);
        list.Add(Rays);
        list.Add(FocusRing);
        list.Add(FocusFrame);
        return list;
    }

    /// <summary>A white glyph over a faint shadow of itself a little lower, so it reads on light buttons too.</summary>
    private static Sprite Glyph(string name, Sdf shape) => Cache.Get(name, () =>
    {
        var c = new ArtCanvas(GlyphSize, GlyphSize, Scale);
        c.Fill(p => shape(p - new Vector2(0, ShadowDrop)), Color.Black.WithAlpha(0.22f), 1.5f);
        c.Fill(shape, Color.White);
        return c.ToSprite(name);
    });

    private static float Speaker(Vector2 p) => MathF.Min(Box(p, 14, 38, 18, 20, 4), Polygon(p, SpeakerCone) - 3f);

    /// <summary>Distance to the nearest of the six spokes through (cx, cy) at 0°, 60°, …, the wheel's sector edges.</summary>
    private static float Spokes(Vector2 p, float cx, float cy)
    {
        var d = p - new Vector2(cx, cy);
        var a = (MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg + 720f) % 60f;
        return d.Length() * MathF.Sin(MathF.Min(a, 60f - a) * MathUtil.Deg2Rad);
    }

    private static float HandShape(Vector2 p)
    {
        var finger = Capsule(p, 56, 17, 56, 62, 11);
        var palm = Box(p, 40, 54, 54, 52, 18);
        var curled = MathF.Min(MathF.Min(Capsule(p, 68, 64, 92, 64, 9.5f), Capsule(p, 68, 79, 92, 79, 9.5f)), Capsule(p, 68, 93, 88, 93, 8.5f));
        var thumb = Capsule(p, 46, 88, 32, 68, 9.5f);
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(curled, thumb));
    }

    private static float CuffShape(Vector2 p) => Box(p, 46, 100, 48, 22, 6);

    private static float RibbonShape(Vector2 p)
        => MathF.Min(MathF.Min(Polygon(p, RibbonTailLeft), Polygon(p, RibbonTailRight)), Box(p, 40, 8, 240, 66, 4));
}
