using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// The bytes a warm game frame allocates while a salvo is played, through the game's own loop and pointer
/// input with a log file open, as in the shipped program. The level holds one zone of obstacles whose hit
/// points are topped up and turns come back to back (the zone is put back after it rises), so every turn
/// looks alike. Before each measured frame the game is brought to the frame before it:
/// <list type="bullet">
/// <item><see cref="FiringFrame"/>: the frame that fires the middle ball of a salvo (the magazine clears
/// alongside, balls fall through the obstacles).</item>
/// <item><see cref="RefillFrame"/>: the frame after a turn has ended in which the magazine takes its middle ball
/// for the next salvo.</item>
/// <item><see cref="WholeTurn"/>: every frame of a turn, from the press that aims to the frame in which the
/// turn ends (the release starts the salvo and the magazine's clearing, balls hit obstacles and leave through
/// the exit, the obstacles rise and the shooter is armed; the refill starts in the next frame).</item>
/// </list>
/// Each measured frame checks that it did what it stands for, so a change in the game's timing fails the run
/// instead of measuring some other frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(15)]
[WarmupCount(3)]
public class FiringFrameBenchmarks
{
    public const int Salvo = 10;
    private const int WarmTurns = 4;

    private GameSession session = null!;
    private FrameStepper host = null!;
    private SpawnBalls shooter = null!;
    private SpawnUpperBall magazine = null!;
    private ExitZone exit = null!;
    private int fired;
    private int firedBefore;
    private int createdBefore;
    private int turnsBefore;

    /// <summary>Puts the rising zone back at its place once a turn has moved it and tops up hit points, so the level never ends.</summary>
    private sealed class KeepZoneInPlace : Behaviour
    {
        public Transform Obstacles = null!;
        public Vector3 Home;
        public readonly List<DestroyObstacles> Targets = new();

        protected override void Update()
        {
            if (Obstacles.Position != Home)
            {
                Obstacles.Position = Home;
            }
            for (var i = 0; i < Targets.Count; i++)
            {
                // A narrow range: its number labels are all made during the warm-up turns.
                if (Targets[i].health < 990)
                {
                    Targets[i].health = 1000;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var zone = new ZoneData();
        for (var i = 0; i < 12; i++)
        {
            zone.Obstacles.Add(new ObstacleData
            {
                Shape = ObstacleFactory.Shapes[i % 3],
                X = -3.3f + (i % 6) * 1.3f + (i / 6) * 0.6f,
                Y = -7f + (i / 6) * 2f,
                Hp = 1000,
            });
        }
        (session, host) = BenchLevel.Open(new LevelData { Salvos = { Salvo }, Zones = { zone } }, logFileName: "salvo.log");
        host.RunFrames(60);
        UIManager.Instance!.ClosePanel(Panel.GuidancePanel, false);
        host.RunFrames(2);

        shooter = GameManager.Instance!.spawnBalls!;
        exit = GameManager.Instance.exitZone!;
        magazine = GameObject.FindObjectOfType<SpawnUpperBall>()!;
        shooter.Fired += _ => fired++;
        var keeper = new GameObject("KeepZoneInPlace").AddComponent<KeepZoneInPlace>();
        keeper.Obstacles = GameObject.Find("Obstacles")!.Transform;
        keeper.Home = keeper.Obstacles.Position;
        keeper.Obstacles.GameObject.GetComponentsInChildren(keeper.Targets);

        for (var i = 0; i < WarmTurns; i++)
        {
            PlayTurn();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        session.Dispose();
    }

    /// <summary>Waits until the shooter is armed and the magazine full, then presses and releases: the salvo starts.</summary>
    /// <summary>Armed, with the next salvo's balls all in the magazine (as a player waits for them).</summary>
    private bool Ready()
        => shooter.checkObstaclesTransformPosition && magazine.CreatedBall == Salvo && magazine.spawnedUperBall.Count == Salvo
            && magazine.spawnedUperBall.TrueForAll(static b => b.IsAlive);

    private void Fire()
    {
        host.RunUntil("the shooter to be armed", Ready, 3600);
        host.RunFrames(2);
        host.Press(270, 700);
        host.RunFrames(2);
        host.Release(270, 700);
        host.RunFrames(1);
        host.ClearLogs();
    }

    private void PlayTurn()
    {
        Fire();
        var turns = exit.TurnsCompleted;
        host.RunUntil("the turn to end", () => exit.TurnsCompleted > turns, 3600);
        host.ClearLogs();
    }

    [IterationSetup(Target = nameof(FiringFrame))]
    public void BeforeFiringFrame()
    {
        Fire();
        // The first ball goes 0.1 s after the release and each next one 0.1 s later, on the sixth frame.
        var start = fired;
        host.RunUntil("the balls before the middle one", () => fired == start + Salvo / 2 - 1, 600);
        host.RunFrames(5);
        firedBefore = fired;
        host.ClearLogs();
    }

    [Benchmark]
    public void FiringFrame()
    {
        host.RunFrames(1);
        if (fired != firedBefore + 1)
        {
            throw new InvalidOperationException("The measured frame fired no ball.");
        }
    }

    [IterationCleanup(Targets = [nameof(FiringFrame), nameof(RefillFrame)])]
    public void FinishTurn()
    {
        var turns = exit.TurnsCompleted;
        if (!shooter.checkObstaclesTransformPosition)
        {
            host.RunUntil("the turn to end", () => exit.TurnsCompleted > turns, 3600);
        }
        host.ClearLogs();
    }

    [IterationSetup(Target = nameof(RefillFrame))]
    public void BeforeRefillFrame()
    {
        PlayTurn();
        host.RunUntil("half the magazine", () => magazine.CreatedBall == Salvo / 2, 600);
        createdBefore = magazine.CreatedBall;
        host.ClearLogs();
    }

    [Benchmark]
    public void RefillFrame()
    {
        host.RunFrames(1);
        if (magazine.CreatedBall != createdBefore + 1)
        {
            throw new InvalidOperationException("The measured frame put no ball in the magazine.");
        }
    }

    [IterationSetup(Target = nameof(WholeTurn))]
    public void BeforeWholeTurn()
    {
        host.RunUntil("the shooter to be armed", Ready, 3600);
        host.RunFrames(2);
        turnsBefore = exit.TurnsCompleted;
        host.ClearLogs();
    }

    [Benchmark]
    public void WholeTurn()
    {
        host.Press(270, 700);
        host.RunFrames(2);
        host.Release(270, 700);
        for (var frames = 0; exit.TurnsCompleted == turnsBefore; frames++)
        {
            if (frames > 3600)
            {
                throw new InvalidOperationException("The turn did not end within a minute of game time.");
            }
            host.RunFrames(1);
        }
    }
}
#pragma warning restore CA1001
