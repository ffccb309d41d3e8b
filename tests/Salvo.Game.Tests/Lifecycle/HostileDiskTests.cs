/*
 * Starts the game on data folders where a folder sits in place of a save file, or where every
 * write throws, and checks that the level runs, coins still count and no warning is repeated.
 * Another test cuts a run short just after the loader and reads the stored level back from disk,
 * as the next process would. The last checks that a first launch sets up its advertising objects
 * and calls the SDK's start once.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Lifecycle;

/// <summary>Starting and playing on a data folder that fights back, and a run killed during start-up.</summary>
public class HostileDiskTests
{
    /// <summary>
    /// Takes the place of the fixture's file writer, so each write passed to it fails as on a full
    /// disk.
    /// </summary>
    private static void Throw(string path, string text) => throw new IOException("No space left on device");

    /// <summary>
    /// Each row gives a name for the fault, a step that spoils the folder before the start, a
    /// writer, and the text the notice must contain. A null step or writer leaves that side of the
    /// fixture as it is.
    /// </summary>
    public static TheoryData<string, Action<string>?, Action<string, string>?, string> Disks() => new()
    {
        { "TC.json is a folder", d => Directory.CreateDirectory(Path.Combine(d, "TC.json")), null, "TC.json" },
        { "Goods.json is a folder", d => Directory.CreateDirectory(Path.Combine(d, "Goods.json")), null, "Goods.json" },
        { "prefs.json is a folder", d => Directory.CreateDirectory(Path.Combine(d, "prefs.json")), null, "prefs.json" },
        { "the disk is full", null, Throw, "the disk is full" },
    };

    [Theory]
    [MemberData(nameof(Disks))]
    public void A_level_starts_whole_and_plays_on_with_each_fault_told_once(string disk, Action<string>? prepare, Action<string, string>? writer, string named)
    {
        using var game = new GameFixture(prepare: prepare, fileWriter: writer);
        var gm = game.StartGame();
        var shown = new List<int>();
        // Subscribed after the start, so the list holds only the two additions below. The event
        // passes the new total and not the amount added, hence 30 and then 35.
        gm.totalCoinAction += shown.Add;

        gm.AddCoin(30);
        gm.AddCoin(5);
        game.Host.RunFrames(10);

        Assert.True(gm.IsStarted, disk);
        Assert.NotNull(UIManager.Instance);
        Assert.Equal(35, gm.TotalCoin);
        Assert.Equal([30, 35], shown);
        // Errors that begin with "Context" are let through; any other error fails the test.
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error && !l.Message.StartsWith("Context", StringComparison.Ordinal));
        var warnings = game.Host.Logs.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(warnings.Count, warnings.Distinct().Count()); // never the same report twice
        Assert.StartsWith("Progress cannot be saved", game.Runtime.Data.Notice);
        Assert.Contains(named, game.Runtime.Data.Notice);
    }

    [Theory]
    [InlineData(23, 23)]
    [InlineData(null, 1)]
    public void A_run_killed_after_the_loaders_first_frame_keeps_the_stored_level(int? stored, int expected)
    {
        using var game = new GameFixture(prepare: d =>
        {
            if (stored is { } level)
            {
                File.WriteAllText(Path.Combine(d, "prefs.json"), $"{{\"Level\": {level}}}");
            }
        });
        // A level scene that never starts stands for a process killed between the loader and the level's start.
        game.Runtime.Scenes.Add(23, "Level23", static () => new GameObject("Main Camera").AddComponent<Camera>());
        game.Runtime.LoadSceneNow(0);
        game.Host.RunFrames(3);

        // A new store over the same folder has to read the file, so the value can't come from the
        // memory of the running game.
        var onDisk = new PreferenceStore(new DataFolder(game.DataDir, () => 0));
        Assert.Equal(expected, onDisk.GetInt("Level"));
    }

    [Fact]
    public void The_first_launch_creates_one_sdk_host_and_one_ads_manager()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Host.RunFrames(30);

        // Dead objects are filtered out by IsAlive, and the 30 frames before this give a late
        // second copy time to appear.
        Assert.Equal(1, game.Runtime.Objects.Count(o => o.IsAlive && o.Name == AdsBootstrap.HostName));
        Assert.Equal(1, game.Runtime.Objects.Count(o => o.IsAlive && o.Name == AdsBootstrap.ManagerName));
        Assert.Equal(1, game.Device.Calls.Count(c => c.Method == "initAdSdk"));
    }
}
