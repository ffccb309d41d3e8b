namespace Salvo.Engine;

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
