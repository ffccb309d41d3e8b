namespace Salvo.Engine;

/// <summary>The size of the window (or virtual screen) in pixels, and its safe area.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;

    public static int Height => Runtime.Current.ScreenHeight;

    /// <summary>
    /// The part of the screen free of notches, rounded corners and system bars, in pixels with the origin at
    /// the bottom-left and y growing upwards (as phones report it): the screen less <see cref="Runtime.SafeAreaInsets"/>.
    /// The whole screen when the host sets no insets.
    /// </summary>
    public static RectF SafeArea => Runtime.Current.SafeAreaInsets.SafeArea(Width, Height);

    /// <summary>Whether the game fills the screen; setting it asks the host to (see <see cref="Runtime.FullScreen"/>).</summary>
    public static bool FullScreen
    {
        get => Runtime.Current.FullScreen;
        set => Runtime.Current.FullScreen = value;
    }
}
