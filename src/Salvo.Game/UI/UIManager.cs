using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The manager of the level's UI root. Its set-up finds the panels and the HUD by name, wires the HUD's
/// shop, wheel, retry and skip buttons and the end panels' buttons, and hides every panel but the tutorial
/// (shown until it is passed). It owns the on UI flag that pauses the gameplay, opens and closes panels
/// (opening the win panel counts the win and reports the level; opening the lose panel asks for an
/// interstitial), keeps the coin label on the balance (from the level's first frame, and at once on every
/// change), runs the skip flow that pays the next
/// level with a rewarded advertisement, and saves the shop and the wheel when the application quits.
/// </summary>
public class UIManager : Behaviour
{
    private static readonly WaitForSeconds PlayStateDelay = new(3f);
    private const float TipPeak = 2.5f;
    private const float TipHalfSeconds = 0.8f;

    private Transform? shopUIModelGroup;
    private Camera? mainCam;
    private Goods? goods;
    public Text? txtCoin;
    private SceneManager? sm;
    private GameManager? gm;
    public Controller? controller;
    public ShopPanel? shopPanel;
    public WinGamePanel? winGamePanel;
    public LoseGamePanel? loseGamePanel;
    public LuckyDrawPanel? luckyDrawPanel;
    public TipsManager? tipMgr;
    public GuidancePanel? guidancePanel;
    public PausePanel? pausePanel;
    public ModesPanel? modesPanel;
    private readonly Dictionary<UIRoot, bool> uiStateDic = new();
    public bool isOnUI;
    private Button? btnSkip;
    private Button? btnShop;
    private Button? btnRetry;
    private Button? btnLuckyDraw;
    private Button? btnModes;
    public Transform? imgTip;
    private Text? txtMesh;
#pragma warning disable CS0649 // a label the scene may bind; the manager does not use it
    public Text? txtTime;
#pragma warning restore CS0649
    private Action<int>? coinChanged;

    private TipPop? tipPop;

    /// <summary>The current run's UI manager.</summary>
    public static UIManager? Instance
    {
        get => RunLocals.Get<UIManager>();
        set => RunLocals.Set(value);
    }

    public Transform? ShopUIModelGroup
    {
        get => shopUIModelGroup;
        set => shopUIModelGroup = value;
    }

    public Camera? MainCam
    {
        get => mainCam;
        set => mainCam = value;
    }

    public Goods? Goods
    {
        get => goods;
        set => goods = value;
    }

    public SceneManager? Sm
    {
        get => sm;
        set => sm = value;
    }

    public bool IsOnUI
    {
        get => isOnUI;
        set => isOnUI = value;
    }

    /// <summary>The game manager of the level, as given to <see cref="Init"/>.</summary>
    public GameManager? GM => gm;

    /// <summary>The HUD buttons, for tests and tools that look at the HUD.</summary>
    public Button? BtnSkip => btnSkip;

    public Button? BtnShop => btnShop;

    public Button? BtnRetry => btnRetry;

    public Button? BtnLuckyDraw => btnLuckyDraw;

    /// <summary>Whether a panel has run its initialisation in this level (false for panels without an entry).</summary>
    public bool IsInitialised(UIRoot panel) => uiStateDic.TryGetValue(panel, out var done) && done;

    internal void MarkInitialised(UIRoot panel) => uiStateDic[panel] = true;

    #region Set-up
    public void Init(GameManager gm, SceneManager sm)
    {
        Instance = this;
        this.gm = gm;
        this.sm = sm;
        goods = gm.ReadGoodsJson();
        isOnUI = false;
        mainCam = gm.MainCam;

        if (Transform is RectTransform rt)
        {
            // The root canvas's own rectangle follows the screen, so on it this offset changes nothing;
            // the HUD's containers keep clear of unsafe bands through their own safe-area components.
            rt.OffsetMax = new Vector2(0, Screen.SafeArea.YMax - rt.Rect.Height);
        }

        controller = Child<Controller>("ControllField");
        shopPanel = Child<ShopPanel>("ShopPanel");
        winGamePanel = Child<WinGamePanel>("WinGamePanel");
        loseGamePanel = Child<LoseGamePanel>("LoseGamePanel");
        luckyDrawPanel = Child<LuckyDrawPanel>("LuckyDrawPanel");
        tipMgr = Child<TipsManager>("PrizeTipsPanel");
        guidancePanel = Child<GuidancePanel>("GuidancePanel");
        pausePanel = Child<PausePanel>("PausePanel");
        modesPanel = Child<ModesPanel>("ModesPanel");

        AddState(shopPanel);
        AddState(winGamePanel);
        AddState(loseGamePanel);
        AddState(luckyDrawPanel);
        AddState(pausePanel);

        var rightPin = Transform.Find("RightPin");
        var leftPin = Transform.Find("LeftPin");
        btnSkip = rightPin?.Find("Btn_Skip")?.GameObject.GetComponent<Button>();
        btnRetry = rightPin?.Find("Btn_Retry")?.GameObject.GetComponent<Button>();
        btnLuckyDraw = leftPin?.Find("Btn_LuckyDraw")?.GameObject.GetComponent<Button>();
        btnShop = leftPin?.Find("Btn_Shop")?.GameObject.GetComponent<Button>();
        btnModes = leftPin?.Find("Btn_Modes")?.GameObject.GetComponent<Button>();
        if (PlayModes.InMode)
        {
            // A mode has no next level to skip to.
            btnSkip?.GameObject.SetActive(false);
        }

        imgTip?.GameObject.SetActive(false);
        coinChanged ??= OnCoinChanged;
        gm.totalCoinAction += coinChanged;
        txtMesh = Transform.Find("Levels")?.Find("txtLevel")?.GameObject.GetComponent<Text>();

        SetBtnAction();
        AddBtnListener();

        ClosePanel(Panel.All, false);
        OpenPanel(Panel.GuidancePanel);
    }

    private T? Child<T>(string name) where T : class => Transform.Find(name)?.GameObject.GetComponent<T>();

    private void AddState(UIRoot? panel)
    {
        if (panel is not null)
        {
            uiStateDic[panel] = false;
        }
    }

    private void SetBtnAction()
    {
        sm!.shopCB = () =>
        {
            OpenPanel(Panel.ShopPanel);
            gm!.SetOnUITrue();
        };
        sm.skipCB = () =>
        {
            gm!.SetOnUITrue();
            StartRoutine(nameof(ActivePlayState));
            if (KavoAdsManager.Instance is { } ads)
            {
                ads.ShowRewardAd(ToNextLevel, SetTips);
            }
            else
            {
                Log.Warning("No ads manager exists; the skip is not granted.");
                SetTips();
            }
        };
        sm.LDCB = () =>
        {
            OpenPanel(Panel.LuckyDrawPanel);
            gm!.SetOnUITrue();
        };
    }

    private void AddBtnListener()
    {
        var flow = sm!;
        // The day's level has no next level: its win's button plays it again, for a better best.
        winGamePanel?.BtnAddListener(() =>
        {
            if (PlayModes.InMode)
            {
                flow.BtnClickRetry();
            }
            else
            {
                flow.BtnClickTapToContinue();
            }
        });
        btnModes?.onClick.AddListener(() => modesPanel?.Open());
        loseGamePanel?.BtnAddListener(flow.BtnClickRetry);
        btnShop?.onClick.AddListener(() => flow.shopCB?.Invoke());
        btnRetry?.onClick.AddListener(flow.BtnClickRetry);
        btnSkip?.onClick.AddListener(() => flow.skipCB?.Invoke());
        btnLuckyDraw?.onClick.AddListener(() => flow.LDCB?.Invoke());
    }
    #endregion

    #region Panels
    /// <summary>
    /// Shows a panel. Opening the win panel counts the win (every third brings an interstitial), logs the
    /// level and reports it to the device SDK; opening the lose panel asks for an interstitial; the tutorial
    /// is shown only while it has not been passed. A panel's first opening in a level runs its Init, later ones its Inter.
    /// </summary>
    public void OpenPanel(Panel panel)
    {
        // A panel over the field ends fast-forward: whatever it shows plays at normal speed.
        Time.Speed = 1;
        UIRoot? target;
        switch (panel)
        {
            case Panel.ShopPanel:
                target = shopPanel;
                break;
            case Panel.WinGamePanel:
                if (StartAndCache.Instance is { } cache)
                {
                    cache.WinTimes += 1;
                }
                var level = SceneLoader.ActiveBuildIndex;
                Log.Info("pass level:" + level.ToString(CultureInfo.InvariantCulture));
                ReportLevel(level);
                target = winGamePanel;
                break;
            case Panel.LoseGamePanel:
                if (KavoAdsManager.Instance is { } ads)
                {
                    ads.ShowInterPageAd();
                }
                else
                {
                    Log.Warning("No ads manager exists; the interstitial is skipped.");
                }
                target = loseGamePanel;
                break;
            case Panel.LuckyDrawPanel:
                target = luckyDrawPanel;
                break;
            case Panel.PausePanel:
                target = pausePanel;
                break;
            case Panel.GuidancePanel:
                if (StartAndCache.Instance is { isCompleteGuidance: false })
                {
                    guidancePanel?.GameObject.SetActive(true);
                }
                return;
            default:
                return;
        }
        if (target is null)
        {
            return;
        }
        var done = uiStateDic.TryGetValue(target, out var d) && d;
        target.SetWndState(true, !done, false, done);
    }

    /// <summary>Hides a panel (every panel for <see cref="Panel.All"/>); <paramref name="exit"/> runs the panels' Exit first.</summary>
    public void ClosePanel(Panel panel, bool exit)
    {
        switch (panel)
        {
            case Panel.ShopPanel:
                shopPanel?.SetWndState(false, false, exit, false);
                break;
            case Panel.WinGamePanel:
                winGamePanel?.SetWndState(false, false, exit, false);
                break;
            case Panel.LoseGamePanel:
                loseGamePanel?.SetWndState(false, false, exit, false);
                break;
            case Panel.LuckyDrawPanel:
                luckyDrawPanel?.SetWndState(false, false, exit, false);
                break;
            case Panel.PrizeTipPanel:
                tipMgr?.GameObject.SetActive(false);
                break;
            case Panel.GuidancePanel:
                guidancePanel?.GameObject.SetActive(false);
                break;
            case Panel.PausePanel:
                pausePanel?.SetWndState(false, false, exit, false);
                break;
            case Panel.All:
                shopPanel?.SetWndState(false, false, exit, false);
                winGamePanel?.SetWndState(false, false, exit, false);
                loseGamePanel?.SetWndState(false, false, exit, false);
                luckyDrawPanel?.SetWndState(false, false, exit, false);
                tipMgr?.GameObject.SetActive(false);
                guidancePanel?.GameObject.SetActive(false);
                pausePanel?.SetWndState(false, false, exit, false);
                modesPanel?.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>Creates an object from the template at <paramref name="path"/> under <paramref name="parent"/>.</summary>
    public Transform? LoadPrefab(string path, Transform? parent = null) => gm?.LoadPrefabFromResources(path, parent);

    private static void ReportLevel(int level)
    {
        if (KavoAdsManager.Instance is not { } ads)
        {
            Log.Warning("No ads manager exists; the level is not reported.");
            return;
        }
        try
        {
            ads.TessmarqSdk.Call(KavoAdsManager.updateLevel, level);
        }
        catch (JavaException e)
        {
            Log.Error("updateLevel could not be reported: " + e.Message);
        }
    }
    #endregion

    #region HUD
    private int shownCoins = int.MinValue;

    // The label is rewritten only when the balance changed, so an assignment of the same balance allocates nothing.
    private void OnCoinChanged(int coins)
    {
        if (txtCoin is null || coins == shownCoins)
        {
            return;
        }
        shownCoins = coins;
        txtCoin.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", coins);
    }

    /// <summary>Makes the rich text label rebuild its text: its font is set to none and back.</summary>
    public void RefreshTxtMesh()
    {
        if (txtMesh is null)
        {
            return;
        }
        var font = txtMesh.Font;
        txtMesh.Font = null;
        txtMesh.Font = font;
    }

    /// <summary>Waits 3 s of game time, then ends the skip offer: the gameplay resumes and the tip plays.</summary>
    public IEnumerator ActivePlayState()
    {
        yield return PlayStateDelay;
        gm?.SetOnUIFalse();
        SetTips();
    }

    /// <summary>The skip was paid for: the next level loads, and the skip counts as a win for the interstitials.</summary>
    public void ToNextLevel()
    {
        sm?.BtnClickTapToContinue();
        if (StartAndCache.Instance is { } cache)
        {
            cache.WinTimes += 1;
        }
        StopAllRoutines();
    }

    /// <summary>The tip that the skip was not granted: the skip button is blocked while the tip grows and shrinks (1.6 s).</summary>
    public void SetTips()
    {
        if (btnSkip is not null)
        {
            btnSkip.Enabled = false;
        }
        if (imgTip is null)
        {
            TipDone();
            return;
        }
        tipPop ??= new TipPop(imgTip, TipPeak, TipHalfSeconds, TipHalfSeconds, TipDone);
        tipPop.Play();
    }

    private void TipDone()
    {
        gm?.SetOnUIFalse();
        imgTip?.GameObject.SetActive(false);
        if (btnSkip is not null)
        {
            btnSkip.Enabled = true;
        }
    }
    #endregion

    #region Quit
    /// <summary>
    /// Saves what the player changed in this level's panels before the application quits: the shop's guns,
    /// and the wheel's draw count if the wheel loaded it in this level (an unloaded count is 0 and would
    /// wipe the stored draws). Each part runs even if the other fails.
    /// </summary>
    public void BeforeExitToSaveData()
    {
        try
        {
            shopPanel?.BeforeExitSaveData();
        }
        catch (Exception e)
        {
            Log.Error("The shop could not be saved at quit: " + e.Message);
        }
        if (luckyDrawPanel is { CountLoaded: true } wheel && gm is not null)
        {
            gm.SavePrizeCount(Math.Max(0, wheel.Count));
        }
    }
    #endregion
}
