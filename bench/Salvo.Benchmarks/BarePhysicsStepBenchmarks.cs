using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Salvo.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Salvo.Benchmarks;

#pragma warning disable CA1001 // BenchmarkDotNet disposes the fields in [GlobalCleanup]
/// <summary>
/// The yardstick for <see cref="EngineFrameBenchmarks"/>: the same box, walls, obstacles and balls made
/// directly in the simulation library and stepped with nothing around it (no objects, scripts, routines or
/// transforms), with the same solver settings. A ball that has (almost) stopped is kicked again, as the engine
/// frame's script does. The engine frame divided by this step is the engine's overhead.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BarePhysicsStepBenchmarks
{
    private const float Dt = 1f / 60f;

    private readonly List<Body> balls = new();
    private Runtime runtime = null!;
    private World world = null!;
    private Random random = null!;

    [Params(100, 300, 1000)]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The runtime only seeds the random numbers, as the engine frame's does, and puts the library's settings in place.
        runtime = new Runtime(new RuntimeOptions { Seed = 1234 });
        random = runtime.Random;
        world = new World(new AVector2(0, -9.81f));
        Wall(0, -9, 10.5f, 0.5f);
        Wall(0, 9, 10.5f, 0.5f);
        Wall(-5, 0, 0.5f, 18.5f);
        Wall(5, 0, 0.5f, 18.5f);
        for (var row = 0; row < 8; row++)
        {
            for (var col = 0; col < 7; col++)
            {
                var angle = (row + col) % 2 == 0 ? MathF.PI / 4 : 0f;
                var body = world.CreateBody(new AVector2(-3.9f + col * 1.3f + (row % 2) * 0.3f, -6f + row * 1.6f), angle, BodyType.Static);
                var f = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.3f), 1f));
                f.Friction = 0.2f;
            }
        }
        for (var i = 0; i < Balls; i++)
        {
            var p = new AVector2(-4.5f + (float)random.NextDouble() * 9f, -8.5f + (float)random.NextDouble() * 17f);
            var body = world.CreateBody(p, 0, BodyType.Dynamic);
            var r = 0.2f;
            var f = body.CreateFixture(new CircleShape(r, 1f / (MathF.PI * r * r)));
            f.Restitution = 0.7f;
            f.Friction = 0.1f;
            body.FixedRotation = true;
            Launch(body);
            balls.Add(body);
        }
        for (var i = 0; i < 240; i++)
        {
            StepOnce();
        }
    }

    private void Wall(float x, float y, float w, float h)
    {
        var body = world.CreateBody(new AVector2(x, y), 0, BodyType.Static);
        var f = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2, h / 2), 1f));
        f.Restitution = 0.5f;
        f.Friction = 0.2f;
    }

    private void Launch(Body body)
    {
        var angle = (float)(random.NextDouble() * Math.PI * 2);
        var speed = 8f + (float)random.NextDouble() * 8f;
        body.LinearVelocity = new AVector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
    }

    private void StepOnce()
    {
        for (var i = 0; i < balls.Count; i++)
        {
            var v = balls[i].LinearVelocity;
            if (v.X * v.X + v.Y * v.Y < 0.25f)
            {
                Launch(balls[i]);
            }
        }
        world.Step(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void PhysicsStep() => StepOnce();
}
#pragma warning restore CA1001
