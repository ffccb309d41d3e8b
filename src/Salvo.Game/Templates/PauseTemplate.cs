using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The pause overlay and its HUD button, and the fast-forward button. The overlay is a dimmed screen with a
/// card like the end panels': the "PAUSED" ribbon, the level, four setting rows (sound, music, full screen, auto
/// pause) each with a switch, a row of restart and quit, and the wide resume button at the bottom.
/// </summary>
internal static class PauseTemplate
{
    private const float Margin = 24f;
    private const float HudButton = 104f;
    private const float RowWidth = 720f;
    private const float RowHeight = 120f;
    private const float HalfButtonHeight = 132f;

    /// <summary>From one setting row to the next.</summary>
    private const float RowStep = RowHeight + 22f;

    /// <summary>How far the HUD pause button's focus ring stands out from it, kept within the top margin left above it.</summary>
    private const float RingMargin = Margin - 13;

    /// <summary>Side length of the HUD's pause button, for what sits beside it.</summary>
    public const float HudButtonSize = HudButton;

    /// <summary>The small pause button in the HUD's top right corner, level with the coin counter.</summary>
    public static Button BuildHudButton(Transform pin)
    {
        var go = Ui.RoundButton("Btn_Pause", pin, ButtonColor.Blue, Icons.Pause, 20);
        Ui.Rect(go).Place(new Vector2(1, 0), new Vector2(-Margin, Margin - 13), new Vector2(HudButton, HudButton), new Vector2(1, 0));
        // Raised to the coin counter's level, the button leaves the usual ring's margin no room under the screen's top edge.
        Ui.Rect(go.Transform.Find("Img_Focus")!.GameObject).Stretch(-RingMargin, -RingMargin, -RingMargin, -RingMargin);
        return go.GetComponent<Button>()!;
    }

    /// <summary>The overlay, hidden; the <see cref="PauseMenu"/> goes on the UI root.</summary>
    public static void Build(Transform root, Button hudButton)
    {
        var panel = Ui.Dim("PausePanel", root);
        var card = Ui.Card(panel.Transform, new Vector2(860, 1220), "PAUSED", ButtonColor.Blue);
        var level = Ui.CardLine("txtLevel", card.Transform, "Level 1", 56, HudLook.TextMuted, 140, 76);

        var pause = panel.AddComponent<PausePanel>();
        (pause.btnSound, pause.soundIcon, pause.soundSwitch) = SettingRow("Btn_Sound", card.Transform, "SOUND", Icons.SoundOn, 240);
        (pause.btnMusic, _, pause.musicSwitch) = SettingRow("Btn_Music", card.Transform, "MUSIC", Icons.Music, 240 + RowStep);
        (pause.btnFullScreen, pause.fullScreenIcon, pause.fullScreenSwitch) = SettingRow("Btn_FullScreen", card.Transform, "FULL SCREEN", Icons.FullScreen, 240 + (2 * RowStep));
        // Pauses the level when the window loses the focus.
        (pause.btnAutoPause, _, pause.autoPauseSwitch) = SettingRow("Btn_AutoPause", card.Transform, "AUTO PAUSE", Icons.Pause, 240 + (3 * RowStep));

        pause.btnRestart = HalfButton("Btn_Restart", card.Transform, "RESTART", ButtonColor.Orange, Icons.Retry, -1);
        pause.btnQuit = HalfButton("Btn_Quit", card.Transform, "QUIT", ButtonColor.Red, Icons.Quit, 1);

        var resume = Ui.WideButton("Btn_Resume", card.Transform, "RESUME", ButtonColor.Green, Icons.Play);
        pause.btnResume = resume.GetComponent<Button>();

        var intro = panel.AddComponent<PanelIntro>();
        intro.card = card.Transform;
        intro.levelLabel = level.GetComponent<Text>();
        panel.SetActive(false);

        var menu = root.GameObject.AddComponent<PauseMenu>();
        menu.panel = pause;
        menu.hudButton = hudButton;
    }

    /// <summary>A light row across the card: an icon, a name, and an on/off switch at the right; the whole row is the button.</summary>
    private static (Button, Image, SettingSwitch) SettingRow(string name, Transform card, string caption, Sprite icon, float y)
    {
        var row = Ui.Element(name, card);
        Ui.Rect(row).Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 0));
        Ui.SlicedImage(row, Sprites.Button(ButtonColor.White), Color.White);

        var glyph = Ui.Element("Icon", row.Transform);
        Ui.Rect(glyph).Place(new Vector2(0, 0.5f), new Vector2(34, -6), new Vector2(84, 84), new Vector2(0, 0.5f));
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.Sprite = icon;
        glyphImage.Color = HudLook.Tint(ButtonColor.Blue);
        glyphImage.PreserveAspect = true;
        glyphImage.RaycastTarget = false;

        var text = Ui.Label("txt", row.Transform, caption, 50, Palette.TextDark);
        Ui.Rect(text).Stretch(136, 0, 220, 12);
        var label = text.GetComponent<Text>()!;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Shadow = Vector2.Zero;

        var pill = Ui.Element("Img_Switch", row.Transform);
        Ui.Rect(pill).Place(new Vector2(1, 0.5f), new Vector2(-26, -5), new Vector2(170, 86), new Vector2(1, 0.5f));
        var pillImage = Ui.SlicedImage(pill, Sprites.Button(ButtonColor.Green), Color.White);
        pillImage.RaycastTarget = false;
        var state = Ui.Label("txt", pill.Transform, "ON", 46, Color.White);
        Ui.Rect(state).Stretch(0, 0, 0, 10);
        state.GetComponent<Text>()!.Outline = 3;
        var toggle = pill.AddComponent<SettingSwitch>();
        toggle.pill = pillImage;
        toggle.label = state.GetComponent<Text>();

        Ui.FocusRing(row, 14, Icons.FocusFrame);
        var button = row.AddComponent<Button>();
        row.AddComponent<ButtonFeel>();
        return (button, glyphImage, toggle);
    }

    /// <summary>One of two buttons side by side above the resume button: <paramref name="side"/> -1 is the left one, 1 the right.</summary>
    private static Button HalfButton(string name, Transform card, string caption, ButtonColor color, Sprite icon, int side)
    {
        const float width = 346, gap = 28;
        var go = Ui.Element(name, card);
        Ui.Rect(go).Place(new Vector2(0.5f, 1), new Vector2(side * (width + gap) / 2, -240), new Vector2(width, HalfButtonHeight), new Vector2(0.5f, 1));
        Ui.SlicedImage(go, Sprites.Button(color), Color.White);
        var glyph = Ui.Element("Icon", go.Transform);
        Ui.Rect(glyph).Place(new Vector2(0, 0.5f), new Vector2(26, -5), new Vector2(70, 70), new Vector2(0, 0.5f));
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.Sprite = icon;
        glyphImage.PreserveAspect = true;
        glyphImage.RaycastTarget = false;
        var text = Ui.Label("txt", go.Transform, caption, 50, Color.White);
        Ui.Rect(text).Stretch(96, 0, 20, 12);
        text.GetComponent<Text>()!.Outline = 3.5f;
        Ui.FocusRing(go, 14, Icons.FocusFrame);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonFeel>();
        return button;
    }

    /// <summary>
    /// The fast-forward button at the bottom right, above the banner strip and clear of the HUD's columns: a pill
    /// with the double arrow and the speed. Hidden until a salvo has fired its last ball.
    /// </summary>
    public static void BuildFastForward(Transform root, CanvasScaler scaler)
    {
        var holder = Ui.Element("FastForward", root);
        Ui.Rect(holder).Stretch();
        holder.AddComponent<MySafeArea>().canvasScaler = scaler;

        var go = Ui.Element("Btn_FastForward", holder.Transform);
        Ui.Rect(go).Place(new Vector2(1, 1 - FieldFraming.BannerShare), new Vector2(-Margin, -56), new Vector2(184, 100), new Vector2(1, 1));
        var face = Ui.SlicedImage(go, Sprites.Button(ButtonColor.Blue), Color.White);
        var glyph = Ui.Element("Icon", go.Transform);
        Ui.Rect(glyph).Place(new Vector2(0, 0.5f), new Vector2(14, -5), new Vector2(76, 76), new Vector2(0, 0.5f));
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.Sprite = Icons.FastForward;
        glyphImage.PreserveAspect = true;
        glyphImage.RaycastTarget = false;
        var text = Ui.Label("txt", go.Transform, "1×", 52, Color.White);
        Ui.Rect(text).Stretch(88, 0, 14, 10);
        text.GetComponent<Text>()!.Outline = 3.5f;
        Ui.FocusRing(go, 12, Icons.FocusFrame);
        var button = go.AddComponent<Button>();
        go.AddComponent<ButtonFeel>();

        // The recall button stands just above it, at the same side, square: only its icon.
        var recall = Ui.Element("Btn_Recall", holder.Transform);
        Ui.Rect(recall).Place(new Vector2(1, 1 - FieldFraming.BannerShare), new Vector2(-Margin, -56 - 100 - 16), new Vector2(100, 100), new Vector2(1, 1));
        Ui.SlicedImage(recall, Sprites.Button(ButtonColor.Blue), Color.White);
        var recallGlyph = Ui.Element("Icon", recall.Transform);
        Ui.Rect(recallGlyph).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(76, 76), new Vector2(0.5f, 0.5f));
        var recallImage = recallGlyph.AddComponent<Image>();
        recallImage.Sprite = Icons.Recall;
        recallImage.PreserveAspect = true;
        recallImage.RaycastTarget = false;
        Ui.FocusRing(recall, 12, Icons.FocusFrame);
        var recallButton = recall.AddComponent<Button>();
        recall.AddComponent<ButtonFeel>();

        var ff = holder.AddComponent<FastForward>();
        ff.button = button;
        ff.recallButton = recallButton;
        ff.face = face;
        ff.label = text.GetComponent<Text>();
    }
}
