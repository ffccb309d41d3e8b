namespace Salvo.Engine;

/// <summary>Facts about the running application and the screen it draws on.</summary>
public static class Application
{
    /// <summary>The per-user folder that holds saves, preferences and the log.</summary>
    public static string PersistentDataPath => Runtime.Current.DataPath;

    public static PlatformKind Platform => Runtime.Current.Input.Platform;

    /// <summary>Asks the host to quit after this frame; the quit hooks run first.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    /// <summary>The platform's per-user application data folder for <paramref name="appName"/>, e.g. ~/.local/share/Salvo on Linux.</summary>
    public static string DefaultDataPath(string appName)
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, appName);
    }
}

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

/// <summary>How far the unsafe edges of the screen reach in, in pixels: a notch at the top, a bar at the bottom, rounded sides.</summary>
public readonly record struct ScreenInsets(int Top, int Bottom, int Left, int Right)
{
    /// <summary>No insets: the whole screen is safe.</summary>
    public static readonly ScreenInsets None = default;

    /// <summary>
    /// The safe rectangle of a <paramref name="width"/> × <paramref name="height"/> screen, origin at the bottom-left,
    /// y up. Insets larger than a screen that has shrunk leave an empty rectangle, never a negative one.
    /// </summary>
    public RectF SafeArea(int width, int height)
    {
        var left = Math.Clamp(Left, 0, Math.Max(width, 0));
        var bottom = Math.Clamp(Bottom, 0, Math.Max(height, 0));
        var w = Math.Max(width - left - Math.Max(Right, 0), 0);
        var h = Math.Max(height - bottom - Math.Max(Top, 0), 0);
        return new RectF(left, bottom, w, h);
    }
}

/// <summary>A rectangle in pixels or canvas units: x, y of the top-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
