/*
 * Checks the hour stamp in TC.json: how a first launch writes it, how the launch object caches it,
 * and how GameManager.CheckTime weighs it against the clock to see whether 24 hours have passed.
 * xUnit builds the class anew for each test case, so each one gets its own SaveFixture with a
 * fresh folder. Tests that depend on the time set the clock before Launch, because launching
 * stores or reads the stamp. The last test uses the same launch object for its win counter.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Save;

public class TimerTests : IDisposable
{
    private readonly SaveFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void First_launch_stores_the_launch_time_and_caches_it()
    {
        f.SetClock(SaveFixture.T0.AddMinutes(90));

        var sc = f.Launch();

        Assert.Equal(2, f.Saves);
        // 90 minutes are 1.5 hours, so the stamp is 473353.5, which a double holds exactly; no
        // tolerance is needed.
        Assert.Equal(SaveFixture.T0Hours + 1.5, f.StoredTc().lastTime);
        Assert.Equal(f.StoredTc().lastTime, sc.TimeCache);
        Assert.Same(sc, StartAndCache.Instance);
        Assert.Equal("Time", sc.GameObject.Tag);
        Assert.True(sc.GameObject.IsPersistent);
        Assert.Equal(0, sc.WinTimes);
        Assert.False(sc.isCompleteGuidance);
        Assert.Equal(20, f.StoredTc().prizeCount);
    }

    [Fact]
    public void A_later_launch_only_reads_the_stored_time_and_tutorial_flag()
    {
        File.WriteAllText(f.TcPath, JsonUtility.ToJson(new TimeAndCoin { coin = 3, lastTime = 1000.25, prizeCount = 4, guidance = true }));
        f.SetClock(SaveFixture.T0);

        var sc = f.Launch();

        Assert.Equal(0, f.Saves);
        // The cache takes the file's value although the clock stands at 473352.
        Assert.Equal(1000.25, sc.TimeCache);
        Assert.True(sc.isCompleteGuidance);
    }

    /// <summary>Launches at T0 (first launch) and loads a level's manager.</summary>
    private (StartAndCache, GameManager) LaunchedLevel()
    {
        f.SetClock(SaveFixture.T0);
        var sc = f.Launch();
        // This must follow Launch: NewGameManager clears the logs that Saves counts, so the two
        // saves of a first launch drop out and the tests count from zero.
        var gm = f.NewGameManager();
        gm.tac = gm.ReadTCJson();
        return (sc, gm);
    }

    /// <summary>
    /// The limit is inclusive, so exactly 24 hours passes. A clock set back 5 hours gives a
    /// negative difference and fails.
    /// </summary>
    [Theory]
    [InlineData(23.99, false)]
    [InlineData(24.0, true)]
    [InlineData(36.5, true)]
    [InlineData(-5.0, false)]
    public void The_daily_check_passes_from_24_hours_after_the_cached_time(double hoursLater, bool passes)
    {
        var (sc, gm) = LaunchedLevel();
        f.SetClock(SaveFixture.T0.AddHours(hoursLater));

        Assert.Equal(passes, gm.CheckTime());

        // A pass stamps the current time, not the old stamp plus 24: 36.5 hours later gives
        // 473388.5.
        var expected = passes ? SaveFixture.T0Hours + hoursLater : SaveFixture.T0Hours;
        Assert.Equal(expected, sc.TimeCache);
        Assert.Equal(expected, gm.tac.lastTime);
        Assert.Equal(expected, f.StoredTc().lastTime);
        Assert.Equal(passes ? 1 : 0, f.Saves);
    }

    [Theory]
    [InlineData(double.MaxValue, "9999-12-31T23:59:59.9999999Z", false)]
    [InlineData(double.MinValue, "0001-01-01T00:00:00Z", true)]
    [InlineData(1000.25, "9999-12-31T23:59:59.9999999Z", true)]
    [InlineData(1000.25, "0001-01-01T00:00:00Z", false)]
    public void Stamps_and_clocks_at_their_extremes_answer_the_daily_check_and_save(double stored, string now, bool passes)
    {
        File.WriteAllText(f.TcPath, JsonUtility.ToJson(new TimeAndCoin { coin = 3, lastTime = stored, prizeCount = 4, guidance = true }));
        f.SetClock(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal));
        var sc = f.Launch();
        var gm = f.NewGameManager();
        gm.tac = gm.ReadTCJson();

        Assert.Equal(passes, gm.CheckTime());
        gm.SavePrizeCount(7);

        Assert.Equal((3, 7), (f.StoredTc().coin, f.StoredTc().prizeCount));
        // Saving the prize count must keep the stamp as the check left it: moved after a pass,
        // otherwise the stored value, even double.MaxValue.
        Assert.Equal(passes ? sc.TimeCache : stored, f.StoredTc().lastTime);
    }

    [Fact]
    public void A_passed_check_starts_one_new_day_that_later_saves_keep()
    {
        var (sc, gm) = LaunchedLevel();
        f.SetClock(SaveFixture.T0.AddHours(25));
        Assert.True(gm.CheckTime());

        Assert.False(gm.CheckTime());
        gm.SavePrizeCount(19);
        gm.AddCoin(10);
        Assert.False(gm.CheckTime());
        Assert.Equal(SaveFixture.T0Hours + 25, f.StoredTc().lastTime);

        // The first pass moved the stamp to hour 25, so hour 49 is exactly 24 hours after it.
        f.SetClock(SaveFixture.T0.AddHours(49));
        Assert.True(gm.CheckTime());
        Assert.Equal(SaveFixture.T0Hours + 49, sc.TimeCache);
    }

    [Fact]
    public void The_daily_check_without_the_launch_object_says_so_and_fails()
    {
        var gm = f.NewGameManager();
        gm.tac = gm.ReadTCJson();
        Assert.False(gm.CheckTime());
        Assert.Single(f.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_third_win_or_skip_asks_for_an_interstitial(bool withAdsManager)
    {
        var sc = f.Launch();
        if (withAdsManager)
        {
            KavoAdsManager.Instance = new GameObject("ads").AddComponent<KavoAdsManager>();
        }
        const string noAds = "No ads manager exists; the interstitial is skipped.";
        f.Host.ClearLogs();

        var after = new List<int>();
        var warnings = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // The setter wraps the count: the third win reads back as 0 and is the one that asks
            // for the ad.
            sc.WinTimes += 1;
            after.Add(sc.WinTimes);
            warnings.Add(f.Host.CountLog(noAds, LogLevel.Warning));
        }

        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0 }, after);
        // The counts are running totals, so without a manager they step up at the third and sixth
        // win only.
        Assert.Equal(withAdsManager ? new[] { 0, 0, 0, 0, 0, 0 } : new[] { 0, 0, 1, 1, 1, 2 }, warnings);
    }
}
