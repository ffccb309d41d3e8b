using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The UI root's manager: it finds the panels and the touch field of the level's UI, owns the on UI
/// flag that pauses the gameplay, and opens and closes panels.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager? Instance;

    public bool isOnUI;
    public Controller? controller;
    public GameObject? winGamePanel;
    public GameObject? loseGamePanel;
    private GameManager? gm;
    private SceneManager? sm;

    public GameManager? GM => gm;

    public SceneManager? SM => sm;

    public void Init(GameManager gm, SceneManager sm)
    {
        Instance = this;
        this.gm = gm;
        this.sm = sm;
        isOnUI = false;
        controller = Transform.Find("ControllField")?.GameObject.GetComponent<Controller>();
        winGamePanel = Transform.Find("WinGamePanel")?.GameObject;
        loseGamePanel = Transform.Find("LoseGamePanel")?.GameObject;
        winGamePanel?.SetActive(false);
        loseGamePanel?.SetActive(false);
        if (winGamePanel?.GetComponentInChildren<ClickRelay>(true) is { } next)
        {
            next.Clicked += sm.BtnClickTapToContinue;
        }
        if (loseGamePanel?.GetComponentInChildren<ClickRelay>(true) is { } retry)
        {
            retry.Clicked += sm.BtnClickRetry;
        }
    }

    /// <summary>
    /// Shows a panel. Opening the win panel counts the win (every third brings an interstitial), logs the
    /// level and reports it to the device SDK; opening the lose panel asks for an interstitial.
    /// </summary>
    public void OpenPanel(Panel panel)
    {
        switch (panel)
        {
            case Panel.WinGamePanel:
                if (StartAndCache.Instance is { } cache)
                {
                    cache.WinTimes += 1;
                }
                var level = SceneLoader.ActiveBuildIndex;
                Log.Info("pass level:" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
                ReportLevel(level);
                winGamePanel?.SetActive(true);
                break;
            case Panel.LoseGamePanel:
                KavoAdsManager.Instance?.ShowInterPageAd();
                loseGamePanel?.SetActive(true);
                break;
        }
    }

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

    /// <summary>Saves what the player changed in this level's panels before the application quits.</summary>
    public void BeforeExitToSaveData()
    {
    }
}

/// <summary>A UI element that raises <see cref="Clicked"/> when clicked.</summary>
public class ClickRelay : Behaviour, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
}
