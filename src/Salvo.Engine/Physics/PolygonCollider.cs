namespace Salvo.Engine;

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
