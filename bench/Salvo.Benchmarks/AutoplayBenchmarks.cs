using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Salvo.Headless;

namespace Salvo.Benchmarks;

/// <summary>
/// The autoplayer playing all fifty levels headless, as --autoplay 1-50 does. One run takes seconds, so
/// the job measures a single invocation after one warm-up. The game time played is printed with the
/// wall time, giving how many times faster than real time the simulation ran.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
[MemoryDiagnoser]
public class AutoplayBenchmarks
{
    private double gameSeconds;
    private double wallSeconds;
    private int won;

    [Benchmark]
    public int AllFiftyLevels()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var game = 0.0;
        var wins = 0;
        for (var level = 1; level <= 50; level++)
        {
            var r = Autoplayer.PlayLevel(level, Autoplayer.DefaultSeed);
            game += r.GameSeconds;
            wins += r.Won ? 1 : 0;
        }
        gameSeconds = game;
        wallSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        won = wins;
        return wins;
    }

    [GlobalCleanup]
    public void Report()
        => Console.WriteLine($"// Autoplay 1-50: {won} won, {gameSeconds:0.0} s of game time in {wallSeconds:0.00} s wall time ({gameSeconds / wallSeconds:0}x real time)");
}
