namespace Salvo.Engine;

/// <summary>Waits this many seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
