namespace Salvo.Desktop.Tests;

/// <summary>
/// Where a run keeps its files, for each platform, environment and pair of folder options: the player's own files in
/// the data folder, the rebuildable caches in the cache folder, and both in the one folder a run is given.
/// </summary>
public class UserFoldersTests
{
    private static FolderFacts Facts(bool windows, string variables)
    {
        var set = variables.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        return new FolderFacts(
            windows,
            windows ? @"C:\Users\ann" : "/home/ann",
            name => set.GetValueOrDefault(name),
            folder => folder switch
            {
                Environment.SpecialFolder.ApplicationData => set.GetValueOrDefault("known:roaming"),
                Environment.SpecialFolder.LocalApplicationData => set.GetValueOrDefault("known:local"),
                _ => null,
            });
    }

    [Theory]
    // Linux: the XDG variables, when absolute; a relative or empty one is ignored, as the XDG rules say.
    [InlineData(false, "", "/home/ann/.local/share/Salvo", "/home/ann/.cache/Salvo")]
    [InlineData(false, "XDG_DATA_HOME=/d;XDG_CACHE_HOME=/c/", "/d/Salvo", "/c/Salvo")]
    [InlineData(false, "XDG_DATA_HOME=data;XDG_CACHE_HOME=~/cache", "/home/ann/.local/share/Salvo", "/home/ann/.cache/Salvo")]
    [InlineData(false, "XDG_DATA_HOME=;XDG_CACHE_HOME=", "/home/ann/.local/share/Salvo", "/home/ann/.cache/Salvo")]
    [InlineData(false, "known:roaming=/r;known:local=/l;APPDATA=/a", "/home/ann/.local/share/Salvo", "/home/ann/.cache/Salvo")]
    // Windows: the roaming folder for the data, the local one for the caches; the XDG variables mean nothing there.
    [InlineData(true, @"known:roaming=C:\Users\ann\AppData\Roaming;known:local=D:\Local\;XDG_CACHE_HOME=/c", @"C:\Users\ann\AppData\Roaming\Salvo", @"D:\Local\Salvo\Cache")]
    [InlineData(true, "", @"C:\Users\ann\AppData\Roaming\Salvo", @"C:\Users\ann\AppData\Local\Salvo\Cache")]
    public void Each_kind_of_file_goes_to_the_platforms_folder_for_it(bool windows, string variables, string data, string cache)
    {
        var folders = UserFolders.Choose(Facts(windows, variables), null, null);

        Assert.Equal((data, cache), (folders.Data, folders.Cache));
        // Older versions kept the caches beside the saves, and a replay's saves in a folder inside them.
        Assert.Equal([data, data + (windows ? @"\replay" : "/replay")], folders.Former);
    }

    [Theory]
    [InlineData("/runs/a", null, "/runs/a", "/runs/a")]
    [InlineData("/runs/a", "/tmp/c", "/runs/a", "/tmp/c")]
    [InlineData(null, "/tmp/c", "/home/ann/.local/share/Salvo", "/tmp/c")]
    public void A_folder_given_keeps_its_files_and_moves_none_from_elsewhere(string? dataDir, string? cacheDir, string data, string cache)
    {
        var folders = UserFolders.Choose(Facts(false, "XDG_CACHE_HOME=/xdg"), dataDir, cacheDir);

        Assert.Equal((data, cache), (folders.Data, folders.Cache));
        Assert.Empty(folders.Former);
    }

    [Fact]
    public void The_data_folder_of_this_machine_is_where_earlier_versions_kept_the_saves()
    {
        // On Linux earlier versions took the runtime's local application data folder ($XDG_DATA_HOME or ~/.local/share);
        // no earlier version was released for Windows.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var earlier = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Salvo");

        Assert.Equal(earlier, UserFolders.DefaultData(FolderFacts.Current));
    }
}
