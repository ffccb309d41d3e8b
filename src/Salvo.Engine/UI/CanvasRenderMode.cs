namespace Salvo.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// Drawn in screen space, marked as seen through <see cref="Canvas.WorldCamera"/>. The 3D models in the UI are
    /// placed as in the overlay mode (see <see cref="UiModelPlacement"/>); the camera's placement does not move them.
    /// </summary>
    ScreenSpaceCamera,
}
