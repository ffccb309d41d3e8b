namespace Salvo.Engine;

/// <summary>
/// Where a renderer draws an object: its world placement moved by the <see cref="Transform.DrawOffset"/> of the
/// object and of all its parents, less that of the viewing camera (a camera drawn moved by d shows the world moved
/// by −d). Nothing but drawing reads these values.
/// </summary>
public static class DrawPlacement
{
    /// <summary>The sum of the draw offsets of <paramref name="transform"/> and its parents, less those of <paramref name="view"/> and its parents.</summary>
    public static Vector3 Offset(Transform transform, Transform? view = null)
    {
        var sum = Vector3.Zero;
        for (var t = transform; t is not null; t = t.Parent)
        {
            sum += t.DrawOffset;
        }
        for (var t = view; t is not null; t = t.Parent)
        {
            sum -= t.DrawOffset;
        }
        return sum;
    }

    /// <summary>The matrix from <paramref name="transform"/>'s local space to where it is drawn in the world.</summary>
    public static Matrix4x4 World(Transform transform, Transform? view = null)
    {
        var world = transform.LocalToWorld;
        world.Translation += Offset(transform, view);
        return world;
    }

    /// <summary>The world point where <paramref name="transform"/>'s origin is drawn.</summary>
    public static Vector3 Position(Transform transform, Transform? view = null) => transform.Position + Offset(transform, view);
}
