using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Where the renderer draws an object: every world matrix the 3D drawing uses (meshes, labels) is read
/// here, so that anything shown at another place than the object's own (an eased offset, say) is
/// composed in this one function.
/// </summary>
internal static class DrawnWorld
{
    /// <summary>
    /// The object's world matrix moved by its draw offsets, less those of <paramref name="view"/> (the camera it is
    /// seen through; without one, the offsets of the object alone, as a signature of what is drawn needs them).
    /// </summary>
    public static Matrix4x4 Of(Transform transform, Transform? view = null) => DrawPlacement.World(transform, view);
}
