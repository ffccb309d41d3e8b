using System.Numerics;
using Salvo.Desktop.Rendering;

namespace Salvo.Desktop.Tests;

/// <summary>Which items of a scene may be drawn first, far to near, without the depth test: only ones that lie behind all the others left.</summary>
public class BackdropTests
{
    private static (float, float, bool) S(float near, float far, bool convex = true) => (near, far, convex);

    public static TheoryData<string, (float Near, float Far, bool Convex)[], (float Near, float Far, bool Convex)[], int[]> Scenes => new()
    {
        // A floor behind walls and obstacles, with a translucent glow in front of it.
        { "floor behind everything", [S(10, 0.5f), S(20.8f, 21.2f), S(19.4f, 20.6f), S(19.6f, 20.4f)], [S(20.5f, 20.6f)], [1] },
        // A pattern laid flat just in front of the floor, behind the walls: the floor, then the pattern.
        { "a flat pattern in front of the floor", [S(19.4f, 20.6f), S(20.75f, 20.75f), S(20.8f, 21.2f), S(19.6f, 20.4f)], [], [2, 1] },
        // The same pattern with a wall reaching behind it: the floor alone.
        { "a wall reaches behind the pattern", [S(19.4f, 20.76f), S(20.75f, 20.75f), S(20.8f, 21.2f)], [], [2] },
        // A wall reaching behind the floor's front face: the floor would hide its back, so it needs the depth test.
        { "a wall reaches behind it", [S(20.8f, 21.2f), S(19.4f, 20.9f)], [], [] },
        // A translucent item behind the nearest end of the farthest opaque one.
        { "a translucent item lies behind it", [S(20.8f, 21.2f), S(19f, 20f)], [S(20f, 21f)], [] },
        // The farthest item overlaps itself when drawn (a ring): it cannot go without the depth test.
        { "the farthest item is not convex", [S(20.8f, 21.2f, convex: false), S(19f, 20f)], [], [] },
        // A nearer layer that is not convex stops the backdrop there.
        { "the next item is not convex", [S(20.8f, 21.2f), S(19f, 20f, convex: false), S(10f, 11f)], [], [0] },
        // Two items touching at one depth: neither lies behind the other.
        { "two items meet at one depth", [S(20f, 21f), S(19f, 20f)], [], [] },
        // Items one behind another all the way: each is a layer, up to the most asked for (four).
        { "a stack of items", [S(1f, 2f), S(3f, 4f), S(5f, 6f), S(7f, 8f), S(9f, 10f)], [], [4, 3, 2, 1] },
        { "a lone item", [S(5f, 6f)], [], [0] },
        // Items that are not drawn reach nowhere (the renderer gives them empty spans at minus infinity).
        { "beside items not drawn", [S(float.NegativeInfinity, float.NegativeInfinity, convex: false), S(20.8f, 21.2f), S(19f, 20f)], [S(float.NegativeInfinity, float.NegativeInfinity, convex: false)], [1, 2] },
        { "only items not drawn", [S(float.NegativeInfinity, float.NegativeInfinity, convex: false)], [], [] },
        { "nothing drawn", [], [S(1f, 2f)], [] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Only_items_behind_all_others_left_make_the_backdrop(string scene, (float Near, float Far, bool Convex)[] opaque, (float Near, float Far, bool Convex)[] translucent, int[] expected)
    {
        static DepthSpan[] Spans((float Near, float Far, bool Convex)[] s) => s.Select(x => new DepthSpan(x.Near, x.Far, x.Convex)).ToArray();
        var layers = new int[4];
        var found = Backdrop.Find(Spans(opaque), Spans(translucent), layers);
        Assert.True(expected.SequenceEqual(layers[..found]), $"{scene}: [{string.Join(", ", layers[..found])}]");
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
