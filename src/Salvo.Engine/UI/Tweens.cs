namespace Salvo.Engine;

/// <summary>Runs the tweens of one runtime once per frame, after the routines. (Tweens arrive with the UI work.)</summary>
public sealed class TweenRunner
{
#pragma warning disable IDE0052 // the tweens to come run on this runtime's clock
    private readonly Runtime runtime;
#pragma warning restore IDE0052

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    internal void Tick()
    {
    }
}
