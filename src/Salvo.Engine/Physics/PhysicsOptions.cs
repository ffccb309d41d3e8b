using Settings = nkast.Aether.Physics2D.Settings;

namespace Salvo.Engine;

/// <summary>
/// Solver settings of a runtime's physics simulation (<see cref="RuntimeOptions.Physics"/>). The defaults are
/// what the game is tuned and tested with.
/// <para>The simulation library keeps these settings in process-wide static fields, not per world. So that
/// several runtimes in one process (tests, a host that keeps more than one) each step with their own options,
/// a world writes its options into the library when it is made and again just before each of its steps (four
/// stores). Runtimes stepped at the same time on different threads would still race for one set, so such
/// runtimes must use equal options.</para>
/// </summary>
public sealed record PhysicsOptions
{
    private readonly int velocityIterations = 8;
    private readonly int positionIterations = 4;

    public static PhysicsOptions Default { get; } = new();

    /// <summary>
    /// Sub-steps that find the moment of impact of fast bodies. Off: it allocates every step, and the game needs
    /// none. At a 1/60 s step a ball of radius 0.2 at 20 units/s moves 0.33 units, less than its radius plus half
    /// a 0.5-unit wall, so discrete steps catch every wall.
    /// </summary>
    public bool ContinuousCollision { get; init; }

    /// <summary>Passes of the velocity solver per step (more give stiffer contacts and stacks); not negative.</summary>
    public int VelocityIterations
    {
        get => velocityIterations;
        init
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(VelocityIterations));
            velocityIterations = value;
        }
    }

    /// <summary>Passes of the position solver per step (more push overlapping shapes apart sooner); not negative.</summary>
    public int PositionIterations
    {
        get => positionIterations;
        init
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(PositionIterations));
            positionIterations = value;
        }
    }

    /// <summary>Bodies at rest for a while stop being simulated until something wakes them.</summary>
    public bool AllowSleep { get; init; } = true;

    /// <summary>Writes these options into the library's static settings (see the type's remarks).</summary>
    internal void Apply()
    {
        Settings.ContinuousPhysics = ContinuousCollision;
        Settings.VelocityIterations = VelocityIterations;
        Settings.PositionIterations = PositionIterations;
        Settings.AllowSleep = AllowSleep;
    }
}
