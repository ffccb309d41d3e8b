namespace Salvo.Engine;

/// <summary>
/// A running timed routine, owned by a script. Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/> or <see cref="WaitUntil"/>, another <see cref="Routine"/> to wait for it to end,
/// or an <see cref="IEnumerator"/> to run it as a nested routine and wait for it.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Body { get; }
    internal int Kind { get; set; }
    internal double WakeAt { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal Routine? Awaited { get; set; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
