/*
 * Writes a pack of three tiny levels to a temporary folder, reads it into a LevelSet and plays it
 * through GameFixture, whose own data folder is seeded by Prepare with a stored level 17 and a
 * stars file. Level k holds k boxes, so counting the obstacles in play tells which level was
 * really built. One test wins level 3 and follows the run on to level 1; the other starts from
 * several stored places. Both then check that the game's own place is still 17, since the pack
 * keeps its place under its own LevelKey.
 */
using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game.Tests.LevelFiles;

/// <summary>A run of a level pack: its levels from memory, continue from its last to its first, and the fifty's place and stars left alone.</summary>
public sealed class LevelPackTests : IDisposable
{
    private readonly string packDir = Directory.CreateTempSubdirectory("salvo-pack-").FullName;

    public void Dispose()
    {
        // The first test deletes the folder itself, and Directory.Delete throws on a missing path.
        if (Directory.Exists(packDir))
        {
            Directory.Delete(packDir, true);
        }
    }

    /// <summary>Three levels; level k holds k boxes of one hit point, so each tells which it is.</summary>
    private LevelSet ThreeLevels()
    {
        for (var k = 1; k <= 3; k++)
        {
            // The boxes are centred on x = 0 and stand 2 apart: k = 2 gives -1 and 1, k = 3 gives
            // -2, 0 and 2.
            var boxes = Enumerable.Range(0, k).Select(i => FormattableString.Invariant($$"""{ "shape": "ObstacleBox", "x": {{(i - (k - 1) / 2f) * 2}}, "y": -3, "hp": 1 }"""));
            File.WriteAllText(Path.Combine(packDir, LevelPack.FileName(k)), $$"""{ "salvos": [5], "zones": [ { "obstacles": [ {{string.Join(", ", boxes)}} ] } ] }""");
        }
        return LevelSet.FromPack(LevelPack.Read(packDir))!;
    }

    /// <summary>
    /// Looking at the first zone is enough, as each level of the pack has one zone.
    /// </summary>
    private static int ObstaclesInPlay() => GameObject.FindObjectOfType<ExitZone>()!.numberOfObstacleZone[0].Transform.ChildCount;

    private static void Prepare(string dir)
    {
        GameFixture.WriteTc(dir, guidance: true);
        // 17 lies outside the three-level pack, so a pack run that stored its place under this key
        // would show.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "Level": 17 }""");
        File.WriteAllText(Path.Combine(dir, "Stars.json"), """{ "best": [3, 2] }""");
    }

    [Fact]
    public void A_pack_plays_from_memory_goes_on_from_its_last_level_to_its_first_and_leaves_the_fifty_s_place_and_stars_alone()
    {
        var pack = ThreeLevels();
        using var game = new GameFixture(prepare: Prepare, levels: pack);
        // Has to be stored before StartGame, because the loader picks the level to open from it.
        Prefs.SetInt(pack.LevelKey, 3);
        game.StartGame();
        Assert.Equal((3, 3), (SceneLoader.ActiveBuildIndex, ObstaclesInPlay()));
        // Played from what was read at the start: the folder may go.
        Directory.Delete(packDir, true);

        // Won in one turn: every obstacle taken away, one salvo straight down. A pack's par is the largest, 35.
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 600);
        foreach (var zone in exit.numberOfObstacleZone)
        {
            // Runs from the last child to the first, so the indexes still to come stay right even
            // if a child leaves the list at once.
            for (var i = zone.Transform.ChildCount - 1; i >= 0; i--)
            {
                EngineObject.Destroy(zone.Transform.GetChild(i).GameObject);
            }
        }
        game.Host.RunFrames(1);
        game.DragAndFire(0);
        game.Host.RunUntil("the win", () => exit.IsWon, 1800);
        var payout = UIManager.Instance!.winGamePanel!.GameObject.GetComponent<WinPayout>()!;
        Assert.Equal((3, 30), (payout.Stars, payout.Coins));
        // At that par 35 turns still earn three stars, 53 earn two and 54 one, so the step from
        // two to one lies between the last pair.
        Assert.Equal((3, 2, 1), (WinReward.StarsFor(1, 35), WinReward.StarsFor(1, 53), WinReward.StarsFor(1, 54)));

        UIManager.Instance.Sm!.BtnClickTapToContinue();
        // Waits for IsStarted as well as the build index, since the checks below read a level that
        // has been built.
        game.Host.RunUntil("the pack's level 1", () => SceneLoader.ActiveBuildIndex == 1 && GameManager.Instance is { IsStarted: true }, 60);
        Assert.Equal(1, ObstaclesInPlay());
        Assert.Equal("1", GameManager.Instance!.lvTxt!.Value);
        // Only the pack's place has moved, from 3 round to 1.
        Assert.Equal((17, 1), (Prefs.GetInt(LevelSet.GameLevelKey), Prefs.GetInt(pack.LevelKey)));
        game.Host.RunFrames(120);
        Assert.Equal("""{ "best": [3, 2] }""", File.ReadAllText(Path.Combine(game.DataDir, "Stars.json")));
        Assert.Equal(30, game.SavedTc().coin);
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("Level file"));
    }

    /// <summary>
    /// With nothing stored the pack opens level 1; 4 is the first number past its end, and 50 would
    /// suit the fifty but not this pack.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 1)]
    [InlineData(50, 1)]
    public void The_loader_opens_the_packs_stored_level_and_level_1_for_one_beyond_it(int? stored, int opened)
    {
        var pack = ThreeLevels();
        using var game = new GameFixture(prepare: Prepare, levels: pack);
        if (stored is { } level)
        {
            Prefs.SetInt(pack.LevelKey, level);
        }
        game.StartGame();
        Assert.Equal((opened, opened), (SceneLoader.ActiveBuildIndex, ObstaclesInPlay()));
        Assert.Equal(opened.ToString(CultureInfo.InvariantCulture), GameManager.Instance!.lvTxt!.Value);
        Assert.Equal(17, Prefs.GetInt(LevelSet.GameLevelKey));
    }
}
