/*
 * Follows a level from the loader to its start and through a pause. The loader test stores a level
 * number before starting and reads back which scene opened, the next one loads a scene that lacks
 * a needed object, and the last drives SetOnUITrue and SetOnUIFalse on bodies under SpawnZone.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Lifecycle;

public class LevelFlowTests
{
    [Theory]
    [InlineData(23, 23, false)]
    [InlineData(73, 1, true)]
    [InlineData(-4, 1, true)]
    public void Loader_opens_the_stored_level_or_level_one_when_it_names_no_scene(int stored, int opened, bool warned)
    {
        using var game = new GameFixture();
        // Level 23 is added so that this number names a scene; 73 and -4 name none, so level 1
        // opens and also replaces the stored number.
        GameSetup.AddLevel(game.Runtime, 23, Levels.OneObstacleZones(1, 3, 5));
        Prefs.SetInt("Level", stored);
        game.StartGame();
        Assert.Equal(opened, SceneLoader.ActiveBuildIndex);
        Assert.Equal(opened, Prefs.GetInt("Level"));
        Assert.Equal(opened.ToString(System.Globalization.CultureInfo.InvariantCulture), GameManager.Instance!.lvTxt!.Value);
        Assert.Equal(warned, game.Host.Logs.Any(l => l.Level == LogLevel.Warning && l.Message.Contains($"stored level {stored}")));
    }

    [Fact]
    public void A_level_scene_without_a_named_object_logs_one_error_naming_it_and_stops()
    {
        using var game = new GameFixture();
        game.Runtime.Scenes.Add(5, "broken", () =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            new GameObject("GameManager").AddComponent<GameManager>();
        });
        game.Runtime.LoadSceneNow(5);
        game.Host.RunFrames(3);
        var errors = game.Host.Logs.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("\"GameZone\"", errors[0].Message);
        Assert.False(GameManager.Instance!.IsStarted);
    }

    [Fact]
    public void Pause_freezes_fired_balls_and_resume_gives_their_velocities_back()
    {
        using var game = new GameFixture();
        var gm = game.StartGame();
        var spawnZone = GameObject.Find("SpawnZone")!.Transform;
        var ball = new GameObject("b");
        ball.Transform.SetParent(spawnZone);
        var rb = ball.AddComponent<Rigidbody>();
        // No frames run from here on, so the velocity changes only through the pause calls and not
        // through gravity.
        rb.Velocity = new Vector3(3, -2, 0);

        gm.SetOnUITrue();
        Assert.True(gm.IsOnUI());
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.False(rb.UseGravity);

        // This ball joins during the pause, so no velocity was put away for it, and resuming must
        // leave the one it has.
        var late = new GameObject("late");
        late.Transform.SetParent(spawnZone);
        var lateRb = late.AddComponent<Rigidbody>();
        lateRb.Velocity = new Vector3(1, 1, 0);

        gm.SetOnUIFalse();
        Assert.False(gm.IsOnUI());
        Assert.Equal(new Vector3(3, -2, 0), rb.Velocity);
        Assert.True(rb.UseGravity);
        Assert.Equal(new Vector3(1, 1, 0), lateRb.Velocity);

        gm.SetOnUITrue();
        gm.SetOnUITrue();
        gm.SetOnUIFalse();
        // After two pauses and one resume the ball is at rest, with its gravity back on.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(rb.UseGravity);
    }
}
