using Salvo.Engine;
using static Salvo.Game.Art.Shapes;

namespace Salvo.Game.Art;

/// <summary>
/// The program's icon: the rabbit of the first gun, its head and ears in white with a dark outline, on a blue
/// rounded tile lit like the game's round buttons (a darker lip below, a light band above). Drawn in a 256-unit
/// square at any size; small sizes trade detail for weight so that 16 and 24 pixels still read as a rabbit: the
/// outline and ears keep at least a pixel's width, the eyes sit on whole pixels, and the shine, cheeks, teeth
/// and inner ears drop out in turn.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the program ships, in pixels.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    public const int MinSize = 16;
    public const int MaxSize = 1024;

    // The design square's side, in units.
    private const float D = 256f;

    private const uint Fur = 0xF7F3F7;
    private const uint FurShade = 0xD9D4E6;
    private const uint Ink = 0x231F33;
    private const uint InnerEar = 0xFFB6C8;
    private const uint Nose = 0xFF7A9C;
    private const uint Blush = 0xFF8FA8;
    private const uint TileTop = 0x5BA6FF;
    private const uint TileBottom = 0x2F78E8;
    private const uint TileLip = 0x1F4FA8;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA with straight alpha, clear outside the tile.</summary>
    public static Texture2D Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, MinSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        var pen = new Pen(new ArtCanvas(size, size), D / size);
        if (size < 32)
        {
            DrawSmall(pen, size);
            return pen.Canvas.ToSprite("AppIcon" + size).Texture;
        }
        var look = Look.For(size);

        // The tile: a darker lip showing below a face with a vertical blend, and a light band across its top.
        var m = look.Margin;
        var side = D - 2f * m;
        var lip = look.Lip;
        pen.Fill(p => Box(p, m, m, side, side, look.Corner), Color.FromHex(TileLip));
        pen.Fill(p => Box(p, m, m, side, side - lip, look.Corner), Color.FromHex(TileTop), Color.FromHex(TileBottom), m, D - m - lip);
        if (look.Detail)
        {
            pen.Fill(p => MathF.Max(Ellipse(p, 128, 52, 104, 40), Box(p, m + 10, m + 10, side - 20, side - lip - 20, look.Corner - 10)), Color.White.WithAlpha(0.2f));
        }

        // The rabbit: a soft shadow, the dark outline, the white silhouette with a shaded chin, then the face.
        if (look.Detail)
        {
            pen.Fill(p => Silhouette(p - new Vector2(0, 8), look) - 4f, Color.Black.WithAlpha(0.22f), 10f);
        }
        pen.Fill(p => Silhouette(p, look) - look.Outline, Color.FromHex(Ink));
        pen.Fill(p => Silhouette(p, look), Color.FromHex(Fur));
        if (look.Detail)
        {
            pen.Fill(p => MathF.Max(Head(p), -Ellipse(p, 128, 146, 78, 62)), Color.FromHex(FurShade));
        }
        pen.Fill(p => MathF.Max(MathF.Min(Ear(p, -1, look.InnerEar), Ear(p, 1, look.InnerEar)), -Head(p) - 6f), Color.FromHex(InnerEar));
        if (look.Detail)
        {
            pen.Fill(p => MathF.Min(Ellipse(p, 84, 182, 15, 9), Ellipse(p, 172, 182, 15, 9)), Color.FromHex(Blush).WithAlpha(0.85f));
        }
        pen.Fill(p => MathF.Min(Ellipse(p, 128 - look.EyeDx, look.EyeY, look.EyeRx, look.EyeRy), Ellipse(p, 128 + look.EyeDx, look.EyeY, look.EyeRx, look.EyeRy)), Color.FromHex(Ink));
        if (look.Shine)
        {
            pen.Fill(p => MathF.Min(Circle(p, 132 - look.EyeDx, look.EyeY - 6, 5f), Circle(p, 132 + look.EyeDx, look.EyeY - 6, 5f)), Color.White);
        }
        if (look.Detail)
        {
            pen.Fill(p => Box(p, 116, 184, 24, 22, 5) - 3.5f, Color.FromHex(Ink));
            pen.Fill(p => Box(p, 116, 184, 24, 22, 5), Color.White);
            pen.Fill(p => Capsule(p, 128, 187, 128, 203, 1.6f), Color.FromHex(Ink).WithAlpha(0.6f));
        }
        pen.Fill(p => Ellipse(p, 128, look.NoseY, look.NoseRx, look.NoseRy), Color.FromHex(Nose));
        return pen.Canvas.ToSprite("AppIcon" + size).Texture;
    }

    /// <summary>
    /// The icon below 32 pixels, laid out on the pixel grid so that every edge that matters falls on a pixel's
    /// edge: the whole tile, a one-pixel outline, two upright ears with a two-pixel gap between them, a rounded
    /// head, eyes a pixel or two wide and a nose of two pixels; at 24 and more the ears' middles are pink.
    /// </summary>
    private static void DrawSmall(Pen pen, int n)
    {
        var px = D / n;
        var half = n / 2;
        var earWhite = Math.Max(2, (int)MathF.Round(n / 8f));
        var earIn = half + 2; // the right ear's first white column; the left ear mirrors it
        var headTop = (int)MathF.Round(n * 0.375f) + 1; // the head's first white row
        var headBottom = n - 3; // its last white row, over the outline and the tile's lip
        var eyeW = n >= 24 ? 2 : 1;
        var eyeRow = headTop + (headBottom - headTop + 1) / 3;
        var eyeIn = half - (n >= 24 ? 5 : 3); // the left eye's first column

        Sdf cells(int x0, int y0, int w, int h, float r) => p => Box(p, x0 * px, y0 * px, w * px, h * px, r * px);
        var leftEar = cells(n - earIn - earWhite, 2, earWhite, headTop, 0.6f);
        var rightEar = cells(earIn, 2, earWhite, headTop, 0.6f);
        var headIn = n >= 24 ? 4 : 3; // the head's first white column
        var head = cells(headIn, headTop, n - 2 * headIn, headBottom - headTop + 1, n >= 24 ? 4.5f : 2.5f);
        float rabbit(Vector2 p) => MathF.Min(head(p), MathF.Min(leftEar(p), rightEar(p)));

        pen.Fill(p => Box(p, 0, 0, D, D, 3.2f * px), Color.FromHex(TileLip));
        pen.Fill(p => Box(p, 0, 0, D, D - px, 3.2f * px), Color.FromHex(TileTop), Color.FromHex(TileBottom), 0, D - px);
        pen.Fill(p => rabbit(p) - px, Color.FromHex(Ink));
        pen.Fill(rabbit, Color.FromHex(Fur));
        if (earWhite >= 3)
        {
            var inner = earWhite - 2;
            var leftInner = cells(n - earIn - earWhite + 1, 3, inner, headTop - 3, 0);
            var rightInner = cells(earIn + 1, 3, inner, headTop - 3, 0);
            pen.Fill(p => MathF.Min(leftInner(p), rightInner(p)), Color.FromHex(InnerEar));
        }
        const int eyeH = 2;
        var leftEye = cells(eyeIn, eyeRow, eyeW, eyeH, 0);
        var rightEye = cells(n - eyeIn - eyeW, eyeRow, eyeW, eyeH, 0);
        pen.Fill(p => MathF.Min(leftEye(p), rightEye(p)), Color.FromHex(Ink));
        var nose = cells(half - 1, eyeRow + eyeH + 1, 2, 1, 0);
        pen.Fill(nose, Color.FromHex(Nose));
    }

    private static float Head(Vector2 p) => Ellipse(p, 128, 164, 82, 64);

    /// <summary>One ear (<paramref name="side"/> −1 left, 1 right): a stroke up and a little out from the top of the head.</summary>
    private static float Ear(Vector2 p, int side, float halfWidth) => Capsule(p, 128 + 30 * side, 120, 128 + 40 * side, 48, halfWidth);

    private static float Silhouette(Vector2 p, Look look) => MathF.Min(Head(p), MathF.Min(Ear(p, -1, look.Ear), Ear(p, 1, look.Ear)));

    /// <summary>
    /// What the drawing keeps and how heavy it is at one size; units are the design square's. <c>Detail</c> (64 pixels
    /// and more) keeps the tile's light band, the rabbit's shadow, its shaded chin, its cheeks and its teeth.
    /// </summary>
    private readonly record struct Look(
        float Margin, float Corner, float Lip, bool Detail, float Outline, float Ear, float InnerEar, bool Shine,
        float EyeDx, float EyeY, float EyeRx, float EyeRy, float NoseY, float NoseRx, float NoseRy)
    {
        public static Look For(int size)
        {
            // One pixel, in design units: the tile's edges and lip fall on whole pixels, the outline is at least a pixel
            // and a half (a thinner one is all blend), and below 48 the eyes are two pixels wide on a pixel's edge.
            var px = D / size;
            var big = size >= 64;
            return new Look(
                Margin: big ? 8 : px, Corner: big ? 52 : 44, Lip: MathF.Max(1f, MathF.Round(10f / px)) * px, Detail: big, Outline: MathF.Max(7, 1.5f * px), Ear: 21f,
                InnerEar: size >= 48 ? 10f : MathF.Max(8f, px * 0.6f), Shine: size >= 48,
                EyeDx: size < 48 ? 40f : 36f, EyeY: 152f, EyeRx: size < 48 ? px : 12f, EyeRy: size < 48 ? 2f * px : 15f, NoseY: 176f, NoseRx: size < 48 ? px : 12f, NoseRy: 8f);
        }
    }

    /// <summary>Paints shapes given in design units onto a canvas of pixels, <c>k</c> units to a pixel.</summary>
    private readonly struct Pen(ArtCanvas canvas, float k)
    {
        public ArtCanvas Canvas => canvas;

        public void Fill(Sdf shape, Color color, float feather = 0f)
        {
            var scale = k;
            canvas.Fill(p => shape(p * scale) / scale, color, feather / scale);
        }

        public void Fill(Sdf shape, Color top, Color bottom, float y0, float y1)
        {
            var scale = k;
            canvas.Fill(p => shape(p * scale) / scale, top, bottom, y0 / scale, y1 / scale);
        }
    }
}
