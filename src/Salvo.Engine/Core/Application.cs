namespace Salvo.Engine;

/// <summary>Facts about the running application and the screen it draws on.</summary>
public static class Application
{
    /// <summary>The per-user folder that holds saves, preferences and the log.</summary>
    public static string PersistentDataPath => Runtime.Current.DataPath;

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
