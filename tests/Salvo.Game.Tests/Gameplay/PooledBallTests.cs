/*
 * Measures the memory allocated in single frames of a turn and checks that balls are reused rather
 * than made anew. PlayTurn plays one whole turn, from a full magazine to the next full one, and
 * returns a Turn with the byte counts and the ball objects it saw. The test plays three turns on
 * one game and holds only the third to zero allocation, with its balls compared to those of the
 * first.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Gameplay;

public class PooledBallTests
{
    private const int Salvo = 6;

    /// <summary>Frames of one turn, played through the game's loop and pointer, with the bytes each allocated.</summary>
    private sealed class Turn
    {
        /// <summary>
        /// Holds one entry for each frame in which a ball was fired, so its length also counts the
        /// shots.
        /// </summary>
        public readonly List<long> FiringFrames = new();
        public readonly List<long> RefillFrames = new();
        public readonly HashSet<GameObject> Balls = new();
        public readonly HashSet<GameObject> UpperBalls = new();
    }

    /// <summary>Waits until the shooter is armed and the magazine full, fires, and plays until the next magazine is full.</summary>
    private static Turn PlayTurn(GameFixture game, SpawnBalls shooter, SpawnUpperBall magazine, ExitZone exit)
    {
        // OnFired keeps only the latest ball; the loop clears it before each frame, so a value
        // found afterwards means that frame fired.
        var turn = new Turn();
        var lastShot = (GameObject?)null;
        void OnFired(GameObject ball) => lastShot = ball;
        shooter.Fired += OnFired;
        game.Host.RunUntil("the magazine to fill", () => shooter.checkObstaclesTransformPosition && magazine.CreatedBall == Salvo, 600);
        game.Host.RunFrames(2);
        turn.UpperBalls.UnionWith(magazine.spawnedUperBall);
        game.Host.ClearLogs();
        game.Host.Press(270, 650);
        game.Host.RunFrames(2);
        // No frame runs between the release and the loop, so the first shot falls inside the
        // measured frames.
        game.Host.Release(270, 650);
        var turns = exit.TurnsCompleted;
        var filled = -1;
        for (var frame = 0; frame < 3600 && filled < Salvo; frame++)
        {
            lastShot = null;
            var created = magazine.CreatedBall;
            // The two readings enclose nothing but the frame itself, so the lists and sets filled
            // below do not count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFrames(1);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (lastShot is not null)
            {
                turn.FiringFrames.Add(allocated);
                turn.Balls.Add(lastShot);
            }
            // Filled starts at -1, so the first change only sets it and is not recorded. A
            // magazine of 6 therefore gives 5 refill frames.
            if (exit.TurnsCompleted > turns && magazine.CreatedBall != created)
            {
                // The first ball of the refill comes with the frame that starts it (its timed routine).
                if (filled >= 0)
                {
                    turn.RefillFrames.Add(allocated);
                }
                filled = magazine.CreatedBall;
            }
        }
        shooter.Fired -= OnFired;
        // Fails if 3600 frames pass before the magazine is full again.
        Assert.Equal(Salvo, filled);
        return turn;
    }

    [Fact]
    public void Warm_turns_fire_and_refill_with_the_same_ball_objects_and_allocate_nothing_in_those_frames()
    {
        // With 500 hit points each, the boxes outlast three salvos of 6, so the turns stay alike
        // and no break adds allocations.
        var level = new LevelData { Salvos = { Salvo }, Zones = { new ZoneData { Obstacles = { Levels.Box(-2, -2, 500), Levels.Box(1.5f, -4, 500) } } } };
        using var game = new GameFixture();
        GameSetup.AddLevel(game.Runtime, 7, level);
        Prefs.SetInt("Level", 7);
        game.StartGame();
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        var magazine = GameObject.FindObjectOfType<SpawnUpperBall>()!;
        var exit = GameObject.FindObjectOfType<ExitZone>()!;

        var first = PlayTurn(game, shooter, magazine, exit);
        PlayTurn(game, shooter, magazine, exit);
        var warm = PlayTurn(game, shooter, magazine, exit);

        Assert.Equal(Salvo, warm.FiringFrames.Count);
        Assert.All(warm.FiringFrames, bytes => Assert.Equal(0, bytes));
        Assert.Equal(Salvo - 1, warm.RefillFrames.Count);
        Assert.All(warm.RefillFrames, bytes => Assert.Equal(0, bytes));
        // The first turn made the objects; later turns use them again, each fresh in the world.
        Assert.Subset(first.Balls, warm.Balls);
        Assert.Subset(first.UpperBalls, warm.UpperBalls);
        Assert.All(warm.Balls, b => Assert.Equal("Ball(Clone)", b.Name));
        Assert.Equal(3, exit.TurnsCompleted);
        Assert.Equal(Salvo, magazine.spawnedUperBall.Count(b => b.IsAlive));
    }
}
