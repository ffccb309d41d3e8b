namespace Salvo.Engine;

/// <summary>What a host runs around each runtime frame of its <see cref="HostLoop"/>.</summary>
public interface IHostFrame
{
    /// <summary>Before the runtime's frame: may give it another length (a recorded frame its own); false when there is no frame left to run.</summary>
    bool Begin(ref double seconds);

    /// <summary>After a runtime frame that did not throw (it may throw itself, a fault planted for a test): true when the run is over.</summary>
    bool End();
}
