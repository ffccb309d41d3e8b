using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Lives for the whole run: stores the time of the first game, caches the stored time stamp and the tutorial
/// flag at launch, and shows an interstitial after every third win or skip.
/// </summary>
public class StartAndCache : Behaviour
{
    /// <summary>The tag by which the daily check finds this object.</summary>
    public const string ObjectTag = "Time";

    private double timeCache;

    private readonly DateTime origin = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private int winTimes;

    /// <summary>Tutorial passed; loaded at launch and set when the first zone is cleared.</summary>
    public bool isCompleteGuidance;

    /// <summary>The current run's instance.</summary>
    public static StartAndCache? Instance => RunLocals.Get<StartAndCache>();

    /// <summary>The stored time stamp, in hours, from which the daily check measures.</summary>
    public double TimeCache
    {
        get => timeCache;
        internal set => timeCache = value;
    }

    /// <summary>Wins and skips since the last interstitial; going above 2 asks for one and starts again at 0.</summary>
    public int WinTimes
    {
        get => winTimes;
        set
        {
            winTimes = value;
            if (winTimes > 2)
            {
                var ads = KavoAdsManager.Instance;
                if (ads is null)
                {
                    Log.Warning("No ads manager exists; the interstitial is skipped.");
                }
                else
                {
                    ads.ShowInterPageAd();
                }
                winTimes = 0;
            }
        }
    }

    protected override void Awake()
    {
        GameObject.Tag = ObjectTag;
    }

    protected override void Start()
    {
        RunLocals.Set(this);
        DontDestroyOnLoad(GameObject);
        SetFirstGameTime();
        winTimes = 0;
    }

    /// <summary>Reads TC.json, stores the launch time when none is stored yet, and caches time stamp and tutorial flag.</summary>
    public void SetFirstGameTime()
    {
        var tc = ReadTCJson();
        if (tc.lastTime == 0.0)
        {
            tc.lastTime = HoursClock.HoursSince(origin);
            SaveTCJson(tc);
        }
        timeCache = tc.lastTime;
        isCompleteGuidance = tc.guidance;
    }

    public void SaveJsonObj<T>(T? data, string path) where T : class => SaveStore.SaveJsonObj(data, path);

    public T? ReadJsonObj<T>(string path) where T : class => SaveStore.ReadJsonObj<T>(path);

    public string TimeCoinJsonPath() => SaveStore.TimeCoinJsonPath();

    public void InitTCData() => SaveStore.InitTCData();

    public TimeAndCoin ReadTCJson() => SaveStore.ReadTCJson();

    public void SaveTCJson(TimeAndCoin? tc) => SaveStore.SaveTCJson(tc);
}
