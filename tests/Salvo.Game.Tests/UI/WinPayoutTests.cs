/*
 * Plays wins through the running game and checks what they pay: the stars, the coins on the card,
 * the balance, and the best result kept on disk. WinInOneTurn clears the level and hands back the
 * payout component, and StoredStars reads the file the game wrote, so saved state is checked as
 * well as the screen. A payout stays pending while its coins fly, so the tests run frames until
 * Pending is 0 before they compare the balance. One theory needs no game and checks the star and
 * coin rules alone.
 */
using System.Text.Json;
using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

public class WinPayoutTests
{
    /// <summary>
    /// Reads the best stars from disk, not from the game's memory; index 0 belongs to level 1. A
    /// missing file gives an empty array, while broken JSON makes Parse throw and so fails the
    /// test.
    /// </summary>
    private static int[] StoredStars(GameFixture game)
    {
        var path = Path.Combine(game.DataDir, "Stars.json");
        return File.Exists(path)
            ? JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("best").EnumerateArray().Select(e => e.GetInt32()).ToArray()
            : [];
    }

    // Wins the level in play in one turn: every obstacle is taken away, then one salvo fired straight down.
    private static WinPayout WinInOneTurn(GameFixture game)
    {
        var exit = GameObject.FindObjectOfType<ExitZone>()!;
        var shooter = GameObject.FindObjectOfType<SpawnBalls>()!;
        game.Host.RunUntil("the shooter to be armed", () => shooter.checkObstaclesTransformPosition, 600);
        foreach (var zone in exit.numberOfObstacleZone)
        {
            // The index runs upwards while children are destroyed, which reaches them all only if
            // Destroy leaves the child list unchanged until a frame runs. The single frame after
            // the loops lets the removals take effect before the shot.
            for (var i = 0; i < zone.Transform.ChildCount; i++)
            {
                EngineObject.Destroy(zone.Transform.GetChild(i).GameObject);
            }
        }
        game.Host.RunFrames(1);
        game.DragAndFire(0);
        game.Host.RunUntil("the win", () => exit.IsWon, 1800);
        return UIManager.Instance!.winGamePanel!.GameObject.GetComponent<WinPayout>()!;
    }

    [Fact]
    public void Winning_level_1_from_a_fresh_folder_shows_the_payout_and_credits_it_when_the_coins_reach_the_counter()
    {
        using var game = new GameFixture();
        var gm = game.StartGame();
        Assert.Equal(0, gm.TotalCoin);
        var payout = WinInOneTurn(game);
        var panel = UIManager.Instance!.winGamePanel!.Transform;

        Assert.Equal(3, payout.Stars);
        Assert.Equal("+30", panel.Find("Card/Coins/txtCoin")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(3, payout.stars.Count(s => s.Color == Color.White));
        // Until the coins arrive the balance and the counter stay as they were.
        Assert.Equal(0, gm.TotalCoin);
        var tips = UIManager.Instance.tipMgr!;
        game.Host.RunUntil("the coins to burst", () => tips.isPlaying, 120);
        Assert.Equal("x0", UIManager.Instance.txtCoin!.Value);
        // Pending reaches 0 when the coins are credited, so the balance, the save and the counter
        // can be compared right after it.
        game.Host.RunUntil("the coins to arrive", () => payout.Pending == 0, 120);

        Assert.Equal(30, gm.TotalCoin);
        Assert.Equal(30, game.SavedTc().coin);
        Assert.Equal("x30", UIManager.Instance.txtCoin!.Value);
        Assert.False(tips.GameObject.ActiveSelf);
        Assert.Equal([3], StoredStars(game));
    }

    [Fact]
    public void Coins_still_in_flight_when_next_is_pressed_are_credited_once()
    {
        // The 5 saved coins plus 30 for three stars make 35; a second credit would give 65.
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, coin: 5, guidance: true));
        game.StartGame();
        var payout = WinInOneTurn(game);
        UIManager.Instance!.Sm!.BtnClickTapToContinue();
        game.Host.RunUntil("level 2", () => SceneLoader.ActiveBuildIndex == 2 && GameManager.Instance is { IsStarted: true }, 60);
        // Further frames give a late second credit time to show up.
        game.Host.RunFrames(60);
        Assert.Equal(35, GameManager.Instance!.TotalCoin);
        Assert.Equal(35, game.SavedTc().coin);
        Assert.Equal(0, payout.Pending);
    }

    [Fact]
    public void Ten_straight_wins_pay_for_a_gun()
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, guidance: true));
        game.StartGame();
        for (var level = 1; level <= 10; level++)
        {
            Assert.Equal(level, SceneLoader.ActiveBuildIndex);
            var payout = WinInOneTurn(game);
            game.Host.RunUntil("the coins to arrive", () => payout.Pending == 0, 240);
            game.Tap(UIManager.Instance!.winGamePanel!.btn!);
            game.Host.RunUntil($"level {level + 1}", () => SceneLoader.ActiveBuildIndex == level + 1 && GameManager.Instance is { IsStarted: true }, 60);
        }
        Assert.True(GameManager.Instance!.isUnlockGoods());
        Assert.Equal(300, GameManager.Instance.TotalCoin);
        // Even ten of the slowest wins pay for a gun.
        Assert.True(10 * WinReward.CoinsFor(1) >= 200);
    }

    /// <summary>
    /// The rows probe the borders between star counts: at level 8, 26 turns still earn two stars
    /// and 27 earn one.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 2, 3)]
    [InlineData(1, 3, 2)]
    [InlineData(1, 4, 1)]
    [InlineData(8, 17, 3)]
    [InlineData(8, 26, 2)]
    [InlineData(8, 27, 1)]
    [InlineData(50, 33, 3)]
    [InlineData(50, 50, 2)]
    [InlineData(50, 51, 1)]
    [InlineData(0, 35, 3)]
    [InlineData(51, 36, 2)]
    public void Stars_come_from_the_turns_against_the_levels_par(int level, int turns, int stars)
    {
        Assert.Equal(stars, WinReward.StarsFor(level, turns));
        // One star pays 20, two pay 25 and three pay 30.
        Assert.Equal(20 + 5 * (stars - 1), WinReward.CoinsFor(stars));
    }

    [Fact]
    public void A_worse_win_pays_its_own_stars_but_keeps_the_best_and_a_damaged_star_file_is_moved_aside()
    {
        using var game = new GameFixture(prepare: d =>
        {
            GameFixture.WriteTc(d, guidance: true);
            // The JSON breaks off inside the array, so it cannot be parsed when the stars are
            // loaded.
            File.WriteAllText(Path.Combine(d, "Stars.json"), "{ \"best\": [0, 2 ");
        });
        game.StartGame();
        var payout = WinInOneTurn(game);
        game.Host.RunUntil("the coins to arrive", () => payout.Pending == 0, 240);
        Assert.Equal([3], StoredStars(game));
        Assert.Contains(Directory.GetFiles(game.DataDir), f => Path.GetFileName(f).StartsWith("Stars.json.damaged", StringComparison.Ordinal));

        // Pays level 1 again as if won in 9 turns: one star and 20 coins, which lift the balance
        // from 30 to 50 while the stored best stays 3.
        payout.Pay(1, 9);
        Assert.Equal(1, payout.Stars);
        Assert.Equal("+20", payout.coinLabel!.Value);
        Assert.Equal("Best: 3 stars", payout.bestLabel!.Value);
        Assert.Equal(2, payout.stars.Count(s => s.Color != Color.White));
        game.Host.RunUntil("the coins to arrive", () => payout.Pending == 0, 240);
        Assert.Equal(50, GameManager.Instance!.TotalCoin);
        Assert.Equal([3], StoredStars(game));
    }
}
