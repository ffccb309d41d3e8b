using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// One game frame in the middle of a turn: 50 fired balls in flight among 40 obstacles, with hits,
/// number labels, hit sounds and hit animations. Balls that reach the bottom are thrown back in from
/// the top and obstacles are kept alive, so every measured frame looks the same.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TurnFrameBenchmarks
{
    public const int Balls = 50;
    public const int Obstacles = 40;

    private GameSession session = null!;
    private FrameStepper host = null!;

    /// <summary>Keeps the scene in flight: relaunches low or resting balls from the top and tops up obstacle hit points.</summary>
    private sealed class KeepInFlight : Behaviour
    {
        public Transform SpawnZone = null!;
        public readonly List<DestroyObstacles> Targets = new();
        private int next;

        protected override void Update()
        {
            for (var i = 0; i < SpawnZone.ChildCount; i++)
            {
                var ball = SpawnZone.GetChild(i);
                if (ball.GameObject.GetComponent<Rigidbody>() is { } rb && (ball.Position.Y < -8f || rb.Velocity.LengthSquared() < 0.25f))
                {
                    next = (next + 7) % 17;
                    ball.Position = new Vector3(-3.5f + next * 0.44f, 6.5f, 0);
                    rb.Velocity = new Vector3(next % 2 == 0 ? 3f : -3f, -4f, 0);
                }
            }
            for (var i = 0; i < Targets.Count; i++)
            {
                if (Targets[i].health < 50)
                {
                    Targets[i].health = 500;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        (session, host) = BenchLevel.Open(new LevelData { Salvos = { Balls }, Zones = { BenchLevel.StaggeredRows(Obstacles, hp: 500) } });
        host.RunFrames(60);

        // The exit zone's turn logic is off: balls never leave, so the turn must not end.
        GameObject.FindObjectOfType<ExitZone>()!.Enabled = false;
        var keeper = new GameObject("KeepInFlight").AddComponent<KeepInFlight>();
        keeper.SpawnZone = GameObject.Find("SpawnZone")!.Transform;
        GameObject.FindObjectOfType<DestroyObstacles>();
        var all = new List<DestroyObstacles>();
        GameObject.Find("Obstacles")!.GetComponentsInChildren(all);
        keeper.Targets.AddRange(all);

        // A fresh folder shows the tutorial over the field; put it away as its OK button does.
        UIManager.Instance!.ClosePanel(Panel.GuidancePanel, false);
        host.Press(270, 600);
        host.RunFrames(1);
        host.Release(270, 600);
        host.RunFrames(60 * 8);
        if (keeper.SpawnZone.ChildCount != Balls)
        {
            throw new InvalidOperationException($"{keeper.SpawnZone.ChildCount} balls in flight, expected {Balls}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        session.Dispose();
    }

    [Benchmark]
    public void FrameWithBallsAmongObstacles() => host.RunFrames(1);
}
#pragma warning restore CA1001
