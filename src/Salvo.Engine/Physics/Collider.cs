namespace Salvo.Engine;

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
