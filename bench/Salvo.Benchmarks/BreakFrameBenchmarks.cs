using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// One level frame with break effects running: a break every five frames keeps about a hundred pieces of the
/// pool in flight, the camera shaking, the lose line pulsing and a rise easing, so every measured frame moves
/// fragments, recycles the oldest ones and plays the break sound. Warm, it should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BreakFrameBenchmarks
{
    private GameSession session = null!;
    private FrameStepper host = null!;

    /// <summary>Throws a burst every few frames and restarts the rise's glide, as a busy turn would.</summary>
    private sealed class KeepBreaking : Behaviour
    {
        public Material? Material;
        public DrawGlide? Rise;
        private int frame;

        protected override void Update()
        {
            frame++;
            if (frame % 5 == 0)
            {
                BreakFragments.Current?.Burst(new Vector3((frame % 7) - 3f, (frame % 5) - 2f, 0), Material);
            }
            if (frame % 20 == 0)
            {
                Rise?.From(new Vector3(0, -1, 0));
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var zone = new ZoneData();
        // One obstacle one rise from the lose line keeps the warning pulsing; the rest fill the field.
        zone.Obstacles.Add(new ObstacleData { Shape = "ObstacleBox", X = 0, Y = 3.4f, Hp = 500 });
        for (var i = 0; i < 20; i++)
        {
            zone.Obstacles.Add(new ObstacleData { Shape = ObstacleFactory.Shapes[i % 3], X = -3.5f + (i % 8), Y = -8f + (i / 8) * 1.6f, Hp = 500 });
        }
        (session, host) = BenchLevel.Open(new LevelData { Salvos = { 5 }, Zones = { zone } });
        UIManager.Instance!.ClosePanel(Panel.GuidancePanel, false);
        host.RunFrames(60);
        if (GameObject.FindObjectOfType<LoseDanger>() is not { Warning: true })
        {
            throw new InvalidOperationException("The lose line does not warn.");
        }
        var keeper = new GameObject("KeepBreaking").AddComponent<KeepBreaking>();
        keeper.Material = GameObject.FindObjectOfType<DestroyObstacles>()!.GetComponent<MeshRenderer>()!.SharedMaterial;
        keeper.Rise = GameObject.Find("Obstacles")!.GetComponent<DrawGlide>();
        host.RunFrames(120);
        if (BreakFragments.Current is not { Flying: > 20 })
        {
            throw new InvalidOperationException("Too few pieces in flight.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        session.Dispose();
    }

    [Benchmark]
    public void FrameWithBreakEffects() => host.RunFrames(1);
}
#pragma warning restore CA1001
