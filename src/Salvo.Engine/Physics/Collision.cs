namespace Salvo.Engine;

/// <summary>
/// What a script learns of a contact: the other object and how they met. The engine reuses these
/// records: read them during the hook, do not keep them.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    /// <summary>Where the shapes touched, in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing from the other object towards the receiving one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other object relative to the receiving one, just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
