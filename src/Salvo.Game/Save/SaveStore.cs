using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The JSON store behind both save files, shared by <see cref="GameManager"/> and <see cref="StartAndCache"/>.
/// Every save replaces the whole file in one step, so a file holds either the old record or the new one.
/// </summary>
internal static class SaveStore
{
    internal const string TimeCoinFile = "/TC.json";
    internal const string GoodsFile = "/Goods.json";

    private static readonly string[] DefaultGunNames = { "rabbit", "pig", "panda", "mouse", "dog", "bear", "cat", "hen", "ox" };

    internal static string TimeCoinJsonPath() => Application.PersistentDataPath + TimeCoinFile;

    internal static string GoodsJsonPath() => Application.PersistentDataPath + GoodsFile;

    /// <summary>Readies the store of a run: removes the temporaries that an interrupted save left beside the files.</summary>
    internal static void Open(DataFolder folder)
    {
        folder.RemoveStaleTemporaries(TimeCoinFile.TrimStart('/'), GoodsFile.TrimStart('/'), BestStarsStore.File.TrimStart('/'), ModeRecordsStore.File.TrimStart('/'));
    }

    #region Generic store
    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/>. A missing record is logged and nothing is
    /// written. A write that the disk refuses (full, no permission, a folder in the way) keeps the old file,
    /// is reported to the player once by the data folder and returns false; it never reaches a frame as an
    /// exception. A record that cannot be serialized is a fault of the caller and still throws.
    /// </summary>
    internal static bool SaveJsonObj<T>(T? data, string path) where T : class
    {
        if (data is null)
        {
            Log.Error("data is null.");
            return false;
        }
        var json = SaveRecordsJson.ToJson(data);
        if (!TextFile.TryWriteAllTextAtomic(path, json))
        {
            return false;
        }
        Log.Info("save successful.");
        return true;
    }

    /// <summary>The record stored at <paramref name="path"/>, or null when the file is missing or cannot be parsed.</summary>
    internal static T? ReadJsonObj<T>(string path) where T : class => Read<T>(path, null, out _);

    private enum ReadOutcome
    {
        Whole,
        Missing,
        Damaged,
    }

    private static T? Read<T>(string path, Func<string, bool>? isWhole, out ReadOutcome outcome) where T : class
    {
        if (!TextFile.Exists(path))
        {
            Log.Error("json file not exist！");
            outcome = ReadOutcome.Missing;
            return null;
        }
        try
        {
            var text = TextFile.ReadAllText(path);
            var record = SaveRecordsJson.FromJson<T>(text);
            if (isWhole is not null && !isWhole(text))
            {
                outcome = ReadOutcome.Damaged;
                return null;
            }
            outcome = ReadOutcome.Whole;
            return record;
        }
        catch (Exception)
        {
            // Unreadable or unparsable: the caller gets no record.
            outcome = ReadOutcome.Damaged;
            return null;
        }
    }

    /// <summary>
    /// Reads the record at <paramref name="path"/>, writing the defaults first when the file is missing. A file
    /// that cannot be parsed or lacks members is moved aside under a name of its own (see
    /// <see cref="DataFolder.MoveAsideDamaged"/>, with a warning that says where) and treated like a missing one,
    /// so callers always get a whole record. When the defaults cannot be written, or a folder stands where the
    /// file belongs, the run goes on with the defaults in memory and nothing on disk is touched.
    /// </summary>
    private static T ReadWithDefaults<T>(string path, Func<bool> writeDefaults, Func<T> makeDefault, Func<string, bool> isWhole) where T : class
    {
        if (Directory.Exists(path))
        {
            Runtime.Current.Data.ReportWriteFailure(path, "a folder is in its place");
            return makeDefault();
        }
        if (!TextFile.Exists(path) && !writeDefaults())
        {
            return makeDefault();
        }
        var record = Read<T>(path, isWhole, out var outcome);
        if (record is not null)
        {
            return record;
        }
        if (outcome == ReadOutcome.Damaged)
        {
            var aside = Runtime.Current.Data.MoveAsideDamaged(path, out var failure);
            if (aside is null)
            {
                // The damaged file stays where it is rather than being overwritten; this run works on defaults.
                Log.Error($"Save file {path} is damaged and could not be moved aside ({failure}); using defaults for this run.");
                return makeDefault();
            }
            Log.Warning($"Save file {path} is damaged; moved it to {aside} and wrote the defaults.");
            if (!writeDefaults())
            {
                return makeDefault();
            }
            record = Read<T>(path, isWhole, out _);
        }
        // Only when the file vanished between the writes and the read: keep the caller running on defaults.
        return record ?? makeDefault();
    }
    #endregion

    #region TC.json
    internal static TimeAndCoin DefaultTimeAndCoin() => new() { coin = 0, lastTime = 0, prizeCount = 20, guidance = false };

    internal static bool InitTCData() => SaveJsonObj(DefaultTimeAndCoin(), TimeCoinJsonPath());

    internal static void SaveTCJson(TimeAndCoin? tc) => SaveJsonObj(tc, TimeCoinJsonPath());

    internal static TimeAndCoin ReadTCJson()
        => ReadWithDefaults(TimeCoinJsonPath(), InitTCData, DefaultTimeAndCoin, IsWholeTimeAndCoin);

    // Shapes with nullable members: a member missing from the file stays null. Filled by the parser only.
#pragma warning disable CS0649
    internal sealed class TimeAndCoinShape
    {
        public int? coin;
        public double? lastTime;
        public int? prizeCount;
        public bool? guidance;
    }
#pragma warning restore CS0649

    /// <summary>
    /// Every member there, and a time stamp the game could have written: a number too large for a double reads
    /// as an infinity, which no save can write back (a whole number out of range fails to parse the same way).
    /// </summary>
    private static bool IsWholeTimeAndCoin(string json)
    {
        var s = SaveRecordsJson.FromJson<TimeAndCoinShape>(json);
        return s.coin.HasValue && s.lastTime is { } stamp && double.IsFinite(stamp) && s.prizeCount.HasValue && s.guidance.HasValue;
    }
    #endregion

    #region Goods.json
    internal const int GunCount = 9;

    internal static Goods DefaultGoods()
    {
        var goods = new Goods();
        for (var i = 0; i < DefaultGunNames.Length; i++)
        {
            var first = i == 0;
            goods.state.Add(new GoodsState { name = DefaultGunNames[i], ID = i, isLock = !first, isSelect = first, buy = first });
        }
        return goods;
    }

    internal static bool InitGoods() => SaveJsonObj(DefaultGoods(), GoodsJsonPath());

    internal static void SaveJson(Goods? data) => SaveJsonObj(data, GoodsJsonPath());

    internal static Goods ReadGoodsJson() => ReadWithDefaults(GoodsJsonPath(), InitGoods, DefaultGoods, IsWholeGoods);

#pragma warning disable CS0649
    internal sealed class GoodsShape
    {
        public List<GoodsStateShape?>? state;
    }

    internal sealed class GoodsStateShape
    {
        public string? name;
        public int? ID;
        public bool? isLock;
        public bool? isSelect;
        public bool? buy;
    }
#pragma warning restore CS0649

    /// <summary>Nine entries, each with every member, the entry at index i having ID i.</summary>
    private static bool IsWholeGoods(string json)
    {
        var s = SaveRecordsJson.FromJson<GoodsShape>(json);
        if (s.state is null || s.state.Count != GunCount)
        {
            return false;
        }
        for (var i = 0; i < s.state.Count; i++)
        {
            var e = s.state[i];
            if (e is null || e.name is null || e.ID != i || !e.isLock.HasValue || !e.isSelect.HasValue || !e.buy.HasValue)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Copies the three flags of <paramref name="state"/> into entry <paramref name="id"/>; nothing is written to disk.</summary>
    internal static Goods? ChangeGoodsState(int id, Goods? goods, GoodsState? state)
    {
        if (goods?.state is null || state is null || id < 0 || id >= goods.state.Count || goods.state[id] is null)
        {
            Log.Error("args is null.");
            return null;
        }
        var entry = goods.state[id];
        entry.isLock = state.isLock;
        entry.isSelect = state.isSelect;
        entry.buy = state.buy;
        return goods;
    }
    #endregion
}
