/*
 * Runs the game frame by frame until the banner has been shown, then opens an interstitial twice
 * to check that the first one closes without help and does not block the second.
 */
namespace Salvo.Game.Tests.Lifecycle;

/// <summary>Runs put together by the one boot path, off real time.</summary>
public class SessionTests
{
    [Fact]
    public void An_interstitial_closes_itself_after_a_short_game_time_so_the_next_one_shows_too()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Host.RunUntil("the banner", () => game.Device.Calls.Any(c => c.Method == "showBanner"), 600);

        KavoAdsManager.Instance!.ShowInterPageAd();
        game.Host.RunUntil("the interstitial to show", () => game.Device.Overlay.CoversGame, 10);
        var shownAt = game.Runtime.Clock.UnscaledTime;
        game.Host.RunUntil("the interstitial to close", () => !game.Device.Overlay.CoversGame, 120);
        var closedAfter = game.Runtime.Clock.UnscaledTime - shownAt;
        KavoAdsManager.Instance.ShowInterPageAd();
        game.Host.RunFrames(2);

        // The time is taken from the game's unscaled clock, so the range does not depend on how
        // fast the test machine runs.
        Assert.InRange(closedAfter, 0.4, 0.7);
        Assert.Equal(2, game.Device.Calls.Count(c => c.Method == "showInterPage"));
        Assert.DoesNotContain(game.Host.Logs, l => l.Message.Contains("already showing", StringComparison.Ordinal));
    }
}
