using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class RecallTests
{
    private sealed record Run(string State, List<double> TurnSeconds, List<int> HostFramesAfterLastBall, int Sweeps);

    /// <summary>What a turn leaves behind: each obstacle's place and health, the zone and bar, the coins, the turns and the saved files.</summary>
    private static string State(GameFixture game, ExitZone exit)
    {
        var bar = GameObject.Find("Canvas(Clone)")!.Transform.Find("Levels/Image/FillBar")!.GameObject.GetComponent<Image>()!;
        return FormattableString.Invariant($"turns {exit.TurnsCompleted} zone {exit.CheckZone} bar {bar.FillAmount:R} won {exit.IsWon} coins {GameManager.Instance!.TotalCoin}\n")
            + game.ObstaclesAndSaves();
    }

    /// <summary>
    /// Plays one aimed turn for each of <paramref name="aims"/> (on <paramref name="level"/>, or on level 3), doing
    /// <paramref name="how"/> a few frames after each salvo has fired its last ball: "roll" lets the balls roll out,
    /// "sweep" lets the sweep do its work, "key" and "button" recall.
    /// </summary>
    private static Run Play(string how, float[] aims, LevelData? level = null)
    {
        using var game = new GameFixture(5);
        if (level is not null)
        {
            GameSetup.AddLevel(game.Runtime, 7, level);
        }
        Prefs.SetInt("Level", level is null ? 3 : 7);
        game.StartGame();
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        var ff = GameObject.FindObjectOfType<FastForward>()!;
        // Only "sweep" sweeps by itself, so that a recall in a clear field is what starts the glide.
        exit.sweepWhenClear = how == "sweep";
        var seconds = new List<double>();
        var hostFrames = new List<int>();
        for (var turn = 0; turn < aims.Length && !exit.IsWon; turn++)
        {
            game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 900);
            var start = Time.TimeAsDouble;
            game.DragAndFire(aims[turn]);
            game.Host.RunUntil("the last ball", () => shooter.LastBallFired, 300);
            game.Host.RunFrames(3);
            var frames = 0;
            if (how is "key" or "button")
            {
                Assert.True(ff.IsRecallShown);
                if (how == "key")
                {
                    game.Host.Input.SetKey(Key.R, true);
                    game.Host.RunFrames(1);
                    game.Host.Input.SetKey(Key.R, false);
                }
                else
                {
                    game.Tap(ff.recallButton!);
                }
                Assert.True(ff.Recalling || exit.TurnsCompleted == turn + 1);
                Assert.False(ff.IsRecallShown);
                Assert.False(ff.IsShown);
            }
            while (exit.TurnsCompleted == turn)
            {
                game.Host.RunFrames(1);
                frames++;
                Assert.True(frames < 60 * 30, $"turn {turn + 1} did not end");
            }
            Assert.Equal(1, Time.Speed);
            Assert.False(ff.Recalling);
            seconds.Add(Time.TimeAsDouble - start);
            hostFrames.Add(frames);
        }
        return new Run(State(game, exit), seconds, hostFrames, exit.Sweeps);
    }

    private static List<GameObject> FiredBalls(SpawnBalls shooter)
    {
        var zone = shooter.SpawnZone!;
        var balls = new List<GameObject>();
        for (var i = 0; i < zone.ChildCount; i++)
        {
            if (zone.GetChild(i).GameObject is { } g && g.CompareTag("Ball"))
            {
                balls.Add(g);
            }
        }
        return balls;
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void A_recall_mid_turn_ends_each_turn_at_once_as_the_balls_rolling_out_would(string how)
    {
        float[] aims = [-40, 25, 70];
        var rolled = Play("roll", aims);
        var recalled = Play(how, aims);
        Assert.Contains("turns 3", rolled.State, StringComparison.Ordinal);
        Assert.Equal(rolled.State, recalled.State);
        // The rest of a turn took seconds of play; recalled, it is over in a few frames of the window.
        Assert.All(rolled.HostFramesAfterLastBall, f => Assert.True(f > 60, $"{f} frames"));
        Assert.All(recalled.HostFramesAfterLastBall, f => Assert.True(f <= 2, $"{f} frames"));
        // Played out unseen, the turns took as long in game time as when rolled out.
        Assert.Equal(rolled.TurnSeconds, recalled.TurnSeconds);
    }

    [Theory]
    [InlineData("sweep")]
    [InlineData("key")]
    public void Once_the_field_is_clear_the_balls_glide_home_and_the_turn_ends_as_if_they_had_rolled_out(string how)
    {
        // One obstacle of one point straight under the gun in each of two zones: the first ball clears the field,
        // the first turn brings the second zone in (the tutorial is passed and saved), the second wins.
        var level = Levels.OneObstacleZones(2, 1, 5);
        float[] aims = [0, 0];
        var rolled = Play("roll", aims, level);
        var swept = Play(how, aims, level);
        Assert.Contains("turns 2 zone 2 bar 1 won True", rolled.State, StringComparison.Ordinal);
        Assert.Contains("\"guidance\": true", rolled.State, StringComparison.Ordinal);
        Assert.Equal(rolled.State, swept.State);
        Assert.Equal(0, rolled.Sweeps);
        Assert.Equal(2, swept.Sweeps);
        for (var turn = 0; turn < 2; turn++)
        {
            // The glide is seen (some frames), well under a second, and the turn a good second shorter.
            Assert.InRange(swept.HostFramesAfterLastBall[turn], 5, 30);
            Assert.True(rolled.TurnSeconds[turn] - swept.TurnSeconds[turn] > 1, $"{rolled.TurnSeconds[turn]} s rolled, {swept.TurnSeconds[turn]} s swept");
        }
    }

    [Fact]
    public void The_sweep_glides_the_balls_down_to_the_exit_and_leaves_pooled_balls_dynamic()
    {
        using var game = new GameFixture(5);
        GameSetup.AddLevel(game.Runtime, 7, Levels.OneObstacleZones(3, 1, 5));
        Prefs.SetInt("Level", 7);
        game.StartGame();
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        var ff = GameObject.FindObjectOfType<FastForward>()!;
        game.DragAndFire(0);
        // The key does nothing before the last ball: the salvo goes on.
        game.TapKey(Key.R);
        Assert.False(ff.Recalling);
        Assert.False(exit.Sweeping);
        game.Host.RunUntil("the sweep", () => exit.Sweeping, 300);
        var balls = FiredBalls(shooter).Where(g => g.Transform.Position.Y > LevelScene.ExitY).ToList();
        Assert.NotEmpty(balls);
        var heights = balls.Select(b => b.Transform.Position.Y).ToList();
        game.Host.RunFrames(5);
        Assert.All(balls.Zip(heights), p => Assert.True(p.First.Transform.Position.Y < p.Second, "a swept ball comes down"));
        game.Host.RunUntil("the end of the turn", () => exit.TurnsCompleted == 1, 60);
        Assert.All(balls, b => Assert.False(b.IsAlive && b.GetComponent<Rigidbody>()!.IsKinematic));

        // The next salvo's balls, from the pool, fly and fall as ever.
        game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 600);
        game.DragAndFire(0);
        game.Host.RunUntil("a ball", () => FiredBalls(shooter).Count > 0, 60);
        Assert.All(FiredBalls(shooter), b => Assert.False(b.GetComponent<Rigidbody>()!.IsKinematic));
        game.Host.RunUntil("the end of the second turn", () => exit.TurnsCompleted == 2, 60 * 10);
    }
}
