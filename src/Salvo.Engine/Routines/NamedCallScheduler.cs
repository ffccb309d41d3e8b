/*
 * Holds calls of script methods found by name and runs them once the runtime's scaled clock
 * reaches their due time. Schedule resolves the name to a delegate and appends an entry; Tick runs
 * the due entries in the order they were scheduled, then compacts the list. Cancelling just sets a
 * flag, so indices stay valid when a call cancels others in the middle of Tick.
 */
namespace Salvo.Engine;

/// <summary>Delayed and repeating calls of parameterless methods by name, in scaled time.</summary>
public sealed class NamedCallScheduler
{
    private struct Entry
    {
        public Behaviour Owner;
        public string Method;
        public Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private readonly Runtime runtime;
    private readonly List<Entry> entries = new(32);

    internal NamedCallScheduler(Runtime runtime) => this.runtime = runtime;

    internal void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        var call = owner.ResolveNamedCall(method);
        if (call is null)
        {
            Log.Warning($"Trying to invoke method {owner.GetType().Name}.{method} which could not be found.");
            return;
        }
        entries.Add(new Entry { Owner = owner, Method = method, Call = call, Due = runtime.Clock.Time + delay, Repeat = repeat });
    }

    /// <summary>
    /// A null method cancels all of the owner's calls.
    /// </summary>
    internal void Cancel(Behaviour owner, string? method)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (method is null || e.Method == method))
            {
                e.Cancelled = true;
                entries[i] = e;
            }
        }
    }

    internal bool IsScheduled(Behaviour owner, string method)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].Owner == owner && !entries[i].Cancelled && entries[i].Method == method)
            {
                return true;
            }
        }
        return false;
    }

    internal void Clear() => entries.Clear();

    internal void Tick()
    {
        var now = runtime.Clock.Time + 1e-6;
        // Entries added by the calls below lie past this count and wait for the next Tick, even
        // with zero delay.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || !e.Owner.IsAlive)
            {
                e.Cancelled = true;
                entries[i] = e;
                continue;
            }
            if (now < e.Due)
            {
                continue;
            }
            if (e.Repeat > 0)
            {
                // Stepping from the old due time avoids drift, and a late entry catches up by one
                // call per Tick: due at 1.0 with repeat 0.5, at time 2.2 it runs once and becomes
                // due at 1.5.
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
            }
            // The entry is a struct, so the copy is stored before the call; storing it afterwards
            // would undo a Cancel made by the method itself.
            entries[i] = e;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Log.Error($"Call {e.Method} on '{e.Owner.GameObject.Name}' failed: {ex}");
            }
        }
        var write = 0;
        for (var i = 0; i < entries.Count; i++)
        {
            if (!entries[i].Cancelled)
            {
                entries[write++] = entries[i];
            }
        }
        entries.RemoveRange(write, entries.Count - write);
    }
}
