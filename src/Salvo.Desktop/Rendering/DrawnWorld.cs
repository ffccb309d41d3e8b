using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Where the renderer draws an object: every world matrix the 3D drawing uses (meshes, labels) is read
/// here, so that anything shown at another place than the object's own (an eased offset, say) is
/// composed in this one function.
/// </summary>
internal static class DrawnWorld
{
    public static Matrix4x4 Of(Transform transform) => transform.LocalToWorld;
}
