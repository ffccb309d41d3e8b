namespace Salvo.Engine;

public enum ForceMode
{
    /// <summary>A change of momentum at once: velocity changes by force / mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>A continuous force over the next physics step.</summary>
    Force,
}
