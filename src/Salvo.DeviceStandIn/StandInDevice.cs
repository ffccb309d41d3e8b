/*
 * Game calls arrive through handlers that Define puts on the runtime's Java bridge. Each handler
 * records the call, changes the shared lists under one lock, and posts slower work to the worker,
 * where advertisements are filled, shown and ended and the game's callback proxies are answered.
 * The call itself therefore returns before its answer exists. A network serves an advertisement
 * only once it is both started and registered and the SDK is initialised. An advertisement then
 * stays the current one until its timer, the close button or a forced finish ends it, and
 * whichever comes first gives the only answer.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Salvo.Engine;

namespace Salvo.DeviceStandIn;

/// <summary>One call that reached the stand-in: which object, which method, its arguments, and when (game clock and frame).</summary>
public sealed record SdkCall(string Target, string Method, object?[] Args, double GameTime, int Frame);

/// <summary>
/// The desktop stand-in of the device: the player activity, the advertisement SDK object, the statistics object
/// and the analytics agent, defined as Java classes on a runtime's bridge. It records every call with its
/// arguments in order, knows which networks were started and registered, shows advertisements through
/// <see cref="Overlay"/>, and answers the game's callback proxies on its own thread.
/// </summary>
public sealed class StandInDevice : IDisposable
{
    /// <summary>
    /// Define registers the classes under these exact names, and Expect compares the two callback
    /// interfaces with them letter for letter, so they must match the names the caller uses.
    /// </summary>
    public const string SdkClass = "com.kavo.lumenadsdk.MainActivity";
    public const string StatisticsClass = "com.tessmarq.kavostatisticslib.LaunchActivity";
    public const string AnalyticsClass = "com.analytics.sdk.AnalyticsAgent";
    public const string ActivityClass = "salvo.engine.player.GameActivity";
    public const string RewardCallbackInterface = "com.kavo.lumenadsdk.adlibrary.RewardAdCallBack";
    public const string InterstitialCallbackInterface = "com.kavo.lumenadsdk.adlibrary.InterstitialAdCallBack";

    /// <summary>
    /// Parameter lists for the method definitions. The handlers cast their arguments by position
    /// according to these, so a changed list needs its handler's casts changed too.
    /// </summary>
    private static readonly Type[] None = Type.EmptyTypes;
    private static readonly Type[] OneString = { typeof(string) };
    private static readonly Type[] OneBool = { typeof(bool) };
    private static readonly Type[] OneInt = { typeof(int) };
    private static readonly Type[] NetworkAndPlacement = { typeof(int), typeof(string) };
    private static readonly Type[] OneProxy = { typeof(JavaProxy) };

    /// <summary>
    /// Guards the recorded calls, the started networks, the three registration lists and the
    /// initialised flag, which the game's threads write and the SDK thread reads. The current
    /// advertisement is not under it, because only work on the SDK thread touches that.
    /// </summary>
    private readonly object gate = new();
    private readonly Runtime runtime;
    private readonly StandInSettings settings;
    private readonly Func<double> clock;
    private readonly SdkWorker worker;
    /// <summary>
    /// Drawn from only in TryFill on the SDK thread, so the sequence of fills depends on the seed
    /// and the order of requests.
    /// </summary>
    private readonly Random fill;
    private readonly List<SdkCall> calls = new();
    private readonly HashSet<string> started = new(StringComparer.Ordinal);
    private readonly List<int> rewardNetworks = new();
    private readonly List<int> interstitialNetworks = new();
    private bool statisticsFailed;
    private int nextPeerId = 0x1b6d3586;
    private readonly List<int> bannerNetworks = new();
    /// <summary>
    /// Volatile because the SDK thread may publish it while another thread reads it through the
    /// bridge's static field.
    /// </summary>
    private volatile JavaObject? activity;
    /// <summary>
    /// The advertisement on screen, or null. Read and written only in work on the SDK thread, which
    /// is why it needs no lock.
    /// </summary>
    private Showing? showing;
    private int nextToken;
    private bool sdkInitialised;
    private bool disposed;

    internal StandInDevice(Runtime runtime, StandInSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
        if (settings.Clock is { } c)
        {
            clock = c;
        }
        else
        {
            // Real seconds since installation, read from the run's clock so that a test can move it.
            var time = runtime.TimeProvider;
            // Taken once here, so the clock starts near 0 and the times given to the worker are
            // seconds since installation.
            var start = time.GetTimestamp();
            clock = () => time.GetElapsedTime(start).TotalSeconds;
        }
#pragma warning disable RS0030 // the stand-in draws its fills from a seeded source of its own, so they never shift the game's draws
        fill = new Random(settings.Seed ?? runtime.Seed);
#pragma warning restore RS0030
        // Path.Combine drops the data folder when the configured file name is an absolute path.
        StatisticsPath = Path.Combine(runtime.DataPath, settings.StatisticsFileName);
        // A threaded worker starts running here, before the constructor is done. That does no harm
        // as long as nothing is posted until the overlay and the classes below exist.
        worker = new SdkWorker(clock, runtime.Logger, settings.Threaded, runtime);
        if (!settings.Threaded)
        {
            // Without a thread of its own the worker runs only when pumped, so this subscription
            // is what makes answers arrive at all in that mode.
            runtime.FrameStarting += worker.Pump;
        }
        // The overlay shares the worker's clock, so the seconds left that it shows run out
        // together with the timer that ends the video.
        Overlay = new AdOverlay(this, clock);
        // Must come before PublishActivity below, which makes an object of a class defined here.
        Define(JavaBridge.For(runtime));

        // Serves only the warning and the log line. The settings keep the unknown text, and
        // TryFill's default case is what makes it behave as "always".
        var mode = settings.Ads is "always" or "never" or "random" ? settings.Ads : "always";
        if (mode != settings.Ads)
        {
            runtime.Logger.Write(LogLevel.Warning, $"Stand-in SDK: unknown ads mode '{settings.Ads}', using 'always'.");
        }
        runtime.Logger.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
            $"Stand-in SDK installed: ads {mode}, fill rate {settings.FillRate:0.##}, video {settings.VideoSeconds:0.##} s, token {(settings.HasToken ? "yes" : "no")}."));

        // Zero publishes on the installing thread before the constructor returns, a positive time
        // leaves it to a worker timer, and a negative time matches neither branch, so the activity
        // stays null until PublishActivity is called.
        if (settings.ActivitySeconds == 0)
        {
            PublishActivity();
        }
        else if (settings.ActivitySeconds > 0)
        {
            worker.At(clock() + settings.ActivitySeconds, PublishActivity);
        }
    }

    public AdOverlay Overlay { get; }

    /// <summary>The file the statistics object appends to.</summary>
    public string StatisticsPath { get; }

    /// <summary>Managed id of the thread on which every callback is answered: the SDK's own, or the main thread when pumped.</summary>
    public int ThreadId => worker.ThreadId;

    public bool ActivityPresent => activity is not null;

    public int SdkObjectsMade { get; private set; }

    public int StatisticsObjectsMade { get; private set; }

    public string? AnalyticsAppKey { get; private set; }

    public string? AnalyticsChannel { get; private set; }

    public bool AnalyticsLogEnabled { get; private set; }

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            lock (gate)
            {
                // A copy, so the caller can walk it while further calls are being recorded.
                return calls.ToArray();
            }
        }
    }

    /// <summary>Networks started so far by name ("AdMob", "FaceBook", "IronSource", "Lumen", "Pangle").</summary>
    public IReadOnlyCollection<string> StartedNetworks
    {
        get
        {
            lock (gate)
            {
                return started.ToArray();
            }
        }
    }

    public IReadOnlyList<int> RewardNetworks => Snapshot(rewardNetworks);

    public IReadOnlyList<int> InterstitialNetworks => Snapshot(interstitialNetworks);

    public IReadOnlyList<int> BannerNetworks => Snapshot(bannerNetworks);

    /// <summary>Makes the player activity exist now (it otherwise appears <see cref="StandInSettings.ActivitySeconds"/> after start).</summary>
    public void PublishActivity()
    {
        // The first activity stays: a later call, or the timer firing after a call by hand,
        // changes nothing.
        if (activity is null)
        {
            activity = JavaBridge.For(runtime).NewObject(ActivityClass);
        }
    }

    /// <summary>Blocks until the SDK thread has done all the work handed to it so far (answers included).</summary>
    public bool WaitIdle(int milliseconds = 5000) => worker.WaitIdle(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>
    /// The names must equal those the init handlers add to the started set, since a registered
    /// number counts only through that match. Number 3, say, becomes "network 3", which no handler
    /// starts, so it never serves an advertisement.
    /// </summary>
    public static string NetworkName(int network) => network switch
    {
        0 => "AdMob",
        1 => "FaceBook",
        5 => "Lumen",
        6 => "IronSource",
        _ => "network " + network.ToString(CultureInfo.InvariantCulture),
    };

    #region Java classes
    private void Define(JavaBridge bridge)
    {
        // Passed as a function because the activity may be published only after the class is
        // defined.
        bridge.DefineClass(JavaBridge.PlayerActivityClass)
            .StaticField(JavaBridge.CurrentActivityField, () => activity);
        bridge.DefineClass(ActivityClass)
            .Constructor(None, _ => new Peer(ActivityClass, NextPeerId()));

        bridge.DefineClass(SdkClass)
            .Constructor(None, _ =>
            {
                lock (gate)
                {
                    SdkObjectsMade++;
                }
                return new Peer(SdkClass, NextPeerId());
            })
            .Method("initAdSdk", OneBool, (_, a) => SdkCall("initAdSdk", a, () => sdkInitialised = true))
            .Method("initAdMobSdk", None, (_, a) => SdkCall("initAdMobSdk", a, () => started.Add("AdMob")))
            .Method("initIronSourceSdk", OneString, (_, a) => SdkCall("initIronSourceSdk", a, () => started.Add("IronSource")))
            .Method("initLumenAdSdk", OneString, (_, a) => SdkCall("initLumenAdSdk", a, () => started.Add("Lumen")))
            .Method("initFaceBookSdk", None, (_, a) => SdkCall("initFaceBookSdk", a, () => started.Add("FaceBook")))
            .Method("initPangleAdSdk", OneString, (_, a) => SdkCall("initPangleAdSdk", a, () => started.Add("Pangle")))
            .Method("initBanner", NetworkAndPlacement, (_, a) => SdkCall("initBanner", a, () => bannerNetworks.Add((int)a[0]!)))
            .Method("initRewardAd", NetworkAndPlacement, (_, a) => SdkCall("initRewardAd", a, () => rewardNetworks.Add((int)a[0]!)))
            .Method("initInterPage", NetworkAndPlacement, (_, a) => SdkCall("initInterPage", a, () => interstitialNetworks.Add((int)a[0]!)))
            .Method("showBanner", None, (_, a) => SdkCall("showBanner", a, () => worker.Post(ShowBanner)))
            .Method("hiddenBanner", None, (_, a) => SdkCall("hiddenBanner", a, () => worker.Post(() => Overlay.SetBanner(false, ""))))
            .Method("startRewardAd", OneProxy, (_, a) =>
            {
                // Checked before the call is recorded, so a proxy of the wrong interface throws to
                // the caller and leaves no entry in the calls.
                var proxy = Expect((JavaProxy)a[0]!, RewardCallbackInterface, "startRewardAd");
                // Posting under the lock only queues the work. Show and the callback run later on
                // the worker, never inside the game's own call.
                return SdkCall("startRewardAd", a, () => worker.Post(() => Show(OverlayKind.RewardedVideo, proxy)));
            })
            .Method("showInterPage", OneProxy, (_, a) =>
            {
                var proxy = Expect((JavaProxy)a[0]!, InterstitialCallbackInterface, "showInterPage");
                return SdkCall("showInterPage", a, () => worker.Post(() => Show(OverlayKind.Interstitial, proxy)));
            });

        bridge.DefineClass(StatisticsClass)
            .Constructor(None, _ =>
            {
                lock (gate)
                {
                    StatisticsObjectsMade++;
                }
                return new Peer(StatisticsClass, NextPeerId());
            })
            .Method("init", new[] { typeof(string), typeof(bool) }, (_, a) => Statistics("init", a, masked: new object?[] { Secret(a[0]), a[1] }))
            .Method("updateLevel", OneInt, (_, a) => Statistics("updateLevel", a))
            .Method("updateLuckWheel", None, (_, a) => Statistics("updateLuckWheel", a))
            .Method("getHasToken", None, (_, a) =>
            {
                // Recorded like the other statistics calls; the helper's null is dropped and the
                // setting is returned, which is why this method alone declares a return type.
                Statistics("getHasToken", a);
                return settings.HasToken;
            }, typeof(bool));

        bridge.DefineClass(AnalyticsClass)
            .Constructor(None, _ => new Peer(AnalyticsClass, NextPeerId()))
            .Method("start", new[] { typeof(string), typeof(string) }, (_, a) =>
            {
                Record("analytics", "start", a);
                lock (gate)
                {
                    AnalyticsAppKey = (string?)a[0];
                    AnalyticsChannel = (string?)a[1];
                }
                runtime.Logger.Write(LogLevel.Info, $"Stand-in analytics: started on channel '{a[1]}'.");
                return null;
            })
            .Method("setLogEnabled", OneBool, (_, a) =>
            {
                Record("analytics", "setLogEnabled", a);
                lock (gate)
                {
                    AnalyticsLogEnabled = (bool)a[0]!;
                }
                return null;
            });
    }

    private static JavaProxy Expect(JavaProxy proxy, string javaInterface, string method)
        => proxy.JavaInterface == javaInterface
            ? proxy
            : throw new JavaException($"IllegalArgumentException: {method} needs a {javaInterface}, got a {proxy.JavaInterface}");

    /// <summary>
    /// Notes the call with the game's time and frame. The argument array is cloned, so a caller
    /// that reuses its array cannot alter the record, though objects inside it are shared.
    /// </summary>
    private void Record(string target, string method, object?[] args)
    {
        var clockNow = runtime.Clock;
        lock (gate)
        {
            calls.Add(new SdkCall(target, method, (object?[])args.Clone(), clockNow.Time, clockNow.FrameCount));
        }
    }

    /// <summary>
    /// Common path of the SDK object's methods: record first, then apply the change under the lock.
    /// A change must stay short and must not invoke game code, which would then run with the lock
    /// held. The null stands for a Java void.
    /// </summary>
    private object? SdkCall(string method, object?[] args, Action change)
    {
        Record("sdk", method, args);
        lock (gate)
        {
            change();
        }
        return null;
    }

    /// <summary>
    /// The recorded call keeps the arguments as given, while the file gets the masked ones where
    /// they are supplied: init with a non-empty key and true is written with the arguments "***"
    /// and true.
    /// </summary>
    private object? Statistics(string method, object?[] args, object?[]? masked = null)
    {
        Record("statistics", method, args);
        // Built on the calling thread, so the time written is that of the call, not of the later
        // write. The worker's queue keeps the lines in call order.
        var line = StatisticsLine(method, masked ?? args);
        worker.Post(() => AppendStatistics(line));
        return null;
    }

    /// <summary>Appends one line to the statistics file (on the SDK thread); a refused write is reported once.</summary>
    private void AppendStatistics(string line)
    {
        try
        {
            // The encoding without a byte order mark keeps the first line of a new file plain
            // JSON.
            File.AppendAllText(StatisticsPath, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            // Only the warning is held back after the first failure. Each later line is still
            // tried, so writing resumes if the file becomes writable. The flag is used on the SDK
            // thread alone.
            if (!statisticsFailed)
            {
                statisticsFailed = true;
                runtime.Logger.Write(LogLevel.Warning, $"Stand-in SDK: {StatisticsPath} cannot be written ({e.Message}); statistics are not recorded.");
            }
        }
    }

    private string StatisticsLine(string method, object?[] args)
    {
        using var ms = new MemoryStream();
        // This inner block must close before the stream is read, because disposing the writer
        // flushes its buffered text.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", runtime.TimeProvider.GetUtcNow().UtcDateTime.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("call", method);
            w.WriteStartArray("args");
            foreach (var a in args)
            {
                // Keeps numbers and booleans as JSON values: updateLevel with 3 gives "args":[3],
                // not "args":["3"]. Other types are written as their text.
                switch (a)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    default: w.WriteStringValue(a.ToString()); break;
                }
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>What the statistics file keeps of a key: that there was one, not its text.</summary>
    private static string Secret(object? key) => key is string s && s.Length > 0 ? "***" : "";

    private IReadOnlyList<int> Snapshot(List<int> list)
    {
        lock (gate)
        {
            return list.ToArray();
        }
    }
    #endregion

    #region Showing advertisements (SDK thread)
    /// <summary>
    /// One advertisement from opening to end. Timers hold on to the instance, and End compares by
    /// reference to tell whether it is still the current one.
    /// </summary>
    private sealed class Showing
    {
        public required int Token;
        public required OverlayKind Kind;
        public required JavaProxy Callback;
    }

    private void ShowBanner()
    {
        string? from = null;
        lock (gate)
        {
            // Takes the first registered network that is started: with 5 then 0 registered and
            // only AdMob started, the banner comes from AdMob.
            for (var i = 0; i < bannerNetworks.Count && from is null; i++)
            {
                var name = NetworkName(bannerNetworks[i]);
                if (started.Contains(name))
                {
                    from = name;
                }
            }
        }
        if (from is null)
        {
            runtime.Logger.Write(LogLevel.Warning, "Stand-in SDK: no banner to show (no started banner network).");
            return;
        }
        // Only "never" holds the banner back; "random" makes no draw for it.
        if (settings.Ads == "never")
        {
            // Nothing is filled with advertisements off, the banner included: its strip stays empty.
            runtime.Logger.Write(LogLevel.Info, "Stand-in SDK: no banner to show (no fill, advertisements are off).");
            return;
        }
        Overlay.SetBanner(true, from);
    }

    private void Show(OverlayKind kind, JavaProxy callback)
    {
        var video = kind == OverlayKind.RewardedVideo;
        if (!TryFill(video ? rewardNetworks : interstitialNetworks, out var network, out var reason))
        {
            // A refusal is answered at once with its reason and leaves the advertisement already
            // showing, if any, as it is.
            callback.Invoke(video ? "rewardAdShowError" : "interstitialAdShowError", reason);
            return;
        }
        var s = new Showing { Token = ++nextToken, Kind = kind, Callback = callback };
        showing = s;
        // A negative length counts as 0, which makes the end timer due as soon as the worker next
        // looks at its timers.
        var seconds = video ? Math.Max(0, settings.VideoSeconds) : 0;
        Overlay.Open(kind, network, seconds);
        runtime.Logger.Write(LogLevel.Info, string.Create(CultureInfo.InvariantCulture,
            $"Stand-in SDK: {(video ? "rewarded video" : "interstitial")} from {network}{(video ? $" ({seconds:0.#} s)" : "")}."));
        if (video)
        {
            // The timer is not cancelled when the video is closed early. A 5 second video opened
            // at 10 and closed at 12 still fires at 15, where End sees that it is no longer
            // current and does nothing, even if another one is showing by then.
            worker.At(clock() + seconds, () => End(s, watched: true));
        }
        else if (settings.InterstitialAutoCloseSeconds > 0)
        {
            worker.At(clock() + settings.InterstitialAutoCloseSeconds, () => End(s, watched: true));
        }
    }

    /// <summary>
    /// Decides on the SDK thread whether a request gets an advertisement. The checks run in order
    /// and the first that fails sets the reason: one already showing, SDK not initialised, no
    /// usable network, no fill.
    /// </summary>
    private bool TryFill(List<int> registered, out string network, out string reason)
    {
        network = "";
        reason = "";
        if (showing is not null)
        {
            reason = "an advertisement is already showing";
            return false;
        }
        var candidates = new List<string>();
        lock (gate)
        {
            if (!sdkInitialised)
            {
                reason = "the SDK is not initialised";
                return false;
            }
            foreach (var n in registered)
            {
                var name = NetworkName(n);
                // A network registered twice is listed once, so repeated registration does not
                // raise its chance in the draw below.
                if (started.Contains(name) && !candidates.Contains(name))
                {
                    candidates.Add(name);
                }
            }
        }
        if (candidates.Count == 0)
        {
            reason = "no network registered";
            return false;
        }
        // NextDouble lies from 0 up to but not including 1, so a fill rate of 0.8 fills draws
        // below 0.8, a rate of 1 fills every request and 0 none.
        var filled = settings.Ads switch
        {
            "never" => false,
            "random" => fill.NextDouble() < settings.FillRate,
            _ => true,
        };
        if (!filled)
        {
            reason = settings.Ads == "never" ? "no fill (advertisements are off)" : "no fill";
            return false;
        }
        network = candidates[fill.Next(candidates.Count)];
        return true;
    }

    /// <summary>
    /// Only posts the request, so the overlay may still cover the game when this returns. Whether a
    /// video was watched is judged when the work runs, and with nothing showing it does nothing.
    /// </summary>
    internal void CloseShowing() => worker.Post(() =>
    {
        if (showing is { } s)
        {
            // A video closed before its time is over was not watched to the end.
            End(s, watched: s.Kind != OverlayKind.RewardedVideo || Overlay.View.SecondsLeft <= 0);
        }
    });

    internal void FinishVideo() => worker.Post(() =>
    {
        // An interstitial is left alone; only a rewarded video has an end to jump to.
        if (showing is { Kind: OverlayKind.RewardedVideo } s)
        {
            End(s, watched: true);
        }
    });

    private void End(Showing s, bool watched)
    {
        // Makes the end happen once. The timer, the close button and a forced finish can all reach
        // here for the same advertisement, and the later ones stop at this test.
        if (showing != s)
        {
            return;
        }
        // Cleared, and the overlay shut, before the callback runs. If the callback threw, the
        // worker would log it and carry on, and a value left here would refuse every later request
        // as already showing.
        showing = null;
        Overlay.Shut();
        if (s.Kind == OverlayKind.RewardedVideo)
        {
            // The result goes to the game as the text "true" or "false", not as a boolean.
            s.Callback.Invoke("rewardAdShowComplete", watched ? "true" : "false");
        }
        else
        {
            s.Callback.Invoke("interstitialAdShowComplete");
        }
    }
    #endregion

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // Has no effect when the worker is threaded, since the handler was then never added.
        runtime.FrameStarting -= worker.Pump;
        // Posts from here on are dropped. A worker thread gets up to 2 seconds to finish its
        // queue, with no wait when this is called on that thread itself.
        worker.Dispose();
        // Clears the run's entry only if it still names this device, so a newer one stays in
        // place.
        StandInSdk.Forget(runtime, this);
    }

    /// <summary>Identities of the device's Java-side objects, counted per device so that a run repeats its texts.</summary>
    private int NextPeerId() => Interlocked.Increment(ref nextPeerId);

    /// <summary>A Java-side object of the stand-in; its text form is the class name and an identity, as Java prints objects.</summary>
    private sealed class Peer(string className, int id)
    {

        public string ClassName { get; } = className;

        public override string ToString() => ClassName + "@" + id.ToString("x", CultureInfo.InvariantCulture);
    }
}
