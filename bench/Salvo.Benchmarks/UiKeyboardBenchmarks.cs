using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// Engine frames over a canvas of twelve controls in a 3 × 4 grid with one of them focused: a frame with no
/// key pressed, and one in which Tab or an arrow key goes down (the focus moves). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiKeyboardBenchmarks
{
    private const double Step = FrameClock.FrameStep;

    private static readonly Key[] Keys = [Key.Tab, Key.Right, Key.Down, Key.Left, Key.Up];

    private Runtime runtime = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("Button", ui: true);
            go.Transform.SetParent(canvas.Transform, false);
            ((RectTransform)go.Transform).Place(Vector2.Zero, new Vector2(40 + (i % 3) * 160, 100 + (i / 3) * 120), new Vector2(120, 80), Vector2.Zero);
            go.AddComponent<Image>();
            go.AddComponent<Selectable>();
        }
        for (var i = 0; i < 120; i++)
        {
            KeyFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Quit();
        runtime.Dispose();
    }

    [Benchmark]
    public void FrameWithoutKeys()
    {
        runtime.MakeCurrent();
        runtime.Frame(Step);
    }

    /// <summary>One frame in which a navigation key goes down, then the frame that sees it go up.</summary>
    [Benchmark]
    public void KeyFrame()
    {
        runtime.MakeCurrent();
        var key = Keys[next++ % Keys.Length];
        runtime.Input.SetKey(key, true);
        runtime.Frame(Step);
        runtime.Input.SetKey(key, false);
        runtime.Frame(Step);
    }
}
#pragma warning restore CA1001
