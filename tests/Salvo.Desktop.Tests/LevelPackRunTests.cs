/*
 * Runs the launcher on level packs that each case builds in a temporary folder, and checks exit
 * codes, printed lines and what ends up in the data folder. MakePack writes the pack's files, a
 * test passes the folder to Launcher.Run with string writers as the console, and Lines turns the
 * output into rows to compare. Expected texts hold PACK or PATH where the temporary path goes, as
 * it is known only at run time. Most refusals also check that the data folder was not created, so
 * nothing may create it before the launcher runs.
 */
using Salvo.Desktop.Hosting;
using Salvo.Engine;
using Salvo.Game;
using Salvo.Headless;

namespace Salvo.Desktop.Tests;

/// <summary>
/// --levels DIR and --check-levels DIR on a level pack: a pack with faults is refused before any play with the same
/// lines --check-levels prints, a good one plays with its own numbers and keeps the player's place in the fifty.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LevelPackRunTests : IDisposable
{
    /// <summary>
    /// One box with a single hit point against a salvo of five balls; the autoplay test counts on
    /// this level being won.
    /// </summary>
    private const string Good = """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 1 } ] } ] }""";
    /// <summary>
    /// Differs from Good only in its hit points, so the one fault a check can report is "zone 1,
    /// obstacle 1: hit points are 0".
    /// </summary>
    private const string NoHitPoints = """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 0 } ] } ] }""";

    /// <summary>Three boxes of 100 hit points just below the lose line and one ball a turn: lost within a few turns.</summary>
    private const string Losing = """{ "salvos": [1], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": -3, "y": 2, "hp": 100 }, { "shape": "ObstacleBox", "x": 0, "y": 2, "hp": 100 }, { "shape": "ObstacleBox", "x": 3, "y": 2, "hp": 100 } ] } ] }""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's pack
    /// or data.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("salvo-pack-run-").FullName;

    /// <summary>
    /// Runs after each case. A folder that cannot be deleted because of an IOException is left
    /// behind rather than failing a test that passed; other exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The space in the name is used: the preference key for this pack is expected as
    /// "Level:my_pack".
    /// </summary>
    private string Pack => Path.Combine(dir, "my pack");

    /// <summary>
    /// Only names the folder and does not create it, so its existence after a run shows that the
    /// run got as far as making it.
    /// </summary>
    private string Data => Path.Combine(dir, "data");

    /// <summary>Makes the pack from "name" (a good level, or a note for another name) or "name=bad" / "name=losing" entries, space-separated.</summary>
    private string MakePack(string files)
    {
        Directory.CreateDirectory(Pack);
        foreach (var entry in files.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "level02.json=bad" splits into two parts and gives ("level02.json", "bad");
            // "notes.txt" gives one part, so the whole entry is the name and the kind is empty.
            var (name, kind) = entry.Split('=') is [var n, var k] ? (n, k) : (entry, "");
            File.WriteAllText(Path.Combine(Pack, name), kind switch
            {
                "bad" => NoHitPoints,
                "losing" => Losing,
                _ => name.EndsWith(".json", StringComparison.Ordinal) ? Good : "not a level",
            });
        }
        return Pack;
    }

    /// <summary>
    /// The trailing line end is trimmed first, so it adds no empty last row. A writer that received
    /// nothing still gives one empty string, not an empty array.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Expected lines are joined by '|'. A missing level counts as a file in the summary: level01
    /// and level03 alone give "1 of 3", and a folder with only a note gives "1 of 1". In the fourth
    /// case three misnamed files out of four are reported, with upper-case "Level02.json" ahead of
    /// the lower-case names.
    /// </summary>
    [Theory]
    [InlineData("level01.json level02.json level03.json notes.txt level03.json.bak", "All 3 level files in PACK are good.")]
    [InlineData("level01.json level02.json=bad level03.json",
        "level02.json: zone 1, obstacle 1: hit points are 0; they must be 1 or more|1 of 3 level files in PACK have faults.")]
    [InlineData("level01.json level03.json", "level02.json: the file is missing|1 of 3 level files in PACK have faults.")]
    [InlineData("level01.json level51.json level7.json Level02.json",
        "Level02.json: not read: a pack's level files are named level01.json to level50.json, with two digits, in lower case"
        + "|level51.json: not read: a pack holds at most 50 levels, level01.json to level50.json"
        + "|level7.json: not read: a pack's level files are named level01.json to level50.json, with two digits, in lower case"
        + "|3 of 4 level files in PACK have faults.")]
    [InlineData("notes.txt", "level01.json: the file is missing|1 of 1 level files in PACK have faults.")]
    public void A_pack_is_checked_whole_and_one_with_faults_is_refused_before_play_with_the_same_lines(string files, string expected)
    {
        var pack = MakePack(files);
        var lines = expected.Replace("PACK", pack, StringComparison.Ordinal).Split('|');
        // A good pack prints its summary only, while a faulty one prints at least one fault line
        // before it, so a single expected line means success.
        var good = lines.Length == 1;

        var output = new StringWriter();
        Assert.Equal(good ? 0 : 1, Launcher.Run(["--check-levels", pack], output, TextWriter.Null));
        Assert.Equal(lines, Lines(output));

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The same pack now goes to a real run, which must print the very lines of the check, but
        // to stderr and with exit code 2 instead of 1.
        var code = Launcher.Run(["--headless", "--frames", "5", "--levels", pack, "--data-dir", Data], stdout, stderr);
        if (good)
        {
            Assert.Equal(0, code);
            return;
        }
        Assert.Equal(2, code);
        Assert.Equal(lines, Lines(stderr));
        Assert.Equal("", stdout.ToString());
        Assert.False(Directory.Exists(Data), "nothing is written into the data folder");
    }

    [Theory]
    [InlineData("--levels", "missing", "the folder PATH does not exist.")]
    [InlineData("--levels", "a file", "PATH is a file, not a folder.")]
    [InlineData("--check-levels", "missing", "the folder PATH does not exist.")]
    [InlineData("--check-levels", "a file", "PATH is a file, not a folder.")]
    public void A_folder_that_is_missing_or_a_file_is_refused_in_one_line(string option, string what, string message)
    {
        var path = Path.Combine(dir, what);
        if (what == "a file")
        {
            // The file holds a valid level, so the refusal can only come from its being a file.
            // For "missing" nothing is made at the path.
            File.WriteAllText(path, Good);
        }
        var stderr = new StringWriter();
        // --check-levels takes the folder as its own value and plays nothing, so it gets no data
        // folder argument.
        string[] args = option == "--levels" ? ["--headless", "--levels", path, "--data-dir", Data] : [option, path];
        Assert.Equal(2, Launcher.Run(args, TextWriter.Null, stderr));
        Assert.Equal($"salvo: {option}: {message.Replace("PATH", path, StringComparison.Ordinal)}", Assert.Single(Lines(stderr)));
        Assert.False(Directory.Exists(Data));
    }

    [Theory]
    [InlineData("--headless|--level|4", "salvo: --level 4 is not in the level pack in PACK, which holds levels 1 to 3.")]
    [InlineData("--autoplay|2-4", "salvo: --autoplay level 4 is not in the level pack in PACK, which holds levels 1 to 3.")]
    [InlineData("--check-levels", "salvo: --levels cannot be used with --check-levels; give the pack's folder to --check-levels.")]
    public void Levels_beyond_the_pack_are_refused_in_one_line(string joinedArgs, string message)
    {
        // With three levels, 4 is the first number out of range; the range 2-4 starts inside the
        // pack and is refused for its end.
        var pack = MakePack("level01.json level02.json level03.json");
        var stderr = new StringWriter();
        Assert.Equal(2, Launcher.Run([.. joinedArgs.Split('|'), "--levels", pack, "--data-dir", Data], TextWriter.Null, stderr));
        Assert.Equal(message.Replace("PACK", pack, StringComparison.Ordinal), Assert.Single(Lines(stderr)));
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void A_headless_pack_run_keeps_its_level_apart_from_the_fifty_s_and_writes_no_stars()
    {
        var pack = MakePack("level01.json level02.json level03.json");
        Directory.CreateDirectory(Data);
        // A saved place in the fifty must exist beforehand, or the test could not tell a kept
        // value from one never written.
        File.WriteAllText(Path.Combine(Data, PreferenceStore.FileName), """{ "Level": 17 }""");
        Assert.Equal(0, Launcher.Run(["--headless", "--frames", "30", "--levels", pack, "--level", "2", "--data-dir", Data], TextWriter.Null, TextWriter.Null));
        var prefs = new PreferenceStore(new DataFolder(Data, () => 0));
        // 17 is the seeded place, untouched; 2 is the level asked for, stored under the pack's own
        // key.
        Assert.Equal((17, 2), (prefs.GetInt(LevelSet.GameLevelKey), prefs.GetInt("Level:my_pack")));
        Assert.False(File.Exists(Path.Combine(Data, "Stars.json")));
    }

    /// <summary>The pack's own level 2 is lost (the game's level 2 would be won), in this process and in worker processes alike.</summary>
    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    public void The_autoplayer_plays_the_packs_levels_in_this_process_and_in_workers(string processes)
    {
        // The losing level stands between two good ones, so rows that are swapped or taken from
        // the game's own levels show up.
        var pack = MakePack("level01.json level02.json=losing level03.json");
        var output = new StringWriter();
        Assert.Equal(1, Launcher.Run(["--autoplay", "1-3", "--levels", pack, "--autoplay-processes", processes, "--data-dir", Data], output, TextWriter.Null));
        // Skips the two lines above the table and takes one row per level. A line ParseRow cannot
        // read gives null, and the test then fails on reading its Level.
        var rows = Lines(output).Skip(2).Take(3).Select(AutoplayMode.ParseRow).Select(r => (r!.Level, r.Won));
        Assert.Equal([(1, true), (2, false), (3, true)], rows);
    }

    /// <summary>A recording of a pack run names the pack; replayed without it, or a recording of the fifty replayed with one, is refused.</summary>
    [Theory]
    [InlineData(true, false, "salvo: the input was recorded with the level pack in PACK; replay it with --levels and that pack (--levels PACK).")]
    [InlineData(false, true, "salvo: the input was recorded with the game's own levels, not a level pack; replay it without --levels.")]
    [InlineData(true, true, null)]
    public void A_replay_needs_the_levels_it_was_recorded_with(bool recordedWithPack, bool replayedWithPack, string? refusal)
    {
        var pack = MakePack("level01.json level02.json");
        var recorded = Path.Combine(dir, "recorded");
        // Null levels stand for the game's own fifty.
        var settings = new SessionSettings { DataDir = recorded, Levels = recordedWithPack ? LevelSet.FromPack(LevelPack.Read(pack)) : null };
        // The recorder is declared inside the session's block, so it is disposed before the
        // session, and both are closed before the recording is read back.
        using (var session = GameSession.Start(settings))
        {
            using var recorder = RunRecording.Start(settings, session, RunRecording.StartFiles(recorded), session.Pointer, TextWriter.Null)!;
            session.Loop.RunFrame();
            session.Loop.RunFrame();
        }
        var recording = Path.Combine(recorded, RunRecorder.LastRunFile);
        Assert.Equal(recordedWithPack ? pack : null, InputScript.Load(recording).Header.Levels);

        var stderr = new StringWriter();
        string[] args = ["--headless", "--input", recording, "--data-dir", Data];
        // The pack is passed again only when the case asks for it, so the recording's header and
        // the command line agree or differ as the row says.
        var code = Launcher.Run(replayedWithPack ? [.. args, "--levels", pack] : args, TextWriter.Null, stderr);
        if (refusal is null)
        {
            Assert.Equal(0, code);
            return;
        }
        Assert.Equal(2, code);
        Assert.Equal(refusal.Replace("PACK", pack, StringComparison.Ordinal), Assert.Single(Lines(stderr)));
        Assert.False(Directory.Exists(Data));
    }
}
