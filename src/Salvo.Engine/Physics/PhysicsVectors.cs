using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

/// <summary>
/// The one place where the engine's vectors become the simulation's and back. The simulation lives in the
/// world x–y plane: going in, z is dropped; coming out as a <see cref="Vector3"/>, the caller says which z.
/// </summary>
internal static class PhysicsVectors
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    /// <summary>The x–y part of <paramref name="v"/>.</summary>
    public static AVector2 ToAether(this Vector3 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static Vector3 ToNumerics(this AVector2 v, float z) => new(v.X, v.Y, z);
}
