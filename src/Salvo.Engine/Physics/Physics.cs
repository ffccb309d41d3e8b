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

/// <summary>
/// A 2D shape of an object for contacts, triggers and ray casts. Changing a shape property rebuilds the
/// object's simulation shapes before the next physics step.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private float bounciness;
    private float friction = 0.2f;
    private Vector3 center;

    /// <summary>Identifier of this collider in the world's pair bookkeeping (0 until attached).</summary>
    internal int PhysicsId;

    /// <summary>In the world's list of triggers that look for overlaps each step.</summary>
    internal bool InSensorList;

    /// <summary>The simulation shape built from this collider, or null while none is built.</summary>
    internal nkast.Aether.Physics2D.Dynamics.Fixture? Fixture;

    /// <summary>The shape kept while the object waits in a pool, put back on its body when the object is reused.</summary>
    internal nkast.Aether.Physics2D.Dynamics.Fixture? ParkedFixture;

    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>How much speed a bounce keeps, 0 to 1.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = value; ShapeChanged(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = value; ShapeChanged(); }
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    protected void ShapeChanged()
    {
        if (IsAttached)
        {
            Runtime.Current.Physics.OnColliderChanged(this);
        }
    }

    internal override void OnAttachedToWorld() => Runtime.Current.Physics.OnColliderAdded(this);

    internal override void OnRemovedFromWorld() => Runtime.Current.Physics.OnColliderRemoved(this, park: false);

    internal override void OnParkedInPool() => Runtime.Current.Physics.OnColliderRemoved(this, park: true);

    internal override void OnActiveInHierarchyChanged(bool active) => Runtime.Current.Physics.OnActiveChanged(GameObject);
}

/// <summary>A rectangle of <see cref="Size"/> (x, y) in local units; z gives the depth that ray casts see.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }
}

/// <summary>A circle of <see cref="Radius"/> in local units (scaled by the larger of the x and y scale).</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }
}

/// <summary>A convex polygon in local units, corners counter-clockwise. Assign a new array to change it.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = Array.Empty<Vector2>();

    public Vector2[] Points
    {
        get => points;
        set { points = value ?? Array.Empty<Vector2>(); ShapeChanged(); }
    }
}

/// <summary>
/// What a script learns of a contact: the other object and how they met. The engine reuses these
/// records: read them during the hook, do not keep them.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Where the shapes touched, in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing from the other object towards the receiving one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other object relative to the receiving one, just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>A set of layers as bits: layer n is bit 1 &lt;&lt; n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(~0);

    public static LayerMask Only(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
        {
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
}

/// <summary>Physics queries and settings of the current runtime.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    /// <summary>
    /// Casts a ray against the colliders on the layers of <paramref name="layerMask"/> (triggers included). Each collider
    /// is seen as its 2D shape standing in the plane z of its object; the nearest hit within <paramref name="maxDistance"/> wins.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
        => Runtime.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>
    /// Whether a circle of <paramref name="radius"/> at <paramref name="centre"/> (its x and y) would touch a solid
    /// collider (not a trigger) on the layers of <paramref name="layerMask"/>, tested shape against shape as the
    /// simulation finds its contacts; <paramref name="contact"/> is the deepest such touch. Bodies the simulation
    /// moves (a rigid body that is not kinematic) count only with <paramref name="dynamicBodies"/>. Shapes stand
    /// where the last physics step left them.
    /// </summary>
    public static bool CheckCircle(Vector3 centre, float radius, out ShapeContact contact, int layerMask = ~0, bool dynamicBodies = false)
        => Runtime.Current.Physics.CheckCircle(centre, radius, out contact, layerMask, dynamicBodies);
}
