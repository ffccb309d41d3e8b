using BenchmarkDotNet.Attributes;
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
        (session, host) = BenchLevel.Open(new LevelData { Salvos = { 10 }, Zones = { BenchLevel.StaggeredRows(40, hp: 5) } });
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
