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

    /// <summary>The part of the screen free of notches and rounded corners: the whole window on the desktop.</summary>
    public static RectF SafeArea => new(0, 0, Width, Height);
}

/// <summary>A rectangle in pixels or canvas units: x, y of the top-left corner, width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
