using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class AimAndObstacleTests
{
    [Theory]
    [InlineData(10, 5)]
    [InlineData(80, 40)]
    [InlineData(156, 78)]
    [InlineData(160, 80)]
    [InlineData(300, 80)]
    [InlineData(-10, -5)]
    [InlineData(-156, -78)]
    [InlineData(-160, -80)]
    public void A_drag_turns_the_gun_half_a_degree_per_pixel_up_to_eighty(int pixels, float degrees)
    {
        using var game = new GameFixture();
        game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
        game.Host.Press(200, 600);
        game.Host.RunFrames(1);
        game.Host.MoveTo(200 + pixels, 600);
        game.Host.RunFrames(1);
        Assert.Equal(degrees, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
        game.Host.Release(200 + pixels, 600);
        game.Host.RunFrames(1);

        // A new drag starts again from straight ahead, wherever it begins.
        game.Host.Press(400, 500);
        game.Host.RunFrames(1);
        Assert.Equal(0f, MathUtil.Signed(gun.Transform.EulerAngles.Z), 3);
    }

    [Fact]
    public void While_paused_the_gun_does_not_follow_the_pointer()
    {
        using var game = new GameFixture();
        var gm = game.StartGame();
        var gun = GameObject.FindObjectOfType<RotateGun>()!;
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
        Assert.Equal(1, game.Host.CountLog($"object Instance ID:{go.Transform.GetInstanceID()} tag is not exist.", LogLevel.Warning));
    }

    [Fact]
    public void Hits_count_down_the_label_and_the_third_removes_a_three_point_obstacle()
    {
        var level = new LevelData { Salvos = { 3 }, Zones = { new ZoneData { Obstacles = { Levels.Box(0, -3, 3) } } } };
        using var game = new GameFixture();
        GameSetup.AddLevel(game.Runtime, 2, level);
        Prefs.SetInt("Level", 2);
        game.StartGame();
        var obstacle = GameObject.FindObjectOfType<DestroyObstacles>()!;
        var label = obstacle.GetComponentInChildren<TextLabel3D>()!;
        Assert.Equal("3", label.Text);
        var seen = new List<string> { "3" };
        game.Host.Press(270, 650);
        game.Host.RunFrames(1);
        game.Host.Release(270, 650);
        for (var i = 0; i < 240 && obstacle.IsAlive; i++)
        {
            game.Host.RunFrames(1);
            if (obstacle.IsAlive && label.Text != seen[^1])
            {
                seen.Add(label.Text);
            }
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.False(obstacle.IsAlive);
    }
}
