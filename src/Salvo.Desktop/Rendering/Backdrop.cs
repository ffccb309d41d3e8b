namespace Salvo.Desktop.Rendering;

/// <summary>How far from the eye a drawn item reaches, along the view, and whether it may be drawn without the depth test.</summary>
internal readonly record struct DepthSpan(float Near, float Far, bool Convex);

/// <summary>
/// Finds the backdrop of a 3D scene: the one opaque item that lies wholly behind everything else drawn with it (a
/// field's floor). Drawn first and without the depth test, it looks the same, since everything drawn later is nearer
/// at every pixel, and the software GL then neither reads nor writes depth for its pixels, usually the most of the frame.
/// </summary>
internal static class Backdrop
{
    /// <summary>
    /// The index of the backdrop among <paramref name="opaque"/>, or -1 when there is none: the item must be convex (its
    /// faces cannot cover one another) and nearer to nothing than it is to the eye: its near end lies beyond the far
    /// end of every other item, opaque or in <paramref name="translucent"/>.
    /// </summary>
    public static int Find(ReadOnlySpan<DepthSpan> opaque, ReadOnlySpan<DepthSpan> translucent)
    {
        // Only the item that reaches least near can lie behind all the others.
        var best = -1;
        for (var i = 0; i < opaque.Length; i++)
        {
            if (best < 0 || opaque[i].Near > opaque[best].Near)
            {
                best = i;
            }
        }
        if (best < 0 || !opaque[best].Convex)
        {
            return -1;
        }
        var near = opaque[best].Near;
        for (var i = 0; i < opaque.Length; i++)
        {
            if (i != best && opaque[i].Far >= near)
            {
                return -1;
            }
        }
        foreach (var s in translucent)
        {
            if (s.Far >= near)
            {
                return -1;
            }
        }
        return best;
    }

    /// <summary>
    /// The span along <paramref name="forward"/> (a unit vector) from <paramref name="eye"/> that a mesh with the given
    /// box (engine space) covers once placed by <paramref name="world"/>; conservative, as it spans the placed box.
    /// </summary>
    public static (float Near, float Far) Span(in Matrix4x4 world, Vector3 boundsCenter, Vector3 boundsHalf, Vector3 eye, Vector3 forward)
    {
        var centre = Vector3.Dot(Vector3.Transform(boundsCenter, world) - eye, forward);
        var reach = (MathF.Abs((world.M11 * forward.X) + (world.M12 * forward.Y) + (world.M13 * forward.Z)) * boundsHalf.X)
            + (MathF.Abs((world.M21 * forward.X) + (world.M22 * forward.Y) + (world.M23 * forward.Z)) * boundsHalf.Y)
            + (MathF.Abs((world.M31 * forward.X) + (world.M32 * forward.Y) + (world.M33 * forward.Z)) * boundsHalf.Z);
        return (centre - reach, centre + reach);
    }
}
