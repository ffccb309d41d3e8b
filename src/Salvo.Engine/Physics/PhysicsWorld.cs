namespace Salvo.Engine;

/// <summary>Placeholder of the simulation's body record.</summary>
internal sealed class PhysicsBody
{
    public Vector2 LinearVelocity;
}

/// <summary>The simulation of one runtime. (Being built: contacts and triggers arrive with the physics work.)</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Touch(Rigidbody rb)
    {
    }

    internal void OnRigidbodyAdded(Rigidbody rb)
    {
    }

    internal void OnRigidbodyRemoved(Rigidbody rb)
    {
    }

    internal void OnColliderAdded(Collider c)
    {
    }

    internal void OnColliderRemoved(Collider c)
    {
    }

    internal void OnActiveChanged(GameObject go)
    {
    }

    internal void Step(float dt)
    {
    }

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }
}
