/*
 * Spoils one level file in a temporary folder, starts the game on it and checks that exactly one
 * error is logged and that a playable level opens. The constructor copies the fifty real levels
 * into the folder, Write replaces or deletes one of them, and AddLevelScenes points the game at
 * the folder. A faulty level falls back to level 1, and a faulty level 1 to the built-in level. A
 * further test calls LevelFile.Load directly and expects the same faults as an exception.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.LevelFiles;

/// <summary>Faulty level files are refused with one message naming the file and the fault, and play goes on.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// A valid zone for cases whose fault lies elsewhere, so that it adds no fault of its own.
    /// </summary>
    private const string GoodZone = """{ "wait": [0, 2], "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 2 } ] }""";

    /// <summary>
    /// The test framework builds a new instance for each test case, so each case has its own folder
    /// and the committed levels stay untouched.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("salvo-levels-").FullName;

    public LevelFileTests()
    {
        for (var i = 1; i <= 50; i++)
        {
            File.Copy(GameSetup.LevelPath(i), GameSetup.LevelPath(i, folder));
        }
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Each row holds the name of the case, the file's content and a piece of text the error must
    /// contain. Null content means the file is deleted. In the strings that start with two dollar
    /// signs only double braces insert a value, so single braces remain plain JSON. Messages count
    /// from 1: in [5, -3, 6] the fault is in salvo 2. A last salvo of 0 is refused because the last
    /// size repeats for all later turns.
    /// </summary>
    public static TheoryData<string, string?, string> Faulty => new()
    {
        { "missing", null, "the file is missing" },
        { "not JSON", "{ \"salvos\": [5], \"zones\": [", "not a readable level" },
        { "null", "null", "holds no level" },
        { "a misspelt field", $$"""{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hpp": 2 } ] } ] }""", "not a readable level" },
        { "no salvo list", $$"""{ "zones": [ {{GoodZone}} ] }""", "salvos" },
        { "an empty salvo list", $$"""{ "salvos": [], "zones": [ {{GoodZone}} ] }""", "the salvo list is empty" },
        { "a negative salvo", $$"""{ "salvos": [5, -3, 6], "zones": [ {{GoodZone}} ] }""", "salvo 2 is -3; a salvo size cannot be negative" },
        { "a last salvo of 0", $$"""{ "salvos": [5, 0], "zones": [ {{GoodZone}} ] }""", "the last salvo size is 0, which would end a turn in every frame" },
        { "a huge salvo", $$"""{ "salvos": [100000], "zones": [ {{GoodZone}} ] }""", "salvo 1 is 100000; a salvo holds at most 100 balls" },
        { "no zones", """{ "salvos": [5], "zones": [] }""", "there are no zones" },
        { "a zone without obstacles", $$"""{ "salvos": [5], "zones": [ {{GoodZone}}, { "wait": [40, 0], "obstacles": [] } ] }""", "zone 2 has no obstacles" },
        { "an unknown shape", """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleStar", "x": 0, "y": -3, "hp": 2 } ] } ] }""", "zone 1, obstacle 1: unknown shape \"ObstacleStar\"" },
        { "0 hit points", """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 0 } ] } ] }""", "zone 1, obstacle 1: hit points are 0; they must be 1 or more" },
        { "negative hit points", """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleCircle", "x": 0, "y": -3, "hp": -4 } ] } ] }""", "hit points are -4" },
        { "an obstacle beyond the wall", """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 4.2, "y": -3, "hp": 2 } ] } ] }""", "zone 1, obstacle 1 at (4.2, -3) reaches outside the field" },
        { "an obstacle above the field", """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleLozenge", "x": 0, "y": 2.5, "hp": 2 } ] } ] }""", "reaches outside the field" },
        { "overlapping obstacles", """{ "salvos": [5], "zones": [ { "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 2 }, { "shape": "ObstacleCircle", "x": 0.9, "y": -3.2, "hp": 2 } ] } ] }""", "zone 1: obstacles 1 and 2 overlap" },
        { "a zone waiting in the field", $$"""{ "salvos": [5], "zones": [ {{GoodZone}}, { "wait": [3, 0], "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 2 } ] } ] }""", "zone 2 waits at x = 3" },
        { "a wait with one number", $$"""{ "salvos": [5], "zones": [ {{GoodZone}}, { "wait": [40], "obstacles": [ { "shape": "ObstacleBox", "x": 0, "y": -3, "hp": 2 } ] } ] }""", "zone 2: the wait position must be two numbers" },
    };

    [Theory]
    [MemberData(nameof(Faulty))]
    public void A_faulty_level_logs_one_error_naming_file_and_fault_and_level_one_opens(string what, string? content, string fault)
    {
        var path = GameSetup.LevelPath(7, folder);
        // The file is spoiled before the scenes are registered and the game starts, so the game
        // cannot have read the good copy.
        Write(path, content);
        using var game = new GameFixture();
        GameSetup.AddLevelScenes(game.Runtime, folder);
        Prefs.SetInt("Level", 7);
        game.StartGame();
        // The extra frames give a repeated error time to appear, which Assert.Single would then
        // catch.
        game.Host.RunFrames(30);

        var errors = game.Host.Logs.Where(IsLevelError).ToList();
        var error = Assert.Single(errors);
        Assert.Contains(path, error.Message);
        Assert.Contains(fault, error.Message);
        Assert.EndsWith("Opening level 1 instead.", error.Message);
        // The case name is the failure message, since the condition alone would not tell which row
        // failed.
        Assert.True(GameManager.Instance is { IsStarted: true }, what);
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        // The saved level must change as well, or the next start would open the faulty file again.
        Assert.Equal(1, Prefs.GetInt("Level"));
    }

    /// <summary>
    /// Level 1 has no other level to fall back on, so the built-in one is played under the same
    /// build index. The file has two faults, and both must appear in the one message.
    /// </summary>
    [Fact]
    public void A_faulty_level_one_is_replaced_by_the_built_in_level()
    {
        var path = GameSetup.LevelPath(1, folder);
        Write(path, """{ "salvos": [5, 0], "zones": [] }""");
        using var game = new GameFixture();
        GameSetup.AddLevelScenes(game.Runtime, folder);
        Prefs.SetInt("Level", 1);
        game.StartGame();
        game.Host.RunFrames(30);

        var error = Assert.Single(game.Host.Logs, IsLevelError);
        Assert.Contains(path, error.Message);
        Assert.Contains("the last salvo size is 0", error.Message);
        Assert.Contains("there are no zones", error.Message);
        Assert.EndsWith("Playing a built-in level instead.", error.Message);
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        // The obstacle count in the scene is compared with LevelFile.BuiltIn to show that the
        // built-in level was really built.
        Assert.Equal(LevelFile.BuiltIn().Zones[0].Obstacles.Count, exit.numberOfObstacleZone[0].Transform.ChildCount);
    }

    /// <summary>
    /// Checks the whole message: the path, then the faults joined by semicolons, then a full stop.
    /// The first fault contains a semicolon itself. Level 4 in the same folder is left alone and
    /// must still load.
    /// </summary>
    [Fact]
    public void Load_throws_with_the_same_message_and_a_good_file_loads()
    {
        var bad = GameSetup.LevelPath(3, folder);
        Write(bad, """{ "salvos": [-1], "zones": [] }""");
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Load(bad));
        Assert.Equal($"Level file {bad}: salvo 1 is -1; a salvo size cannot be negative; there are no zones.", e.Message);
        Assert.NotEmpty(LevelFile.Load(GameSetup.LevelPath(4, folder)).Zones);
    }

    /// <summary>Errors about levels and scenes (the device SDK host writes lines of its own at error level).</summary>
    private static bool IsLevelError(LogEntry l)
        => l.Level == LogLevel.Error && (l.Message.Contains("Level file") || l.Message.Contains("build index") || l.Message.Contains("xception"));

    /// <summary>
    /// Null stands for a missing file, so the copy made by the constructor is deleted rather than
    /// emptied.
    /// </summary>
    private static void Write(string path, string? content)
    {
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }
    }
}
