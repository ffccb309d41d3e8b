using Salvo.Engine;
using Salvo.Game.KavoAdHelper;
using Salvo.Game.KavoAdHelper.Mediation.AdMob;
using Salvo.Game.KavoAdHelper.Mediation.FaceBook;
using Salvo.Game.KavoAdHelper.Mediation.IronSource;
using Salvo.Game.KavoAdHelper.Mediation.Lumen;

namespace Salvo.Game;

/// <summary>
/// The run-long ads manager: starts the ad networks and the analytics SDK once the SDK host is ready, registers
/// banner, rewarded video and interstitial for each network, shows them on request, and makes the statistics
/// object on first use. The SDK answers through <see cref="RewardCallBack"/> and <see cref="InterPageCallBack"/>
/// on its own thread; the actions they run are handed to the main thread and run at the start of the next frame.
/// </summary>
public class KavoAdsManager : Behaviour
{
    public const string TessmarqClassName = "com.tessmarq.kavostatisticslib.LaunchActivity";
    private const string NoAds = "广告初始化失败******暂无广告";

    // Ids and keys: configuration read from the ad settings, never written by code.
#pragma warning disable IDE0052 // read from the settings like its siblings; the device SDK takes the id from its own manifest
    private readonly string admobAppid;
#pragma warning restore IDE0052
    private readonly string admobInSert;
    private readonly string admobBanner;
    private readonly string admobReward;
    private readonly string facebookAppid;
    private readonly string facebookInsert;
    private readonly string facebookBanner;
    private readonly string facebookReward;
    private readonly string ironsrcAppkey;
    private readonly string lumenAppkey;
#pragma warning disable IDE0052 // read from the settings like the other networks; no Pangle ad is ever registered
    private readonly string pangleAppkey;
    private readonly string pangleBanner;
    private readonly string pangleVideo;
    private readonly string pangleInsert;
#pragma warning restore IDE0052
    private readonly string uMengId;
    private readonly string tessmarqApiKey;

    /// <summary>The current run's ads manager.</summary>
    public static KavoAdsManager? Instance
    {
        get => RunLocals.Get<KavoAdsManager>();
        set => RunLocals.Set(value);
    }

    /// <summary>Name of the statistics call for a won level.</summary>
    public static string updateLevel = "updateLevel";

    /// <summary>Name of the statistics call for a wheel spin by ad.</summary>
    public static string updateLuckWheel = "updateLuckWheel";

    private JavaObject? tessmarqSdk;
    private bool AdmobVideoLoaded;
    private bool FaceBookVideoLoaded;
    private bool IronVideoLoaded;
    private bool LumenVideoLoad;
#pragma warning disable CS0169, IDE0051 // kept with the other flags; no Pangle ad is ever registered
    private bool PangleVideoLoad;
    private bool AdmobInterstitialLoaded;
    private bool FacebookInterstitialLoaded;
    private bool IronInterstitialLoaded;
    private bool LumenInterstitialLoaded;
    private bool PangleInterstitialLoaded;
#pragma warning restore CS0169, IDE0051

    /// <summary>A manager with the ad settings of the current runtime's data directory.</summary>
    public KavoAdsManager() : this(AdSettings.Load(Runtime.Current.DataPath))
    {
    }

    public KavoAdsManager(AdSettings settings)
    {
        admobAppid = settings.admobAppid;
        admobInSert = settings.admobInSert;
        admobBanner = settings.admobBanner;
        admobReward = settings.admobReward;
        facebookAppid = settings.facebookAppid;
        facebookInsert = settings.facebookInsert;
        facebookBanner = settings.facebookBanner;
        facebookReward = settings.facebookReward;
        ironsrcAppkey = settings.ironsrcAppkey;
        lumenAppkey = settings.lumenAppkey;
        pangleAppkey = settings.pangleAppkey;
        pangleBanner = settings.pangleBanner;
        pangleVideo = settings.pangleVideo;
        pangleInsert = settings.pangleInsert;
        uMengId = settings.uMengId;
        tessmarqApiKey = settings.tessmarqApiKey;
    }

    /// <summary>The statistics object, made (and given its key) on first read.</summary>
    public JavaObject TessmarqSdk
    {
        get
        {
            if (tessmarqSdk is not null)
            {
                return tessmarqSdk;
            }
            tessmarqSdk = new JavaObject(TessmarqClassName);
            Log.Info("Statistics object made: " + TessmarqClassName);
            tessmarqSdk.Call("init", tessmarqApiKey, false);
            return tessmarqSdk;
        }
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (!Alive(Instance))
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        StartRoutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(HostReady);
        // Not guarded: if a network cannot be started, nothing is registered.
        KavoAdMobAdsClient.StartAdMobAdServiceWith();
        KavoIronSourceAdsClient.StartIronSourceAdServiceWith(ironsrcAppkey, "rewardedvideo,interstitial");
        KavoLumenAdsClient.StartLumenAdServiceWith(lumenAppkey, "rewardedvideo,interstitial");
        KavoFaceBookAdsClient.ConfigFaceBookAdServiceWith(facebookAppid, "com.kavo.Ads_sdk");
        yield return new WaitForSeconds(1f);
        InitBanner();
        InitRewardAd();
        InitInterPageAd();
        Log.Info("初始化广告");
        AnalyticsAgent.Start(uMengId, "Google Play");
        Log.Error("Analytics SDK started: channel Google Play, app key " + AdSettings.Mask(uMengId));
        AnalyticsAgent.SetLogEnabled(true);
    }

    // Without a host there is nothing to wait for yet; keep waiting rather than fail every frame.
    private static bool HostReady() => AndroidHelper.Ins is { } host && host.InitFinished;

    #region Registration
    public void InitRewardAd()
    {
        try
        {
            KavoRewardAdHelper.RegistRewardAdWith(0, admobReward, "");
            AdmobVideoLoaded = true;
            KavoRewardAdHelper.RegistRewardAdWith(1, facebookReward, "");
            FaceBookVideoLoaded = true;
            KavoRewardAdHelper.RegistRewardAdWith(5, "Rewarded_Android", "");
            LumenVideoLoad = true;
            KavoRewardAdHelper.RegistRewardAdWith(6, ironsrcAppkey, "");
            IronVideoLoaded = true;
        }
        catch (Exception e)
        {
            Log.Error("InitRewardAd Error 初始化视频广告出错:" + e.Message);
        }
    }

    public void InitInterPageAd()
    {
        try
        {
            KavoInterstitialAdHelper.RegistInterstitialAdWith(0, admobInSert, "");
            AdmobInterstitialLoaded = true;
            KavoInterstitialAdHelper.RegistInterstitialAdWith(1, facebookInsert, "");
            FacebookInterstitialLoaded = true;
            KavoInterstitialAdHelper.RegistInterstitialAdWith(5, "Interstitial_Android", "");
            LumenInterstitialLoaded = true;
            KavoInterstitialAdHelper.RegistInterstitialAdWith(6, ironsrcAppkey, "");
            IronInterstitialLoaded = true;
        }
        catch (Exception e)
        {
            Log.Error("InitInsert Error 初始化插页广告出错:" + e.Message);
        }
    }

    public void InitBanner()
    {
        try
        {
            KavoBannerAdHelper.RegistBannerAdWith(0, admobBanner, "", 0);
            KavoBannerAdHelper.RegistBannerAdWith(1, facebookBanner, "", 0);
            ShowBanner(1f);
        }
        catch (Exception e)
        {
            Log.Error("InitBanner Error 初始化横幅广告出错:" + e.Message);
        }
    }
    #endregion

    #region Showing
    /// <summary>Shows a rewarded video; the SDK's answer decides which action runs (on the main thread, next frame).</summary>
    public void ShowRewardAd(Action? actionCallback, Action? failedCB)
    {
        if (!VideoAdLoaded())
        {
            failedCB?.Invoke();
            Log.Info(NoAds);
            return;
        }
        KavoRewardAdHelper.ShowRewardAd(new RewardCallBack(actionCallback, failedCB));
    }

    /// <summary>Shows an interstitial if any network is registered; nothing waits for it to close.</summary>
    public void ShowInterPageAd()
    {
        if (!InterstitialLoaded())
        {
            Log.Error(NoAds);
            return;
        }
        KavoInterstitialAdHelper.ShowInterstitialAd(new InterPageCallBack());
    }

    /// <summary>Shows the banner after <paramref name="delayTime"/> seconds of game time.</summary>
    public void ShowBanner(float delayTime)
    {
        StartRoutine(BannerAfter(delayTime));
    }

    public void hideBanner()
    {
        KavoBannerAdHelper.HideStandardBanner();
    }

    private static IEnumerator BannerAfter(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        KavoBannerAdHelper.ShowStandardBanner();
    }

    private bool VideoAdLoaded() => AdmobVideoLoaded || FaceBookVideoLoaded || LumenVideoLoad || IronVideoLoaded;

    private bool InterstitialLoaded() => AdmobInterstitialLoaded || IronInterstitialLoaded || FacebookInterstitialLoaded || LumenInterstitialLoaded;
    #endregion

    /// <summary>
    /// The SDK's answer to a rewarded video. The two actions are held run-wide: a new proxy replaces them,
    /// so the answer to any video runs the actions of the run's latest request.
    /// </summary>
    public class RewardCallBack : JavaProxy
    {
        public RewardCallBack(Action? action, Action? failCB) : base("com.kavo.lumenadsdk.adlibrary.RewardAdCallBack")
        {
            var latest = RunLocals.GetOrAdd<LatestRequest>();
            Volatile.Write(ref latest.Complete, action);
            Volatile.Write(ref latest.Failed, failCB);
        }

        /// <summary>
        /// The actions of the run's latest request. The SDK answers on its own thread, which belongs to the run
        /// that installed it and so sees that run's values; the run found current there is the one to post to.
        /// </summary>
        private sealed class LatestRequest
        {
            public Action? Complete;
            public Action? Failed;
        }

        private static LatestRequest? Latest => RunLocals.Get<LatestRequest>();

        /// <summary>Called by the SDK after a video; only "true" means it was watched to the end.</summary>
        public static void rewardAdShowComplete(string Finish)
        {
            var watched = Finish == "true";
            if (Latest is { } latest)
            {
                RunOnMainThread(watched ? Volatile.Read(ref latest.Complete) : Volatile.Read(ref latest.Failed));
            }
            if (!watched)
            {
                Log.Error("*********未成功播放完视频 /Video not finished**********");
            }
        }

        /// <summary>Called by the SDK when no video could be shown.</summary>
        public void rewardAdShowError(string Error)
        {
            if (Latest is { } latest)
            {
                RunOnMainThread(Volatile.Read(ref latest.Failed));
            }
            Log.Error("**********no  ads***********" + Error);
        }

        // The actions change the UI and load scenes, so they run on the engine's main thread, in order, next frame.
        // Called only where the run's latest request was found, so a runtime is current.
        private static void RunOnMainThread(Action? action)
        {
            if (action is not null)
            {
                Runtime.Current.MainThread.Post(action);
            }
        }
    }

    /// <summary>The SDK's answer to an interstitial: completion changes nothing, an error is logged.</summary>
    public class InterPageCallBack : JavaProxy
    {
        private readonly Runtime owner;

        public InterPageCallBack() : base("com.kavo.lumenadsdk.adlibrary.InterstitialAdCallBack")
        {
            owner = Runtime.Current;
        }

        public static void interstitialAdShowComplete()
        {
        }

        public void interstitialAdShowError(string Error)
        {
            owner.Logger.Write(LogLevel.Error, "***********interstitialAdShowError*********" + Error);
        }
    }
}
