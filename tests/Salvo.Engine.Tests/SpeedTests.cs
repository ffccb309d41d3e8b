using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Salvo.Engine.Tests;

/// <summary>The clock's speed: whole frames run several times per host frame.</summary>
public class SpeedTests
{
    /// <summary>
    /// Writes down, frame by frame, what a game would see: the clock, a falling ball's height, a key press,
    /// a scaled wait, a decaying counter on the delta and an object destroyed at the end of a frame.
    /// </summary>
    private sealed class Trace : Behaviour
    {
        public readonly List<string> Lines = new();
        public GameObject? Ball;
        public GameObject? Doomed;
        private float decay = 1f;

        protected override void Start() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.25f);
            Lines.Add($"{Time.FrameCount} waited");
            Destroy(Doomed!);
        }

        protected override void Update()
        {
            decay *= 1f - Time.DeltaTime;
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Time.FrameCount} t={Time.TimeAsDouble:R} y={Ball!.Transform.Position.Y:R} d={decay:R} key={Input.GetKeyDown(Key.Space)} doomed={Doomed!.IsAlive}"));
        }
    }

    private static (FrameStepper Host, Trace Trace) World()
    {
        var host = new FrameStepper();
        var floor = new GameObject("floor");
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 1);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0.3f, 4, 0);
        ball.AddComponent<Rigidbody>();
        var collider = ball.AddComponent<CircleCollider>();
        collider.Radius = 0.25f;
        collider.Bounciness = 0.7f;
        var trace = new GameObject("trace").AddComponent<Trace>();
        trace.Ball = ball;
        trace.Doomed = new GameObject("doomed");
        return (host, trace);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_run_at_speed_k_over_n_host_frames_is_the_run_of_n_times_k_frames(int k)
    {
        const int hostFrames = 40;
        var (normal, normalTrace) = World();
        using (normal)
        {
            for (var f = 0; f < hostFrames * k; f++)
            {
                // The key goes down before the frame that starts host frame 10 of the fast run, and up later.
                normal.Input.SetKey(Key.Space, f >= 10 * k && f < 12 * k);
                normal.RunFrames(1);
            }
        }
        var expected = normalTrace.Lines.ToArray();

        var (fast, fastTrace) = World();
        using (fast)
        {
            fast.Runtime.Clock.Speed = k;
            for (var f = 0; f < hostFrames; f++)
            {
                fast.Input.SetKey(Key.Space, f is >= 10 and < 12);
                fast.RunFrames(1);
            }
            Assert.Equal(hostFrames * k, fast.Runtime.Clock.FrameCount);
            Assert.Equal(hostFrames * k * fast.Step, fast.Runtime.Clock.UnscaledTime, 9);
        }
        Assert.Equal(expected, fastTrace.Lines);
        // The press is seen once, in the first frame of its host frame.
        Assert.Single(fastTrace.Lines, l => l.Contains("key=True", StringComparison.Ordinal));
        Assert.Contains(fastTrace.Lines, l => l.EndsWith("waited", StringComparison.Ordinal));
    }

    private sealed class SlowDown : Behaviour
    {
        public int At;

        protected override void Update()
        {
            if (Time.FrameCount == At)
            {
                Time.Speed = 1;
            }
        }
    }

    [Fact]
    public void Going_back_to_normal_speed_stops_the_host_frame_after_that_frame_and_the_speed_is_clamped()
    {
        using var host = new FrameStepper();
        new GameObject("s").AddComponent<SlowDown>().At = 6;
        Time.Speed = 4;
        host.RunFrames(1);
        Assert.Equal(4, Time.FrameCount);
        host.RunFrames(1);
        Assert.Equal(6, Time.FrameCount);
        Assert.Equal(1, Time.Speed);

        Time.Speed = 0;
        Assert.Equal(1, Time.Speed);
        Time.Speed = 100;
        Assert.Equal(FrameClock.MaxSpeed, Time.Speed);
    }
}
