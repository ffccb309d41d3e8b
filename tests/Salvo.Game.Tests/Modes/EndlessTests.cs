/*
 * Tests the endless mode in two layers. The first draws zones straight from EndlessZones and
 * checks that they repeat for a seed, pass the level file's validation and follow the difficulty
 * curve. The second plays EndlessRun in a real scene: StartEndless opens it, ClearZone empties the
 * zone in play, and a fired shot ends the turn so that the run can score and bring in the next
 * zone. The ways out of a run are covered too, by a loss and by leaving, and so is the way in from
 * the last level's win panel.
 */
using System.Globalization;
using System.Text;
using Salvo.Engine;

namespace Salvo.Game.Tests.Modes;

/// <summary>The endless mode: its zones from a seed on the stated curve, and a run that never wins, keeps its best and pays.</summary>
public class EndlessTests
{
    /// <summary>
    /// Next moves the generator on with each call, so the zones are drawn in order from the first
    /// and each line carries its zone number. The text covers all that can differ between two
    /// sequences: name, shape, place, turn and hit points.
    /// </summary>
    private static string Describe(EndlessZones zones, int count)
    {
        var s = new StringBuilder();
        for (var n = 0; n < count; n++)
        {
            foreach (var o in zones.Next(out var name).Obstacles)
            {
                s.Append(CultureInfo.InvariantCulture, $"{n} {name} {o.Shape} {o.X} {o.Y} {o.Turn} {o.Hp}\n");
            }
        }
        return s.ToString();
    }

    /// <summary>
    /// Two separate generators with seed 77 must agree over 40 zones, so the sequence can't depend
    /// on state shared between them.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_zones_and_another_seed_others()
    {
        Assert.Equal(Describe(new EndlessZones(77), 40), Describe(new EndlessZones(77), 40));
        Assert.NotEqual(Describe(new EndlessZones(77), 40), Describe(new EndlessZones(78), 40));
    }

    [Fact]
    public void Zones_grow_harder_along_the_stated_curve_and_every_one_is_a_valid_zone()
    {
        // The curve: zone n plays as level 4 + 3n, its obstacles' hit points around the measured line at that level,
        // growing on past level 50, and its salvo the last of that level's (kept at level 50's past it).
        const int Seeds = 30;
        // Thirty zones reach level 4 + 3 * 29 = 91, well into the stretch past level 50.
        const int Count = 30;
        var mean = new double[Count];
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var zones = new EndlessZones(seed);
            for (var n = 0; n < Count; n++)
            {
                var zone = zones.Next(out _);
                // Each zone is wrapped in a level of its own with its salvo, so that the same
                // validation as for a level file can judge it.
                Assert.Empty(LevelFile.Validate(new LevelData { Salvos = { EndlessZones.Salvo(n) }, Zones = { zone } }));
                // Dividing by Seeds at each step leaves mean[n] as the average over the seeds of
                // each zone's own average. A single zone may stray from the line, and this evens
                // it out.
                mean[n] += zone.Obstacles.Average(o => o.Hp) / Seeds;
            }
        }
        for (var n = 0; n < Count; n++)
        {
            var line = EndlessZones.HitPointBase(EndlessZones.LevelOf(n));
            // The patterns weigh their obstacles (a ring's core twice, a shelf's lower row 0.7 times): on average about 1.
            Assert.InRange(mean[n] / line, 0.8, 1.4);
            if (n > 0)
            {
                // Hit points must rise with every zone, while the salvo may stay level but must
                // not drop.
                Assert.True(line > EndlessZones.HitPointBase(EndlessZones.LevelOf(n - 1)));
                Assert.True(EndlessZones.Salvo(n) >= EndlessZones.Salvo(n - 1));
            }
        }
        Assert.Equal(4f, EndlessZones.LevelOf(0));
        Assert.Equal(EndlessZones.Salvo(15), EndlessZones.Salvo(29)); // level 51 and on: level 50's salvo
        // Past level 50 the base grows by 3 percent a level, compared here to three decimals.
        Assert.Equal(1.03 * EndlessZones.HitPointBase(51), EndlessZones.HitPointBase(52), 3);
        // The first zones are far softer than the last measured ones.
        Assert.True(mean[0] * 1.5 < mean[Count - 1]);
    }

    /// <summary>
    /// Counting up relies on a destroyed child staying in the list until later. If Destroy took it
    /// out at once, the next child would move into its index and be skipped.
    /// </summary>
    private static void ClearZone(GameObject zone)
    {
        for (var i = 0; i < zone.Transform.ChildCount; i++)
        {
            EngineObject.Destroy(zone.Transform.GetChild(i).GameObject);
        }
    }

    /// <summary>
    /// Starts an ordinary level first and opens the endless scene from there. EndlessRun.Instance
    /// is read only once that scene has started, and the caller must dispose the game it gets.
    /// </summary>
    private static (GameFixture Game, EndlessRun Run) StartEndless(string? modes = null)
    {
        var game = new GameFixture(seed: 5, prepare: d =>
        {
            GameFixture.WriteTc(d, coin: 10, guidance: true);
            if (modes is not null)
            {
                File.WriteAllText(Path.Combine(d, "Modes.json"), modes);
            }
        });
        game.StartGame();
        PlayModes.Open(PlayModes.EndlessScene);
        game.Host.RunUntil("the endless scene", () => GameFixture.LevelStarted && SceneLoader.ActiveBuildIndex == PlayModes.EndlessScene, 20);
        game.Host.RunFrames(2);
        return (game, EndlessRun.Instance!);
    }

    [Fact]
    public void A_cleared_zone_scores_brings_the_next_and_sets_another_waiting_and_the_run_never_wins()
    {
        var (game, run) = StartEndless();
        // The game comes out of a tuple, which can't be declared with using directly, so this line
        // ties its disposal to the test.
        using var _ = game;
        var exit = run.exitZone!;
        var shooter = run.spawnBalls!;
        // At the start there is one zone in play and one waiting.
        Assert.Equal(2, exit.numberOfObstacleZone.Count);
        Assert.Equal(EndlessZones.Salvo(0), shooter.numberOfSpawnedBall);
        var hud = GameObject.Find("Canvas(Clone)")!.Transform.Find("Levels")!;
        Assert.Contains("SCORE", hud.Find("txtLevel")!.GetComponent<Text>()!.Value);
        Assert.False(UIManager.Instance!.BtnSkip!.GameObject.ActiveSelf);

        for (var cleared = 1; cleared <= 2; cleared++)
        {
            // CheckZone is the index of the zone in play. It is read afresh in each round, since
            // it moves on by one with every cleared zone.
            ClearZone(exit.numberOfObstacleZone[exit.CheckZone]);
            game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 600);
            game.DragAndFire(40);
            // The zone counts only after the shot has run its course, so the wait is on the score,
            // with room for 1800 frames.
            game.Host.RunUntil($"zone {cleared} to come in", () => run.Score == cleared, 60 * 30);
            game.Host.RunFrames(1);
            Assert.Equal(cleared, exit.CheckZone);
            // Cleared zones keep their place in the list: after the first there are three, one
            // behind, one in play and one waiting.
            Assert.Equal(cleared + 2, exit.numberOfObstacleZone.Count);
            Assert.Equal(LevelScene.ZoneInPlay, exit.numberOfObstacleZone[cleared].Transform.Position);
            // The last zone in the list is the one just added, and it has to wait at least
            // MinWaitOffset out to the side.
            Assert.True(exit.numberOfObstacleZone[^1].Transform.Position.X >= LevelFile.MinWaitOffset);
            Assert.Equal(EndlessZones.Salvo(cleared), shooter.numberOfSpawnedBall);
            Assert.False(exit.IsWon);
            Assert.Equal(cleared.ToString(CultureInfo.InvariantCulture), hud.Find("LevelText")!.GetComponent<Text>()!.Value);
        }
        Assert.Equal(0, game.Host.CountLog("You win!!!"));
        // The endless scene never moves the stored level.
        Assert.Equal(1, Prefs.GetInt("Level", 0));
    }

    [Fact]
    public void A_lost_run_keeps_its_best_pays_its_zones_and_says_both_on_the_lose_panel()
    {
        // The stored best of 3 is higher than the single zone this run clears, so the loss must
        // not overwrite it.
        var (game, run) = StartEndless("{ \"endlessBest\": 3 }");
        using var _ = game;
        Assert.Equal("BEST 3", GameObject.Find("Canvas(Clone)")!.Transform.Find("Levels/Image/txtProgress")!.GetComponent<Text>()!.Value);
        var exit = run.exitZone!;
        ClearZone(exit.numberOfObstacleZone[0]);
        game.DragAndFire(40);
        game.Host.RunUntil("zone 1 to come in", () => run.Score == 1, 60 * 30);
        // Read after the zone was cleared. The balance still rises by one zone's pay below, so the
        // pay comes when the run ends and not when the zone is cleared.
        var coins = GameManager.Instance!.TotalCoin;
        game.Host.RunUntil("the shooter to be armed", () => run.spawnBalls!.checkObstaclesTransformPosition, 600);
        // The zone in play is lifted to just below the line: the next turn's rise loses the run.
        var zone = exit.numberOfObstacleZone[1].Transform;
        // Takes the highest obstacle centre and adds 0.8 for its upper part.
        var top = Enumerable.Range(0, zone.ChildCount).Max(i => zone.GetChild(i).Position.Y) + 0.8f;
        // The whole obstacle root is moved by the distance that puts that top 0.5 under the line:
        // top + (LoseLineY - 0.5 - top) = LoseLineY - 0.5.
        exit.obstacles!.Position += new Vector3(0, LevelScene.LoseLineY - 0.5f - top, 0);
        game.DragAndFire(40);
        game.Host.RunUntil("the loss", () => run.IsOver, 60 * 30);
        // A worse run leaves the best as it was.
        Assert.Contains("\"endlessBest\": 3", File.ReadAllText(Path.Combine(game.DataDir, "Modes.json")));
        Assert.Equal(coins + EndlessRun.CoinsPerZone, GameManager.Instance.TotalCoin);
        var card = UIManager.Instance!.loseGamePanel!.Transform.Find("Card")!;
        // Gives the lose panel time to come up before its texts are read.
        game.Host.RunFrames(70);
        Assert.Equal("1 zone cleared", card.Find("txtLevel")!.GetComponent<Text>()!.Value);
        Assert.Equal("Best: 3 zones   +5 coins", card.Find("txtHint")!.GetComponent<Text>()!.Value);
        Assert.True(UIManager.Instance.loseGamePanel.Transform.Find("ModeButtons")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_run_left_before_its_end_still_keeps_its_best_and_pays_its_zones()
    {
        // There is no stored best here, so the one zone cleared below becomes the best.
        var (game, run) = StartEndless();
        using var _ = game;
        ClearZone(run.exitZone!.numberOfObstacleZone[0]);
        game.DragAndFire(40);
        game.Host.RunUntil("zone 1 to come in", () => run.Score == 1, 60 * 30);
        var coins = GameManager.Instance!.TotalCoin;
        PlayModes.BackToLevels();
        game.Host.RunUntil("level 1", () => GameFixture.LevelStarted && SceneLoader.ActiveBuildIndex == 1, 20);
        Assert.Contains("\"endlessBest\": 1", File.ReadAllText(Path.Combine(game.DataDir, "Modes.json")));
        // Compares the saved file and not the balance in memory, as the endless scene is gone by
        // now.
        Assert.Equal(coins + EndlessRun.CoinsPerZone, game.SavedTc().coin);
        // Exactly one such line shows that leaving settled the run once.
        Assert.Equal(1, game.Host.CountLog("Endless run left: 1 zone(s) cleared, best 1."));
    }

    /// <summary>
    /// 50 is the last level and gets the offer; 49, right before it, shows that the strip stays
    /// hidden elsewhere.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(49, false)]
    public void The_last_levels_win_panel_offers_the_endless_mode_and_no_other_does(int level, bool offered)
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true));
        Prefs.SetInt("Level", level);
        game.StartGame();
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        game.Host.RunUntil("the shooter to be armed", () => exit.spawnBalls!.checkObstaclesTransformPosition, 600);
        // Every zone is emptied, the waiting ones too, so that a single shot can win the level.
        foreach (var zone in exit.numberOfObstacleZone)
        {
            ClearZone(zone);
        }
        game.Host.RunFrames(1);
        game.DragAndFire(0);
        game.Host.RunUntil("the win", () => exit.IsWon, 1800);
        game.Host.RunFrames(60);
        var strip = UIManager.Instance!.winGamePanel!.Transform.Find("ModeButtons")!;
        Assert.Equal(offered, strip.GameObject.ActiveInHierarchy);
        if (!offered)
        {
            return;
        }
        // The strip has buttons for other cases as well: this one is hidden, and Btn_Levels
        // appears with the text ENDLESS.
        Assert.False(strip.Find("Btn_SaveRun")!.GameObject.ActiveSelf);
        var endless = strip.Find("Btn_Levels")!;
        Assert.Equal("ENDLESS", endless.Find("txt")!.GetComponent<Text>()!.Value);
        game.Tap(endless.GetComponent<Button>()!);
        game.Host.RunUntil("the endless scene", () => GameFixture.LevelStarted && SceneLoader.ActiveBuildIndex == PlayModes.EndlessScene, 20);
        // Neither the win nor the endless scene moves the stored level on from 50.
        Assert.Equal(50, Prefs.GetInt("Level", 0));
    }
}
