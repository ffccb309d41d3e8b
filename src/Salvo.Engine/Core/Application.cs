namespace Salvo.Engine;

/// <summary>Facts about the running application and the screen it draws on.</summary>
public static class Application
{
    /// <summary>The per-user folder that holds saves, preferences and the log.</summary>
    public static string PersistentDataPath => Runtime.Current.DataPath;

    /// <summary>True while the application has the player's attention: its window is in front, with the keyboard's focus.</summary>
    public static bool IsFocused => Runtime.Current.Focus == AppFocus.Focused;

    /// <summary>Asks the host to quit after this frame; the quit hooks run first.</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;
}

/// <summary>How the application stands with the desktop.</summary>
public enum AppFocus
{
    /// <summary>In front, with the keyboard's focus.</summary>
    Focused,

    /// <summary>Shown, but another window has the focus.</summary>
    Unfocused,

    /// <summary>Minimised: nothing of it is seen.</summary>
    Minimised,
}
