namespace Salvo.Engine;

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

    /// <summary>
    /// Whether a circle of <paramref name="radius"/> at <paramref name="centre"/> (its x and y) would touch a solid
    /// collider (not a trigger) on the layers of <paramref name="layerMask"/>, tested shape against shape as the
    /// simulation finds its contacts; <paramref name="contact"/> is the deepest such touch. Bodies the simulation
    /// moves (a rigid body that is not kinematic) count only with <paramref name="dynamicBodies"/>. Shapes stand
    /// where the last physics step left them.
    /// </summary>
    public static bool CheckCircle(Vector3 centre, float radius, out ShapeContact contact, int layerMask = ~0, bool dynamicBodies = false)
        => Runtime.Current.Physics.CheckCircle(centre, radius, out contact, layerMask, dynamicBodies);
}
