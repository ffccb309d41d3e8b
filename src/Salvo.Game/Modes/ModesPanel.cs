using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The panel of the modes beside the levels, opened from the HUD's MORE button: the endless mode with its best, the
/// day's level with the day's best, and, in a mode,
/// the way back to the levels. It pauses the game while it is open, as the shop does.
/// </summary>
public class ModesPanel : Behaviour
{
    public Button? btnClose;
    public Button? btnEndless;
    public Button? btnDaily;
    public Button? btnLevels;
    public Text? endlessLine;
    public Text? dailyLine;
    public Text? levelsLine;
    public Text? dailyTitle;
    public GameObject? levelsRow;
    public RectTransform? card;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        btnClose?.onClick.AddListener(Close);
        btnEndless?.onClick.AddListener(() => PlayModes.Open(PlayModes.EndlessScene));
        btnDaily?.onClick.AddListener(() => PlayModes.Open(PlayModes.DailyScene));
        btnLevels?.onClick.AddListener(PlayModes.BackToLevels);
    }

    /// <summary>Shows the panel over a running level (not over another panel) and pauses the game.</summary>
    public void Open()
    {
        if (IsOpen || UIManager.Instance is { isOnUI: true })
        {
            return;
        }
        Time.Speed = 1;
        GameManager.Instance?.SetOnUITrue();
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        GameObject.SetActive(false);
        GameManager.Instance?.SetOnUIFalse();
    }

    private void Refresh()
    {
        var records = ModeRecordsStore.Read();
        if (endlessLine is not null)
        {
            endlessLine.Value = records.endlessBest > 0
                ? "Ever harder zones, no end.\nBest: " + EndlessRun.Zones(records.endlessBest)
                : "Ever harder zones, no end.\nHow far can you go?";
        }
        var inMode = PlayModes.InMode;
        levelsRow?.SetActive(inMode);
        if (card is not null)
        {
            // The card holds its rows and no empty one.
            card.SizeDelta = new Vector2(card.SizeDelta.X, ModesTemplate.CardHeight(inMode ? 3 : 2));
        }
        if (levelsLine is not null)
        {
            levelsLine.Value = "Back to level " + Prefs.GetInt(LevelSet.Current.LevelKey, 1).ToString(CultureInfo.InvariantCulture) + ".";
        }
        if (dailyTitle is not null)
        {
            dailyTitle.Value = "DAILY · " + DailyRun.Today().ToString("MMM d", CultureInfo.InvariantCulture).ToUpperInvariant();
        }
        ShowDaily();
    }

    private void ShowDaily()
    {
        if (dailyLine is null)
        {
            return;
        }
        var today = DailyRun.Today();
        var best = ModeRecordsStore.Read().DailyBest(today, DailyLevel.ZoneCount(today));
        dailyLine.Value = string.Create(CultureInfo.InvariantCulture,
            $"Today's level, the same for all.\n{(best is null ? "Not played yet" : "Best today: " + best)}");
    }
}
