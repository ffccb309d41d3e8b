namespace Salvo.Engine;

/// <summary>Runs the tweens of one runtime once per frame, after the routines. (Tweens arrive with the UI work.)</summary>
public sealed class TweenRunner
{
    private readonly Runtime runtime;

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    internal void Tick()
    {
    }
}
