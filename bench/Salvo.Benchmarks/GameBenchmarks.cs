using BenchmarkDotNet.Attributes;
using Salvo.Engine;
using Salvo.Game;

namespace Salvo.Benchmarks;

/// <summary>Building and starting a level scene, and one save of the coin record.</summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private FrameStepper host = null!;
    private GameManager gm = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("salvo-bench-").FullName;
        host = new FrameStepper(new RuntimeOptions { DataPath = dir, Seed = 1 });
        Salvo.DeviceStandIn.StandInSdk.Install(host.Runtime, new Salvo.DeviceStandIn.StandInSettings { ActivitySeconds = 0 });
        GameSetup.Install(host.Runtime);
        host.Runtime.LoadSceneNow(0);
        host.RunUntil("level 1", () => GameManager.Instance is { IsStarted: true }, 20);
        gm = GameManager.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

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
