using Salvo.Engine;

namespace Salvo.Game;

/// <summary>Meshes and materials of the level scenes, made once per run.</summary>
internal static class Looks
{
    /// <summary>Radius of the circle obstacle, in world units.</summary>
    public const float CircleRadius = 0.55f;

    /// <summary>Side of the (unturned) box obstacle, in world units.</summary>
    public const float BoxSide = 1.1f;

    /// <summary>Corners of the lozenge obstacle, counter-clockwise, in its local units.</summary>
    public static readonly Vector2[] LozengeOutline = { new(0, -0.7f), new(0.55f, 0), new(0, 0.7f), new(-0.55f, 0) };

    // After the outline: static fields start in declaration order, and the meshes are made from it.
    private static readonly Lazy<Mesh> LozengeMesh = new(() => Mesh.Prism("Lozenge", LozengeOutline, 0.9f));

    private static readonly Lazy<Mesh> DiscMesh = new(() => Mesh.Prism("Disc", Circle(CircleRadius, 28), 0.9f));

    public static Mesh Lozenge => LozengeMesh.Value;

    public static Mesh Disc => DiscMesh.Value;

    public static Vector2[] Circle(float radius, int sides)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.PI * 2 / sides;
            pts[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return pts;
    }

    public static Material Flat(string name, uint rgb, float alpha = 1f) => new(name, Color.FromHex(rgb, alpha));
}
