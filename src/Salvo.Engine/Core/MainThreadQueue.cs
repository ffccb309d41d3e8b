using System.Collections.Concurrent;

namespace Salvo.Engine;

/// <summary>
/// Actions posted from any thread (device SDK callbacks, background work) that the engine runs on its main
/// thread, in the order posted, at the start of the next frame right after the input snapshot.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before this frame began runs now; actions posted by these actions wait a frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread action failed: {e}");
            }
        }
    }
}
