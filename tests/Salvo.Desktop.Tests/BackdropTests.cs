using System.Numerics;
using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>Which item of a scene may be drawn first without the depth test: only one that lies behind all the others.</summary>
public class BackdropTests
{
    private static (float, float, bool) S(float near, float far, bool convex = true) => (near, far, convex);

    public static TheoryData<string, (float Near, float Far, bool Convex)[], (float Near, float Far, bool Convex)[], int> Scenes => new()
    {
        // A floor behind walls and obstacles, with a translucent glow in front of it.
        { "floor behind everything", [S(10, 0.5f), S(20.8f, 21.2f), S(19.4f, 20.6f), S(19.6f, 20.4f)], [S(20.5f, 20.6f)], 1 },
        // A wall reaching behind the floor's front face: the floor would hide its back, so it needs the depth test.
        { "a wall reaches behind it", [S(20.8f, 21.2f), S(19.4f, 20.9f)], [], -1 },
        // A translucent item behind the nearest end of the farthest opaque one.
        { "a translucent item lies behind it", [S(20.8f, 21.2f), S(19f, 20f)], [S(20f, 21f)], -1 },
        // The farthest item overlaps itself when drawn (a ring): it cannot go without the depth test.
        { "the farthest item is not convex", [S(20.8f, 21.2f, convex: false), S(19f, 20f)], [], -1 },
        // Two items touching at one depth: neither lies behind the other.
        { "two items meet at one depth", [S(20f, 21f), S(19f, 20f)], [], -1 },
        { "a lone item", [S(5f, 6f)], [], 0 },
        // Items that are not drawn reach nowhere (the renderer gives them empty spans at minus infinity).
        { "beside items not drawn", [S(float.NegativeInfinity, float.NegativeInfinity, convex: false), S(20.8f, 21.2f), S(19f, 20f)], [S(float.NegativeInfinity, float.NegativeInfinity, convex: false)], 1 },
        { "only items not drawn", [S(float.NegativeInfinity, float.NegativeInfinity, convex: false)], [], -1 },
        { "nothing drawn", [], [S(1f, 2f)], -1 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Only_an_item_behind_all_others_is_the_backdrop(string scene, (float Near, float Far, bool Convex)[] opaque, (float Near, float Far, bool Convex)[] translucent, int expected)
    {
        static DepthSpan[] Spans((float Near, float Far, bool Convex)[] s) => s.Select(x => new DepthSpan(x.Near, x.Far, x.Convex)).ToArray();
        Assert.True(expected == Backdrop.Find(Spans(opaque), Spans(translucent)), scene);
    }

    [Fact]
    public void A_turned_box_spans_the_depths_its_corners_reach()
    {
        // A 2 x 4 x 1 box turned a quarter about y, its centre 10 units ahead: its 2-unit width now lies along the view.
        var world = Matrix4x4.CreateScale(2, 4, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 10);
        var (near, far) = Backdrop.Span(world, Vector3.Zero, new Vector3(0.5f), Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(9f, near, 3);
        Assert.Equal(11f, far, 3);

        // The same box off its mesh's centre and seen from behind: the span follows the eye and the axis.
        var (backNear, backFar) = Backdrop.Span(world, new Vector3(0, 0, 0.5f), new Vector3(0.5f), new Vector3(0, 0, 30), -Vector3.UnitZ);
        Assert.Equal(19f, backNear, 3);
        Assert.Equal(21f, backFar, 3);
    }
}
