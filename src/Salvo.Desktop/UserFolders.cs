using Salvo.Desktop.Hosting;

namespace Salvo.Desktop;

/// <summary>
/// What the per-user folders depend on: the platform, its environment variables, the user's home and (on Windows)
/// the known folders the system reports. <see cref="Current"/> reads them from this machine; tests make their own.
/// </summary>
internal sealed record FolderFacts(bool Windows, string Home, Func<string, string?> Variable, Func<Environment.SpecialFolder, string?> KnownFolder)
{
    public static FolderFacts Current { get; } = new(
        OperatingSystem.IsWindows(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetEnvironmentVariable,
        static folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));
}

/// <summary>
/// The folders one run keeps its files in. <see cref="Data"/> holds what is the player's own (saves, preferences, the
/// log, the recordings); <see cref="Cache"/> what a start can make again (the font atlas, the painted art), so that a
/// backup of the data folder holds no rebuildable images. <see cref="Former"/> names the folders older versions kept
/// the caches in, for the start to move them out of (empty when the run was given folders of its own).
/// </summary>
internal sealed record UserFolders(string Data, string Cache, IReadOnlyList<string> Former)
{
    public const string AppName = "Salvo";

    /// <summary>
    /// The folders for a run given <paramref name="dataDir"/> (--data-dir) and <paramref name="cacheDir"/> (--cache-dir),
    /// either of them null when not given. A data folder given alone keeps everything of the run, caches included, so
    /// that a run with its own folder leaves nothing elsewhere; without either, each kind goes to the platform's place
    /// (<see cref="DefaultData"/>, <see cref="DefaultCache"/>).
    /// </summary>
    public static UserFolders Choose(FolderFacts facts, string? dataDir, string? cacheDir)
    {
        var data = dataDir ?? DefaultData(facts);
        var cache = cacheDir ?? dataDir ?? DefaultCache(facts);
        IReadOnlyList<string> former = dataDir is null && cacheDir is null && cache != data
            ? [data, Join(facts, data, RunRecording.ReplayFolder)]
            : [];
        return new UserFolders(data, cache, former);
    }

    /// <summary>
    /// The data folder: on Windows the roaming application data folder (%APPDATA%\Salvo); elsewhere
    /// $XDG_DATA_HOME/Salvo when that variable is an absolute path, else ~/.local/share/Salvo.
    /// </summary>
    public static string DefaultData(FolderFacts facts)
        => facts.Windows
            ? Join(facts, Known(facts, Environment.SpecialFolder.ApplicationData, "AppData", "Roaming"), AppName)
            : Join(facts, Xdg(facts, "XDG_DATA_HOME", ".local", "share"), AppName);

    /// <summary>
    /// The cache folder: on Windows %LOCALAPPDATA%\Salvo\Cache (the local folder, which roaming profiles do not copy);
    /// elsewhere $XDG_CACHE_HOME/Salvo when that variable is an absolute path, else ~/.cache/Salvo.
    /// </summary>
    public static string DefaultCache(FolderFacts facts)
        => facts.Windows
            ? Join(facts, Join(facts, Known(facts, Environment.SpecialFolder.LocalApplicationData, "AppData", "Local"), AppName), "Cache")
            : Join(facts, Xdg(facts, "XDG_CACHE_HOME", ".cache", null), AppName);

    /// <summary>A base directory variable of the XDG rules: used only when set to an absolute path (a relative one is to be ignored).</summary>
    private static string Xdg(FolderFacts facts, string variable, string first, string? second)
    {
        if (facts.Variable(variable) is { Length: > 0 } set && set[0] == '/')
        {
            return set;
        }
        var under = Join(facts, facts.Home, first);
        return second is null ? under : Join(facts, under, second);
    }

    private static string Known(FolderFacts facts, Environment.SpecialFolder folder, string first, string second)
        => facts.KnownFolder(folder) is { Length: > 0 } known ? known : Join(facts, Join(facts, facts.Home, first), second);

    /// <summary>Joins with the separator of the platform the facts describe (not of the one running), so both can be checked anywhere.</summary>
    private static string Join(FolderFacts facts, string folder, string name)
    {
        var separator = facts.Windows ? '\\' : '/';
        return folder.Length > 0 && (folder[^1] == separator || folder[^1] == '/') ? folder + name : folder + separator + name;
    }
}
