using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The buttons under an end panel's card in a mode: back to the levels, and keeping the day's run as a file. Under
/// the win panel of the last level, the one button offers the endless mode instead: the levels are done.
/// </summary>
public class ModeEndButtons : Behaviour
{
    public Button? levels;
    public Button? save;
    public Text? savedLine;
    public bool onWin;

    private bool offersEndless;

    protected override void Awake()
    {
        levels?.onClick.AddListener(() =>
        {
            if (offersEndless)
            {
                PlayModes.Open(PlayModes.EndlessScene);
            }
            else
            {
                PlayModes.BackToLevels();
            }
        });
        save?.onClick.AddListener(() =>
        {
            if (savedLine is not null && DailyRun.Instance is { IsOver: true } run)
            {
                savedLine.Value = run.SaveRun();
            }
        });
    }

    protected override void OnEnable()
    {
        var index = SceneLoader.ActiveBuildIndex;
        offersEndless = onWin && index == LevelSet.Current.Count;
        if (offersEndless && levels?.Transform.Find("txt")?.GameObject.GetComponent<Text>() is { } caption)
        {
            caption.Value = "ENDLESS";
            if (levels.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } icon)
            {
                icon.Sprite = Art.Icons.Modes;
            }
        }
        GameObject.SetActive(PlayModes.IsMode(index) || offersEndless);
        save?.GameObject.SetActive(index == PlayModes.DailyScene);
        if (levels is not null && save is not null)
        {
            // Alone, the levels button takes the middle.
            var rt = (RectTransform)levels.Transform;
            rt.AnchoredPosition = new Vector2(index == PlayModes.DailyScene ? -215 : 0, 0);
        }
    }
}
