namespace Salvo.Engine.Tests;

/// <summary>The loop every host drives: what runs around each runtime frame, and when the run is over.</summary>
public class HostLoopTests
{
    /// <summary>A host's part of each frame: a length of its own for some frames, a planted fault, a recording of what it heard.</summary>
    private sealed class Host : IHostFrame, IFrameListener
    {
        public readonly List<string> Heard = new();
        public Func<int, double?> Length = _ => null;
        public int NoFrameAt = -1;
        public int OverAt = -1;
        public int FailAt = -1;
        private int begun;

        public bool Begin(ref double seconds)
        {
            begun++;
            if (begun == NoFrameAt)
            {
                return false;
            }
            seconds = Length(begun) ?? seconds;
            return true;
        }

        public bool End() => begun == FailAt ? throw new InvalidOperationException("planted") : begun == OverAt;

        public void Frame(int screenWidth, int screenHeight, double seconds, double endTime)
            => Heard.Add(FormattableString.Invariant($"{seconds:R} {endTime:R}"));
    }

    [Fact]
    public void A_frame_takes_the_hosts_length_and_is_heard_after_it_ran_a_failed_one_too_until_the_frames_run_out()
    {
        using var stepper = new FrameStepper();
        var host = new Host { Length = i => i == 2 ? 0.1 : null, FailAt = 3 };
        var loop = new HostLoop(stepper.Runtime, host) { Frames = 3, Listener = host };
        const double step = FrameClock.FrameStep;

        loop.RunFrame();
        loop.RunFrame();
        Assert.False(loop.Over);
        Assert.Throws<InvalidOperationException>(() => loop.RunFrame());

        Assert.Equal(
            [FormattableString.Invariant($"{step:R} {step:R}"), FormattableString.Invariant($"{0.1:R} {step + 0.1:R}"), FormattableString.Invariant($"{step:R} {step + 0.1 + step:R}")],
            host.Heard);
        Assert.Equal(3, loop.Count);
        Assert.True(loop.FramesRunOut);
        Assert.True(loop.Over);
        Assert.False(stepper.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(2, -1, 1, 1)] // the host finds no second frame: the runtime runs none, nothing is heard, the run quits
    [InlineData(-1, 2, 2, 2)] // the host finds the run over after a frame: it is heard, then the run quits
    public void The_run_quits_when_the_host_has_no_frame_left_or_finds_it_over(int noFrameAt, int overAt, int framesRun, int heard)
    {
        using var stepper = new FrameStepper();
        var host = new Host { NoFrameAt = noFrameAt, OverAt = overAt };
        var loop = new HostLoop(stepper.Runtime, host) { Listener = host };

        loop.Run();

        Assert.Equal(2, loop.Count);
        Assert.Equal(framesRun, stepper.Runtime.Clock.FrameCount);
        Assert.Equal(heard, host.Heard.Count);
        Assert.True(stepper.Runtime.QuitRequested);
    }

    [Fact]
    public void A_cancelled_run_is_over_between_two_frames()
    {
        using var stepper = new FrameStepper();
        using var cancel = new CancellationTokenSource();
        var loop = new HostLoop(stepper.Runtime) { Cancel = cancel.Token };
        loop.RunFrame();
        Assert.False(loop.Over);
        cancel.Cancel();
        Assert.True(loop.Over);
        loop.Run();
        Assert.Equal(1, loop.Count);
    }
}
