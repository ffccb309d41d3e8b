/*
 * Checks how saved files and the log survive a bad disk, and how records are laid out as JSON.
 * Each storage case works in its own temporary folder, plants files there or injects a failing
 * writer or a set clock, then compares what is left on disk with what was reported. TextFile's
 * static calls take no runtime argument, so the failed-write test keeps a FrameStepper alive whose
 * FileWriter they go through. The other storage tests build DataFolder or Logger directly. The
 * JSON test needs neither disk nor runtime.
 */
namespace Salvo.Engine.Tests;

/// <summary>The data folder under a hostile disk: refused paths, failed writes, damaged copies, leftovers, and the log.</summary>
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-storage-").FullName;

    public void Dispose()
    {
        // An IOException while deleting, such as a file still held open, must not fail a test
        // whose assertions passed; other exceptions still surface.
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Pairs a path relative to the test folder with a fragment of the expected refusal, where null
    /// means the path is usable. "file/below/deeper" is blocked two levels up, so the check has to
    /// climb past parents that do not exist; "new/folder" does not exist either, yet is accepted.
    /// </summary>
    public static TheoryData<string, string?> Paths() => new()
    {
        { "", "empty" },
        { "file", "is a file" },
        { "file/below", "which is a file" },
        { "file/below/deeper", "which is a file" },
        { "logdir", "where the log file belongs" },
        { "new/folder", null },
        { ".", null },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_that_cannot_hold_the_saves_is_refused_in_one_line(string relative, string? expected)
    {
        File.WriteAllText(Path.Combine(dir, "file"), "x");
        // A directory takes the very name the log file needs.
        Directory.CreateDirectory(Path.Combine(dir, "logdir", "salvo.log"));
        // Path.Combine(dir, "") would give the existing test folder, which is usable, so the empty
        // case is passed on as it is.
        var path = relative.Length == 0 ? "" : Path.Combine(dir, relative);

        var problem = DataFolder.Unusable(path, "salvo.log");

        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(expected, problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_is_reported_once_until_a_write_succeeds()
    {
        // The writer lambda captures this variable, so flipping it fills or frees the disk for the
        // next write without a new host.
        var full = false;
        using var host = new FrameStepper(new RuntimeOptions
        {
            DataPath = dir,
            FileWriter = (p, t) =>
            {
                if (full)
                {
                    throw new IOException("No space left on device");
                }
                TextFile.WriteAllTextAtomic(p, t);
            },
        });
        var path = Path.Combine(dir, "save.json");
        Assert.True(TextFile.TryWriteAllTextAtomic(path, "old"));

        full = true;
        Assert.False(TextFile.TryWriteAllTextAtomic(path, "new"));
        Assert.False(TextFile.TryWriteAllTextAtomic(path, "newer"));
        host.Runtime.Prefs.SetInt("k", 1); // the preference store writes through the same folder

        Assert.Equal("old", File.ReadAllText(path));
        // The player is told once, however many files fail; each failing file is still named in the log, once.
        var warning = Assert.Single(host.Logs, l => l.Level == LogLevel.Warning);
        Assert.StartsWith("Progress cannot be saved: save.json could not be written (the disk is full)", warning.Message);
        Assert.Single(host.Logs, l => l.Level == LogLevel.Info && l.Message.StartsWith("prefs.json could not be written either (the disk is full)", StringComparison.Ordinal));
        Assert.StartsWith("Progress cannot be saved", host.Runtime.Data.Notice);

        full = false;
        Assert.True(TextFile.TryWriteAllTextAtomic(path, "newest"));
        // Both save.json and prefs.json had failed, so both must be written again before a later
        // failure counts as new and raises the second warning.
        host.Runtime.Prefs.SetInt("k", 2);
        full = true;
        Assert.False(TextFile.TryWriteAllTextAtomic(path, "lost"));
        Assert.Equal(2, host.Logs.Count(l => l.Level == LogLevel.Warning)); // told again once every file had been saved
        Assert.Equal("newest", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(DataFolder.MaxDamagedCopies, DataFolder.MaxDamagedCopies)]
    [InlineData(8, DataFolder.MaxDamagedCopies)]
    public void Each_damaged_copy_is_kept_under_its_own_name_up_to_a_handful(int damagedLaunches, int kept)
    {
        var path = Path.Combine(dir, "TC.json");
        // This copy, with no time in its name, also counts towards the limit and is the oldest, so
        // it is the first to be dropped.
        File.WriteAllText(path + ".damaged", "from an older version");
        var t = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
        var clock = new SetTime();
        var folder = new DataFolder(dir, () => 0, wallClock: () => clock);
        var asides = new List<string>();
        // The clock's i / 2 is integer division: launches 0 and 1 share 10:00:00, launches 2 and 3
        // share 10:00:01.
        for (var i = 0; i < damagedLaunches; i++)
        {
            File.WriteAllText(path, $"damaged {i}");
            // Two launches within the same second still get two names.
            clock.Now = t.AddSeconds(i / 2);
            var aside = folder.MoveAsideDamaged(path, out var failure);
            Assert.Null(failure);
            asides.Add(aside!);
        }

        var copies = DataFolder.DamagedCopies(path);
        Assert.Equal(asides.TakeLast(kept), copies.TakeLast(kept)); // oldest dropped first
        // The extra one is the copy planted before the loop: one launch leaves two copies, while
        // eight launches are cut to the maximum.
        Assert.Equal(Math.Min(damagedLaunches + 1, DataFolder.MaxDamagedCopies), copies.Count);
        for (var i = damagedLaunches - kept; i < damagedLaunches; i++)
        {
            Assert.Equal($"damaged {i}", File.ReadAllText(asides[i]));
        }
        // The damaged file is moved, not copied, so nothing remains under the save's own name.
        Assert.False(File.Exists(path));
    }

    private sealed class SetTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; }

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// A leftover is a dot, one of the names passed in, a hex part and a final ".tmp". A missing
    /// hex part, a further suffix or another file's name each keeps the file.
    /// </summary>
    [Theory]
    [InlineData(".TC.json.0a1b2c3d.tmp", true)]
    [InlineData(".Goods.json.ffffffff.tmp", true)]
    [InlineData(".TC.json.tmp", false)]
    [InlineData(".TC.json.0a1b2c3d.tmp.keep", false)]
    [InlineData(".other.json.0a1b2c3d.tmp", false)]
    [InlineData("TC.json", false)]
    public void Only_leftovers_of_the_named_files_are_removed(string name, bool removed)
    {
        var file = Path.Combine(dir, name);
        File.WriteAllText(file, "partial");
        var folder = new DataFolder(dir, () => 0);

        folder.RemoveStaleTemporaries("TC.json", "Goods.json");

        Assert.Equal(removed, !File.Exists(file));
    }

    /// <summary>
    /// Overrides the char, string and line forms because TextWriter's own Write(char) does nothing,
    /// and a write reaching it would seem to succeed.
    /// </summary>
    private sealed class FullDiskWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void Write(string? value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_log_file_on_a_full_disk_falls_back_to_the_console_from_any_thread()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using var log = new Logger(stdout, stderr);
        log.OpenWriter(new FullDiskWriter(), "salvo.log");

        // The worker's line is the one that hits the failure; it must still come out on the
        // console, ahead of "next".
        var worker = new Thread(() => log.Write(LogLevel.Info, "from the SDK thread"));
        worker.Start();
        worker.Join();
        log.Write(LogLevel.Info, "next");

        Assert.False(log.HasFile);
        Assert.Single(stderr.ToString().TrimEnd().Split(Environment.NewLine), l => l.Contains("salvo.log cannot be written (the disk is full)", StringComparison.Ordinal));
        Assert.Equal(["[INFO ] from the SDK thread", "[INFO ] next"], stdout.ToString().TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void The_console_folds_repeats_while_the_file_keeps_every_line()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var file = Path.Combine(dir, "salvo.log");
        // The block disposes the logger before the assertions, so the file is closed when its
        // lines are counted.
        using (var log = new Logger(stdout, stderr) { ToConsole = true })
        {
            Assert.True(log.OpenFile(file));
            log.Write(LogLevel.Info, "start");
            for (var i = 0; i < 481; i++)
            {
                log.Write(LogLevel.Error, "Context = null");
            }
            log.Write(LogLevel.Error, "other");
            log.Write(LogLevel.Error, "other");
            log.Write(LogLevel.Info, "end");
        }

        // Of 481 equal lines the first is printed and the other 480 are folded into a count, which
        // comes out before the next different error.
        Assert.Equal(["[ERROR] Context = null", "… repeated 480 times", "[ERROR] other", "… repeated once"], stderr.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.Equal(["[INFO ] start", "[INFO ] end"], stdout.ToString().TrimEnd().Split(Environment.NewLine));
        // The file holds 1 + 481 + 2 + 1 = 485 lines.
        Assert.Equal(485, File.ReadAllLines(file).Length);
    }
}

/// <summary>The layout contract of stored records.</summary>
public class JsonLayoutTests
{
#pragma warning disable CS0649 // filled by the parser
    private class BaseRecord
    {
        public int first;
        public string second = "";
    }

    private sealed class Record : BaseRecord
    {
        /// <summary>
        /// The initial 7 differs from both the 9 written and the 42 read below, so a parser that
        /// set properties would show.
        /// </summary>
        public int Computed { get; set; } = 7;
        public double third;
        public bool fourth;
        private int hidden = 1;

        public int Hidden => hidden;
    }
#pragma warning restore CS0649

    [Fact]
    public void Records_are_written_as_public_fields_base_class_first_in_declaration_order_and_properties_are_ignored()
    {
        var json = JsonUtility.ToJson(new Record { first = 1, second = "2", third = 3.5, fourth = true, Computed = 9 });

        Assert.Equal(["first", "second", "third", "fourth"], JsonUtility.MemberNames(json));
        Assert.Contains("\n", json);
        // Keys come out of order and some are missing: second and third keep their initial values,
        // and the unknown "extra" is skipped without an error.
        var back = JsonUtility.FromJson<Record>("{\"fourth\": true, \"Computed\": 42, \"first\": 5, \"extra\": 0}");
        Assert.Equal((5, "", 0.0, true, 7), (back.first, back.second, back.third, back.fourth, back.Computed));
    }
}
