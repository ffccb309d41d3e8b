using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The panel of the modes beside the levels ("ModesPanel"): a card with a row for the endless mode, one for the day's
/// level and, in a mode, one back to the levels; each row a title, a line about it and a PLAY button. Also the buttons
/// the end panels show in a mode, under their cards: back to the levels, and for the day's level, keeping the run.
/// </summary>
internal static class ModesTemplate
{
    private const float RowTop = 190f;
    private const float RowHeight = 230f;

    public static void Build(Transform root)
    {
        var panel = Ui.Dim("ModesPanel", root);
        var card = Ui.Card(panel.Transform, new Vector2(900, CardHeight(3)), "MORE TO PLAY", ButtonColor.Purple);
        var close = Ui.CloseButton(card.Transform);
        var modes = panel.AddComponent<ModesPanel>();
        modes.btnClose = close.GetComponent<Button>();
        (modes.endlessLine, modes.btnEndless) = Row(card.Transform, "Endless", 0, "ENDLESS", ButtonColor.Green);
        (modes.dailyLine, modes.btnDaily) = Row(card.Transform, "Daily", 1, "DAILY LEVEL", ButtonColor.Blue);
        (modes.levelsLine, modes.btnLevels) = Row(card.Transform, "Levels", 2, "LEVELS", ButtonColor.Orange);
        modes.levelsRow = card.Transform.Find("Row_Levels")!.GameObject;
        modes.card = (RectTransform)card.Transform;
        modes.dailyTitle = card.Transform.Find("Row_Daily/txtTitle")!.GameObject.GetComponent<Text>();
        panel.SetActive(false);
    }

    /// <summary>The card's height for <paramref name="rows"/> rows.</summary>
    public static float CardHeight(int rows) => RowTop + (rows * RowHeight) + 40;

    /// <summary>One row of the card: a title, a line under it, and a PLAY button at its right.</summary>
    private static (Text Line, Button Play) Row(Transform card, string name, int index, string title, ButtonColor color)
    {
        var row = Ui.Element("Row_" + name, card);
        Ui.Rect(row).Place(new Vector2(0.5f, 0), new Vector2(0, RowTop + (index * RowHeight)), new Vector2(800, RowHeight - 20), new Vector2(0.5f, 0));
        var back = Ui.Element("Img_Back", row.Transform);
        Ui.Rect(back).Stretch();
        var backImage = Ui.SlicedImage(back, Sprites.Panel, HudLook.RowBack);
        backImage.RaycastTarget = false;

        var heading = Ui.Label("txtTitle", row.Transform, title, 52, Palette.TextDark);
        Ui.Rect(heading).Place(new Vector2(0, 0), new Vector2(36, 26), new Vector2(480, 70), new Vector2(0, 0));
        var headingText = heading.GetComponent<Text>()!;
        headingText.Alignment = TextAnchor.MiddleLeft;
        headingText.Shadow = Vector2.Zero;
        var line = Ui.Label("txtLine", row.Transform, "", 31, HudLook.TextMuted);
        Ui.Rect(line).Place(new Vector2(0, 0), new Vector2(36, 104), new Vector2(480, 80), new Vector2(0, 0));
        var lineText = line.GetComponent<Text>()!;
        lineText.Alignment = TextAnchor.UpperLeft;
        lineText.Shadow = Vector2.Zero;

        var play = Ui.WideButton("Btn_Play", row.Transform, "PLAY", color, Icons.Play);
        Ui.Rect(play).Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(250, 120), new Vector2(1, 0.5f));
        var caption = play.Transform.Find("txt")!;
        Ui.Rect(caption.GameObject).Stretch(84, 0, 20, 12);
        caption.GameObject.GetComponent<Text>()!.FontSize = 48;
        var icon = play.Transform.Find("Icon")!;
        Ui.Rect(icon.GameObject).Place(new Vector2(0, 0.5f), new Vector2(26, -4), new Vector2(60, 60), new Vector2(0, 0.5f));
        return (lineText, play.GetComponent<Button>()!);
    }

    /// <summary>
    /// Under an end panel's card: "LEVELS" and, when <paramref name="saveRun"/>, "SAVE RUN" with a line under them;
    /// hidden outside the modes, except that the win panel (<paramref name="win"/>) of the last level offers the endless mode.
    /// </summary>
    public static ModeEndButtons EndButtons(GameObject panel, float cardHeight, bool saveRun, bool win)
    {
        var strip = Ui.Element("ModeButtons", panel.Transform);
        Ui.Rect(strip).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20 + (cardHeight / 2) + 40 + 70), new Vector2(860, 140));
        var levels = Ui.WideButton("Btn_Levels", strip.Transform, "LEVELS", ButtonColor.Purple, Icons.Play);
        Ui.Rect(levels).Place(new Vector2(0.5f, 0.5f), new Vector2(saveRun ? -215 : 0, 0), new Vector2(400, 130), new Vector2(0.5f, 0.5f));
        Shrink(levels);
        var buttons = strip.AddComponent<ModeEndButtons>();
        buttons.levels = levels.GetComponent<Button>();
        buttons.onWin = win;
        if (saveRun)
        {
            var save = Ui.WideButton("Btn_SaveRun", strip.Transform, "SAVE RUN", ButtonColor.Blue, Icons.Check);
            Ui.Rect(save).Place(new Vector2(0.5f, 0.5f), new Vector2(215, 0), new Vector2(400, 130), new Vector2(0.5f, 0.5f));
            Shrink(save);
            buttons.save = save.GetComponent<Button>();
            var saved = Ui.Label("txtSaved", strip.Transform, "", 34, Color.White);
            Ui.Rect(saved).Place(new Vector2(0.5f, 1), new Vector2(0, 8), new Vector2(860, 56), new Vector2(0.5f, 0));
            saved.GetComponent<Text>()!.Outline = 2;
            buttons.savedLine = saved.GetComponent<Text>();
        }
        return buttons;
    }

    private static void Shrink(GameObject button)
    {
        var caption = button.Transform.Find("txt")!;
        Ui.Rect(caption.GameObject).Stretch(100, 0, 24, 12);
        caption.GameObject.GetComponent<Text>()!.FontSize = 50;
        var icon = button.Transform.Find("Icon")!;
        Ui.Rect(icon.GameObject).Place(new Vector2(0, 0.5f), new Vector2(34, -4), new Vector2(64, 64), new Vector2(0, 0.5f));
    }
}
