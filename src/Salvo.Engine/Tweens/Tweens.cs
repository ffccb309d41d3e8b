namespace Salvo.Engine;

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

    /// <summary>Kills every tween on <paramref name="target"/> (see <see cref="TweenRunner.KillAll"/>); returns how many.</summary>
    public static int KillAll(EngineObject target, bool complete = false) => Runtime.Current.Tweens.KillAll(target, complete);

    public static bool IsTweening(EngineObject target) => Runtime.Current.Tweens.IsTweening(target);
}
