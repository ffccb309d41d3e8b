namespace Salvo.Engine;

/// <summary>
/// Runs the tweens of one runtime once per frame, after the routines and calls by name (see <see cref="Tweens"/>
/// for what a tween does). Tweens started during the tick (by a completion action, say) begin advancing in the
/// next one. A failing setter, getter or completion action is logged with its target and ends only its own tween.
/// Records come from a pool and return to it at the end of the tick in which their tween ended, so once the pool
/// and the lists are warm, neither the tick nor starting a tween with cached delegates allocates.
/// </summary>
public sealed class TweenRunner
{
    // A tween ends when it is within this margin of its duration, so that a 0.1 s tween at 60 frames a second
    // ends on the sixth frame despite rounding in the sum of frame times (as timed routines do).
    private const double Margin = 1e-6;

    private readonly Runtime runtime;
    private readonly List<TweenRecord> running = new(64);
    private readonly Stack<TweenRecord> pool = new(64);

    /// <summary>Above 0 while the running list is being walked; records are released only when nothing walks it.</summary>
    private int walking;

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>Tweens that have not ended.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (!running[i].Done)
                {
                    n++;
                }
            }
            return n;
        }
    }

    #region Starting
    public Tween ScaleTo(Transform t, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = Rent(TweenKind.Scale, duration, t);
        r.To = end;
        return new Tween(r);
    }

    public Tween ScaleFrom(Transform t, Vector3 from, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = Rent(TweenKind.Scale, duration, t);
        r.To = t.LocalScale;
        r.From = from;
        r.FixedStart = true;
        t.LocalScale = from;
        return new Tween(r);
    }

    public Tween MoveTo(Transform t, Vector3 localEnd, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = Rent(TweenKind.Move, duration, t);
        r.To = localEnd;
        return new Tween(r);
    }

    public Tween RotateTo(Transform t, Vector3 localEulerEnd, float duration, RotateMode mode = RotateMode.Shortest)
    {
        ArgumentNullException.ThrowIfNull(t);
        var r = Rent(TweenKind.Rotate, duration, t);
        r.RotateMode = mode;
        r.To = localEulerEnd;
        r.RotationTo = MathUtil.FromEuler(localEulerEnd);
        return new Tween(r);
    }

    public Tween Float(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var r = Rent(TweenKind.Float, duration, null);
        r.FloatGetter = getter;
        r.FloatSetter = setter;
        r.To = new Vector3(end, 0, 0);
        return new Tween(r);
    }

    /// <summary>A reset record in the running list; a negative (or NaN) duration counts as 0.</summary>
    private TweenRecord Rent(TweenKind kind, float duration, Transform? transform)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Reset();
        r.Kind = kind;
        r.Duration = duration > 0 ? duration : 0;
        r.Transform = transform;
        r.Target = transform;
        running.Add(r);
        return r;
    }
    #endregion

    #region Stopping
    /// <summary>
    /// Kills every tween whose target or transform is <paramref name="target"/>; for a game object, the tweens
    /// of its transform too. With <paramref name="complete"/> each first jumps to its end value and runs its
    /// completion action. Tweens that those actions start are left running. Returns how many were killed.
    /// </summary>
    public int KillAll(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        walking++;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.Done && Belongs(r, target))
            {
                Kill(r, complete);
                killed++;
            }
        }
        walking--;
        return killed;
    }

    public bool IsTweening(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Done && r.TargetsAlive && Belongs(r, target))
            {
                return true;
            }
        }
        return false;
    }

    private static bool Belongs(TweenRecord r, EngineObject target)
    {
        if (r.Target == target || r.Transform == target)
        {
            return true;
        }
        return target is GameObject go && (r.Target == go.Transform || r.Transform == go.Transform);
    }

    internal static void Kill(TweenRecord r, bool complete)
    {
        if (r.Done)
        {
            return;
        }
        if (complete && r.TargetsAlive)
        {
            Complete(r);
        }
        else
        {
            r.Done = true;
        }
    }

    /// <summary>Ends every tween silently (quit and teardown).</summary>
    internal void Clear()
    {
        for (var i = 0; i < running.Count; i++)
        {
            running[i].Done = true;
        }
        if (walking == 0)
        {
            ReleaseEnded();
        }
    }
    #endregion

    #region Tick
    internal void Tick()
    {
        var clock = runtime.Clock;
        walking++;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.Done)
            {
                Advance(r, r.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
        }
        walking--;
        if (walking == 0)
        {
            ReleaseEnded();
        }
    }

    private static void Advance(TweenRecord r, double dt)
    {
        if (!r.TargetsAlive)
        {
            r.Done = true;
            return;
        }
        if (!r.Started)
        {
            r.Delay -= dt;
            if (r.Delay > Margin)
            {
                return;
            }
            // The part of the frame past the end of the delay already counts.
            dt = Math.Max(0, -r.Delay);
            r.Delay = 0;
            r.Started = true;
            if (!r.FixedStart && !TryReadStart(r))
            {
                return;
            }
        }
        r.Elapsed += dt;
        // A tween that needs no time ends even on a frozen clock.
        if (r.Elapsed + Margin >= r.Duration)
        {
            Complete(r);
            return;
        }
        var eased = Easing.Evaluate(r.Ease, (float)(r.Elapsed / r.Duration));
        try
        {
            Apply(r, eased);
        }
        catch (Exception e)
        {
            Fail(r, "setting its value", e);
        }
    }

    private static bool TryReadStart(TweenRecord r)
    {
        try
        {
            switch (r.Kind)
            {
                case TweenKind.Scale:
                    r.From = r.Transform!.LocalScale;
                    break;
                case TweenKind.Move:
                    r.From = r.Transform!.LocalPosition;
                    break;
                case TweenKind.Rotate:
                    r.RotationFrom = r.Transform!.LocalRotation;
                    r.From = r.Transform.LocalEulerAngles;
                    break;
                case TweenKind.Float:
                    r.From = new Vector3(r.FloatGetter!(), 0, 0);
                    break;
            }
            return true;
        }
        catch (Exception e)
        {
            Fail(r, "reading its start value", e);
            return false;
        }
    }

    private static void Apply(TweenRecord r, float eased)
    {
        switch (r.Kind)
        {
            case TweenKind.Scale:
                r.Transform!.LocalScale = Vector3.Lerp(r.From, r.To, eased);
                break;
            case TweenKind.Move:
                r.Transform!.LocalPosition = Vector3.Lerp(r.From, r.To, eased);
                break;
            case TweenKind.Rotate when r.RotateMode == RotateMode.FullAngle:
                r.Transform!.LocalEulerAngles = Vector3.Lerp(r.From, r.To, eased);
                break;
            case TweenKind.Rotate:
                r.Transform!.LocalRotation = Quaternion.Slerp(r.RotationFrom, r.RotationTo, eased);
                break;
            case TweenKind.Float:
                r.FloatSetter!(r.From.X + (r.To.X - r.From.X) * eased);
                break;
        }
    }

    /// <summary>Puts the exact end value in place (not the curve's value at 1, which rounding may miss).</summary>
    private static void ApplyEnd(TweenRecord r)
    {
        switch (r.Kind)
        {
            case TweenKind.Scale:
                r.Transform!.LocalScale = r.To;
                break;
            case TweenKind.Move:
                r.Transform!.LocalPosition = r.To;
                break;
            case TweenKind.Rotate:
                r.Transform!.LocalRotation = r.RotationTo;
                break;
            case TweenKind.Float:
                r.FloatSetter!(r.To.X);
                break;
        }
    }

    /// <summary>Ends the tween on its end value, then runs its completion action (which may start or kill tweens).</summary>
    private static void Complete(TweenRecord r)
    {
        r.Done = true;
        try
        {
            ApplyEnd(r);
        }
        catch (Exception e)
        {
            Fail(r, "setting its end value", e);
            return;
        }
        var completed = r.Completed;
        if (completed is null)
        {
            return;
        }
        try
        {
            completed();
        }
        catch (Exception e)
        {
            Log.Error($"Tween on {Describe(r)} failed in its completion action: {e}");
        }
    }

    private static void Fail(TweenRecord r, string what, Exception e)
    {
        r.Done = true;
        Log.Error($"Tween on {Describe(r)} failed {what}: {e}");
    }

    private static string Describe(TweenRecord r) => r.Owner?.ToString() ?? "no target";

    /// <summary>Returns the records of ended tweens to the pool, keeping the others in order.</summary>
    private void ReleaseEnded()
    {
        var write = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Done)
            {
                r.Release();
                pool.Push(r);
            }
            else
            {
                running[write++] = r;
            }
        }
        running.RemoveRange(write, running.Count - write);
    }
    #endregion
}
