/*
 * Starts a game from an empty install and checks that level one is up, stored and shown, then
 * plays one touch on the field and counts the balls it fires.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Lifecycle;

public class LevelStartTests
{
    [Fact]
    public void First_launch_passes_the_loader_twice_then_starts_level_one()
    {
        using var game = new GameFixture();
        var gm = game.StartGame();
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        Assert.Equal(1, Prefs.GetInt("Level"));
        Assert.True(gm.IsStarted);
        Assert.Equal("1", gm.lvTxt!.Value);
        Assert.NotNull(GameObject.Find("Canvas(Clone)"));
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error && (l.Message.Contains("failed") || l.Message.Contains("malformed")));
    }

    [Fact]
    public void Release_on_the_field_fires_a_salvo_of_balls_under_spawn_zone()
    {
        using var game = new GameFixture();
        game.StartGame();
        var spawnZone = GameObject.Find("SpawnZone")!.Transform;
        var balls = spawnZone.ChildCount;
        game.Host.Press(270, 600);
        game.Host.RunFrames(3);
        game.Host.Release(270, 600);
        game.Host.RunFrames(40);
        // SpawnZone may hold children before the shot, so the test compares counts; the difference
        // must be the five balls of one salvo.
        Assert.Equal(5, spawnZone.ChildCount - balls);
    }
}
