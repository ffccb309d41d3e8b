using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The UI root of every level, laid out for a 1080 × 1920 reference screen that always fits whole on the
/// window (the canvas grows the other way on other shapes). Children, back to front: the full-screen touch
/// field; the HUD in three safe-area containers ("Levels": level number and progress bar at the top centre;
/// "LeftPin": coins, shop and wheel buttons down the left edge; "RightPin": pause button and token icon, retry
/// and skip buttons down the right edge); the skip tip; the fast-forward button; then the panels (tutorial,
/// shop, wheel, win, lose, prize tips, pause).
/// </summary>
internal static class CanvasTemplate
{
    /// <summary>Height in canvas units of the HUD band across the top: the field may run under it but nothing of the HUD reaches below.</summary>
    public const float TopBand = 150f;

    /// <summary>Margin of the HUD from the screen's edges, in canvas units.</summary>
    private const float Margin = 24f;

    private const float SideButton = 150f;

    public static GameObject Build()
    {
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        var manager = root.AddComponent<UIManager>();

        var field = Ui.Element("ControllField", root.Transform);
        Ui.Rect(field).Stretch();
        field.AddComponent<Image>().Color = Color.Clear;
        field.AddComponent<Controller>();

        BuildLevels(root.Transform, scaler);
        manager.txtCoin = BuildLeftPin(root.Transform, scaler);
        var pause = BuildRightPin(root.Transform, scaler);
        manager.imgTip = BuildSkipTip(root.Transform).Transform;
        PauseTemplate.BuildFastForward(root.Transform, scaler);

        GuidanceTemplate.Build(root.Transform);
        ShopTemplate.Build(root.Transform);
        WheelTemplate.Build(root.Transform);
        EndPanelTemplate.BuildWin(root.Transform);
        EndPanelTemplate.BuildLose(root.Transform);

        // The prize popup only ever opens over the wheel: its coins fly to the wheel's own coin count, in view.
        TipsTemplate.Build(root.Transform, root.Transform.Find("LuckyDrawPanel/TopPin/Img_Coin/Icon")!);
        PauseTemplate.Build(root.Transform, pause);
        return root;
    }

    /// <summary>A full-screen container that keeps its content inside the safe area; it takes no pointer events itself.</summary>
    private static GameObject SafeContainer(string name, Transform parent, CanvasScaler scaler)
    {
        var go = Ui.Element(name, parent);
        Ui.Rect(go).Stretch();
        go.AddComponent<MySafeArea>().canvasScaler = scaler;
        return go;
    }

    private static void BuildLevels(Transform root, CanvasScaler scaler)
    {
        var levels = SafeContainer("Levels", root, scaler);

        var pill = Ui.Element("Pill", levels.Transform);
        Ui.Rect(pill).Place(new Vector2(0.5f, 0), new Vector2(0, Margin), new Vector2(360, 78), new Vector2(0.5f, 0));
        var pillImage = Ui.SlicedImage(pill, Sprites.Panel, HudLook.Pill);
        pillImage.RaycastTarget = false;

        var caption = Ui.Label("txtLevel", levels.Transform, "<color=#BFD4FF>LEVEL</color>", 40, Color.White);
        Ui.Rect(caption).Place(new Vector2(0.5f, 0), new Vector2(-8, Margin), new Vector2(200, 78), new Vector2(1, 0));
        caption.GetComponent<Text>()!.Alignment = TextAnchor.MiddleRight;
        var levelText = Ui.Label("LevelText", levels.Transform, "1", 58, Color.White);
        Ui.Rect(levelText).Place(new Vector2(0.5f, 0), new Vector2(8, Margin - 2), new Vector2(160, 82), new Vector2(0, 0));
        levelText.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
        levelText.GetComponent<Text>()!.Outline = 3;

        // The progress bar: one share per cleared zone, with the share in words on it.
        var bar = Ui.Element("Image", levels.Transform);
        Ui.Rect(bar).Place(new Vector2(0.5f, 0), new Vector2(0, Margin + 88), new Vector2(340, 36), new Vector2(0.5f, 0));
        Ui.SlicedImage(bar, Sprites.ProgressFrame, Color.White).RaycastTarget = false;
        var fill = Ui.Element("FillBar", bar.Transform);
        Ui.Rect(fill).Stretch(5, 5, 5, 5);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = HudLook.ProgressFill;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0;
        fillImage.CornerRadius = 13;
        fillImage.RaycastTarget = false;
        var label = Ui.Label("txtProgress", bar.Transform, "0%", 24, Color.White);
        Ui.Rect(label).Stretch();
        label.GetComponent<Text>()!.Outline = 2;
        label.AddComponent<ProgressLabel>().fill = fillImage;
    }

    /// <summary>The coin counter and the shop and wheel buttons; returns the coin label.</summary>
    private static Text BuildLeftPin(Transform root, CanvasScaler scaler)
    {
        var pin = SafeContainer("LeftPin", root, scaler);

        var coins = Ui.CoinCounter("Coins", pin.Transform, "Img_Coin", 78, 44);
        Ui.Rect(coins).Place(new Vector2(0, 0), new Vector2(Margin, Margin), new Vector2(250, 78));
        var coinText = coins.Transform.Find("txtCoin")!.GameObject.GetComponent<Text>()!;

        IconButton("Btn_Shop", pin.Transform, new Vector2(0, 0), new Vector2(Margin, TopBand + Margin), ButtonColor.Green, Icons.Shop, "SHOP");
        IconButton("Btn_LuckyDraw", pin.Transform, new Vector2(0, 0), new Vector2(Margin, TopBand + Margin + SideButton + 56), ButtonColor.Purple, Icons.Wheel, "SPIN");
        return coinText;
    }

    /// <summary>The pause button, the token icon beside it, and the retry and skip buttons; returns the pause button.</summary>
    private static Button BuildRightPin(Transform root, CanvasScaler scaler)
    {
        var pin = SafeContainer("RightPin", root, scaler);
        var pause = PauseTemplate.BuildHudButton(pin.Transform);
        var token = StatisticsIcon.Create(pin.Transform);
        Ui.Rect(token).Place(new Vector2(1, 0), new Vector2(-Margin - PauseTemplate.HudButtonSize - 16, Margin + 4), new Vector2(70, 70), new Vector2(1, 0));

        IconButton("Btn_Retry", pin.Transform, new Vector2(1, 0), new Vector2(-Margin, TopBand + Margin), ButtonColor.Orange, Icons.Retry, "RETRY");
        var skip = IconButton("Btn_Skip", pin.Transform, new Vector2(1, 0), new Vector2(-Margin, TopBand + Margin + SideButton + 56), ButtonColor.Blue, Icons.Skip, "SKIP");
        var badge = Ui.Element("Img_Adv", skip.Transform);
        Ui.Rect(badge).Place(new Vector2(1, 0), new Vector2(10, -10), new Vector2(64, 64), new Vector2(1, 0));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Icons.AdBadge;
        badgeImage.RaycastTarget = false;
        return pause;
    }

    /// <summary>A round button with an icon and a caption under it, pinned at <paramref name="anchor"/>.</summary>
    private static GameObject IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, ButtonColor color, Sprite icon, string caption)
    {
        var go = Ui.RoundButton(name, parent, color, icon, 30);
        Ui.Rect(go).Place(anchor, position, new Vector2(SideButton, SideButton));
        var label = Ui.Label("txt", go.Transform, caption, 30, Color.White);
        Ui.Rect(label).Place(new Vector2(0.5f, 1), new Vector2(0, 4), new Vector2(SideButton + 40, 44), new Vector2(0.5f, 0));
        label.GetComponent<Text>()!.Outline = 3;
        return go;
    }

    /// <summary>The tip that a skip was not granted: a small pill that grows to 2.5 times its size and back.</summary>
    private static GameObject BuildSkipTip(Transform root)
    {
        var tip = Ui.Element("Img_Tip", root);
        Ui.Rect(tip).Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(340, 64));
        var image = Ui.SlicedImage(tip, Sprites.Panel, HudLook.TipBack);
        image.RaycastTarget = false;
        var text = Ui.Label("txt", tip.Transform, "No video ready yet!", 22, Color.White);
        Ui.Rect(text).Stretch(12, 4, 12, 4);
        text.GetComponent<Text>()!.Outline = 1.2f;
        tip.SetActive(false);
        return tip;
    }
}

/// <summary>
/// The gun shop: the wheel button, the coin count and the close button along the top, the show area with the
/// selected gun large, and a 3 × 3 grid of goods cards (a show button with the animal's name and a lock while
/// locked, a price tag under it); the purchase tip pops in the middle.
/// </summary>
internal static class ShopTemplate
{
    public const float CellWidth = 300;
    public const float CellHeight = 330;
    private const float Gap = 20;
    private const float GridTop = 690;

    public static void Build(Transform root)
    {
        var panel = Ui.Dim("ShopPanel", root);
        // The frame keeps the reference width on any window, as tall as the window allows above the banner.
        var frame = Ui.Element("Img_Frame", panel.Transform);
        Ui.Column(Ui.Rect(frame), 1032, 20, 150);
        Ui.SlicedImage(frame, Sprites.Panel, Color.FromHex(0xF3F6FC));

        Ui.TopBar(panel.Transform, "Btn_luckyDraw", ButtonColor.Purple, Icons.Wheel, 22);

        var stage = Ui.Element("Img_ShowPanel", panel.Transform);
        Ui.Rect(stage).Place(new Vector2(0.5f, 0), new Vector2(0, 425), new Vector2(900, 450), new Vector2(0.5f, 0.5f));
        var stageImage = Ui.SlicedImage(stage, Sprites.Panel, Color.FromHex(0xCFE3FF));
        stageImage.RaycastTarget = false;

        var zone = Ui.Element("GoodsZone", panel.Transform);
        Ui.Rect(zone).Place(new Vector2(0.5f, 0), new Vector2(0, GridTop), new Vector2(3 * CellWidth + 2 * Gap, 3 * CellHeight + 2 * Gap), new Vector2(0.5f, 0));
        for (var id = 0; id < GunCatalogue.Count; id++)
        {
            BuildGoods(zone.Transform, id);
        }

        var (tip, _) = Ui.Tip(panel.Transform, ShopArt.TipSuccess, "Bought!", "Need 200", 22, 54, 8);
        Ui.Rect(tip).Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(180, 64), new Vector2(0.5f, 0.5f));

        var shop = panel.AddComponent<ShopPanel>();
        shop.showBtnBG = ShopArt.Card;
        shop.showBtnSelect = ShopArt.CardSelected;
        shop.buyBtnBG = ShopArt.PriceTag;
        shop.buyBtnBought = ShopArt.Owned;
        shop.imgTip = tip.Transform;
        shop.spSucc = ShopArt.TipSuccess;
        shop.spFail = ShopArt.TipFail;
        panel.SetActive(false);
    }

    /// <summary>The goods button of gun <paramref name="id"/>: its name ends in the ID, which the shop reads.</summary>
    private static void BuildGoods(Transform zone, int id)
    {
        var cell = Ui.Element("Goods" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), zone);
        var col = id % 3;
        var row = id / 3;
        Ui.Rect(cell).Place(new Vector2(0, 0), new Vector2(col * (CellWidth + Gap), row * (CellHeight + Gap)), new Vector2(CellWidth, CellHeight), new Vector2(0, 0));
        Ui.Rect(cell).Pivot = new Vector2(0.5f, 0.5f);
        Ui.Rect(cell).AnchoredPosition = new Vector2(col * (CellWidth + Gap) + CellWidth / 2, row * (CellHeight + Gap) + CellHeight / 2);

        var show = Ui.Element("Img_BG", cell.Transform);
        Ui.Rect(show).Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(CellWidth - 10, 262), new Vector2(0.5f, 0));
        Ui.SlicedImage(show, ShopArt.Card, Color.White);
        var name = Ui.Label("txtName", show.Transform, AnimalGuns.Names[id].ToUpperInvariant(), 30, HudLook.TextMuted);
        Ui.Rect(name).Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(CellWidth - 30, 40), new Vector2(0.5f, 1));
        name.GetComponent<Text>()!.Shadow = Vector2.Zero;
        var lockCover = Ui.Element("Img_Lock", show.Transform);
        Ui.Rect(lockCover).Stretch(8, 8, 8, 14);
        var cover = Ui.SlicedImage(lockCover, Sprites.Panel, new Color(0.16f, 0.2f, 0.33f, 0.55f));
        cover.RaycastTarget = false;
        var lockIcon = Ui.Element("Icon", lockCover.Transform);
        Ui.Rect(lockIcon).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(110, 110));
        var lockImage = lockIcon.AddComponent<Image>();
        lockImage.Sprite = Icons.Lock;
        lockImage.RaycastTarget = false;
        show.AddComponent<Button>();

        var buy = Ui.Element("ImgCoinBG", cell.Transform);
        Ui.Rect(buy).Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(200, 64), new Vector2(0.5f, 1));
        Ui.SlicedImage(buy, ShopArt.PriceTag, Color.White);
        var priceCoin = Ui.Element("Img_Coin", buy.Transform);
        Ui.Rect(priceCoin).Place(new Vector2(0, 0.5f), new Vector2(14, -3), new Vector2(48, 48), new Vector2(0, 0.5f));
        var priceCoinImage = priceCoin.AddComponent<Image>();
        priceCoinImage.Sprite = Sprites.Coin;
        priceCoinImage.RaycastTarget = false;
        var price = Ui.Label("txtPrice", buy.Transform, ShopPanel.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 40, Color.White);
        Ui.Rect(price).Stretch(62, 0, 10, 8);
        price.GetComponent<Text>()!.Outline = 2.5f;
        buy.AddComponent<Button>();
        buy.AddComponent<ButtonFeel>();
    }
}

/// <summary>The win and lose panels: a dimmed screen, a card that pops in, a title, a line, and one wide button.</summary>
internal static class EndPanelTemplate
{
    public static void BuildWin(Transform root)
    {
        var panel = Ui.Dim("WinGamePanel", root);
        var card = Ui.Card(panel.Transform, new Vector2(860, 860), "LEVEL CLEAR!", ButtonColor.Green);

        var rays = Ui.Rays("Img_Rays", card.Transform, Palette.Gold.WithAlpha(0.55f), -25f);
        Ui.Rect(rays).Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 600), new Vector2(0.5f, 0.5f));
        var star = Ui.Element("Img_Star", card.Transform);
        Ui.Rect(star).Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(260, 260), new Vector2(0.5f, 0.5f));
        var starImage = star.AddComponent<Image>();
        starImage.Sprite = Icons.Star;
        starImage.RaycastTarget = false;

        var level = Ui.CardLine("txtLevel", card.Transform, "Level 1", 64, Palette.TextDark, 500, 84);

        var coins = Ui.Element("Coins", card.Transform);
        Ui.Rect(coins).Place(new Vector2(0.5f, 0), new Vector2(0, 590), new Vector2(300, 70), new Vector2(0.5f, 0));
        var coinIcon = Ui.Element("Img_Coin", coins.Transform);
        Ui.Rect(coinIcon).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(70, 70), new Vector2(0, 0.5f));
        coinIcon.AddComponent<Image>().Sprite = Sprites.Coin;
        var coinText = Ui.Label("txtCoin", coins.Transform, "0", 52, Palette.GoldDark);
        Ui.Rect(coinText).Place(new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(216, 70), new Vector2(0, 0.5f));
        var coinLabel = coinText.GetComponent<Text>()!;
        coinLabel.Alignment = TextAnchor.MiddleLeft;
        coinLabel.Shadow = Vector2.Zero;

        var button = Ui.WideButton("Btn_Next", card.Transform, "NEXT", ButtonColor.Green, Icons.Play);
        var win = panel.AddComponent<WinGamePanel>();
        win.btn = button.GetComponent<Button>();
        var intro = panel.AddComponent<PanelIntro>();
        intro.card = card.Transform;
        intro.clip = Sounds.Win;
        intro.levelLabel = level.GetComponent<Text>();
        intro.coinLabel = coinLabel;
        panel.SetActive(false);
    }

    public static void BuildLose(Transform root)
    {
        var panel = Ui.Dim("LoseGamePanel", root);
        var card = Ui.Card(panel.Transform, new Vector2(860, 760), "OUT OF ROOM", ButtonColor.Red);
        Ui.CardLine("txtInfo", card.Transform, "A block reached the red line.", 44, Palette.TextDark, 220, 70);
        var level = Ui.CardLine("txtLevel", card.Transform, "Level 1", 60, Palette.TextDark, 320, 84);
        Ui.CardLine("txtHint", card.Transform, "Clear the blocks nearest the line first!", 38, HudLook.TextMuted, 420, 60);

        var button = Ui.WideButton("Btn_Retry", card.Transform, "RETRY", ButtonColor.Orange, Icons.Retry);
        var lose = panel.AddComponent<LoseGamePanel>();
        lose.btn = button.GetComponent<Button>();
        var intro = panel.AddComponent<PanelIntro>();
        intro.card = card.Transform;
        intro.clip = Sounds.Lose;
        intro.levelLabel = level.GetComponent<Text>();
        // The player first sees what crossed the line; then the panel covers the field.
        intro.delay = 0.9f;
        panel.SetActive(false);
    }
}

/// <summary>The tutorial overlay: a hand that drags across the field and lets go, two lines of words and an OK button.</summary>
internal static class GuidanceTemplate
{
    public static void Build(Transform root)
    {
        var panel = Ui.Element("GuidancePanel", root);
        Ui.Rect(panel).Stretch();
        var shade = panel.AddComponent<Image>();
        shade.Color = new Color(0.03f, 0.05f, 0.12f, 0.45f);

        var title = Ui.Label("txtTitle", panel.Transform, "DRAG TO AIM", 84, Color.White);
        Ui.Rect(title).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(1000, 110));
        title.GetComponent<Text>()!.Outline = 5;
        var sub = Ui.Label("txtSub", panel.Transform, "let go to fire", 56, Palette.Gold);
        Ui.Rect(sub).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(1000, 80));
        sub.GetComponent<Text>()!.Outline = 4;

        var track = Ui.Element("Track", panel.Transform);
        Ui.Rect(track).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(560, 14));
        var trackImage = Ui.SlicedImage(track, Sprites.ProgressFill, Color.White.WithAlpha(0.35f));
        trackImage.RaycastTarget = false;

        var hand = Ui.Element("ImgGuidanceAni", panel.Transform);
        Ui.Rect(hand).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(200, 200), new Vector2(0.3f, 0.1f));
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = Icons.Hand;
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;
        hand.AddComponent<Animator>();
        hand.AddComponent<GuidanceHand>();

        var ok = Ui.WideButton("Btn_OK", panel.Transform, "GOT IT", ButtonColor.Green, Icons.Check);
        Ui.Rect(ok).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(520, 150));
        panel.AddComponent<GuidancePanel>();
        panel.SetActive(false);
    }
}

/// <summary>The HUD's own colours beside the palette's.</summary>
internal static class HudLook
{
    public static Color Pill => new(0.06f, 0.09f, 0.2f, 0.62f);
    public static Color TipBack => new(0.1f, 0.12f, 0.24f, 0.92f);
    public static Color ProgressFill => Color.FromHex(0x7CE07A);
    public static Color TextMuted => Color.FromHex(0x6B7391);

    public static Color Tint(ButtonColor color) => Sprites.ButtonBase(color);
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
