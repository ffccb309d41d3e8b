using System.Collections.Concurrent;
using Salvo.Engine;

namespace Salvo.DeviceStandIn;

/// <summary>
/// Where the stand-in SDK does its work: posted work in order, and timed work once its time on the clock
/// has come. Threaded, it is a thread of its own, as a device SDK answers on threads of its own. Pumped,
/// the game's main thread runs it at the start of every frame (<see cref="Pump"/>), so that a run on the
/// game's clock sees every answer in the same frame each time.
/// </summary>
internal sealed class SdkWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly List<(double At, Action Work)> timers = new();
    private readonly List<(double At, Action Work)> due = new();
    private readonly Func<double> clock;
    private readonly Logger log;
    private readonly Thread? thread;
    private readonly Runtime? owner;
    private readonly int threadId;

    // The worker's thread makes its owner (the run it serves) current, so the game's callbacks see that run.
    public SdkWorker(Func<double> clock, Logger log, bool threaded = true, Runtime? owner = null)
    {
        this.clock = clock;
        this.log = log;
        this.owner = owner;
        if (threaded)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Stand-in SDK" };
            threadId = thread.ManagedThreadId;
            thread.Start();
        }
        else
        {
            threadId = Environment.CurrentManagedThreadId;
        }
    }

    public int ThreadId => threadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == threadId;

    public void Post(Action work)
    {
        if (!queue.IsAddingCompleted)
        {
            queue.Add(work);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the worker once the clock reaches <paramref name="at"/>.</summary>
    public void At(double at, Action work) => Post(() => timers.Add((at, work)));

    /// <summary>Blocks until everything posted before this call has run (pumped: runs it now).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (thread is null)
        {
            Pump();
            return true;
        }
        if (IsWorkerThread)
        {
            return true;
        }
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    /// <summary>
    /// Pumped mode: runs the posted work and the timers that are due, and whatever they post or make due in
    /// turn, until nothing is left for now. Timers due together run in the order they were set.
    /// </summary>
    public void Pump()
    {
        if (thread is not null)
        {
            return;
        }
        while (true)
        {
            var ran = false;
            while (queue.TryTake(out var work))
            {
                Guard(work);
                ran = true;
            }
            if (RunDueTimers())
            {
                ran = true;
            }
            if (!ran)
            {
                return;
            }
        }
    }

    private void Run()
    {
        owner?.MakeCurrent();
        while (!queue.IsCompleted)
        {
            // With timers pending the clock is polled, so an injected clock that jumps is noticed soon.
            var wait = timers.Count == 0 ? 200 : 10;
            try
            {
                if (queue.TryTake(out var work, wait))
                {
                    Guard(work);
                }
            }
            catch (InvalidOperationException)
            {
                break;
            }
            RunDueTimers();
        }
    }

    /// <summary>Runs the timers whose time has come, in the order they were set; true when any ran.</summary>
    private bool RunDueTimers()
    {
        var now = clock();
        due.Clear();
        for (var i = 0; i < timers.Count; i++)
        {
            if (timers[i].At <= now)
            {
                due.Add(timers[i]);
                timers.RemoveAt(i--);
            }
        }
        for (var i = 0; i < due.Count; i++)
        {
            Guard(due[i].Work);
        }
        return due.Count > 0;
    }

    private void Guard(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            log.Write(LogLevel.Error, $"Stand-in SDK: work on the SDK thread failed: {e.GetType().Name}: {e.Message}");
        }
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        if (thread is not null && !IsWorkerThread)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
