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
    private bool useGravity = true;

    internal PhysicsBody? Body { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Moved only by its transform and by velocity set in code; not by forces or contacts.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    public bool FreezeRotation { get; set; } = true;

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

    internal override void OnAttachedToWorld() => Runtime.Current.Physics.OnRigidbodyAdded(this);

    internal override void OnRemovedFromWorld() => Runtime.Current.Physics.OnRigidbodyRemoved(this);

    internal override void OnActiveInHierarchyChanged(bool active) => Runtime.Current.Physics.OnActiveChanged(GameObject);
}

/// <summary>A 2D shape of an object for contacts, triggers and ray casts.</summary>
public abstract class Collider : Component
{
    private bool enabled = true;

    public bool IsTrigger { get; set; }

    /// <summary>How much speed a bounce keeps, 0 to 1.</summary>
    public float Bounciness { get; set; }

    public float Friction { get; set; } = 0.2f;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            Runtime.Current.Physics.OnActiveChanged(GameObject);
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector3 Center { get; set; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    internal override void OnAttachedToWorld() => Runtime.Current.Physics.OnColliderAdded(this);

    internal override void OnRemovedFromWorld() => Runtime.Current.Physics.OnColliderRemoved(this);

    internal override void OnActiveInHierarchyChanged(bool active) => Runtime.Current.Physics.OnActiveChanged(GameObject);
}

/// <summary>A rectangle of <see cref="Size"/> (x, y) in local units; z gives the depth that ray casts see.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A circle of <see cref="Radius"/> in local units (scaled by the larger of the x and y scale).</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A convex polygon in local units, corners counter-clockwise.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points { get; set; } = Array.Empty<Vector2>();
}

/// <summary>What a script learns of a contact: the other object and how they met.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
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
}
