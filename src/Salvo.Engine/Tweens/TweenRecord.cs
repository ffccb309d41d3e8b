namespace Salvo.Engine;

/// <summary>
/// The state of one tween. Records are pooled by their runner and reused; <see cref="Generation"/> moves on each
/// time one goes back to the pool, which is what tells a live <see cref="Tween"/> handle from a stale one.
/// </summary>
internal sealed class TweenRecord
{
    public int Generation;
    public TweenKind Kind;

    /// <summary>Ended (completed, killed, or its target died); stays in the running list until the runner releases it.</summary>
    public bool Done;

    /// <summary>The delay is over and the start value has been read.</summary>
    public bool Started;

    /// <summary>The start value was given when the tween was made (a scale-from), not read when it starts.</summary>
    public bool FixedStart;
    public bool Unscaled;
    public Ease Ease;
    public RotateMode RotateMode;
    public double Delay;
    public double Duration;
    public double Elapsed;

    /// <summary>The transform a transform tween changes; it must stay alive.</summary>
    public Transform? Transform;

    /// <summary>The object the tween belongs to (the transform for a transform tween unless set); it must stay alive.</summary>
    public EngineObject? Target;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Action? Completed;

    /// <summary>Start and end values: a position, a scale, Euler angles, or a number in X.</summary>
    public Vector3 From;
    public Vector3 To;
    public Quaternion RotationFrom;
    public Quaternion RotationTo;

    public bool TargetsAlive => (Transform is null || Transform.IsAlive) && (Target is null || Target.IsAlive);

    public EngineObject? Owner => Target ?? Transform;

    public void Reset()
    {
        Done = false;
        Started = false;
        FixedStart = false;
        Unscaled = false;
        Ease = Tweens.DefaultEase;
        RotateMode = RotateMode.Shortest;
        Delay = 0;
        Elapsed = 0;
        From = default;
        To = default;
        RotationFrom = Quaternion.Identity;
        RotationTo = Quaternion.Identity;
    }

    /// <summary>Drops every reference, so that a pooled record keeps no object or closure alive.</summary>
    public void Release()
    {
        Generation++;
        Done = true;
        Transform = null;
        Target = null;
        FloatGetter = null;
        FloatSetter = null;
        Completed = null;
    }
}
