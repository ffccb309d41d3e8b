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

    /// <summary>Shows a panel.</summary>
    public void OpenPanel(Panel panel)
    {
        switch (panel)
        {
            case Panel.WinGamePanel:
                winGamePanel?.SetActive(true);
                break;
            case Panel.LoseGamePanel:
                loseGamePanel?.SetActive(true);
                break;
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
