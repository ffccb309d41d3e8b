using BenchmarkDotNet.Attributes;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// One game frame while the player holds a press and drags: the gun turns and the aiming guide traces the ball's
/// path with the physics' shapes among 40 obstacles, bouncing off a wall. Each frame the pointer moves to the
/// other of two angles, so every measured frame traces a path anew.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AimingFrameBenchmarks
{
    private GameSession session = null!;
    private FrameStepper host = null!;
    private bool right;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-bench-").FullName;
        session = GameSession.Create(new SessionSettings { DataDir = dir, Seed = 5, Sdk = new StandInSettings { ActivitySeconds = 0 } });
        host = new FrameStepper(session.Runtime);
        var level = new LevelData { Salvos = { 10 } };
        var zone = new ZoneData();
        for (var i = 0; i < 40; i++)
        {
            var row = i / 8;
            var col = i % 8;
            zone.Obstacles.Add(new ObstacleData
            {
                Shape = ObstacleFactory.Shapes[i % 3],
                X = -3.5f + col + (row % 2) * 0.5f - 0.25f,
                Y = -8f + row * 1.6f,
                Hp = 5,
            });
        }
        level.Zones.Add(zone);
        GameSetup.AddLevel(host.Runtime, 1, level);
        session.OpenFirstScene();
        host.RunUntil("level 1", () => GameManager.Instance is { IsStarted: true }, 20);
        UIManager.Instance!.ClosePanel(Panel.GuidancePanel, false);
        host.RunFrames(10);
        host.Press(270, 480);
        host.RunFrames(1);
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
        if (GameObject.FindObjectOfType<SpawnBalls>()!.trajectory!.GetComponent<AimGuide>() is not { DotsShown: > 3 })
        {
            throw new InvalidOperationException("The aiming guide is not shown.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        session.Dispose();
    }

    [Benchmark]
    public void FrameWhileAiming() => Frame();

    private void Frame()
    {
        right = !right;
        host.MoveTo(right ? 370 : 200, 480);
        host.RunFrames(1);
    }
}
#pragma warning restore CA1001
