using System.Text.Json;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The part of the first frame's one-time work that needs neither a window nor a runtime: readying the JSON
/// readers of the save and level files, a first read and check of a level file, and reading the kept art. A host runs it on a worker thread while its
/// window opens, so the first frame finds it done (the readers, which need no folder, as early as it likes); running it or not changes nothing else.
/// </summary>
public static class WarmUp
{
    public static void Run()
    {
        ReadyReaders();
        ArtCache.Preload();
    }

    /// <summary>The part that needs no folder of the run's either: the JSON readers and a first read of a level file.</summary>
    public static void ReadyReaders()
    {
        _ = SaveRecordsJson.FromJson<TimeAndCoin>("{}");
        _ = SaveRecordsJson.FromJson<SaveStore.TimeAndCoinShape>("{}");
        _ = SaveRecordsJson.FromJson<Goods>("{}");
        _ = SaveRecordsJson.FromJson<SaveStore.GoodsShape>("{}");
        _ = SaveRecordsJson.ToJson(new TimeAndCoin());
        _ = LevelJson.Default.LevelData;
        // Reading and checking a level goes through the same code as the level about to open: its first run is paid here.
        _ = LevelFile.TryLoad(GameSetup.LevelPath(1), out _, out _);
        using (JsonDocument.Parse("{\"k\": 1}"))
        {
        }
    }
}
