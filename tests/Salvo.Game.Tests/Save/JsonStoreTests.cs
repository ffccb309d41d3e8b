/*
 * Tests how GameManager reads and writes its two save files, TC.json for time and coins and
 * Goods.json for the guns. The reads meant for play, ReadTCJson and ReadGoodsJson, always have to
 * give a usable record: a missing file is created from defaults, a damaged one is moved aside
 * first, and a folder in its place is left alone. ReadJsonObj is the plain reader, which returns
 * null and repairs nothing. The saves have to replace a file whole or leave it as it was, and the
 * tests compare the files on disk as well as the returned records.
 */
using System.Text.Json;
using Salvo.Engine;

namespace Salvo.Game.Tests.Save;

public class JsonStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a fixture of its own
    /// and no files carry over.
    /// </summary>
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Fresh_install_time_and_coin_file_holds_the_defaults_in_field_order()
    {
        var gm = f.NewGameManager();
        f.Host.ClearLogs();

        var tc = gm.ReadTCJson();

        Assert.Equal((0, 0.0, 20, false), (tc.coin, tc.lastTime, tc.prizeCount, tc.guidance));
        // The read itself wrote the missing file, and did so once.
        Assert.Equal(1, f.Saves);
        Assert.Equal(f.TcPath, gm.TimeCoinJsonPath());
        var bytes = File.ReadAllBytes(f.TcPath);
        // Looks at the raw bytes, because File.ReadAllText drops a byte-order mark without a
        // trace.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "no byte-order mark");
        var text = File.ReadAllText(f.TcPath);
        // A line break left after trimming shows that the JSON is spread over lines and not just
        // ended by one.
        Assert.Contains("\n", text.Trim());
        using var doc = JsonDocument.Parse(text);
        // The arrays are compared in order, so this fixes the order of the members in the file as
        // well as their names and kinds.
        Assert.Equal(
            new[] { ("coin", JsonValueKind.Number), ("lastTime", JsonValueKind.Number), ("prizeCount", JsonValueKind.Number), ("guidance", JsonValueKind.False) },
            SaveFixture.Members(doc.RootElement));
        // TryGetInt32 refuses a number written with a fraction, even 20.0, so the two counts must
        // be stored as plain integers.
        Assert.True(doc.RootElement.GetProperty("coin").TryGetInt32(out _));
        Assert.True(doc.RootElement.GetProperty("prizeCount").TryGetInt32(out _));
    }

    [Fact]
    public void Fresh_install_goods_file_holds_nine_guns_in_order()
    {
        var gm = f.NewGameManager();
        f.Host.ClearLogs();

        var goods = gm.ReadGoodsJson();

        Assert.Equal(1, f.Saves);
        Assert.Equal(f.GoodsPath, gm.GoodsJsonPath());
        var names = new[] { "rabbit", "pig", "panda", "mouse", "dog", "bear", "cat", "hen", "ox" };
        Assert.Equal(names, goods.state.Select(s => s.name));
        for (var i = 0; i < 9; i++)
        {
            var s = goods.state[i];
            // Only gun 0 starts unlocked, selected and bought; the other eight are locked. The ID
            // equals the place in the list, which the damaged-file cases below rely on.
            Assert.Equal((i, i != 0, i == 0, i == 0), (s.ID, s.isLock, s.isSelect, s.buy));
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(f.GoodsPath));
        Assert.Equal(new[] { ("state", JsonValueKind.Array) }, SaveFixture.Members(doc.RootElement));
        var entries = doc.RootElement.GetProperty("state").EnumerateArray().ToList();
        Assert.Equal(9, entries.Count);
        // Each entry must hold the same five members in this order, checked apart from the names
        // and flags above.
        Assert.All(entries, e => Assert.Equal(new[] { "name", "ID", "isLock", "isSelect", "buy" }, SaveFixture.Members(e).Select(m => m.Name)));
        Assert.Equal(JsonValueKind.True, entries[0].GetProperty("isSelect").ValueKind);
        Assert.Equal(JsonValueKind.String, entries[8].GetProperty("name").ValueKind);
    }

    /// <summary>
    /// A caller may change the record it was given without another caller seeing it, so the reads
    /// must not hand out a shared object.
    /// </summary>
    [Fact]
    public void Each_read_returns_a_record_of_its_own()
    {
        var gm = f.NewGameManager();
        var a = gm.ReadTCJson();
        var b = gm.ReadTCJson();
        Assert.NotSame(a, b);
        a.coin = 77;
        Assert.Equal(0, b.coin);

        var g1 = gm.ReadGoodsJson();
        var g2 = gm.ReadGoodsJson();
        g1.state[3].isLock = false;
        Assert.True(g2.state[3].isLock);
        // One save for each file, made by the first read when the file was missing; the second
        // reads found it there.
        Assert.Equal(2, f.Saves);
    }

    [Fact]
    public void Saving_nothing_logs_and_writes_nothing()
    {
        var gm = f.NewGameManager();
        gm.SaveTCJson((TimeAndCoin?)null);
        gm.SaveJson(null);

        // Each of the two refused saves logs its own error.
        Assert.Equal(2, f.Host.CountLog("data is null.", LogLevel.Error));
        Assert.Equal(0, f.Saves);
        Assert.False(File.Exists(f.TcPath));
        Assert.False(File.Exists(f.GoodsPath));
    }

    /// <summary>
    /// Unlike ReadTCJson, the plain reader does not create the file it fails to find.
    /// </summary>
    [Fact]
    public void Reading_a_missing_file_logs_and_returns_nothing()
    {
        var gm = f.NewGameManager();
        Assert.Null(gm.ReadJsonObj<TimeAndCoin>(f.TcPath));
        // The message ends in a full-width exclamation mark, and the text here has to match it.
        Assert.Equal(1, f.Host.CountLog("json file not exist！", LogLevel.Error));
        Assert.False(File.Exists(f.TcPath));
    }

    /// <summary>
    /// 9 is the first index past the nine guns and -1 the last one before them.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void Changing_a_gun_outside_the_list_changes_nothing(int id)
    {
        var gm = f.NewGameManager();
        var goods = gm.ReadGoodsJson();
        // The record is changed in place by a successful call, so its text is kept to show that a
        // refused one left every field alone.
        var before = JsonUtility.ToJson(goods);

        var result = gm.ChangeGoodsState(id, goods, new GoodsState { isLock = false, isSelect = true, buy = true });

        Assert.Null(result);
        Assert.Equal(1, f.Host.CountLog("args is null.", LogLevel.Error));
        Assert.Equal(before, JsonUtility.ToJson(goods));
    }

    /// <summary>
    /// The index 0 is valid in both calls, so the refusal comes from the missing argument alone:
    /// first the records, then the new state.
    /// </summary>
    [Fact]
    public void Changing_a_gun_without_records_is_refused()
    {
        var gm = f.NewGameManager();
        Assert.Null(gm.ChangeGoodsState(0, null, new GoodsState()));
        Assert.Null(gm.ChangeGoodsState(0, gm.ReadGoodsJson(), null));
        Assert.Equal(2, f.Host.CountLog("args is null.", LogLevel.Error));
    }

    [Fact]
    public void Changing_a_gun_copies_only_its_three_flags_and_writes_nothing()
    {
        var gm = f.NewGameManager();
        var goods = gm.ReadGoodsJson();
        var fileBefore = File.ReadAllText(f.GoodsPath);
        // Read separately, so it is a copy of its own to which the expected changes can be made by
        // hand.
        var expected = gm.ReadGoodsJson();
        expected.state[4].isLock = false;
        expected.state[4].isSelect = true;
        expected.state[4].buy = true;

        // The new state carries another name and ID on purpose; only the three flags may be taken
        // from it.
        var result = gm.ChangeGoodsState(4, goods, new GoodsState { name = "other", ID = 99, isLock = false, isSelect = true, buy = true });

        // The caller gets back the object it passed in, already changed.
        Assert.Same(goods, result);
        Assert.Equal(JsonUtility.ToJson(expected), JsonUtility.ToJson(goods));
        Assert.Equal(("dog", 4), (goods.state[4].name, goods.state[4].ID));
        // Storing the change is left to the caller, who has to save the records afterwards.
        Assert.Equal(fileBefore, File.ReadAllText(f.GoodsPath));
    }

    [Fact]
    public void Saving_over_a_longer_file_leaves_no_remains()
    {
        var gm = f.NewGameManager();
        // The old content is far longer than the new, so a write that did not cut the file short
        // would leave the end of it, with "tail", behind the new JSON.
        File.WriteAllText(f.TcPath, "{\n  \"coin\": 123456789,\n  \"lastTime\": 473352.123456789,\n  \"prizeCount\": 20,\n  \"guidance\": true\n}\n" + new string(' ', 500) + "tail");
        var tc = new TimeAndCoin { coin = 1, lastTime = 2, prizeCount = 3, guidance = false };

        gm.SaveTCJson(tc);

        Assert.Equal(JsonUtility.ToJson(tc), File.ReadAllText(f.TcPath));
        var back = gm.ReadTCJson();
        Assert.Equal((1, 2.0, 3, false), (back.coin, back.lastTime, back.prizeCount, back.guidance));
        // No temporary or set-aside file may remain. prefs.json is left out of the comparison
        // since it is not written by this save.
        Assert.Equal(new[] { "TC.json" }, Directory.GetFiles(f.Dir).Select(Path.GetFileName).Where(n => n != "prefs.json"));
    }

    [Fact]
    public void Time_stamps_survive_the_file_exactly()
    {
        var gm = f.NewGameManager();
        // The literal has more digits than a double can hold and is rounded when compiled. The
        // test is that this double comes back from its text bit for bit, hence the comparison
        // without a tolerance.
        var stamp = 480123.456789012345;
        gm.SaveTCJson(new TimeAndCoin { lastTime = stamp, prizeCount = 20 });
        Assert.Equal(stamp, gm.ReadTCJson().lastTime);
    }

    /// <summary>
    /// The rows cover text that is no JSON, a root of the wrong kind, a missing member, a member of
    /// the wrong type or null, and a file cut off in its last word. One missing member condemns the
    /// whole file: the coins of 5 are not kept, and all four fields go back to defaults.
    /// </summary>
    [Theory]
    [InlineData("not json{")]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"coin\": 5, \"lastTime\": 1.5, \"prizeCount\": 3}")]
    [InlineData("{\"coin\": \"five\", \"lastTime\": 1.5, \"prizeCount\": 3, \"guidance\": true}")]
    [InlineData("{\"coin\": 5, \"lastTime\": null, \"prizeCount\": 3, \"guidance\": true}")]
    [InlineData("{\"coin\": 5, \"lastTime\": 1.5, \"prizeCount\": 3, \"guidance\": tr")]
    // A stamp beyond a double reads as an infinity, which the next save could not write.
    [InlineData("{\"coin\": 5, \"lastTime\": 1e400, \"prizeCount\": 3, \"guidance\": true}")]
    [InlineData("{\"coin\": 5, \"lastTime\": -1e400, \"prizeCount\": 3, \"guidance\": true}")]
    public void A_damaged_time_and_coin_file_is_moved_aside_and_replaced_by_defaults(string damaged)
    {
        var gm = f.NewGameManager();
        File.WriteAllText(f.TcPath, damaged);

        var tc = gm.ReadTCJson();

        Assert.Equal((0, 0.0, 20, false), (tc.coin, tc.lastTime, tc.prizeCount, tc.guidance));
        var aside = Assert.Single(DataFolder.DamagedCopies(f.TcPath));
        // The copy holds the damaged text unchanged, so the player's data can still be looked at,
        // and the warning names where it went.
        Assert.Equal(damaged, File.ReadAllText(aside));
        var warning = Assert.Single(f.Host.Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, warning.Message);
        Assert.Equal(1, f.Saves);
        // The defaults are on disk too, so the next read finds a sound file and does not set it
        // aside again.
        Assert.Equal(0, f.StoredTc().coin);
        Assert.Equal(20, f.StoredTc().prizeCount);
    }

    /// <summary>
    /// Builds the bad files from a sound list of nine entries, each with one thing wrong.
    /// </summary>
    public static TheoryData<string> DamagedGoods()
    {
        var entry = (int id) => $"{{\"name\": \"g{id}\", \"ID\": {id}, \"isLock\": true, \"isSelect\": false, \"buy\": false}}";
        var list = (IEnumerable<string> e) => "{\"state\": [" + string.Join(",", e) + "]}";
        var nine = Enumerable.Range(0, 9).Select(entry).ToList();
        // ToList makes a new list for each variant, so a change to one does not reach the others
        // or the sound list.
        var swapped = nine.ToList();
        (swapped[1], swapped[2]) = (swapped[2], swapped[1]);
        var noLock = nine.ToList();
        noLock[5] = "{\"name\": \"g5\", \"ID\": 5, \"isSelect\": false, \"buy\": false}";
        var withNull = nine.ToList();
        withNull[8] = "null";
        // The first three have no usable list. The others have eight entries, ten entries, entries
        // 1 and 2 swapped so that ID and place disagree, one entry without isLock, and a null
        // entry in the last place.
        return new TheoryData<string>
        {
            "{ broken",
            "{}",
            "{\"state\": null}",
            list(nine.Take(8)),
            list(nine.Append(entry(9))),
            list(swapped),
            list(noLock),
            list(withNull),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedGoods))]
    public void A_damaged_goods_file_is_moved_aside_and_replaced_by_defaults(string damaged)
    {
        var gm = f.NewGameManager();
        File.WriteAllText(f.GoodsPath, damaged);

        var goods = gm.ReadGoodsJson();

        // The damaged entries are named g0 to g8, so finding "rabbit" shows that the whole list
        // was replaced and nothing was patched from the old file.
        Assert.Equal(9, goods.state.Count);
        Assert.Equal("rabbit", goods.state[0].name);
        Assert.True(goods.state[0].isSelect);
        Assert.True(goods.state[8].isLock);
        var aside = Assert.Single(DataFolder.DamagedCopies(f.GoodsPath));
        Assert.Equal(damaged, File.ReadAllText(aside));
        var warning = Assert.Single(f.Host.Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains(aside, warning.Message);
    }

    /// <summary>
    /// For a file that exists but can't be parsed, the plain reader gives null with no log, no copy
    /// set aside and no defaults written. A missing file, in the test further up, does log an
    /// error.
    /// </summary>
    [Fact]
    public void The_plain_reader_returns_nothing_for_a_damaged_file_and_leaves_it_alone()
    {
        var gm = f.NewGameManager();
        File.WriteAllText(f.TcPath, "garbage");
        Assert.Null(gm.ReadJsonObj<TimeAndCoin>(f.TcPath));
        Assert.Empty(f.Host.Logs);
        Assert.Equal("garbage", File.ReadAllText(f.TcPath));
    }

    /// <summary>
    /// An extra member is tolerated where a missing one is not: the known values are used, and the
    /// file is neither moved nor reported.
    /// </summary>
    [Fact]
    public void Unknown_members_are_ignored_and_the_file_kept()
    {
        var gm = f.NewGameManager();
        File.WriteAllText(f.TcPath, "{\"coin\": 5, \"lastTime\": 1.5, \"prizeCount\": 3, \"guidance\": true, \"extra\": [1]}");

        var tc = gm.ReadTCJson();

        Assert.Equal((5, 1.5, 3, true), (tc.coin, tc.lastTime, tc.prizeCount, tc.guidance));
        Assert.Empty(DataFolder.DamagedCopies(f.TcPath));
        Assert.Empty(f.Host.Logs);
    }

    [Theory]
    [InlineData("/TC.json")]
    [InlineData("/Goods.json")]
    public void A_folder_in_place_of_a_save_file_is_played_on_defaults_and_left_alone(string file)
    {
        var gm = f.NewGameManager();
        var path = f.Dir + file;
        Directory.CreateDirectory(path);
        // A file inside the folder shows whether the folder was moved or emptied.
        File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");

        var tc = gm.ReadTCJson();
        var goods = gm.ReadGoodsJson();
        // Saves and reads again after the first fault, so that the path in question is met several
        // times.
        gm.SaveTCJson(tc);
        gm.SaveJson(goods);
        gm.ReadTCJson();

        Assert.Equal((0, 20), (tc.coin, tc.prizeCount));
        Assert.Equal(9, goods.state.Count);
        // All those attempts on the blocked path give one warning between them, and the other save
        // file gives none.
        var warning = Assert.Single(f.Host.Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains(Path.GetFileName(path), warning.Message);
        Assert.DoesNotContain(f.Host.Logs, l => l.Level == LogLevel.Error);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(path, "keep.txt")));
        Assert.Empty(DataFolder.DamagedCopies(path));
    }

    [Fact]
    public void A_write_the_disk_refuses_keeps_the_file_and_is_reported_once()
    {
        // The writer below captures this flag, so the disk can be filled between two saves of the
        // same run.
        var full = false;
        // Makes a host of its own with the switchable writer, over the fixture's folder, so that
        // f.StoredTc can still read the result.
        using var host = new FrameStepper(new RuntimeOptions
        {
            DataPath = f.Dir,
            FileWriter = (p, t) =>
            {
                if (full)
                {
                    throw new IOException("No space left on device");
                }
                TextFile.WriteAllTextAtomic(p, t);
            },
        });
        var gm = new GameObject("gm").AddComponent<GameManager>();
        gm.SaveTCJson(new TimeAndCoin { coin = 7, prizeCount = 20 });
        // Cleared after the good save, so the log holds only what the two refused ones report.
        host.ClearLogs();
        full = true;

        gm.SaveTCJson(new TimeAndCoin { coin = 8, prizeCount = 20 });
        gm.SaveTCJson(new TimeAndCoin { coin = 9, prizeCount = 20 });

        // The 7 from before the disk filled is still whole, as neither 8 nor 9 got through.
        Assert.Equal(7, f.StoredTc().coin);
        Assert.Equal(0, host.CountLog("save successful."));
        // Assert.Single covers the whole log: two refused saves leave one message in all.
        var warning = Assert.Single(host.Logs);
        Assert.Contains("TC.json could not be written (the disk is full)", warning.Message);
        Assert.DoesNotContain(Directory.GetFiles(f.Dir), p => p.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_the_old_file_whole_or_no_file()
    {
        var gm = f.NewGameManager();
        // JSON has no number for NaN, so the failure comes while the record is turned into text
        // and not from the disk.
        var bad = new TimeAndCoin { lastTime = double.NaN };

        // Unlike a refused write, which is reported and played through, this error reaches the
        // caller. No file may have been started by then.
        Assert.ThrowsAny<Exception>(() => gm.SaveTCJson(bad));
        Assert.False(File.Exists(f.TcPath));

        gm.SaveTCJson(new TimeAndCoin { coin = 42, prizeCount = 20 });
        var before = File.ReadAllText(f.TcPath);
        // The same failure with a good file in place, which has to stay as it was to the last
        // character.
        Assert.ThrowsAny<Exception>(() => gm.SaveTCJson(bad));
        Assert.Equal(before, File.ReadAllText(f.TcPath));
        // Only the save of 42 counts; the two that threw do not.
        Assert.Equal(1, f.Saves);
    }
}
