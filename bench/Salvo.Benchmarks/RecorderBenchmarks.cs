using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;
using Salvo.Headless;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// The recording of a window run, frame by frame, into a buffered writer: a frame in which the pointer is
/// dragged and a key goes down and up (three event lines and a frame line), and a frame in which nothing happens
/// but its length differs from the one before (one frame line). Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RecorderBenchmarks
{
    private RunRecorder recorder = null!;
    private double time;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        var header = new RunHeader { Seed = 1, Window = (540, 960) };
        recorder = new RunRecorder(new StreamWriter(Stream.Null, new UTF8Encoding(false), 1 << 16), header, TextWriter.Null);
    }

    [GlobalCleanup]
    public void Cleanup() => recorder.Dispose();

    [Benchmark]
    public void FrameWithDragAndKey()
    {
        x = x > 500 ? 10 : x + 1.37f;
        recorder.Pointer(new Vector2(x, 480.5f), true);
        recorder.Key(Key.Space, true);
        recorder.Key(Key.Space, false);
        time += 0.0166;
        recorder.Frame(540, 960, 0.0166 + x * 1e-6, time);
    }

    [Benchmark]
    public void QuietFrameOfANewLength()
    {
        x = x > 500 ? 10 : x + 1.37f;
        time += 0.0166;
        recorder.Frame(540, 960, 0.0166 + x * 1e-6, time);
    }
}
