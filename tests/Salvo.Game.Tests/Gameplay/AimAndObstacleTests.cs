/*
 * Tests aiming, gun models and obstacles in a headless game, with a fresh GameFixture per test.
 * The aiming tests press, move and release the pointer with frames run in between, because the gun
 * reacts to input only as frames pass, and then read its signed Z angle. They cover the rate, the
 * limit, window sizes and presses that must not aim. The obstacle tests either put a component on
 * a bare object or play a small level made for the purpose.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class AimAndObstacleTests
{
    /// <summary>
    /// At half a degree per pixel 156 pixels give 78 degrees and 160 give exactly the limit of 80.
    /// At 300 pixels the rate alone would give 150, so that row shows the cut.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(80, 40)]
    [InlineData(156, 78)]
    [InlineData(160, 80)]
    [InlineData(300, 80)]
    [InlineData(-10, -5)]
    [InlineData(-156, -78)]
    [InlineData(-160, -80)]
    public void A_drag_turns_the_gun_half_a_degree_per_pixel_up_to_eighty_toward_the_hand(int pixels, float degrees)
    {
        using var game = new GameFixture();
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        GameObject? ball = null;
        // Subscribed before the press so that no shot is missed; ??= keeps the first ball and
        // ignores the later ones of the salvo.
        shooter.Fired += b => ball ??= b;
        game.Host.Press(200, 600);
        game.Host.RunFrames(1);
        game.Host.MoveTo(200 + pixels, 600);
        game.Host.RunFrames(1);
        // Signed makes a turn to the other side compare as a negative angle, as the rows expect.
        Assert.Equal(degrees, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
        game.Host.Release(200 + pixels, 600);
        game.Host.RunFrames(1);

        // The first ball flies the way the hand moved: a drag to the right sends it right on the screen.
        game.Host.RunUntil("the first ball", () => ball is not null, 30);
        var from = game.ScreenOf(ball!.Transform.Position);
        game.Host.RunFrames(3);
        Assert.Equal(Math.Sign(pixels), Math.Sign(game.ScreenOf(ball.Transform.Position).X - from.X));

        // A new drag starts again from straight ahead, wherever it begins.
        game.Host.Press(400, 500);
        game.Host.RunFrames(1);
        Assert.Equal(0f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(900, 600)]
    [InlineData(360, 1000)]
    public void A_drag_across_the_same_share_of_the_field_turns_the_gun_as_far_at_any_window_size(int width, int height)
    {
        using var game = new GameFixture();
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        Assert.Equal(0.5f, gun.rotationRate);
        // Measured before the resize, since it is the width that the 80 pixel drag belongs to. On
        // a window where the field is twice as wide, the drag below becomes 160 pixels and the
        // rate has to halve to end at 40 degrees again.
        var reference = FieldPixels(game);
        game.Resize(width, height);

        // 80 px on the default window is 40 degrees; the same share of the field on this window turns as far.
        var drag = 80f * FieldPixels(game) / reference;
        game.Host.Press(width / 2f, height / 2f);
        game.Host.RunFrames(1);
        game.Host.MoveTo(width / 2f + drag, height / 2f);
        game.Host.RunFrames(1);
        Assert.Equal(40f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 2);
    }

    [Fact]
    public void The_rate_keeps_still_while_a_drag_is_held_and_follows_a_resize_after_it()
    {
        using var game = new GameFixture();
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        game.Host.Press(270, 600);
        game.Host.RunFrames(1);
        game.Host.MoveTo(310, 600);
        game.Host.RunFrames(1);
        // The window doubles in the middle of the drag. The pointer ends 80 pixels from where it
        // was pressed, which is 40 degrees at the old rate; taking up the new rate at once would
        // give 20.
        game.Runtime.ScreenWidth = 1080;
        game.Runtime.ScreenHeight = 1920;
        game.Host.RunFrames(1);
        game.Host.MoveTo(350, 600);
        game.Host.RunFrames(1);
        Assert.Equal(40f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
        game.Host.Release(350, 600);
        game.Host.RunFrames(1);

        // Twice the pixels per field width: half the degrees per pixel from the next press on.
        game.Host.Press(540, 1200);
        game.Host.RunFrames(1);
        game.Host.MoveTo(620, 1200);
        game.Host.RunFrames(1);
        Assert.Equal(20f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
    }

    [Theory]
    [InlineData(540, 960, 25, 700)]
    [InlineData(540, 960, 515, 820)]
    [InlineData(900, 600, 40, 400)]
    [InlineData(900, 600, 860, 520)]
    [InlineData(360, 1000, 180, 60)]
    public void A_press_beside_the_field_aims(int width, int height, float x, float y)
    {
        using var game = new GameFixture();
        // The size is set before the game starts, so the level opens in this window instead of
        // being resized into it.
        game.Runtime.ScreenWidth = width;
        game.Runtime.ScreenHeight = height;
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        var left = game.ScreenOf(new Vector3(-PlayField.HalfWidth, 0, 0));
        var right = game.ScreenOf(new Vector3(PlayField.HalfWidth, LevelScene.CeilingY, 0));
        // Guards the test data: if the camera or the field changed so that a point fell inside the
        // field, the test would still pass without showing anything about the area beside it.
        Assert.True(x < left.X || x > right.X || y < right.Y, "the press is beside the field");
        // The drag heads for the middle of the window, so a press near an edge stays inside it.
        // The expected angle uses the gun's current rotationRate, because the rate depends on the
        // window size.
        var dx = x < width / 2f ? 30f : -30f;
        game.Host.Press(x, y);
        game.Host.RunFrames(1);
        game.Host.MoveTo(x + dx, y);
        game.Host.RunFrames(1);
        Assert.Equal(dx * gun.rotationRate, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
    }

    [Theory]
    [InlineData("Btn_LuckyDraw")]
    [InlineData("Btn_Retry")]
    public void A_press_that_a_hud_button_takes_does_not_aim(string button)
    {
        using var game = new GameFixture();
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        var at = ((RectTransform)GameObject.Find(button)!.Transform).ScreenRect.Center;
        game.Host.Press(at.X, at.Y);
        game.Host.RunFrames(1);
        // At the default rate these 30 pixels would turn the gun 15 degrees, so an angle of zero
        // means that the button kept the press to itself.
        game.Host.MoveTo(at.X + 30, at.Y);
        game.Host.RunFrames(2);
        Assert.Equal(0f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
    }

    /// <summary>The field's width on the screen, wall to wall.</summary>
    private static float FieldPixels(GameFixture game)
        => game.ScreenOf(new Vector3(PlayField.HalfWidth, 0, 0)).X - game.ScreenOf(new Vector3(-PlayField.HalfWidth, 0, 0)).X;

    [Fact]
    public void While_paused_the_gun_does_not_follow_the_pointer()
    {
        using var game = new GameFixture();
        var gm = game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        // Puts the game in its paused state without opening a panel, so no overlay can be what
        // catches the press. The 20 pixel drag would otherwise give 10 degrees.
        gm.SetOnUITrue();
        game.Host.Press(200, 600);
        game.Host.RunFrames(1);
        game.Host.MoveTo(220, 600);
        game.Host.RunFrames(1);
        Assert.Equal(0f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
    }

    [Fact]
    public void Set_gun_shows_one_model_and_ignores_a_negative_index()
    {
        using var game = new GameFixture();
        var gm = game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        Assert.True(gun.Guns[0].GameObject.ActiveSelf);
        // Selecting index 3 has to switch off model 0, which was showing, as well as switch on the
        // fourth of the nine. The later -1 must leave GunID at 3.
        gm.gunSelectCB!(3);
        Assert.Equal(new[] { false, false, false, true, false, false, false, false, false }, gun.Guns.Select(g => g.GameObject.ActiveSelf));
        gm.gunSelectCB(-1);
        Assert.Equal(3, gun.GunID);
    }

    [Theory]
    [InlineData("ObstacleBox", 0, 5)]
    [InlineData("ObstacleLozenge", 6, 8)]
    [InlineData("ObstacleCircle", 9, 11)]
    public void Obstacle_materials_come_from_the_range_of_their_shape(string shape, int min, int max)
    {
        using var game = new GameFixture();
        var go = new GameObject("o") { Tag = shape };
        var change = go.AddComponent<ObstacleMaterialChange>();
        var seen = new HashSet<int>();
        // The picks are random, so many are drawn: with at most six values in a range, 300 draws
        // leave practically no chance of missing one. The set must equal the whole range, which
        // catches both a stray index and one that is never picked.
        for (var i = 0; i < 300; i++)
        {
            seen.Add(change.PickIndex());
        }
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void An_unknown_obstacle_tag_gets_material_zero_and_a_warning()
    {
        using var game = new GameFixture();
        var go = new GameObject("o") { Tag = "Wall" };
        var change = go.AddComponent<ObstacleMaterialChange>();
        Assert.Equal(0, change.PickIndex());
        // The log is matched by its full text, including the instance ID of this object, so
        // rewording the warning breaks the test.
        Assert.Equal(1, game.Host.CountLog($"object Instance ID:{go.Transform.GetInstanceID()} tag is not exist.", LogLevel.Warning));
    }

    [Fact]
    public void Hits_count_down_the_label_and_the_third_removes_a_three_point_obstacle()
    {
        var level = new LevelData { Salvos = { 3 }, Zones = { new ZoneData { Obstacles = { Levels.Box(0, -3, 3) } } } };
        using var game = new GameFixture();
        // The level and the saved level number must both be in place before StartGame, which opens
        // the level that the preference names.
        GameSetup.AddLevel(game.Runtime, 2, level);
        Prefs.SetInt("Level", 2);
        game.StartGame();
        var obstacle = GameObject.FindObjectOfType<DestroyObstacles>()!;
        var label = obstacle.GetComponentInChildren<TextLabel3D>()!;
        Assert.Equal("3", label.Text);
        var seen = new List<string> { "3" };
        // A press and release without a move leaves the gun straight ahead, towards the box in the
        // middle. The salvo's three balls are just enough for its three points.
        game.Host.Press(270, 650);
        game.Host.RunFrames(1);
        game.Host.Release(270, 650);
        for (var i = 0; i < 240 && obstacle.IsAlive; i++)
        {
            game.Host.RunFrames(1);
            // Checked again after the frame because the last hit may have destroyed the obstacle
            // during it. That is why the list ends at "1" and holds no "0".
            if (obstacle.IsAlive && label.Text != seen[^1])
            {
                seen.Add(label.Text);
            }
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.False(obstacle.IsAlive);
    }
}
