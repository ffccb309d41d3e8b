namespace Salvo.Engine;

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc between the two orientations (never more than half a turn).</summary>
    Shortest,

    /// <summary>
    /// Through the whole difference of the Euler angles, each axis on its own: from 0 to 2205 degrees turns six
    /// times and then an eighth. The start angles are the transform's local Euler angles (each 0 to 360) when the
    /// tween starts.
    /// </summary>
    FullAngle,
}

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

/// <summary>
/// Starts and stops tweens on the current runtime (<see cref="Runtime.Tweens"/>). A tween changes one value from
/// its start to its end over a duration: it waits out its delay, reads its start value, then advances once per
/// frame in the runtime's tween tick by the scaled frame time (or the unscaled one), shaped by its
/// <see cref="Ease"/> (<see cref="DefaultEase"/> unless set). It lands exactly on the end value, then runs its
/// completion action.
/// A tween keeps running while its object is inactive, and ends silently (no completion) once its transform or
/// target is destroyed: with the scene at a scene load, or at quit. A getter/setter tween without a target
/// belongs to no scene, so it runs on across scene loads until it ends or is killed; quitting ends it.
/// </summary>
public static class Tweens
{
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Tweens the local scale from the one it has when the tween starts.</summary>
    public static Tween ScaleTo(Transform t, Vector3 end, float duration) => Runtime.Current.Tweens.ScaleTo(t, end, duration);

    /// <summary>Sets the local scale to <paramref name="from"/> now and tweens it back to the scale it had.</summary>
    public static Tween ScaleFrom(Transform t, Vector3 from, float duration) => Runtime.Current.Tweens.ScaleFrom(t, from, duration);

    /// <summary>Tweens the local position from the one it has when the tween starts.</summary>
    public static Tween MoveTo(Transform t, Vector3 localEnd, float duration) => Runtime.Current.Tweens.MoveTo(t, localEnd, duration);

    /// <summary>Tweens the local rotation to the local Euler angles <paramref name="localEulerEnd"/> (degrees).</summary>
    public static Tween RotateTo(Transform t, Vector3 localEulerEnd, float duration, RotateMode mode = RotateMode.Shortest)
        => Runtime.Current.Tweens.RotateTo(t, localEulerEnd, duration, mode);

    /// <summary>Tweens any number through a getter and a setter; the start value is read when the tween starts (after its delay).</summary>
    public static Tween Float(Func<float> getter, Action<float> setter, float end, float duration)
        => Runtime.Current.Tweens.Float(getter, setter, end, duration);

    /// <summary>Tweens any vector through a getter and a setter (a UI element's anchored position, say).</summary>
    public static Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Runtime.Current.Tweens.Vector(getter, setter, end, duration);

    /// <summary>Kills every tween on <paramref name="target"/> (see <see cref="TweenRunner.KillAll"/>); returns how many.</summary>
    public static int KillAll(EngineObject target, bool complete = false) => Runtime.Current.Tweens.KillAll(target, complete);

    public static bool IsTweening(EngineObject target) => Runtime.Current.Tweens.IsTweening(target);
}
