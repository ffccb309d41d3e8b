using Salvo.DeviceStandIn;
using Salvo.Engine;

namespace Salvo.Game.Tests.Ads;

[Collection(ProcessWideState.Name)] // one test takes over the console
public class AdsManagerTests
{
    private const string NoAds = "广告初始化失败******暂无广告";
    private const string NotFinished = "*********未成功播放完视频 /Video not finished**********";

    /// <summary>
    /// The recorded calls must match the expected list in number, order and arguments. The indexes
    /// used for the timing checks below are positions in that list, so a call added or moved there
    /// shifts them too.
    /// </summary>
    [Fact]
    public void Start_up_calls_the_sdk_in_order_with_its_waits()
    {
        using var rig = new AdsRig();
        rig.StartUp();
        var s = rig.Settings;
        // Calls made on other targets, such as the statistics object, are left out, and ToArray
        // fixes the list so that the indexes stay valid.
        var sdk = rig.Device.Calls.Where(c => c.Target == "sdk").ToArray();
        var expected = new (string Method, object?[] Args)[]
        {
            ("initAdSdk", new object?[] { false }),
            ("initAdMobSdk", []),
            ("initIronSourceSdk", new object?[] { s.ironsrcAppkey }),
            ("initLumenAdSdk", new object?[] { s.lumenAppkey }),
            ("initFaceBookSdk", []),
            ("initBanner", new object?[] { 0, s.admobBanner }),
            ("initBanner", new object?[] { 1, s.facebookBanner }),
            ("initRewardAd", new object?[] { 0, s.admobReward }),
            ("initRewardAd", new object?[] { 1, s.facebookReward }),
            ("initRewardAd", new object?[] { 5, "Rewarded_Android" }),
            ("initRewardAd", new object?[] { 6, s.ironsrcAppkey }),
            ("initInterPage", new object?[] { 0, s.admobInSert }),
            ("initInterPage", new object?[] { 1, s.facebookInsert }),
            ("initInterPage", new object?[] { 5, "Interstitial_Android" }),
            ("initInterPage", new object?[] { 6, s.ironsrcAppkey }),
            ("showBanner", []),
        };
        // Both sides are flattened to text because argument arrays would otherwise compare by
        // reference. A call without arguments becomes "showBanner()", and the text cannot tell the
        // number 0 from the string "0".
        Assert.Equal(expected.Select(e => e.Method + "(" + string.Join(",", e.Args) + ")"),
            sdk.Select(c => c.Method + "(" + string.Join(",", c.Args) + ")"));
        // A setting that is missing would be missing from the expected and the recorded calls
        // alike, and the comparison above would still pass.
        Assert.All(s.Values(), v => Assert.False(string.IsNullOrEmpty(v.Value), v.Key + " has no value"));

        // One second before the networks, one before the registrations, one before the banner.
        const double frame = FrameClock.FrameStep;
        // Index 1 is initAdMobSdk, index 5 the first initBanner, 14 the last initInterPage and 15
        // showBanner. The first range is measured from game time zero and allows 2.5 frames of
        // delay; the others are differences between two calls and allow one frame either way.
        Assert.InRange(sdk[1].GameTime, 1.0, 1.0 + 2.5 * frame);
        Assert.InRange(sdk[5].GameTime - sdk[1].GameTime, 1.0 - frame, 1.0 + frame);
        Assert.InRange(sdk[15].GameTime - sdk[14].GameTime, 1.0 - frame, 1.0 + frame);

        Assert.Equal(1, rig.Stepper.CountLog("初始化广告", LogLevel.Info));
        Assert.Equal(new[] { "AdMob", "FaceBook", "IronSource", "Lumen" }, rig.Device.StartedNetworks.Order());
        Assert.Equal((s.uMengId, "Google Play", true), (rig.Device.AnalyticsAppKey, rig.Device.AnalyticsChannel, rig.Device.AnalyticsLogEnabled));
        // StartUp returns once the showBanner call is recorded, which can be before the SDK thread
        // has acted on it, so the overlay is read only after the wait.
        Assert.True(rig.Device.WaitIdle());
        Assert.True(rig.Device.Overlay.View.BannerVisible);
        Assert.Equal(1, rig.Device.SdkObjectsMade);
    }

    [Theory]
    [InlineData("always", true)]
    [InlineData("never", false)]
    public void The_banner_is_shown_once_asked_for_unless_advertisements_are_off(string ads, bool shown)
    {
        using var rig = new AdsRig(new StandInSettings { Ads = ads, ActivitySeconds = 0, VideoSeconds = 60 });
        rig.StartUp();
        Assert.True(rig.Device.WaitIdle());
        // The request goes out in both cases; only the device's answer to it depends on the Ads
        // setting.
        Assert.Equal(1, rig.CountSdk("showBanner"));
        Assert.Equal(shown, rig.Device.Overlay.View.BannerVisible);
    }

    [Fact]
    public void Host_waits_for_the_activity_and_the_manager_waits_for_the_host()
    {
        // With -1 seconds the activity does not appear by itself, so the test decides the moment
        // with PublishActivity.
        using var rig = new AdsRig(new StandInSettings { ActivitySeconds = -1 });
        rig.Stepper.Advance(3);
        Assert.False(AndroidHelper.Ins!.InitFinished);
        // 170 errors in 3 seconds is about 57 a second, which shows that the host keeps looking
        // for the activity about once a frame instead of giving up.
        Assert.True(rig.Stepper.CountLog("Context = null", LogLevel.Error) >= 170);
        Assert.Empty(rig.Device.Calls);

        rig.Device.PublishActivity();
        rig.Stepper.RunUntil("the host's init", () => AndroidHelper.Ins.InitFinished, 5);
        Assert.Equal(1, rig.CountSdk("initAdSdk"));
        // Only the start of the message is compared, because the text after the @ differs from run
        // to run.
        Assert.Equal(2, rig.Stepper.Logs.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("Context != null=================" + "salvo.engine.player.GameActivity@", StringComparison.Ordinal)));
        // Reaching the banner from here shows that the manager was only held back by the host and
        // goes on once the host is ready.
        rig.StartUp();
    }

    /// <summary>
    /// The columns are how the video ends, the text the SDK answers with, and the expected runs of
    /// the success and failure actions. Only the exact lower-case "true" counts as watched: "True"
    /// and the empty text both end in failure.
    /// </summary>
    [Theory]
    [InlineData("finish", null, 1, 0)]
    [InlineData("close", null, 0, 1)]
    [InlineData("answer", "true", 1, 0)]
    [InlineData("answer", "True", 0, 1)]
    [InlineData("answer", "", 0, 1)]
    [InlineData("answer", "false", 0, 1)]
    public async Task Rewarded_video_runs_success_only_when_watched_to_the_end(string how, string? answer, int successes, int failures)
    {
        using var rig = new AdsRig();
        rig.StartUp();
        var ok = new Probe();
        var failed = new Probe();
        rig.Ads.ShowRewardAd(ok.Run, failed.Run);
        Assert.True(rig.Device.WaitIdle());
        Assert.Equal(OverlayKind.RewardedVideo, rig.Device.Overlay.View.Kind);

        switch (how)
        {
            case "finish":
                rig.Device.Overlay.FinishVideo();
                break;
            case "close":
                rig.Device.Overlay.Close();
                break;
            default:
                var proxy = rig.LastProxy("startRewardAd");
                // The answer is sent from a pool thread, as the SDK would not call from the main
                // one, and is awaited so that it is already queued when Deliver steps the frame.
                await Task.Run(() => proxy.Invoke("rewardAdShowComplete", answer));
                break;
        }
        rig.Deliver();
        // Three more frames give a wrongly repeated action the chance to run and spoil the counts.
        rig.Stepper.RunFrames(3);
        Assert.Equal((successes, failures), (ok.Count, failed.Count));
        Assert.Equal(failures, rig.Stepper.CountLog(NotFinished, LogLevel.Error));
        // An answer sent straight to the proxy bypasses the overlay, so the video is still open in
        // those cases.
        if (how != "answer")
        {
            Assert.Equal(OverlayKind.None, rig.Device.Overlay.View.Kind);
        }
    }

    [Fact]
    public void Before_the_registrations_a_reward_fails_at_once_and_an_interstitial_only_logs()
    {
        // StartUp is left out on purpose: no reward or interstitial has been registered when the
        // requests come.
        using var rig = new AdsRig();
        var ok = new Probe();
        var failed = new Probe();

        rig.Ads.ShowRewardAd(ok.Run, failed.Run);
        // The failure action has run before any frame is stepped, so this refusal does not pass
        // through the queue that SDK answers use.
        Assert.Equal((0, 1), (ok.Count, failed.Count));
        // A null failure action is accepted; the refusal is then only logged, which brings the
        // Info count below to 2 for the two reward requests.
        rig.Ads.ShowRewardAd(ok.Run, null);
        rig.Ads.ShowInterPageAd();
        rig.Stepper.RunFrames(5);

        Assert.Equal((0, 1), (ok.Count, failed.Count));
        Assert.Equal(2, rig.Stepper.CountLog(NoAds, LogLevel.Info));
        Assert.Equal(1, rig.Stepper.CountLog(NoAds, LogLevel.Error));
        Assert.Equal(0, rig.CountSdk("startRewardAd") + rig.CountSdk("showInterPage"));
    }

    [Fact]
    public void Two_requests_in_a_row_run_the_second_requests_actions()
    {
        using var rig = new AdsRig();
        rig.StartUp();
        Probe ok1 = new(), failed1 = new(), ok2 = new(), failed2 = new();
        rig.Ads.ShowRewardAd(ok1.Run, failed1.Run);
        rig.Ads.ShowRewardAd(ok2.Run, failed2.Run);
        rig.Deliver();
        // The device refuses the second video while the first plays; that answer, too, runs the latest actions.
        Assert.Equal(1, rig.Stepper.CountLog("**********no  ads***********an advertisement is already showing", LogLevel.Error));

        rig.Device.Overlay.FinishVideo();
        rig.Deliver();
        // The manager holds one pair of actions, and the second request replaces the first pair.
        // The refusal of the second video runs failed2, then the end of the first video runs ok2,
        // so ok1 and failed1 stay at 0.
        Assert.Equal((0, 0, 1, 1), (ok1.Count, failed1.Count, ok2.Count, failed2.Count));
    }

    [Theory]
    [InlineData("always")]
    [InlineData("never")]
    public void Interstitial_shows_until_closed_or_logs_the_devices_reason(string ads)
    {
        using var rig = new AdsRig(new StandInSettings { ActivitySeconds = 0, Ads = ads });
        rig.StartUp();
        rig.Ads.ShowInterPageAd();
        Assert.True(rig.Device.WaitIdle());
        if (ads == "always")
        {
            Assert.Equal(OverlayKind.Interstitial, rig.Device.Overlay.View.Kind);
            rig.Device.Overlay.Close();
            rig.Deliver();
            Assert.Equal(OverlayKind.None, rig.Device.Overlay.View.Kind);
            Assert.DoesNotContain(rig.Stepper.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("interstitialAdShowError"));
        }
        else
        {
            Assert.Equal(OverlayKind.None, rig.Device.Overlay.View.Kind);
            Assert.Equal(1, rig.Stepper.CountLog("***********interstitialAdShowError*********no fill (advertisements are off)", LogLevel.Error));
            // A rewarded video is refused by the device in the same way, but here the caller also
            // learns of it through the failure action.
            var failed = new Probe();
            rig.Ads.ShowRewardAd(() => { }, failed.Run);
            rig.Deliver();
            Assert.Equal(1, failed.Count);
            Assert.Equal(1, rig.Stepper.CountLog("**********no  ads***********no fill (advertisements are off)", LogLevel.Error));
        }
    }

    [Fact]
    public void Sdk_answers_run_on_the_main_thread_in_order_at_the_next_frame()
    {
        using var rig = new AdsRig();
        rig.StartUp();
        // Both probes write to this one list without a lock, which works because the actions run
        // on the thread that steps the frames.
        var order = new List<string>();
        var ok = new Probe("ok", order);
        var failed = new Probe("failed", order);
        rig.Ads.ShowRewardAd(ok.Run, failed.Run);
        Assert.True(rig.Device.WaitIdle());
        var proxy = rig.LastProxy("startRewardAd");

        // A dedicated thread is certain to have another id than the test's. Joining it puts both
        // answers in the queue ahead of the one from FinishVideo, which makes the expected order
        // definite.
        var caller = new Thread(() =>
        {
            proxy.Invoke("rewardAdShowError", "test");
            proxy.Invoke("rewardAdShowComplete", "true");
        });
        caller.Start();
        caller.Join();
        rig.Device.Overlay.FinishVideo();
        Assert.True(rig.Device.WaitIdle());
        // Three answers are waiting by now, yet none has run, because no frame has been stepped
        // since the request.
        Assert.Empty(order);

        rig.Stepper.RunFrames(1);
        // One frame empties the whole queue: "failed" from the error, "ok" from the "true" answer
        // and "ok" from the finished video. An earlier answer does not silence later ones on the
        // same proxy.
        Assert.Equal(new[] { "failed", "ok", "ok" }, order);
        Assert.Equal(Environment.CurrentManagedThreadId, ok.ThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, failed.ThreadId);
    }

    [Fact]
    public void Statistics_object_is_made_and_initialised_once_and_its_file_hides_the_key()
    {
        using var rig = new AdsRig();
        // No start-up is needed: the first read of the property makes the object and calls its
        // init, and later reads return the same one.
        var first = rig.Ads.TessmarqSdk;
        Assert.Same(first, rig.Ads.TessmarqSdk);
        first.Call(KavoAdsManager.updateLevel, 3);

        Assert.Equal(1, rig.Device.StatisticsObjectsMade);
        var init = Assert.Single(rig.Device.Calls, c => c.Method == "init");
        // The recorded call carries the real key, while the file read below has *** in its place.
        Assert.Equal(new object?[] { rig.Settings.tessmarqApiKey, false }, init.Args);
        Assert.Equal(1, rig.Stepper.CountLog("Statistics object made: " + KavoAdsManager.TessmarqClassName, LogLevel.Info));

        Assert.True(rig.Device.WaitIdle());
        var lines = File.ReadAllLines(rig.Device.StatisticsPath);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"call\":\"init\",\"args\":[\"***\",false]", lines[0]);
        Assert.Contains("\"call\":\"updateLevel\",\"args\":[3]", lines[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Token_icon_is_hidden_then_shown_only_with_a_token(bool hasToken)
    {
        using var rig = new AdsRig(new StandInSettings { ActivitySeconds = 0, HasToken = hasToken });
        var hud = new GameObject("HUD", ui: true);
        var image = StatisticsIcon.Create(hud.Transform).GetComponent<Image>()!;
        rig.Stepper.RunFrames(1);
        Assert.False(image.Enabled);
        Assert.False(image.RaycastTarget);

        rig.Stepper.Advance(2.05);
        Assert.Equal(hasToken, image.Enabled);
        // One call in both cases: the icon asks once and does not keep asking when the answer is
        // no.
        Assert.Equal(1, rig.CountSdk("getHasToken"));
    }

    [Fact]
    public void No_id_or_key_reaches_the_log_file_the_console_or_the_statistics_file()
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        var console = new StringWriter();
        // The console is redirected before the rig exists so that its earliest log lines are
        // caught. The rig is disposed at the end of the try block, so its last output is caught
        // too, before the finally block restores the real writers.
        Console.SetOut(console);
        Console.SetError(console);
        try
        {
            using var rig = new AdsRig(logToConsole: true);
            rig.StartUp();
            rig.Ads.ShowRewardAd(() => { }, () => { });
            Assert.True(rig.Device.WaitIdle());
            rig.Device.Overlay.FinishVideo();
            rig.Deliver();
            rig.Ads.ShowInterPageAd();
            Assert.True(rig.Device.WaitIdle());
            rig.Device.Overlay.Close();
            rig.Ads.TessmarqSdk.Call<bool>("getHasToken");
            rig.Deliver();

            var log = File.ReadAllText(Path.Combine(rig.DataPath, "log.txt"));
            var stats = File.ReadAllText(rig.Device.StatisticsPath);
            // Proves that both logs were really captured; empty ones would pass the checks below
            // without showing anything.
            Assert.Contains("初始化广告", log);
            Assert.Contains("初始化广告", console.ToString());
            foreach (var (name, value) in rig.Settings.Values())
            {
                // A failure message names the setting but leaves out its value, so the test's own
                // output does not reveal it.
                Assert.False(log.Contains(value, StringComparison.Ordinal), name + " is in the log file");
                Assert.False(console.ToString().Contains(value, StringComparison.Ordinal), name + " is on the console");
                Assert.False(stats.Contains(value, StringComparison.Ordinal), name + " is in the statistics file");
            }
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
