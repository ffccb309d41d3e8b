namespace Salvo.Engine;

/// <summary>
/// A handle to a running tween: the pooled record it points at and the generation the record had when the
/// tween started. A record goes back to the pool when its tween ends and its generation moves on, so a handle
/// kept past the end of its tween (a stale handle) reads as inactive and changes nothing, even once the record
/// runs another tween. The default handle is inactive too. The setters return the handle so that calls chain;
/// on an inactive handle they do nothing.
/// </summary>
public readonly struct Tween
{
    private readonly TweenRecord? record;
    private readonly int generation;

    internal Tween(TweenRecord record)
    {
        this.record = record;
        generation = record.Generation;
    }

    /// <summary>False once the tween has completed or was killed, and for the default handle.</summary>
    public bool IsActive => Live is not null;

    private TweenRecord? Live => record is not null && record.Generation == generation && !record.Done ? record : null;

    /// <summary>Runs <paramref name="action"/> once, in the tween tick right after the end value is applied; never when the tween is killed without completing. Replaces an earlier action.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } r)
        {
            r.Completed = action;
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } r)
        {
            r.Ease = ease;
        }
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before the tween starts; ignored once it has started.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } r && !r.Started)
        {
            r.Delay = seconds > 0 ? seconds : 0;
        }
        return this;
    }

    /// <summary>Runs on unscaled (real) frame time, so that the tween goes on while the game's time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } r)
        {
            r.Unscaled = unscaled;
        }
        return this;
    }

    /// <summary>
    /// Ties the tween to <paramref name="target"/>: it ends silently once the target is destroyed, and
    /// <see cref="Tweens.KillAll"/> and <see cref="Tweens.IsTweening"/> find it by the target. A transform tween
    /// keeps ending with its transform as well.
    /// </summary>
    public Tween SetTarget(EngineObject target)
    {
        if (Live is { } r)
        {
            r.Target = target;
        }
        return this;
    }

    /// <summary>Ends the tween now. With <paramref name="complete"/> it first jumps to its end value and runs its completion action.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r)
        {
            TweenRunner.Kill(r, complete);
        }
    }
}
