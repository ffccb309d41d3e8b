using BenchmarkDotNet.Attributes;
using Salvo.Game;

namespace Salvo.Benchmarks;

/// <summary>
/// Checking a faulty level of 3,000 obstacles that all overlap (4.5 million overlapping pairs): all in one
/// place, and spread a hair apart so that no two outlines are the same. Also the fifty good levels.
/// </summary>
[MemoryDiagnoser]
public class LevelCheckBenchmarks
{
    private LevelData inOnePlace = null!;
    private LevelData aHairApart = null!;
    private LevelData[] fifty = null!;

    [GlobalSetup]
    public void Setup()
    {
        inOnePlace = Level(_ => new ObstacleData { Shape = "ObstacleBox", X = 0, Y = -3, Hp = 2 });
        aHairApart = Level(k => new ObstacleData { Shape = "ObstacleCircle", X = -0.45f + k * 0.0003f, Y = -3, Hp = 2 });
        fifty = Enumerable.Range(1, 50).Select(i => LevelFile.Load(GameSetup.LevelPath(i))).ToArray();
    }

    [Benchmark]
    public long ThreeThousandObstaclesInOnePlace() => LevelFile.Validate(inOnePlace).Total;

    [Benchmark]
    public long ThreeThousandObstaclesAHairApart() => LevelFile.Validate(aHairApart).Total;

    [Benchmark]
    public long TheFiftyLevels()
    {
        long faults = 0;
        foreach (var level in fifty)
        {
            faults += LevelFile.Validate(level).Total;
        }
        return faults;
    }

    private static LevelData Level(Func<int, ObstacleData> obstacle)
        => new() { Salvos = { 5 }, Zones = { new ZoneData { Obstacles = Enumerable.Range(0, 3000).Select(obstacle).ToList() } } };
}
