namespace Salvo.Engine;

/// <summary>Waits this many seconds of scaled time. Instances hold no state and may be cached and reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
