using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// The landscape backdrop's halftone and its colours, from a floor colour. The halftone is small lozenges, like the
/// lozenge obstacles, on a staggered grid, shrinking away from the walls: two triangles each and a few hundred in
/// all, since a software GL sets up every triangle of every frame one by one.
/// </summary>
internal static class BackdropArt
{
    /// <summary>Distance between neighbouring lozenges, in world units.</summary>
    public const float Spacing = 1.8f;

    /// <summary>Half the diagonal of the lozenges next to the walls.</summary>
    public const float NearRadius = 0.34f;

    /// <summary>How far from the walls the lozenges have shrunk away.</summary>
    public const float Reach = 15f;

    private static readonly Lazy<Mesh> DotMesh = new(Build);

    /// <summary>The halftone on both sides of the field, in the plane z = 0 (one mesh).</summary>
    public static Mesh Dots => DotMesh.Value;

    /// <summary>The background and the dots' colour beside a floor of <paramref name="floor"/>.</summary>
    public static (Color Back, Color Dots) Colours(Color floor)
    {
        var deep = new Color(floor.R * 0.34f, floor.G * 0.34f, floor.B * 0.4f, 1f);
        var back = Color.Lerp(Palette.CameraBackground, deep, 0.7f);
        var dots = Color.Lerp(back, floor, 0.16f);
        return (back, new Color(dots.R, dots.G, dots.B, 1f));
    }

    /// <summary>Half a lozenge's diagonal at a point <paramref name="fromWall"/> units out from a wall, at height <paramref name="y"/>.</summary>
    public static float Radius(float fromWall, float x, float y)
    {
        if (fromWall < 0f || fromWall >= Reach)
        {
            return 0f;
        }
        var fade = MathF.Pow(1f - fromWall / Reach, 1.6f);
        // A slow diagonal swell keeps the rows from reading as a plain grid.
        var swell = 0.82f + 0.18f * MathF.Sin(0.33f * x + 0.45f * y);
        return NearRadius * fade * swell;
    }

    private static Mesh Build()
    {
        var outlines = new List<IReadOnlyList<Vector2>>();
        var wall = LevelScene.HalfWidth + 0.9f;
        var rowStep = Spacing * 0.866f;
        var bottom = LevelScene.ExitY - 1f;
        var top = LevelScene.CeilingY + 1f;
        var row = 0;
        for (var y = bottom; y <= top; y += rowStep, row++)
        {
            var shift = (row & 1) == 0 ? 0f : Spacing / 2f;
            for (var d = shift + 0.2f; d < Reach; d += Spacing)
            {
                foreach (var sideSign in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var x = sideSign * (wall + d);
                    var r = Radius(d, x, y);
                    if (r >= 0.03f)
                    {
                        outlines.Add(Lozenge(new Vector2(x, y), r));
                    }
                }
            }
        }
        return Mesh.Flat("BackdropDots", outlines);
    }

    private static Vector2[] Lozenge(Vector2 centre, float radius) =>
    [
        centre + new Vector2(radius, 0f),
        centre + new Vector2(0f, radius),
        centre - new Vector2(radius, 0f),
        centre - new Vector2(0f, radius),
    ];
}
