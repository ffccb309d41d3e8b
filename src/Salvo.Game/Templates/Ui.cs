using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>Small helpers that make UI elements.</summary>
internal static class Ui
{
    public static GameObject Element(string name, Transform parent)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(parent, false);
        return go;
    }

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

    /// <summary>An element showing <paramref name="sprite"/> that lets the pointer through; place it after.</summary>
    public static GameObject Picture(string name, Transform parent, Sprite sprite)
    {
        var go = Element(name, parent);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return go;
    }

    public static Image SlicedImage(GameObject go, Sprite sprite, Color color)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A full-screen panel object with a dimmed, pointer-catching background.</summary>
    public static GameObject Dim(string name, Transform parent)
    {
        var panel = Element(name, parent);
        Rect(panel).Stretch();
        panel.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.1f, 0.66f);
        return panel;
    }

    /// <summary>A centred light card with a coloured ribbon carrying <paramref name="title"/>.</summary>
    public static GameObject Card(Transform parent, Vector2 size, string title, ButtonColor ribbon)
    {
        var card = Element("Card", parent);
        Rect(card).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), size);
        SlicedImage(card, Sprites.Panel, Color.White);
        var band = Element("Img_Ribbon", card.Transform);
        Rect(band).Place(new Vector2(0.5f, 0), new Vector2(0, -50), new Vector2(size.X - 80, 150), new Vector2(0.5f, 0));
        var bandImage = SlicedImage(band, Icons.Ribbon, HudLook.Tint(ribbon));
        bandImage.RaycastTarget = false;
        var label = Label("txtTitle", band.Transform, title, 72, Color.White);
        Rect(label).Stretch(20, 0, 20, 20);
        label.GetComponent<Text>()!.Outline = 4;
        return card;
    }

    /// <summary>A wide rounded button with an icon and a word, at the bottom of a card.</summary>
    public static GameObject WideButton(string name, Transform parent, string caption, ButtonColor color, Sprite icon)
    {
        var go = Element(name, parent);
        Rect(go).Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(520, 150), new Vector2(0.5f, 1));
        SlicedImage(go, Sprites.Button(color), Color.White);
        var glyph = Element("Icon", go.Transform);
        Rect(glyph).Place(new Vector2(0, 0.5f), new Vector2(50, -4), new Vector2(80, 80), new Vector2(0, 0.5f));
        var glyphImage = glyph.AddComponent<Image>();
        glyphImage.Sprite = icon;
        glyphImage.PreserveAspect = true;
        glyphImage.RaycastTarget = false;
        var text = Label("txt", go.Transform, caption, 68, Color.White);
        Rect(text).Stretch(120, 0, 40, 14);
        text.GetComponent<Text>()!.Outline = 4;
        FocusRing(go, 14, Icons.FocusFrame);
        go.AddComponent<Button>();
        go.AddComponent<ButtonFeel>();
        return go;
    }

    /// <summary>A gold outline a little larger than the control, shown while the keyboard's focus is on it.</summary>
    public static void FocusRing(GameObject control, float margin, Sprite shape)
    {
        var ring = Element("Img_Focus", control.Transform);
        Rect(ring).Stretch(-margin, -margin, -margin, -margin);
        var image = ring.AddComponent<Image>();
        image.Sprite = shape;
        image.Type = shape.Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        image.Color = Palette.Gold;
        image.RaycastTarget = false;
        image.Enabled = false;
        ring.Transform.SetSiblingIndex(0);
    }

    /// <summary>A centred column <paramref name="width"/> wide that stretches down the parent between the margins.</summary>
    public static void Column(RectTransform rt, float width, float top, float bottom)
    {
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, -(top + bottom));
        rt.AnchoredPosition = new Vector2(0, (top - bottom) / 2);
    }

    /// <summary>
    /// A panel's top row "TopPin", as wide as the reference layout: a round button at the left (named and drawn as
    /// given), the coin count "Img_Coin" in the middle and the close button "Btn_Close" at the right.
    /// </summary>
    public static GameObject TopBar(Transform panel, string leftName, ButtonColor leftColor, Sprite leftIcon, float leftInset)
    {
        var top = Element("TopPin", panel);
        Column(Rect(top), 1080, 0, 0);
        var left = RoundButton(leftName, top.Transform, leftColor, leftIcon, leftInset);
        Rect(left).Place(new Vector2(0, 0), new Vector2(60, 50), new Vector2(130, 130));
        var coin = CoinCounter("Img_Coin", top.Transform, "Icon", 92, 50);
        Rect(coin).Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(320, 92), new Vector2(0.5f, 0));
        var close = RoundButton("Btn_Close", top.Transform, ButtonColor.Red, Icons.Close, 30);
        Rect(close).Place(new Vector2(1, 0), new Vector2(-60, 50), new Vector2(130, 130));
        return top;
    }

    /// <summary>Soft rays of <paramref name="color"/> that turn steadily behind what comes after them; place them after.</summary>
    public static GameObject Rays(string name, Transform parent, Color color, float degreesPerSecond)
    {
        var rays = Element(name, parent);
        var image = rays.AddComponent<Image>();
        image.Sprite = Icons.Rays;
        image.Color = color;
        image.RaycastTarget = false;
        rays.AddComponent<Spin>().degreesPerSecond = degreesPerSecond;
        return rays;
    }

    /// <summary>A line of dark text without a shadow on a light card, <paramref name="height"/> tall, its top at <paramref name="y"/>.</summary>
    public static GameObject CardLine(string name, Transform card, string text, float size, Color color, float y, float height)
    {
        var line = Label(name, card, text, size, color);
        Rect(line).Place(new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(760, height), new Vector2(0.5f, 0));
        line.GetComponent<Text>()!.Shadow = Vector2.Zero;
        return line;
    }

    /// <summary>An icon centred on a round button's face, inset by <paramref name="inset"/> canvas units.</summary>
    public static void Glyph(GameObject button, Sprite icon, float inset)
    {
        var glyph = Element("Icon", button.Transform);
        Rect(glyph).Stretch(inset, inset - 4, inset, inset + 4);
        var image = glyph.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }

    /// <summary>A round red close button at a card's top right corner.</summary>
    public static GameObject CloseButton(Transform card)
    {
        var go = RoundButton("Btn_Close", card, ButtonColor.Red, Icons.Close, 30);
        Rect(go).Place(new Vector2(1, 0), new Vector2(30, -30), new Vector2(120, 120), new Vector2(1, 0));
        return go;
    }

    /// <summary>
    /// A hidden tip "Img_Tip": a badge that starts as <paramref name="success"/>, and a caption "txt" inset on it by
    /// <paramref name="captionLeft"/> and <paramref name="captionRight"/> whose words follow the badge (the success
    /// words while it shows <paramref name="success"/>, else the failure words). Place it after.
    /// </summary>
    public static (GameObject Tip, Image Badge) Tip(Transform parent, Sprite success, string successText, string failText, float fontSize, float captionLeft, float captionRight)
    {
        var tip = Element("Img_Tip", parent);
        var badge = tip.AddComponent<Image>();
        badge.Sprite = success;
        badge.RaycastTarget = false;
        var caption = Label("txt", tip.Transform, "", fontSize, Color.White);
        Rect(caption).Stretch(captionLeft, 0, captionRight, 6);
        var text = caption.GetComponent<Text>()!;
        text.Outline = 1.5f;
        text.Shadow = Vector2.Zero;
        var words = caption.AddComponent<TipCaption>();
        words.image = badge;
        words.success = success;
        words.successText = successText;
        words.failText = failText;
        tip.SetActive(false);
        return (tip, badge);
    }

    /// <summary>A round button with an icon on its face, the keyboard's focus ring, its feel and its click; place it after.</summary>
    public static GameObject RoundButton(string name, Transform parent, ButtonColor color, Sprite icon, float inset)
    {
        var go = Element(name, parent);
        go.AddComponent<Image>().Sprite = Icons.RoundButton(color);
        Glyph(go, icon, inset);
        FocusRing(go, 14, Icons.FocusRing);
        go.AddComponent<Button>();
        go.AddComponent<ButtonFeel>();
        return go;
    }

    /// <summary>A dark pill with a coin at its left and the count "txtCoin" beside it; place it after.</summary>
    public static GameObject CoinCounter(string name, Transform parent, string iconName, float height, float fontSize)
    {
        var pill = Element(name, parent);
        SlicedImage(pill, Sprites.Panel, HudLook.Pill).RaycastTarget = false;
        var icon = Element(iconName, pill.Transform);
        var side = height * 1.15f;
        Rect(icon).Place(new Vector2(0, 0.5f), new Vector2(-height * 0.1f, 0), new Vector2(side, side), new Vector2(0, 0.5f));
        var image = icon.AddComponent<Image>();
        image.Sprite = Sprites.Coin;
        image.RaycastTarget = false;
        var txt = Label("txtCoin", pill.Transform, "x0", fontSize, Color.White);
        Rect(txt).Stretch(side + 2, 0, 12, 0);
        var text = txt.GetComponent<Text>()!;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Outline = 3;
        txt.Tag = "CoinsTxt";
        return pill;
    }
}
