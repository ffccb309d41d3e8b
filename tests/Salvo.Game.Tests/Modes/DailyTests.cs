/*
 * Checks the level of the day from three sides: DailyLevel.Make as a plain function of date and
 * attempt, the field it gives in a running game, and the record ModeRecordsStore keeps of it.
 * Start begins an ordinary level on a prepared folder, OpenDaily moves on to the daily scene, and
 * Field turns what stands there into text that two runs can compare. The last test works the MORE
 * panel by taps and keys, from a level to the endless scene and back.
 */
using System.Globalization;
using System.Text;
using Salvo.Engine;

namespace Salvo.Game.Tests.Modes;

/// <summary>The day's level: made from the date alone, kept per day, and reached from the HUD's MORE panel.</summary>
public class DailyTests
{
    /// <summary>
    /// The files are written in the prepare step, before the game starts. With modes null there is
    /// no Modes.json at all. The caller owns the game and must dispose it.
    /// </summary>
    private static GameFixture Start(int seed, string? modes = null, DailyPick? daily = null)
    {
        var game = new GameFixture(seed: seed, daily: daily, prepare: d =>
        {
            GameFixture.WriteTc(d, coin: 10, guidance: true);
            if (modes is not null)
            {
                File.WriteAllText(Path.Combine(d, "Modes.json"), modes);
            }
        });
        game.StartGame();
        return game;
    }

    private static void OpenDaily(GameFixture game)
    {
        PlayModes.Open(PlayModes.DailyScene);
        // LevelStarted may still hold for the level being left, so the build index is checked with
        // it.
        game.Host.RunUntil("the daily scene", () => GameFixture.LevelStarted && SceneLoader.ActiveBuildIndex == PlayModes.DailyScene, 20);
        game.Host.RunFrames(2);
    }

    /// <summary>The field as placed: every obstacle's place and hit points, and the floor's material.</summary>
    private static string Field(GameFixture game)
    {
        var s = new StringBuilder();
        // GetComponent gives null for objects without the component, and OfType drops those.
        foreach (var o in game.Runtime.Objects.Select(g => g.GetComponent<DestroyObstacles>()).OfType<DestroyObstacles>())
        {
            var p = o.Transform.Position;
            // The R format writes a float so that it reads back exactly, so even the smallest
            // difference in place shows in the text.
            s.Append(CultureInfo.InvariantCulture, $"{o.GameObject.Name} {p.X:R} {p.Y:R} {o.Health}\n");
        }
        s.Append(GameObject.Find("GameZone")!.Transform.Find("Plane")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        return s.ToString();
    }

    [Fact]
    public void A_days_level_is_the_same_in_two_folders_after_different_play_and_another_day_has_another()
    {
        var day = new DateOnly(2026, 1, 1);
        Assert.Equal(LevelWriterText(DailyLevel.Make(day, 2)), LevelWriterText(DailyLevel.Make(day, 2)));
        Assert.NotEqual(LevelWriterText(DailyLevel.Make(day, 2)), LevelWriterText(DailyLevel.Make(day, 3)));
        // Seven days on is the same weekday, so the difference has to come from the date itself.
        Assert.NotEqual(LevelWriterText(DailyLevel.Make(day, 2)), LevelWriterText(DailyLevel.Make(day.AddDays(7), 2)));

        var fields = new List<string>();
        foreach (var seed in new[] { 3, 8 })
        {
            // The attempt is fixed at 2 in both runs, leaving only the seed and the play before
            // the daily level to differ.
            using var game = Start(seed, daily: new DailyPick { Attempt = _ => 2 });
            // Different runs get to the daily level by different ways: this one plays a shot first.
            game.Host.RunFrames(seed * 10);
            // The seeds 3 and 8 give 30 or 80 frames before the shot, drags of 21 or 56, and 39 or
            // 104 frames after it.
            game.DragAndFire(seed * 7);
            game.Host.RunFrames(seed * 13);
            OpenDaily(game);
            Assert.Equal(DailyLevel.ZoneCount(day), DailyRun.Instance!.zoneCount);
            Assert.Equal(2, DailyRun.Instance.attempt);
            fields.Add(Field(game));
        }
        Assert.Equal(fields[0], fields[1]);
    }

    /// <summary>
    /// Joins the salvos and every obstacle's shape, place, turn and hit points. The invariant
    /// culture keeps the text the same on any machine.
    /// </summary>
    private static string LevelWriterText(LevelData level)
        => string.Join('\n', level.Salvos) + string.Concat(level.Zones.SelectMany(z => z.Obstacles).Select(o => FormattableString.Invariant($"|{o.Shape} {o.X} {o.Y} {o.Turn} {o.Hp}")));

    /// <summary>
    /// The stored record always has 18 turns, 3 zones and 2 runs; the rows vary its day and the
    /// result of the new run. On the same day the lower number of winning turns stays, so 12
    /// replaces 18 but 30 does not. On a new day the stored bests no longer count.
    /// </summary>
    [Theory]
    [InlineData(true, 20, "2025-12-31", 20, 3)]   // the first win of a new day: its turns
    [InlineData(true, 12, "2026-01-01", 12, 3)]   // a faster win of the same day
    [InlineData(true, 30, "2026-01-01", 18, 3)]   // a slower win keeps the better one
    [InlineData(false, 30, "2026-01-01", 18, 3)]  // a loss keeps the day's win
    [InlineData(false, 30, "2025-12-31", 0, 1)]   // a new day starts the bests afresh: one zone cleared, no win
    public void A_finished_daily_run_keeps_the_days_best(bool won, int turns, string storedDay, int bestTurns, int bestZones)
    {
        var modes = "{ \"dailyDate\": \"" + storedDay + "\", \"dailyBestTurns\": 18, \"dailyBestZones\": 3, \"dailyRuns\": 2 }";
        using var game = Start(1, modes);
        var day = new DateOnly(2026, 1, 1);
        // A win is recorded with all three zones and a loss with one, which is why the loss on a
        // new day leaves a best of 1.
        var record = ModeRecordsStore.RecordDaily(day, won, turns, won ? 3 : 1);
        Assert.Equal("2026-01-01", record.dailyDate);
        Assert.Equal(bestTurns, record.dailyBestTurns);
        Assert.Equal(bestZones, record.dailyBestZones);
        // The same day counts on from the stored 2 to 3, while a new day starts again at 1.
        Assert.Equal(storedDay == "2026-01-01" ? 3 : 1, record.dailyRuns);
        // Reads the file itself, to show that the record was saved and not just returned.
        Assert.Contains($"\"dailyBestTurns\": {bestTurns}", File.ReadAllText(Path.Combine(game.DataDir, "Modes.json")));
    }

    [Fact]
    public void The_more_panel_opens_from_the_hud_pauses_closes_on_escape_and_plays_a_mode()
    {
        using var game = Start(1, "{ \"endlessBest\": 7 }");
        var panel = UIManager.Instance!.modesPanel!;
        var more = GameObject.Find("Canvas(Clone)")!.Transform.Find("LeftPin/Btn_Modes")!.GetComponent<Button>()!;
        game.Tap(more);
        Assert.True(panel.IsOpen);
        Assert.True(GameManager.Instance!.IsOnUI());
        Assert.Contains("Best: 7 zones", panel.endlessLine!.Value);
        // In an ordinary level there is nothing to go back to, so this row is hidden; in the
        // endless scene below it is shown.
        Assert.False(panel.levelsRow!.ActiveSelf);
        game.TapKey(Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(GameManager.Instance.IsOnUI());

        // Not so soon after the first tap that the two make a double click.
        game.Host.RunFrames(40);
        game.Tap(more);
        Assert.True(panel.IsOpen);
        game.Tap(panel.btnEndless!);
        game.Host.RunUntil("the endless scene", () => GameFixture.LevelStarted && SceneLoader.ActiveBuildIndex == PlayModes.EndlessScene, 20);
        game.Host.RunFrames(2);
        // The scene change brings a new HUD, so the panel has to be fetched again through
        // UIManager.
        var again = UIManager.Instance!.modesPanel!;
        game.Host.RunFrames(40);
        game.Tap(GameObject.Find("Canvas(Clone)")!.Transform.Find("LeftPin/Btn_Modes")!.GetComponent<Button>()!);
        Assert.True(again.levelsRow!.ActiveSelf);
        // Going through the endless scene has left the stored level at 1, and that is where the
        // button leads.
        Assert.Equal("Back to level 1.", again.levelsLine!.Value);
        game.Tap(again.btnLevels!);
        game.Host.RunUntil("level 1", () => GameFixture.LevelStarted && SceneLoader.ActiveBuildIndex == 1, 20);
    }
}
