using System.Numerics;
using Salvo.Desktop.Rendering;
using Salvo.Engine;

namespace Salvo.Desktop.Tests;

/// <summary>The spheres the renderer draws: closed shells of diameter 1 whose outline stays round at the size each is used at.</summary>
public class SphereGeometryTests
{
    public static TheoryData<string, int> Spheres => new()
    {
        // The small sphere is drawn below 20 pixels across; the full one at the sizes the game's models take, up to
        // some 64 pixels. At those sizes neither strays a whole pixel from round.
        { "small", 20 },
        { "full", 64 },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void The_sphere_is_closed_and_its_edges_stay_within_a_pixel_of_round(string which, int pixelsAcross)
    {
        var g = which == "small" ? Geometry.SmallSphere() : Geometry.ForPrimitive(PrimitiveShape.Sphere);
        var p = g.Positions;
        Assert.True(p.Count >= 3 && p.Count % 3 == 0);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var worst = 0f;
        for (var i = 0; i < p.Count; i += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = p[i + k];
                var b = p[i + (k + 1) % 3];
                Assert.InRange(a.Length(), 0.4999f, 0.5001f);
                worst = MathF.Max(worst, 0.5f - ((a + b) / 2).Length());
                var (ra, rb) = (Round(a), Round(b));
                var key = Before(ra, rb) ? (ra, rb) : (rb, ra);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Closed: every edge joins exactly two triangles, so no gap shows the back of the shell.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
        Assert.True(worst * pixelsAcross < 1f, $"an edge strays {worst * pixelsAcross:0.00} px inside the outline at {pixelsAcross} px across");
    }

    private static bool Before(Vector3 a, Vector3 b) => a.X != b.X ? a.X < b.X : a.Y != b.Y ? a.Y < b.Y : a.Z < b.Z;

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
