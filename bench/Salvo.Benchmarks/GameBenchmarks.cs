using BenchmarkDotNet.Attributes;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>Building and starting a level scene, and one save of the coin record.</summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private GameSession session = null!;
    private FrameStepper host = null!;
    private GameManager gm = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-bench-").FullName;
        session = GameSession.Start(new SessionSettings { DataDir = dir, Seed = 1, Sdk = new StandInSettings { ActivitySeconds = 0 } });
        host = new FrameStepper(session.Runtime);
        host.RunUntil("level 1", () => GameManager.Instance is { IsStarted: true }, 20);
        gm = GameManager.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        session.Dispose();
    }

    /// <summary>Replaces the current level with level 1 and runs its start sequence and first frame.</summary>
    [Benchmark]
    public void BuildAndStartLevel()
    {
        host.Runtime.LoadSceneNow(1);
        host.RunFrames(1);
        gm = GameManager.Instance!;
    }

    /// <summary>One atomic save of the coin record.</summary>
    [Benchmark]
    public void SaveCoinRecord() => gm.SaveTCJson(gm.tac);
}
#pragma warning restore CA1001
