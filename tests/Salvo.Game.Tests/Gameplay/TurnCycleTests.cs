/*
 * Plays whole turns from shot to result and checks the win, the loss, the removal of a stuck ball
 * and the ball counter. Start returns the game with its exit zone and shooter, Fire sends the
 * salvo, and RunUntil steps frames until ExitZone has counted the turn or the level is decided.
 * Each test then reads logs, panels and recorded device calls for the effects. Each turn that ends
 * lifts the obstacles by 1, and both the win and the loss tests build on that.
 */
using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class TurnCycleTests
{
    /// <summary>
    /// The fixture comes back inside a tuple, so each caller disposes it through a separate using
    /// declaration.
    /// </summary>
    private static (GameFixture Game, ExitZone Exit, SpawnBalls Shooter) Start(LevelData level)
    {
        var game = new GameFixture();
        GameSetup.AddLevel(game.Runtime, 7, level);
        Prefs.SetInt("Level", 7);
        game.StartGame();
        return (game, GameObject.FindObjectOfType<ExitZone>()!, GameObject.FindObjectOfType<SpawnBalls>()!);
    }

    /// <summary>
    /// Does not wait for the shooter, so a caller in a later turn must first run until it is armed.
    /// </summary>
    private static void Fire(GameFixture game)
    {
        game.Host.Press(270, 650);
        game.Host.RunFrames(2);
        game.Host.Release(270, 650);
        game.Host.RunFrames(1);
    }

    /// <summary>
    /// Two salvo sizes serve three turns: the last one repeats, which gives 5, 6, 6. Every obstacle
    /// has 1 hit point, so each turn clears one zone, fills a third of the bar and lifts the
    /// obstacles by 1, to 3 in the end.
    /// </summary>
    [Fact]
    public void Three_zones_play_through_their_turns_to_a_win_with_the_bar_full()
    {
        var (game, exit, shooter) = Start(Levels.OneObstacleZones(3, 1, 5, 6));
        using var _ = game;
        var bar = GameObject.Find("Canvas(Clone)")!.Transform.Find("Levels/Image/FillBar")!.GameObject.GetComponent<Image>()!;
        var obstacles = GameObject.Find("Obstacles")!.Transform;
        var salvos = new List<int>();
        var bars = new List<float>();
        for (var turn = 0; turn < 3; turn++)
        {
            game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 600);
            // The size is read once the shooter is armed and before the shot, while it still
            // stands for the coming salvo.
            salvos.Add(shooter.numberOfSpawnedBall);
            Fire(game);
            game.Host.RunUntil($"turn {turn + 1} to end", () => exit.TurnsCompleted == turn + 1, 1800);
            bars.Add(bar.FillAmount);
        }
        Assert.Equal(new[] { 5, 6, 6 }, salvos);
        Assert.Equal(1f / 3, bars[0], 4);
        Assert.Equal(2f / 3, bars[1], 4);
        Assert.Equal(1f, bars[2]);
        Assert.True(exit.IsWon);
        Assert.Equal(3f, obstacles.Position.Y, 4);
        // A count of exactly 1 also proves that the win is not handled twice.
        Assert.Equal(1, game.Host.CountLog("You win!!!"));
        Assert.Equal(1, game.Host.CountLog("新手教程已过"));
        Assert.True(GameManager.Instance!.IsOnUI());
        Assert.True(UIManager.Instance!.winGamePanel!.GameObject.ActiveSelf);
        Assert.False(shooter.GameObject.ActiveSelf);
        Assert.True(GameManager.Instance.ReadTCJson().guidance);
        Assert.Equal(1, game.Host.CountLog("pass level:7"));
        Assert.Equal(1, StartAndCache.Instance!.WinTimes);
        Assert.Contains(game.Device.Calls, c => c.Method == "updateLevel" && Equals(c.Args[0], 7));
    }

    /// <summary>
    /// The box's top starts at 4.2 + 2 + 0.55 = 6.75, just under the line at 6.85, and one rise
    /// takes it to 7.75. One ball cannot break its 50 hit points, so the first turn must lose.
    /// </summary>
    [Fact]
    public void An_obstacle_that_rises_into_the_lose_line_loses_the_level()
    {
        var level = new LevelData { Salvos = { 1 }, Zones = { new ZoneData { Obstacles = { Levels.Box(-3.5f, 4.2f, 50) } } } };
        var (game, exit, shooter) = Start(level);
        using var _ = game;
        var lose = GameObject.FindObjectOfType<LoseGame>()!;
        // The loss is expected to show an ad page, so the networks must have registered before the
        // shot.
        game.Host.RunUntil("the ad networks to register", () => game.Device.InterstitialNetworks.Count > 0, 600);
        Fire(game);
        game.Host.RunUntil("the loss", () => lose.IsLost, 1800);
        Assert.Equal(1, exit.TurnsCompleted);
        Assert.Equal(1, game.Host.CountLog("You Lose!"));
        Assert.True(UIManager.Instance!.loseGamePanel!.GameObject.ActiveSelf);
        game.Host.RunFrames(2);
        Assert.Contains(game.Device.Calls, c => c.Method == "showInterPage");
        Assert.False(shooter.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The single ball drops onto a flat box straight under the gun and cannot break its 500 hit
    /// points. Unless it is taken out, it would never reach the exit and the turn would not end.
    /// </summary>
    [Fact]
    public void A_ball_resting_on_an_obstacle_is_taken_out_so_the_turn_still_ends()
    {
        var level = new LevelData { Salvos = { 1 }, Zones = { new ZoneData { Obstacles = { Levels.Box(0, -3, 500) } } } };
        var (game, exit, shooter) = Start(level);
        using var _ = game;
        Fire(game);
        game.Host.RunUntil("the turn to end", () => exit.TurnsCompleted == 1, 60 * 30);
        Assert.Equal(1, exit.BallsTakenOut);
        Assert.True(shooter.checkObstaclesTransformPosition);
    }

    /// <summary>
    /// The label may already have counted some balls when Start returns, so the expected run begins
    /// at the first number seen: from 2 it would be 2 to 12, which is 13 - 2 = 11 values.
    /// </summary>
    [Fact]
    public void Upper_balls_count_up_one_per_frame_and_down_every_tenth_of_a_second()
    {
        var (game, _, shooter) = Start(Levels.OneObstacleZones(1, 50, 12));
        using var __ = game;
        var label = GameObject.Find("NumberOfBall")!.GetComponent<TextLabel3D>()!;
        var upCount = new List<string> { label.Text };
        for (var i = 0; i < 14; i++)
        {
            game.Host.RunFrames(1);
            upCount.Add(label.Text);
        }
        var first = int.Parse(upCount[0], CultureInfo.InvariantCulture);
        // Distinct drops the repeats of "12" that follow once the magazine is full.
        Assert.Equal(Enumerable.Range(first, 13 - first).Select(n => n.ToString(CultureInfo.InvariantCulture)), upCount.Distinct());
        Assert.Equal(12, GameObject.FindObjectOfType<SpawnUpperBall>()!.spawnedUperBall.Count);
        Assert.Equal("12", label.Text);
        game.Host.ClearLogs();
        Fire(game);
        var seen = new List<string> { label.Text };
        // Twelve balls at a tenth of a second take about 72 frames, so 90 see the count reach 0. A
        // refill within them would add numbers and fail the comparison.
        for (var i = 0; i < 90; i++)
        {
            game.Host.RunFrames(1);
            if (label.Text != seen[^1])
            {
                seen.Add(label.Text);
            }
        }
        // Fire runs frames of its own, so the first label seen may be 12 or already 11; a leading
        // 12 is skipped.
        Assert.Equal(Enumerable.Range(0, 12).Reverse().Select(n => n.ToString(CultureInfo.InvariantCulture)), seen.Skip(seen[0] == "12" ? 1 : 0));
        Assert.Equal(12, game.Host.CountLog("huiii ion "));
    }
}
