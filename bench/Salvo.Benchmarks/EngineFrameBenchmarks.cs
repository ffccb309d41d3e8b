using System.Numerics;
using BenchmarkDotNet.Attributes;
using Salvo.Engine;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// One whole engine frame (hooks, routines, physics) with balls bouncing in a walled portrait box of
/// 10 × 18 units holding 56 static boxes. Each ball has a script that re-launches it once it comes to rest,
/// so the balls stay in flight.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private const double Step = FrameClock.FrameStep;

    private Runtime runtime = null!;

    [Params(100, 300, 1000)]
    public int Balls { get; set; }

    /// <summary>Kicks its ball in a random direction when it has (almost) stopped.</summary>
    private sealed class Relauncher : Behaviour
    {
        private Rigidbody body = null!;

        protected override void Awake() => body = GetComponent<Rigidbody>()!;

        protected override void Update()
        {
            var v = body.Velocity;
            if (v.X * v.X + v.Y * v.Y < 0.25f)
            {
                Launch(body, Runtime.Current.Random);
            }
        }

        public static void Launch(Rigidbody rb, Random random)
        {
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            var speed = 8f + (float)random.NextDouble() * 8f;
            rb.Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new RuntimeOptions { Seed = 1234 });
        Wall(0, -9, 10.5f, 0.5f);
        Wall(0, 9, 10.5f, 0.5f);
        Wall(-5, 0, 0.5f, 18.5f);
        Wall(5, 0, 0.5f, 18.5f);

        // 7 × 8 obstacles, every other one turned, in the middle of the box.
        for (var row = 0; row < 8; row++)
        {
            for (var col = 0; col < 7; col++)
            {
                var go = new GameObject("obstacle");
                go.Transform.Position = new Vector3(-3.9f + col * 1.3f + (row % 2) * 0.3f, -6f + row * 1.6f, 0);
                go.Transform.LocalRotation = MathUtil.AboutZ((row + col) % 2 == 0 ? 45f : 0f);
                go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 1);
            }
        }

        var random = runtime.Random;
        for (var i = 0; i < Balls; i++)
        {
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(-4.5f + (float)random.NextDouble() * 9f, -8.5f + (float)random.NextDouble() * 17f, 0);
            var rb = ball.AddComponent<Rigidbody>();
            var c = ball.AddComponent<CircleCollider>();
            c.Radius = 0.2f;
            c.Bounciness = 0.7f;
            c.Friction = 0.1f;
            ball.AddComponent<Relauncher>();
            Relauncher.Launch(rb, random);
        }

        // Warm up: pools and lists reach their working sizes.
        for (var i = 0; i < 240; i++)
        {
            runtime.Frame(Step);
        }
    }

    private static void Wall(float x, float y, float w, float h)
    {
        var go = new GameObject("wall");
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(w, h, 1);
        c.Bounciness = 0.5f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Quit();
        runtime.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        runtime.MakeCurrent();
        runtime.Frame(Step);
    }
}
#pragma warning restore CA1001
