using Vector2 = System.Numerics.Vector2;

namespace Salvo.Engine;

/// <summary>A contact that began, or a trigger overlap that started, in one step; delivered after the step.</summary>
internal struct ContactEvent
{
    public Collider A;
    public Collider B;
    public bool Trigger;
    public Vector2 Point;
    /// <summary>From A towards B.</summary>
    public Vector2 Normal;
    public Vector2 VelocityA;
    public Vector2 VelocityB;
}
