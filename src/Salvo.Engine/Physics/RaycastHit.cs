/*
 * Carries the nearest hit out of a ray cast.
 */
namespace Salvo.Engine;

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>
    /// Reversed unit ray direction, whatever the shape's outline.
    /// </summary>
    public Vector3 Normal;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}
