namespace Salvo.Engine.Tests;

/// <summary>The current runtime belongs to a flow of execution, and a run's own state to its runtime.</summary>
public class RunScopeTests
{
    private sealed class Marker
    {
        public string Name = "";
    }

    [Fact]
    public async Task The_current_runtime_follows_its_flow_across_threads_and_awaits()
    {
        using var host = new FrameStepper(new RuntimeOptions { Seed = 1 });
        var mine = host.Runtime;

        // Another flow's runtime, made and stepped on a thread of its own, does not replace this flow's.
        Runtime? other = null;
        var thread = new Thread(() =>
        {
            using var elsewhere = new FrameStepper(new RuntimeOptions { Seed = 2 });
            elsewhere.RunFrames(3);
            other = Runtime.Current;
        });
        thread.Start();
        thread.Join();
        Assert.NotNull(other);
        Assert.NotSame(mine, other);
        Assert.Same(mine, Runtime.Current);

        // A test that resumes on a pool thread keeps its runtime; a thread started now sees it too.
        await Task.Delay(5);
        Assert.Same(mine, Runtime.Current);
        Runtime? seenByChild = null;
        var child = new Thread(() => seenByChild = Runtime.Current);
        child.Start();
        child.Join();
        Assert.Same(mine, seenByChild);

        // A runtime handed to another thread is current there once that thread makes it so.
        Runtime? handedOver = null;
        var main = new Thread(() =>
        {
            using var fresh = new FrameStepper(new RuntimeOptions { Seed = 3 });
            mine.MakeCurrent();
            handedOver = Runtime.Current;
        });
        main.Start();
        main.Join();
        Assert.Same(mine, handedOver);
    }

    [Fact]
    public void Lines_a_thread_holds_before_it_takes_a_run_over_reach_that_runs_log()
    {
        using var host = new FrameStepper(new RuntimeOptions { Seed = 1 });
        var taker = new Thread(() =>
        {
            Log.Hold();
            Log.Warning("logged before the hand-over");
            host.Runtime.MakeCurrent();
            Log.Info("logged after it");
        });
        using (ExecutionContext.SuppressFlow())
        {
            taker.Start(); // with no runtime current, as the window's main thread before it takes its run over
        }
        taker.Join();
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, "logged before the hand-over"), new LogEntry(LogLevel.Info, "logged after it")],
            host.Logs.TakeLast(2));
    }

    [Fact]
    public void Run_locals_are_kept_apart_per_runtime_and_gone_with_no_runtime()
    {
        using var a = new FrameStepper(new RuntimeOptions { Seed = 1 });
        RunLocals.Set(new Marker { Name = "a" });
        using (var b = new FrameStepper(new RuntimeOptions { Seed = 2 }))
        {
            Assert.Null(RunLocals.Get<Marker>());
            RunLocals.GetOrAdd<Marker>().Name = "b";
            Assert.Equal("b", RunLocals.Get<Marker>()!.Name);
            Assert.Equal("a", a.Runtime.Locals.Find<Marker>()!.Name);
        }
        Assert.Null(RunLocals.Get<Marker>()); // the disposed runtime was current: now none is
        a.Runtime.MakeCurrent();
        Assert.Equal("a", RunLocals.Get<Marker>()!.Name);
        RunLocals.Set<Marker>(null);
        Assert.Null(a.Runtime.Locals.Find<Marker>());
    }
}
