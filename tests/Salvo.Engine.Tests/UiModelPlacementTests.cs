using System.Numerics;

namespace Salvo.Engine.Tests;

/// <summary>
/// A 1080 × 1920 canvas on a 540 × 960 screen (half a pixel per canvas unit), a full-screen group and a
/// 200 × 200 button whose pivot sits at (300, 400) canvas units, (150, 200) pixels, with a model root under it.
/// </summary>
public class UiModelPlacementTests : IDisposable
{
    private readonly FrameStepper stepper = new(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
    private readonly GameObject canvas;
    private readonly RectTransform group;
    private readonly RectTransform button;

    public UiModelPlacementTests()
    {
        canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ScreenMatchMode = ScreenMatchMode.Expand;
        group = (RectTransform)new GameObject("Group", ui: true).Transform;
        group.SetParent(canvas.Transform, false);
        group.Stretch();
        button = (RectTransform)new GameObject("Button", ui: true).Transform;
        button.SetParent(group, false);
        button.Place(Vector2.Zero, new Vector2(300, 400), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
    }

    public void Dispose() => stepper.Dispose();

    private Transform Model(Vector3 position, Vector3 euler, float scale)
    {
        var model = new GameObject("Model").Transform;
        model.SetParent(button, false);
        model.LocalPosition = position;
        model.EulerAngles = euler;
        model.LocalScale = new Vector3(scale);
        return model;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The model's origin on the screen and the pixels one model unit takes: canvas units from the parent's pivot,
    /// y up, at the canvas's scale times the UI scales above (a scaled group also moves the pivot about its own).
    /// </summary>
    [Theory]
    [InlineData(20, 20, -100, 90, 1, 1, 160, 190, -50, 45)] // a thumbnail
    [InlineData(0, 100, 0, 90, 1, 1, 150, 150, 0, 45)] // +y is up the screen
    [InlineData(-40, -60, 30, 120, 1, 1, 130, 230, 15, 60)]
    [InlineData(20, 20, -100, 90, 1, 0.5f, 155, 195, -25, 22.5f)] // the button at half size, about its own pivot
    [InlineData(20, 20, -100, 90, 0.5f, 1, 215, 335, -25, 22.5f)] // the group at half size: the button's pivot moves
    public void The_root_sits_at_its_parents_pivot_in_canvas_units(
        float x, float y, float z, float scale, float groupScale, float buttonScale, float sx, float sy, float sz, float pixelsPerUnit)
    {
        group.LocalScale = new Vector3(groupScale, groupScale, 1);
        button.LocalScale = new Vector3(buttonScale, buttonScale, 1);
        var model = Model(new Vector3(x, y, z), new Vector3(0, 180, 0), scale);

        Assert.True(UiModelPlacement.RootMatrix(model, out var m));

        var origin = Vector3.Transform(Vector3.Zero, m);
        Near(new Vector3(sx, sy, sz), origin);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Assert.Equal(pixelsPerUnit, Vector3.Distance(origin, Vector3.Transform(axis, m)), 3);
        }
    }

    /// <summary>
    /// Rotations are authored for a model whose front is +z: (0, 180, …) turns a model built facing −z to face
    /// the viewer, right side right and head up; a turn about z then tilts it clockwise on the screen.
    /// </summary>
    [Theory]
    [InlineData(0, 180, 0, true, 0)]
    [InlineData(0, 180, 30, true, 30)]
    [InlineData(0, 0, 0, false, 0)]
    public void Rotation_shows_the_face_for_a_half_turn(float ex, float ey, float ez, bool faceNearer, float clockwiseTilt)
    {
        var model = Model(Vector3.Zero, new Vector3(ex, ey, ez), 100);
        Assert.True(UiModelPlacement.RootMatrix(model, out var m));

        var origin = Vector3.Transform(Vector3.Zero, m);
        var face = Vector3.Transform(-Vector3.UnitZ, m) - origin;
        var up = Vector3.Transform(Vector3.UnitY, m) - origin;
        Assert.Equal(faceNearer, face.Z < 0);
        // Screen y grows downwards: the head is up when the up axis has a negative y.
        var tilt = MathF.Atan2(up.X, -up.Y) * MathUtil.Rad2Deg;
        Assert.Equal(clockwiseTilt, tilt, 3);
        Assert.Equal(faceNearer, (Vector3.Transform(Vector3.UnitX, m) - origin).X > 0);
    }

    /// <summary>Parts keep their local transforms under the root: the chain of local matrices times the root's.</summary>
    [Fact]
    public void A_part_is_placed_by_its_local_chain_below_the_root()
    {
        var model = Model(new Vector3(20, 20, -100), new Vector3(0, 180, 0), 90);
        var gun = new GameObject("Gun").Transform;
        gun.SetParent(model, false);
        gun.LocalPosition = new Vector3(0.5f, 1, 0);
        var head = new GameObject("Head").Transform;
        head.SetParent(gun, false);
        head.LocalPosition = new Vector3(0, 0.2f, 0);
        head.LocalScale = new Vector3(2);
        Assert.True(UiModelPlacement.RootMatrix(model, out var root));

        var m = UiModelPlacement.PartMatrix(head, model, root);

        // (0.5, 1.2) model units × 90 + (20, 20) canvas units, at half a pixel each, from the pivot (150, 200).
        Near(new Vector3(182.5f, 136, -50), Vector3.Transform(Vector3.Zero, m));
        Assert.Equal(90f, Vector3.Distance(Vector3.Transform(Vector3.Zero, m), Vector3.Transform(Vector3.UnitX, m)), 3);
        Assert.Equal(root, UiModelPlacement.PartMatrix(model, model, root));
    }

    /// <summary>Only plain transforms straight under a rect transform on a canvas are model roots; their parts find them.</summary>
    [Fact]
    public void Model_roots_are_plain_children_of_ui_elements_on_a_canvas()
    {
        var model = Model(Vector3.Zero, Vector3.Zero, 1);
        var part = new GameObject("Part").Transform;
        part.SetParent(model, false);
        var world = new GameObject("World").Transform;
        var looseRect = new GameObject("Loose", ui: true).Transform;
        var underLoose = new GameObject("UnderLoose").Transform;
        underLoose.SetParent(looseRect, false);

        Assert.True(UiModelPlacement.IsRoot(model));
        Assert.False(UiModelPlacement.IsRoot(part));
        Assert.False(UiModelPlacement.IsRoot(button));
        Assert.True(UiModelPlacement.TryFindRoot(part, out var found) && found == model);
        Assert.True(UiModelPlacement.TryFindRoot(model, out found) && found == model);
        Assert.False(UiModelPlacement.TryFindRoot(button, out _));
        Assert.False(UiModelPlacement.TryFindRoot(world, out _));
        Assert.False(UiModelPlacement.TryFindRoot(underLoose, out _));
        Assert.False(UiModelPlacement.RootMatrix(underLoose, out _));
        Assert.False(UiModelPlacement.RootMatrix(button, out _));
    }
}
