namespace Salvo.Engine;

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
