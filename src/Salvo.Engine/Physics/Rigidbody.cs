namespace Salvo.Engine;

/// <summary>
/// A body moved by the physics simulation in the x–y plane (z is kept as it is). Colliders on the same
/// object give it its shape. Without a rigid body, colliders form a static body that follows its transform.
/// </summary>
public sealed class Rigidbody : Component
{
    internal Vector2 PendingVelocity;
    internal bool VelocityDirty;
    internal Vector2 PendingImpulse;
    internal bool GravityDirty;
    /// <summary>Waiting in the world's list of bodies with pending velocity, impulse or gravity changes.</summary>
    internal bool Queued;
    private bool useGravity = true;
    private float mass = 1f;
    private bool isKinematic;
    private float drag;
    private bool freezeRotation = true;

    internal PhysicsBody? Body { get; set; }

    public float Mass
    {
        get => mass;
        set { mass = value; Changed(); }
    }

    /// <summary>Moved only by its transform and by velocity set in code; not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; Changed(); }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = value; Changed(); }
    }

    /// <summary>Keeps the body from turning; when false the simulation's z-rotation is written to the transform.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; Changed(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            GravityDirty = true;
            Runtime.Current.Physics.Touch(this);
        }
    }

    /// <summary>Velocity in world units per second (z always 0).</summary>
    public Vector3 Velocity
    {
        get
        {
            if (VelocityDirty)
            {
                return new Vector3(PendingVelocity, 0);
            }
            return Body is null ? Vector3.Zero : new Vector3(Body.LinearVelocity, 0);
        }
        set
        {
            PendingVelocity = new Vector2(value.X, value.Y);
            VelocityDirty = true;
            Runtime.Current.Physics.Touch(this);
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var f = new Vector2(force.X, force.Y);
        switch (mode)
        {
            case ForceMode.Impulse:
                PendingImpulse += f;
                break;
            case ForceMode.VelocityChange:
                PendingImpulse += f * Mass;
                break;
            default:
                PendingImpulse += f * (float)Runtime.Current.Clock.FixedDeltaTime;
                break;
        }
        Runtime.Current.Physics.Touch(this);
    }

    private void Changed()
    {
        if (IsAttached)
        {
            Runtime.Current.Physics.OnRigidbodyChanged(this);
        }
    }

    internal override void OnAttachedToWorld() => Runtime.Current.Physics.OnRigidbodyAdded(this);

    internal override void OnRemovedFromWorld() => Runtime.Current.Physics.OnRigidbodyRemoved(this);

    internal override void OnActiveInHierarchyChanged(bool active) => Runtime.Current.Physics.OnActiveChanged(GameObject);

    internal override void ResetForPool()
    {
        PendingVelocity = Vector2.Zero;
        VelocityDirty = false;
        PendingImpulse = Vector2.Zero;
        GravityDirty = false;
    }
}
