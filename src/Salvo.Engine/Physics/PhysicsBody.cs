using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

/// <summary>
/// The simulation's record of one object with colliders: its single body (dynamic, kinematic or static)
/// and the bookkeeping that keeps body and transform in step.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly GameObject Owner;
    public readonly List<Collider> Colliders = new(2);
    public Rigidbody? Rigidbody;
    public ABody? Body;
    /// <summary>The body of a pooled object waiting in its pool: out of the simulation, put back when the object is reused.</summary>
    public ABody? ParkedBody;
    /// <summary>Position in the world's list of records.</summary>
    public int Index = -1;
    /// <summary>Waiting in the world's list of records to refresh before the next step.</summary>
    public bool Queued;
    public bool ShapesDirty = true;
    /// <summary>The transform version the body was last put in step with.</summary>
    public int SeenVersion = int.MinValue;
    public Vector3 BuiltScale;
    public float BuiltMass;
    public AVector2 LastPosition;
    public float LastAngle;

    public PhysicsBody(GameObject owner) => Owner = owner;

    public Vector2 LinearVelocity => Body is null ? Vector2.Zero : Body.LinearVelocity.ToNumerics();

    public bool IsSimulated => Body is not null && Body.Enabled;
}
