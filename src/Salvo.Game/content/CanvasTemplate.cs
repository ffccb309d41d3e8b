/*
 * Assembles the level's UI tree in code, with Ui making each element and label and BuildEndPanel
 * serving both outcomes. The object names act as lookup keys: UIManager.Init finds the touch field
 * and panels by name, and GameManager finds "Levels/LevelText", so a rename must be made on both
 * sides. Offsets grow downward from an anchor whose y is 0 at the top edge and 1 at the bottom.
 */
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The UI root of every level: the full-screen touch field, the level number with its progress bar, and
/// the end-of-level panels. Laid out for a 1080 × 1920 reference screen.
/// </summary>
internal static class CanvasTemplate
{
    public static GameObject Build()
    {
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        root.AddComponent<UIManager>();

        var field = Ui.Element("ControllField", root.Transform);
        Ui.Rect(field).Stretch();
        // The image is invisible but gives the field a surface for pointer hits, which Controller
        // needs to receive presses.
        field.AddComponent<Image>().Color = Color.Clear;
        field.AddComponent<Controller>();

        var levels = Ui.Element("Levels", root.Transform);
        Ui.Rect(levels).Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(640, 190), new Vector2(0.5f, 0));
        var caption = Ui.Label("Caption", levels.Transform, "LEVEL", 46, Color.FromHex(0xCFE3FF));
        // The caption's right edge sits 60 left of centre and the number's left edge 40 left of
        // it, so the 20-unit gap holds however many digits the number has.
        Ui.Rect(caption).Place(new Vector2(0.5f, 0), new Vector2(-60, 0), new Vector2(260, 80), new Vector2(1, 0));
        caption.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
        var levelText = Ui.Label("LevelText", levels.Transform, "1", 72, Color.White);
        Ui.Rect(levelText).Place(new Vector2(0.5f, 0), new Vector2(-40, -8), new Vector2(240, 96), new Vector2(0, 0));
        levelText.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;

        var bar = Ui.Element("Image", levels.Transform);
        Ui.Rect(bar).Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(600, 44), new Vector2(0.5f, 0));
        var barBack = bar.AddComponent<Image>();
        barBack.Color = new Color(0, 0, 0, 0.45f);
        barBack.CornerRadius = 22;
        barBack.RaycastTarget = false;
        var fill = Ui.Element("FillBar", bar.Transform);
        // Insets of 6 leave 588 × 32 inside the 600 × 44 bar, so radius 16 rounds the ends fully,
        // as 22 does for the back.
        Ui.Rect(fill).Stretch(6, 6, 6, 6);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Color.FromHex(0x7CE07A);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        fillImage.CornerRadius = 16;
        fillImage.RaycastTarget = false;

        BuildEndPanel(root.Transform, "WinGamePanel", "LEVEL CLEAR!", Color.FromHex(0xFFD54A), "Btn_Next", "NEXT", Color.FromHex(0x43B85C));
        BuildEndPanel(root.Transform, "LoseGamePanel", "TRY AGAIN", Color.FromHex(0xFF7A6B), "Btn_Again", "RETRY", Color.FromHex(0xE5793A));
        return root;
    }

    /// <summary>
    /// Title and button hang from opposite card edges: in a height of 620 the title spans 90 to 250
    /// and the button 380 to 530. UIManager.Init hooks the first ClickRelay it finds below the
    /// panel, so a second one could take the button's handler.
    /// </summary>
    private static void BuildEndPanel(Transform parent, string name, string title, Color titleColor, string buttonName, string buttonText, Color buttonColor)
    {
        var panel = Ui.Element(name, parent);
        Ui.Rect(panel).Stretch();
        panel.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.1f, 0.4f);
        var box = Ui.Element("Box", panel.Transform);
        Ui.Rect(box).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(820, 620));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Color.FromHex(0x22314A);
        boxImage.CornerRadius = 48;
        var label = Ui.Label("Title", box.Transform, title, 96, titleColor);
        Ui.Rect(label).Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(780, 160), new Vector2(0.5f, 0));
        label.GetComponent<Text>()!.Outline = 4;
        var button = Ui.Element(buttonName, box.Transform);
        Ui.Rect(button).Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(460, 150), new Vector2(0.5f, 1));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Color = buttonColor;
        buttonImage.CornerRadius = 75;
        button.AddComponent<ClickRelay>();
        var text = Ui.Label("Text", button.Transform, buttonText, 70, Color.White);
        Ui.Rect(text).Stretch();
        // Hidden until UIManager.OpenPanel activates it; the search for its ClickRelay must
        // therefore include inactive objects.
        panel.SetActive(false);
    }
}

/// <summary>Small helpers that make UI elements.</summary>
internal static class Ui
{
    public static GameObject Element(string name, Transform parent)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// The cast holds only for objects created with ui: true, as Element does; others throw.
    /// </summary>
    public static RectTransform Rect(GameObject go) => (RectTransform)go.Transform;

    public static GameObject Label(string name, Transform parent, string value, float size, Color color)
    {
        var go = Element(name, parent);
        var t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Shadow = new Vector2(0, 4);
        return go;
    }
}
