using System.Numerics;

namespace Salvo.Desktop;

/// <summary>Draws what the stand-in SDK shows over the game (advertisements, the banner) and takes their clicks.</summary>
internal static class SdkOverlay
{
    /// <summary>Draws the overlays, if any, over the finished game frame.</summary>
    public static void Draw(int screenWidth, int screenHeight)
    {
    }

    /// <summary>Takes the pointer while an overlay covers the game; returns true when the game must not see it.</summary>
    public static bool HandlePointer(Vector2 position, bool pressed, bool released) => false;
}
