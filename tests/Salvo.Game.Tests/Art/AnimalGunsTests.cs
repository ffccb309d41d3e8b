/*
 * Builds the animal gun models headlessly and checks what the game relies on when it spins them.
 * Each model is a root that turns with the aim, with a child named "Gun" holding the animal
 * figure; whatever lies outside "Gun" counts as the barrel. The tests measure world-space boxes
 * through Bounds, compare the parts of the models with each other, and turn the root against "Gun"
 * to see that the figure stays upright. Each test creates a FrameStepper before it builds any
 * model.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.Art;

public class AnimalGunsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Model_has_an_upright_Gun_figure_and_a_barrel_pointing_down_within_its_size(int id)
    {
        using var host = new FrameStepper();
        var root = AnimalGuns.Build(id);

        var gun = root.Transform.Find("Gun");
        Assert.NotNull(gun);
        Assert.Same(root.Transform, gun!.Parent);
        var figure = new List<MeshRenderer>();
        // Fills the list with the figure's renderers; the same list later separates figure from
        // barrel, so it must be complete before the barrel loop.
        gun.GameObject.GetComponentsInChildren(figure);
        Assert.True(figure.Count >= 8, $"the figure has only {figure.Count} parts");
        Assert.All(figure, r => Assert.NotNull(r.SharedMaterial));

        // Everything outside "Gun" turns with the root: that is the barrel, and it must reach down from the pivot.
        var all = new List<MeshRenderer>();
        root.GetComponentsInChildren(all);
        // Starts at the pivot, so a model with no part outside "Gun" stays at 0 and fails the
        // -0.35 check below.
        var barrelBottom = 0f;
        foreach (var r in all)
        {
            if (!figure.Contains(r))
            {
                var (lo, _) = Bounds(r);
                barrelBottom = MathF.Min(barrelBottom, lo.Y);
            }
        }
        Assert.True(barrelBottom < -0.35f, $"barrel ends at y = {barrelBottom}");

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in all)
        {
            var (lo, hi) = Bounds(r);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        var size = max - min;
        Assert.True(size.X <= 1.7f && size.Y <= 1.7f, $"{AnimalGuns.Names[id]} is {size.X:0.00} × {size.Y:0.00}");
        Assert.True(max.Y > 0.4f, "the animal sits above the pivot");
    }

    [Fact]
    public void The_nine_models_differ_and_follow_the_shop_order()
    {
        using var host = new FrameStepper();
        Assert.Equal(new[] { "Rabbit", "Pig", "Panda", "Mouse", "Dog", "Bear", "Cat", "Hen", "Ox" }, AnimalGuns.Names);

        var signatures = new HashSet<string>();
        for (var id = 0; id < AnimalGuns.Count; id++)
        {
            var renderers = new List<MeshRenderer>();
            AnimalGuns.Build(id).GetComponentsInChildren(renderers);
            var parts = new List<string>();
            foreach (var r in renderers)
            {
                parts.Add(r.GameObject.Name + ":" + r.Mesh.Shape + ":" + r.SharedMaterial!.Color);
            }
            // Sorted so that two models built from the same parts in a different order still count
            // as equal. Position and scale are not in the signature, so models must differ in a
            // name, shape or colour.
            parts.Sort(StringComparer.Ordinal);
            Assert.True(signatures.Add(string.Join("|", parts)), $"model {id} repeats another");
        }
    }

    [Fact]
    public void Counter_turning_the_Gun_keeps_the_figure_where_it_was()
    {
        using var host = new FrameStepper();
        var root = AnimalGuns.Build(6);
        var gun = root.Transform.Find("Gun")!;
        var head = gun.Find("Head")!;
        var before = head.Position;

        // The two turns cancel (60 - 60 = 0), but the head returns to its old place only if "Gun"
        // sits exactly on the root's pivot; an offset would swing it round.
        root.Transform.Rotation = MathUtil.AboutZ(60f);
        gun.LocalRotation = MathUtil.AboutZ(-60f);

        Assert.True(Vector3.Distance(before, head.Position) < 1e-4f);
    }

    /// <summary>World-space box of a unit primitive under the renderer's transform (the unit cube's corners).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the corner: i = 5 (binary 101) gives (0.5, -0.5, 0.5).
            // All eight are needed because a rotated part can have its extreme at any of them.
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
