using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game.Art;
using Salvo.Headless;

namespace Salvo.Game.Tests.Wheel;

/// <summary>The prize wheel in a running level: the draw and its odds, the spin, the daily draws, the paid spin, the cooldown and the tips.</summary>
public class WheelTests
{
    /// <summary>The hours since 1970 at which a game on the fixture's clock starts: a save stamped then begins no new period.</summary>
    private static readonly double StartHours = (SessionSettings.DefaultStartTime.UtcDateTime - DateTime.UnixEpoch).TotalHours;

    /// <summary>A game whose saved draws are <paramref name="draws"/>, stamped now or <paramref name="stampedHoursAgo"/> (under 24: no new period on opening the wheel).</summary>
    private static GameFixture Game(int draws, StandInSettings? sdk = null, double stampedHoursAgo = 0)
        => new(prepare: d => GameFixture.WriteTc(d, coin: 340, prizeCount: draws, guidance: true, lastTime: StartHours - stampedHoursAgo),
            sdk: sdk ?? new StandInSettings { ActivitySeconds = 0, VideoSeconds = 1 });

    /// <summary>
    /// Finds the panel's parts by their names and child order, so renaming or reordering children
    /// breaks these tests. The panel is taken once, at construction, which is why the game must
    /// have started before a Wheel is made; the other properties look up the current state whenever
    /// they are read.
    /// </summary>
    private sealed class Wheel(GameFixture game)
    {
        public LuckyDrawPanel Panel { get; } = UIManager.Instance!.luckyDrawPanel!;

        public Button Spin => Panel.Transform.Find("Btn_Adv")!.GameObject.GetComponent<Button>()!;

        /// <summary>
        /// The count label has to stay the first child of the button, as it is found by position
        /// and not by name.
        /// </summary>
        public string Label => Panel.Transform.Find("Btn_Adv")!.GetChild(0).GameObject.GetComponent<Text>()!.Value;

        public Image Tip => Panel.imgTip!;

        public Transform Button => Panel.Transform.Find("Btn_Adv")!;

        public string Word => Button.Find("txt")!.GameObject.GetComponent<Text>()!.Value;

        public string Caption => Button.Find("txtUsed")!.GameObject.GetComponent<Text>()!.Value;

        /// <summary>
        /// The colour is judged by comparing sprites, which works as long as Sprites.Button returns
        /// an equal sprite for the same colour.
        /// </summary>
        public bool LooksGrey => Button.GameObject.GetComponent<Image>()!.Sprite == Sprites.Button(ButtonColor.Gray);

        public bool VideoMarkShown => Button.Find("Img_Adv")!.GameObject.ActiveSelf;

        public WheelSounds Sounds => Panel.GameObject.GetComponent<WheelSounds>()!;

        public bool TipShown => Tip.GameObject.ActiveSelf;

        public Transform Point => Panel.Point!;

        /// <summary>
        /// Comes from the save and not from the panel, so it shows whether a change of the count
        /// was written.
        /// </summary>
        public int StoredDraws => game.SavedTc().prizeCount;

        /// <summary>
        /// The assertion makes a wheel that failed to open fail here, not later in an unrelated
        /// check.
        /// </summary>
        public void Open()
        {
            game.Tap(UIManager.Instance!.BtnLuckyDraw!);
            Assert.True(Panel.GameObject.ActiveSelf);
        }

        /// <summary>
        /// Takes a path below the panel, such as TopPin/Btn_Close. It sends a tap and does not call
        /// the button's handler, so a cover lying on top can take the touch.
        /// </summary>
        public void Press(string child) => game.Tap(Panel.Transform.Find(child)!.GameObject.GetComponent<Button>()!);
    }

    private static Wheel Opened(GameFixture game)
    {
        game.StartGame();
        var wheel = new Wheel(game);
        wheel.Open();
        return wheel;
    }

    /// <summary>
    /// The save begins with 7 draws, so a stored 0 proves that the count was written even when
    /// there was nothing to spend. With 1 draw the count falls to 0, a prize is set and the
    /// pointer's tween runs; with 0 neither happens.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_draw_is_taken_and_spun_only_while_draws_are_left_and_the_count_is_saved_either_way(int draws, bool spins)
    {
        using var game = Game(7);
        var wheel = Opened(game);
        wheel.Panel.Count = draws;
        wheel.Panel.BeginLuckyDraw();
        Assert.Equal(0, wheel.Panel.Count);
        Assert.Equal(0, wheel.StoredDraws);
        Assert.Equal(spins, Tweens.IsTweening(wheel.Point));
        Assert.Equal(spins, wheel.Panel.PrizeTemp != Prize.None);
    }

    /// <summary>
    /// Draw numbers run from 0 to 104, and the rows are the first and last number of each band. The
    /// band widths are 10, 5, 10, 20, 40 and 20, which add up to 105; 14 is thus the last number
    /// for Point10 and 15 the first for Point20.
    /// </summary>
    [Theory]
    [InlineData(0, Prize.Point5)]
    [InlineData(9, Prize.Point5)]
    [InlineData(10, Prize.Point10)]
    [InlineData(14, Prize.Point10)]
    [InlineData(15, Prize.Point20)]
    [InlineData(24, Prize.Point20)]
    [InlineData(25, Prize.Point30)]
    [InlineData(44, Prize.Point30)]
    [InlineData(45, Prize.Point50)]
    [InlineData(84, Prize.Point50)]
    [InlineData(85, Prize.Point100)]
    [InlineData(104, Prize.Point100)]
    public void Each_draw_number_falls_in_its_prizes_band(int b, Prize prize)
    {
        using var game = Game(20);
        var wheel = Opened(game);
        Assert.Equal(prize, wheel.Panel.PrizeOfBand(b));
    }

    /// <summary>
    /// A spin of each prize ends at its rest angle with that prize's sector of the drawn disc under the pointer
    /// (read from the sprite's pixels above the centre, through the turn the wheel ended with); then the popup
    /// is shown with the prize's index and the spin is over.
    /// </summary>
    [Theory]
    [InlineData(7, 30, Prize.Point30, -2700, 180, 3)]
    [InlineData(6, 3, Prize.Point5, -2160, 0, 0)]
    [InlineData(8, 12, Prize.Point10, -3180, 60, 1)]
    [InlineData(6, 20, Prize.Point20, -2400, 120, 2)]
    [InlineData(7, 60, Prize.Point50, -2640, 240, 4)]
    [InlineData(8, 99, Prize.Point100, -2940, 300, 5)]
    public void A_spin_stops_with_the_prizes_sector_under_the_pointer(int turns, int b, Prize prize, int angle, int rest, int index)
    {
        using var game = Game(20);
        var wheel = Opened(game);
        // The angle is minus the full turns and the prize's offset: 7 turns and the offset 180 of
        // Point30 give -(2520 + 180) = -2700. The call also stores the prize in PrizeTemp, which
        // PlayAni relies on later to show the right popup.
        Assert.Equal(angle, wheel.Panel.GetRandRound(turns, b));
        Assert.Equal(prize, wheel.Panel.PrizeTemp);
        Assert.Equal(index, LuckyDrawPanel.GetPrizeListCount(prize));

        wheel.Panel.PlayAni(angle);
        // Halfway through a spin of about 3 s the prize is still held and the popup is still
        // hidden; the next 1.6 s carry the clock past the end.
        game.Host.Advance(1.5);
        Assert.Equal(prize, wheel.Panel.PrizeTemp);
        Assert.False(UIManager.Instance!.tipMgr!.GameObject.ActiveSelf);
        game.Host.Advance(1.6);

        // Brings the angle into 0 to 360 whatever its sign, so that -3180, which is 60 short of
        // nine full turns, compares as 60.
        var z = ((wheel.Point.LocalEulerAngles.Z % 360f) + 360f) % 360f;
        Assert.InRange(Math.Abs(z - rest) % 360f, 0f, 0.01f);
        Assert.Equal(prize, PrizeUnderPointer(wheel.Point.LocalRotation));
        Assert.Equal(rest, WheelArt.RestAngle(prize));
        Assert.True(UIManager.Instance.tipMgr.GameObject.ActiveSelf);
        // The prize is cleared once the spin is over, so None here means that no draw is left
        // open.
        Assert.Equal(Prize.None, wheel.Panel.PrizeTemp);
    }

    /// <summary>The sector colour of the disc sprite just inside the rim, at the point the turn brings under the pointer.</summary>
    private static Prize PrizeUnderPointer(Quaternion turn)
    {
        // The pointer is straight up on screen; turning back by the wheel's turn finds that point in the drawing (y down).
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(turn));
        var texture = WheelArt.Disc.Texture;
        // Converts the drawing's units to texture pixels, so the lookup does not depend on the
        // resolution at which the disc was drawn.
        var ppu = texture.Width / (float)WheelArt.DiscSize;
        // Sampling at 0.9 of the radius stays inside the sector's edge. For a turn of 60 degrees
        // the point lies 60 degrees clockwise from the top, at about (0.87, 0.5) times this radius
        // from the centre.
        var r = WheelArt.SectorRadius * 0.9f;
        var x = (int)((WheelArt.DiscSize / 2f + up.X * r) * ppu);
        var y = (int)((WheelArt.DiscSize / 2f - up.Y * r) * ppu);
        // Pixels are stored row by row with four bytes each; the fourth is not read.
        var i = (y * texture.Width + x) * 4;
        var seen = new Vector3(texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]) / 255f;
        // Both colours are scaled to length 1 first, so a lighter or darker shade of a sector
        // still matches it; the closest direction wins.
        return WheelArt.Order.MinBy(p =>
        {
            var c = WheelArt.SectorColor(p);
            return Vector3.Distance(Vector3.Normalize(seen), Vector3.Normalize(new Vector3(c.R, c.G, c.B)));
        });
    }

    [Fact]
    public void Over_many_draws_prizes_and_turns_follow_the_tables_odds()
    {
        using var game = Game(20);
        var wheel = Opened(game);
        // A multiple of 105, so the expected counts are whole: 200 draws for each chance, for
        // example 2000 for Point5 and 8000 for Point50, and 7000 for each number of turns.
        const int n = 21000;
        var prizes = new Dictionary<Prize, int>();
        var turns = new int[9];
        for (var i = 0; i < n; i++)
        {
            var angle = wheel.Panel.GetRandRound();
            var p = wheel.Panel.PrizeTemp;
            prizes[p] = prizes.GetValueOrDefault(p) + 1;
            // Undoes the sum in GetRandRound: for -2700 and Point30, (2700 - 180) / 360 = 7. The
            // division drops a remainder, so the assertion after it is what catches an angle that
            // is off the prize's rest position.
            var t = (-angle - LuckyDrawPanel.AngleOffset(p)) / 360;
            Assert.Equal(-angle, 360 * t + LuckyDrawPanel.AngleOffset(p));
            turns[t]++;
        }
        (Prize Prize, int Chances)[] table = [(Prize.Point5, 10), (Prize.Point10, 5), (Prize.Point20, 10), (Prize.Point30, 20), (Prize.Point50, 40), (Prize.Point100, 20)];
        // The sum reaches n only if no draw produced a prize outside the table, such as None.
        Assert.Equal(n, table.Sum(e => prizes.GetValueOrDefault(e.Prize)));
        var chi = table.Sum(e =>
        {
            var expected = n * e.Chances / 105.0;
            var d = prizes.GetValueOrDefault(e.Prize) - expected;
            return d * d / expected;
        });
        // 5 degrees of freedom: 20.5 is the 0.1 % tail.
        Assert.InRange(chi, 0, 20.5);
        // Together these three counts must hold every draw, so a spin never makes fewer than 6
        // full turns.
        Assert.Equal(n, turns[6] + turns[7] + turns[8]);
        var turnChi = turns[6..].Sum(c => (c - n / 3.0) * (c - n / 3.0) / (n / 3.0));
        // 2 degrees of freedom: 13.8 is the 0.1 % tail.
        Assert.InRange(turnChi, 0, 13.8);
    }

    [Fact]
    public void With_no_draws_left_the_spin_button_shows_the_no_draws_tip_and_asks_for_no_video()
    {
        using var game = Game(0);
        var wheel = Opened(game);
        // Waiting until ads are ready makes sure that the missing video request is due to the
        // empty count and not to an ad that had yet to load.
        game.WaitForAds();
        Assert.Equal("(20/20)", wheel.Label);
        wheel.Press("Btn_Adv");
        Assert.True(wheel.TipShown);
        Assert.Same(wheel.Panel.spNoDraw, wheel.Tip.Sprite);
        Assert.False(wheel.Spin.Enabled);
        game.Host.Advance(0.85);
        Assert.False(wheel.TipShown);
        Assert.True(wheel.Spin.Enabled);
        // Runs past the moment, 3 s after a press, at which a paid press would show its fallback
        // tip; here none may follow.
        game.Host.Advance(3);
        Assert.Equal(0, game.SdkCalls("startRewardAd"));
        Assert.Equal(0, game.SdkCalls("updateLuckWheel"));
        Assert.False(wheel.TipShown);
        Assert.Equal("(20/20)", wheel.Label);
    }

    [Fact]
    public void A_watched_video_takes_a_draw_turns_the_wheel_and_starts_the_cooldown_under_the_cover()
    {
        using var game = Game(20);
        var wheel = Opened(game);
        game.WaitForAds();
        Assert.Equal("(0/20)", wheel.Label);
        wheel.Press("Btn_Adv");
        // The fallback tip is timed from the press and the cooldown from the paid spin, so the
        // test keeps two separate start times.
        var pressed = game.Runtime.Clock.Time;
        Assert.Equal(1, game.SdkCalls("updateLuckWheel"));
        Assert.False(wheel.Spin.Enabled);
        game.Host.RunUntil("the video", () => game.Device.Overlay.CoversGame, 60);
        game.Device.Overlay.FinishVideo();
        game.Host.RunUntil("the paid spin", () => wheel.Label == "(1/20)", 60);

        Assert.Equal(19, wheel.StoredDraws);
        Assert.True(Tweens.IsTweening(wheel.Point));
        // Two covers are up for different lengths of time: btnCover goes when the wheel stops
        // after about 3 s, while cover stays for the 30 s cooldown.
        Assert.True(wheel.Panel.cover!.GameObject.ActiveSelf);
        Assert.True(wheel.Panel.btnCover!.GameObject.ActiveSelf);
        var txtTime = wheel.Panel.txtTime!;
        Assert.Equal("30s", txtTime.Value);
        var cooldownFrom = game.Runtime.Clock.Time;
        game.Host.RunUntil("the first second of the cooldown", () => txtTime.Value == "29s", 90);
        Assert.InRange(game.Runtime.Clock.Time - cooldownFrom, 0.95, 1.05);

        // The fallback plays the no-video tip 3 s after the press, even after a watched video.
        game.Host.RunUntil("the fallback tip", () => wheel.TipShown, 240);
        Assert.InRange(game.Runtime.Clock.Time - pressed, 2.95, 3.05);
        Assert.Same(wheel.Panel.spNoAD, wheel.Tip.Sprite);

        game.Host.RunUntil("the wheel to stop", () => !wheel.Panel.btnCover.GameObject.ActiveSelf, 240);
        Assert.InRange(game.Runtime.Clock.Time - cooldownFrom, 2.95, 3.1);
        // The prize pops up over the wheel; collecting it brings the wheel back.
        var tips = UIManager.Instance!.tipMgr!;
        Assert.True(tips.GameObject.ActiveSelf);
        game.Host.Advance(1.1);
        game.Tap(tips.Transform.Find("Btn_Ok")!.GameObject.GetComponent<Button>()!);
        game.Host.RunUntil("the coins to arrive", () => !tips.GameObject.ActiveSelf, 120);
        Assert.True(wheel.Panel.GameObject.ActiveSelf);
        game.Host.Advance(0.5);
        Assert.True(wheel.Spin.Enabled);
        // Enabled, but the cover takes the touches until the countdown ends.
        wheel.Press("Btn_Adv");
        Assert.Equal(1, game.SdkCalls("startRewardAd"));

        // Moves to 29.5 s after the cooldown began. Half a second is left and the text shows 1s,
        // so the seconds are rounded up; the next 0.6 s pass the end, where the cover goes and the
        // text returns to 30s.
        game.Host.Advance(cooldownFrom + 29.5 - game.Runtime.Clock.Time);
        Assert.Equal("1s", txtTime.Value);
        Assert.True(wheel.Panel.cover.GameObject.ActiveSelf);
        game.Host.Advance(0.6);
        Assert.False(wheel.Panel.cover.GameObject.ActiveSelf);
        Assert.Equal("30s", txtTime.Value);
        wheel.Press("Btn_Adv");
        Assert.Equal(2, game.SdkCalls("startRewardAd"));
    }

    public static TheoryData<string, bool> FailedVideos => new()
    {
        { "never", true },
        { "always", false },
    };

    /// <summary>
    /// A failed video costs nothing: the count stays at 20 and the wheel does not turn. The tip
    /// appears twice because the failure shows it at once and the fallback, timed from the press,
    /// shows it again; the first must have gone by 0.9 s for the second to be told apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedVideos))]
    public void A_failed_video_shows_the_no_video_tip_at_once_and_again_three_seconds_after_the_press(string ads, bool waitForAds)
    {
        using var game = Game(20, new StandInSettings { ActivitySeconds = 0, Ads = ads });
        var wheel = Opened(game);
        if (waitForAds)
        {
            game.WaitForAds();
        }
        wheel.Press("Btn_Adv");
        var pressed = game.Runtime.Clock.Time;
        game.Host.RunUntil("the no-video tip", () => wheel.TipShown, 6);
        Assert.Same(wheel.Panel.spNoAD, wheel.Tip.Sprite);
        game.Host.Advance(0.9);
        Assert.False(wheel.TipShown);
        game.Host.RunUntil("the fallback tip", () => wheel.TipShown, 240);
        Assert.InRange(game.Runtime.Clock.Time - pressed, 2.95, 3.05);
        // Lets the second tip finish, as the spin button is disabled while a tip shows.
        game.Host.Advance(1);
        Assert.True(wheel.Spin.Enabled);
        Assert.Equal("(0/20)", wheel.Label);
        Assert.Equal(20, wheel.Panel.Count);
        Assert.False(Tweens.IsTweening(wheel.Point));
    }

    [Fact]
    public void A_day_later_the_wheel_gives_every_draw_back_and_leaving_saves_the_count()
    {
        using var game = Game(5);
        var wheel = Opened(game);
        Assert.Equal("(15/20)", wheel.Label);
        Assert.True(wheel.Panel.CountLoaded);
        // Changed in memory only; the stored 3 after the close shows that leaving the panel saves
        // it.
        wheel.Panel.Count = 3;
        wheel.Press("TopPin/Btn_Close");
        Assert.False(wheel.Panel.GameObject.ActiveSelf);
        Assert.Equal(3, wheel.StoredDraws);
        Assert.False(UIManager.Instance!.IsOnUI);

        wheel.Open();
        Assert.Equal("(17/20)", wheel.Label);
        wheel.Press("TopPin/Btn_Close");
        // Puts the wall clock 24 hours on while keeping the same frame clock, so a new period is
        // due when the wheel opens again without 24 hours of frames being run.
        game.Runtime.TimeProvider = new FrameClockTime(SessionSettings.DefaultStartTime.AddHours(24), game.Runtime.Clock);
        wheel.Open();
        Assert.Equal("(0/20)", wheel.Label);
        Assert.True(UIManager.Instance.IsOnUI);
        // The panel is still open, so this covers the save made on quitting, not the one made on
        // closing.
        game.Runtime.Quit();
        Assert.Equal(20, wheel.StoredDraws);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_and_the_wheels_exit_then_leaves_the_gameplay_unpaused()
    {
        using var game = Game(20);
        var wheel = Opened(game);
        Assert.True(UIManager.Instance!.IsOnUI);
        wheel.Press("TopPin/Btn_Shop");
        Assert.True(UIManager.Instance.shopPanel!.GameObject.ActiveSelf);
        Assert.False(wheel.Panel.GameObject.ActiveSelf);
        // The shop is open by now, yet IsOnUI has to end up false once the wheel's exit has run
        // its course over these frames.
        game.Host.RunFrames(5);
        Assert.False(UIManager.Instance.IsOnUI);
        Assert.Equal(20, wheel.StoredDraws);
    }

    /// <summary>
    /// Too high a count is cut to 20, but one below zero is hidden only from the reader: after -2
    /// the property reads 0 while the label, 20 minus the kept value, says 22.
    /// </summary>
    [Theory]
    [InlineData(25, 20, "(0/20)")]
    [InlineData(20, 20, "(0/20)")]
    [InlineData(0, 0, "(20/20)")]
    [InlineData(-2, 0, "(22/20)")]
    public void The_count_keeps_at_most_twenty_reads_never_below_zero_and_labels_the_draws_used(int set, int read, string label)
    {
        using var game = Game(20);
        var wheel = Opened(game);
        wheel.Panel.Count = set;
        Assert.Equal(read, wheel.Panel.Count);
        Assert.Equal(label, wheel.Label);
    }

    [Fact]
    public void With_no_draws_left_the_button_greys_counts_down_to_the_new_period_answers_a_press_and_comes_back_then()
    {
        // The period began 23.99 hours before the game's start: it turns 36 s after it.
        using var game = Game(0, stampedHoursAgo: 23.99);
        var wheel = Opened(game);
        game.Host.RunFrames(1);
        Assert.Equal("(20/20)", wheel.Label);
        Assert.Equal("spins used today", wheel.Caption);
        Assert.True(wheel.LooksGrey);
        Assert.False(wheel.VideoMarkShown);
        // 0.01 of an hour is 36 s, and the time already run since the start is taken off. With
        // 35.4 s left, the range below accepts 35 to 37 to allow for rounding and for a text that
        // is not refreshed in every frame.
        var left = 36 - game.Runtime.Clock.UnscaledTime;
        Assert.Matches(@"^MORE IN 0:00:\d\d$", wheel.Word);
        Assert.InRange(int.Parse(wheel.Word[^2..], System.Globalization.CultureInfo.InvariantCulture), Math.Floor(left), Math.Ceiling(left) + 1);

        wheel.Press("Btn_Adv");
        Assert.True(wheel.TipShown);
        Assert.Same(wheel.Panel.spNoDraw, wheel.Tip.Sprite);
        // Once the tip has gone the button must still be grey, so the end of a tip may not restore
        // the normal look.
        game.Host.Advance(1);
        Assert.Equal(0, game.SdkCalls("startRewardAd"));
        Assert.True(wheel.LooksGrey);

        game.Host.RunUntil("the new period", () => !wheel.LooksGrey, 60 * 40);
        // The button may come back up to about a second after the 36 s are over.
        Assert.InRange(game.Runtime.Clock.UnscaledTime, 35.9, 37.1);
        Assert.Equal("(0/20)", wheel.Label);
        Assert.Equal("SPIN!", wheel.Word);
        Assert.True(wheel.VideoMarkShown);
        Assert.Equal(20, wheel.Panel.Count);
    }

    [Fact]
    public void A_fresh_wheel_is_green_and_says_what_its_count_means()
    {
        using var game = Game(20);
        var wheel = Opened(game);
        game.Host.RunFrames(1);
        Assert.Equal("(0/20)", wheel.Label);
        Assert.Equal("spins used today", wheel.Caption);
        Assert.Equal("SPIN!", wheel.Word);
        Assert.False(wheel.LooksGrey);
        Assert.True(wheel.VideoMarkShown);
    }

    /// <summary>
    /// The six sectors span 60 degrees each, so the tick count is the angle divided by 60: 2160
    /// gives 36, 2700 gives 45 and 3180 gives 53.
    /// </summary>
    [Theory]
    [InlineData(-2160, 36)]
    [InlineData(-2700, 45)]
    [InlineData(-3180, 53)]
    public void A_spin_ticks_once_per_sector_edge_past_the_pointer_ever_more_slowly_and_ends_in_one_fanfare(int angle, int ticks)
    {
        using var game = Game(20);
        var wheel = Opened(game);
        var sounds = wheel.Sounds;
        var fanfare = sounds.fanfare!;
        var tickTimes = new List<double>();
        wheel.Panel.PlayAni(angle);
        var seen = sounds.Ticks;
        // The condition also records: it is evaluated as the host runs and notes the time whenever
        // the tick count has changed. Two edges passed between checks leave one entry, so the
        // totals below use the counters and not the length of this list.
        game.Host.RunUntil("the wheel to stop and the fanfare", () =>
        {
            if (sounds.Ticks != seen)
            {
                seen = sounds.Ticks;
                tickTimes.Add(game.Runtime.Clock.Time);
            }
            return fanfare.PlayCount > 0;
        }, 300);
        // Extra frames after the stop would reveal a surplus tick or a second fanfare.
        game.Host.RunFrames(30);
        Assert.Equal(ticks, sounds.Ticks);
        Assert.Equal(ticks, sounds.tick!.PlayCount);
        Assert.Equal(1, fanfare.PlayCount);
        // The wheel slows: the last ticks lie far further apart than the first.
        Assert.True(tickTimes[^1] - tickTimes[^2] > 4 * (tickTimes[1] - tickTimes[0]), $"first gap {tickTimes[1] - tickTimes[0]}, last {tickTimes[^1] - tickTimes[^2]}");
    }
}
