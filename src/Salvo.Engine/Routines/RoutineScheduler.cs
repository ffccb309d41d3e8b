/*
 * Steps script iterators from one yield to the next. Start appends a routine and runs its body at
 * once up to the first yield; Advance turns the yielded value into a wait stored on the routine,
 * and Tick resumes those whose wait has ended. Stopping sets IsDone, which also frees a routine
 * waiting on the stopped one. Done entries stay listed until the compaction at the end of Tick, so
 * indices hold while bodies start and stop routines.
 */
namespace Salvo.Engine;

/// <summary>Runs the timed routines of one runtime after the per-frame hooks.</summary>
public sealed class RoutineScheduler
{
    internal const int KindFrame = 0;
    internal const int KindScaled = 1;
    internal const int KindReal = 2;
    internal const int KindUntil = 3;
    internal const int KindRoutine = 4;

    // Waits end when the clock is within this margin of the wake time, so that a 0.1 s wait at 60 frames a
    // second always ends on the sixth frame despite rounding in the sum of frame times.
    private const double Margin = 1e-6;

    private readonly Runtime runtime;
    private readonly List<Routine> running = new(64);

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Returns null when the owner is dead or inactive; otherwise the result may already be done,
    /// if the body ended without yielding.
    /// </summary>
    internal Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: object '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        var r = new Routine(owner, body);
        // Added before its first step, so that a StopAll from inside the body finds it.
        running.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// A body that is stopped while running goes on to its next yield, where Advance drops it. A
    /// nested routine has its own entry and is not stopped with its parent.
    /// </summary>
    internal void Stop(Routine? r)
    {
        if (r is not null)
        {
            r.IsDone = true;
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
            {
                running[i].IsDone = true;
            }
        }
    }

    internal void StopAllOnObject(GameObject go)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone && r.Owner.GameObject == go)
            {
                r.IsDone = true;
            }
        }
    }

    internal void Clear() => running.Clear();

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void Tick()
    {
        var count = running.Count;
        var clock = runtime.Clock;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone)
            {
                continue;
            }
            // A routine found inactive here ends for good; activating the object again does not
            // resume it.
            if (!r.Owner.IsAlive || !r.Owner.GameObject.ActiveInHierarchy)
            {
                r.IsDone = true;
                continue;
            }
            var ready = r.Kind switch
            {
                KindFrame => true,
                KindScaled => clock.Time + Margin >= r.WakeAt,
                KindReal => clock.UnscaledTime + Margin >= r.WakeAt,
                KindUntil => TestCondition(r),
                KindRoutine => r.Awaited!.IsDone,
                _ => true,
            };
            if (ready)
            {
                Advance(r);
            }
        }
        var write = 0;
        for (var i = 0; i < running.Count; i++)
        {
            if (!running[i].IsDone)
            {
                running[write++] = running[i];
            }
        }
        running.RemoveRange(write, running.Count - write);
    }

    private static bool TestCondition(Routine r)
    {
        try
        {
            return r.Condition!();
        }
        catch (Exception e)
        {
            Log.Error($"Routine on '{r.Owner.GameObject.Name}' failed in its wait test: {e}");
            // Ending the routine keeps the failing test from running again next frame.
            r.IsDone = true;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine on '{r.Owner.GameObject.Name}' failed: {e}");
            r.IsDone = true;
            return;
        }
        // The body may have stopped itself during MoveNext; what it yielded is then ignored.
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return;
        }
        var clock = runtime.Clock;
        switch (r.Body.Current)
        {
            case null:
                r.Kind = KindFrame;
                break;
            case WaitForSeconds w:
                r.Kind = KindScaled;
                // Counted from the current time, not the previous wake time, so the overshoot of
                // successive waits adds up.
                r.WakeAt = clock.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Kind = KindReal;
                r.WakeAt = clock.UnscaledTime + w.Seconds;
                break;
            case WaitUntil w:
                r.Kind = KindUntil;
                r.Condition = w.Condition;
                // A test that already passes still costs one frame, and KindFrame means it is not
                // repeated: the routine resumes even if the test has turned false by then.
                if (w.Condition())
                {
                    r.Kind = KindFrame;
                }
                break;
            case Routine other:
                r.Kind = KindRoutine;
                r.Awaited = other;
                break;
            case IEnumerator nested:
                r.Kind = KindRoutine;
                // Start runs the nested body to its first yield right here. It gives null if the
                // owner has become inactive, and the routine itself then marks a plain one-frame
                // wait. A nested body that ends at once is already done, so the parent resumes on
                // the next Tick.
                r.Awaited = Start(r.Owner, nested) ?? r;
                if (r.Awaited == r)
                {
                    r.Kind = KindFrame;
                }
                break;
            default:
                r.Kind = KindFrame;
                break;
        }
    }
}
