using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// The tween module on an otherwise empty runtime: one frame with 100 tweens running (scale, position, full-angle
/// rotation and a number through cached delegates, a quarter each), and a frame in which 100 tweens are started
/// and finished. Both should allocate nothing once the pool is warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private const double Step = FrameClock.FrameStep;
    private const int TweenCount = 100;

    // Long enough that no running tween ends while the benchmark runs.
    private const float Forever = 1e9f;

    private Runtime runtime = null!;
    private Transform[] transforms = null!;
    private float number;
    private Func<float> getNumber = null!;
    private Action<float> setNumber = null!;
    private Action countCompletion = null!;
    private int completions;

    private void Build()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1234 });
        transforms = new Transform[TweenCount];
        for (var i = 0; i < TweenCount; i++)
        {
            transforms[i] = new GameObject("tweened").Transform;
        }
        getNumber = () => number;
        setNumber = v => number = v;
        countCompletion = () => completions++;
    }

    [GlobalSetup(Target = nameof(FrameWithRunningTweens))]
    public void SetupRunning()
    {
        Build();
        for (var i = 0; i < TweenCount; i++)
        {
            var t = transforms[i];
            var tween = (i % 4) switch
            {
                0 => Tweens.ScaleTo(t, new Vector3(2f), Forever),
                1 => Tweens.MoveTo(t, new Vector3(i, 1, 0), Forever),
                2 => Tweens.RotateTo(t, new Vector3(0, 0, 2205), Forever, RotateMode.FullAngle),
                _ => Tweens.Float(getNumber, setNumber, 10f, Forever),
            };
            tween.SetEase((Ease)(i % 10));
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(StartAndFinishTweens))]
    public void SetupStartAndFinish()
    {
        Build();
        Warm();
    }

    /// <summary>Pools and lists reach their working sizes.</summary>
    private void Warm()
    {
        for (var i = 0; i < 240; i++)
        {
            runtime.Frame(Step);
        }
        StartAndFinishTweens();
        if (completions != TweenCount)
        {
            throw new InvalidOperationException($"{completions} of {TweenCount} tweens of no duration finished in their frame.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Quit();
        runtime.Dispose();
    }

    [Benchmark]
    public void FrameWithRunningTweens()
    {
        runtime.MakeCurrent();
        runtime.Frame(Step);
    }

    /// <summary>Starts 100 tweens of no duration with cached delegates, then runs the frame that finishes them.</summary>
    [Benchmark]
    public void StartAndFinishTweens()
    {
        runtime.MakeCurrent();
        for (var i = 0; i < TweenCount; i += 2)
        {
            Tweens.ScaleTo(transforms[i], new Vector3(i), 0f).OnComplete(countCompletion);
            Tweens.Float(getNumber, setNumber, i, 0f).SetEase(Ease.OutBack).OnComplete(countCompletion);
        }
        runtime.Frame(Step);
    }
}
#pragma warning restore CA1001
