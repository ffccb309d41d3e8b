using Salvo.Engine;
using static Salvo.Game.Art.Shapes;

namespace Salvo.Game.Art;

/// <summary>
/// A tip's badge: a coloured pill 64 units high over a soft shadow, with a white disc at its left that carries a
/// glyph in the pill's colour; the words go on it as a UI text. Drawn at 2×.
/// </summary>
internal static class TipBadge
{
    private static readonly Vector2[] PlayPoints = [new(25, 20), new(38, 29), new(25, 38)];

    public static readonly Sdf Check = static p => MathF.Min(Capsule(p, 21, 30, 28, 37, 3.5f), Capsule(p, 28, 37, 40, 22, 3.5f));

    public static readonly Sdf Cross = static p => MathF.Min(Capsule(p, 23, 22, 37, 36, 3.5f), Capsule(p, 37, 22, 23, 36, 3.5f));

    public static readonly Sdf Play = static p => Polygon(p, PlayPoints) - 1.5f;

    /// <summary>A badge <paramref name="width"/> units wide in <paramref name="face"/>, with <paramref name="glyph"/> on its disc.</summary>
    public static Sprite Make(string name, int width, Color face, Sdf glyph)
    {
        var c = new ArtCanvas(width, 64, 2);
        c.Fill(p => Box(p, 0, 4, width, 60, 28), Color.Black.WithAlpha(0.25f), 2f);
        c.Fill(p => Box(p, 0, 0, width, 58, 28), Color.Lerp(face, Color.White, 0.2f), face, 0, 58);
        c.Fill(static p => Circle(p, 30, 29, 19), Color.White);
        c.Fill(glyph, face);
        return c.ToSprite(name);
    }
}
