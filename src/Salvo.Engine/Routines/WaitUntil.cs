namespace Salvo.Engine;

/// <summary>Waits until the test passes; the test is made once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
