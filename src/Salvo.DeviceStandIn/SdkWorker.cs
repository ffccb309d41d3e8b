using System.Collections.Concurrent;
using Salvo.Engine;

namespace Salvo.DeviceStandIn;

/// <summary>
/// The stand-in SDK's own thread: it runs posted work in order and timed work when its time on the
/// real-time clock has come, as a device SDK answers on threads of its own.
/// </summary>
internal sealed class SdkWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly List<(double At, Action Work)> timers = new();
    private readonly Func<double> clock;
    private readonly Logger log;
    private readonly Thread thread;

    public SdkWorker(Func<double> clock, Logger log)
    {
        this.clock = clock;
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "Stand-in SDK" };
        thread.Start();
    }

    public int ThreadId => thread.ManagedThreadId;

    public bool IsWorkerThread => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    public void Post(Action work)
    {
        if (!queue.IsAddingCompleted)
        {
            queue.Add(work);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the worker once the clock reaches <paramref name="at"/>.</summary>
    public void At(double at, Action work) => Post(() => timers.Add((at, work)));

    /// <summary>Blocks until everything posted before this call has run.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (IsWorkerThread)
        {
            return true;
        }
        using var done = new ManualResetEventSlim();
        Post(done.Set);
        return done.Wait(timeout);
    }

    private void Run()
    {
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
            var now = clock();
            for (var i = 0; i < timers.Count; i++)
            {
                if (timers[i].At <= now)
                {
                    var t = timers[i];
                    timers.RemoveAt(i--);
                    Guard(t.Work);
                }
            }
        }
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
        if (!IsWorkerThread)
        {
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
