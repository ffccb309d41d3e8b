using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

/// <summary>What a shape query found: the collider touched and how the query shape meets it.</summary>
public struct ShapeContact
{
    public Collider Collider;

    /// <summary>The point of the collider's surface that the shape touches, in world space (z that of the query).</summary>
    public Vector3 Point;

    /// <summary>Unit normal of that surface, pointing from the collider towards the query shape.</summary>
    public Vector3 Normal;

    /// <summary>How far the query shape reaches into the collider (zero or more: the shapes touch).</summary>
    public float Depth;
}
