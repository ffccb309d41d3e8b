namespace Salvo.Desktop.Rendering;

/// <summary>How far from the eye a drawn item reaches, along the view, and whether it may be drawn without the depth test.</summary>
internal readonly record struct DepthSpan(float Near, float Far, bool Convex);

/// <summary>
/// Finds the backdrop of a 3D scene: the opaque items that lie wholly behind everything else drawn with them (a field's
/// floor, then a pattern laid flat just in front of it). Drawn first, far to near, and without the depth test, they
/// look the same, since each is nearer than the ones before it and everything drawn later is nearer still at every
/// pixel; the software GL then neither reads nor writes depth for their pixels, usually the most of the frame.
/// </summary>
internal static class Backdrop
{
    /// <summary>
    /// Writes to <paramref name="layers"/> the indices among <paramref name="opaque"/> of the backdrop's items, far to
    /// near, and returns how many there are (at most the length of <paramref name="layers"/>; 0 when there is none).
    /// Each must be convex (its faces cannot cover one another) and nearer to nothing than it is to the eye: its near
    /// end lies beyond the far end of every item after it, opaque or in <paramref name="translucent"/>.
    /// </summary>
    public static int Find(ReadOnlySpan<DepthSpan> opaque, ReadOnlySpan<DepthSpan> translucent, Span<int> layers)
    {
        var count = 0;
        while (count < layers.Length)
        {
            // Only the item left that reaches least near can lie behind all the others left.
            var best = -1;
            for (var i = 0; i < opaque.Length; i++)
            {
                if (!Taken(layers[..count], i) && (best < 0 || opaque[i].Near > opaque[best].Near))
                {
                    best = i;
                }
            }
            if (best < 0 || !opaque[best].Convex || !Behind(opaque[best].Near, best, opaque, translucent, layers[..count]))
            {
                return count;
            }
            layers[count++] = best;
        }
        return count;
    }

    private static bool Taken(ReadOnlySpan<int> layers, int index) => layers.Contains(index);

    /// <summary>True when every item but <paramref name="self"/> and those already taken ends before <paramref name="near"/>.</summary>
    private static bool Behind(float near, int self, ReadOnlySpan<DepthSpan> opaque, ReadOnlySpan<DepthSpan> translucent, ReadOnlySpan<int> taken)
    {
        for (var i = 0; i < opaque.Length; i++)
        {
            if (i != self && opaque[i].Far >= near && !Taken(taken, i))
            {
                return false;
            }
        }
        foreach (var s in translucent)
        {
            if (s.Far >= near)
            {
                return false;
            }
        }
        return true;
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
