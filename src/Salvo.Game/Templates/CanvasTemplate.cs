using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The UI root of every level, laid out for a 1080 × 1920 reference screen that always fits whole on the
/// window (the canvas grows the other way on other shapes). Children, back to front: the full-screen touch
/// field; the HUD in three safe-area containers ("Levels": level number and progress bar at the top centre;
/// "LeftPin": coins, shop and wheel buttons down the left edge; "RightPin": pause button and token icon, retry
/// and skip buttons down the right edge; "LeftPin" also holds the MORE button of the modes); the skip tip; the
/// fast-forward button; then the panels (tutorial, shop, wheel, win, lose, modes, prize tips, pause).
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
        var layout = root.AddComponent<ScreenLayout>();
        layout.scaler = scaler;
        layout.levels = Pin(root, "Levels");
        layout.leftPin = Pin(root, "LeftPin");
        layout.rightPin = Pin(root, "RightPin");
        layout.fastForward = Pin(root, "FastForward");

        GuidanceTemplate.Build(root.Transform);
        ShopTemplate.Build(root.Transform);
        WheelTemplate.Build(root.Transform);
        EndPanelTemplate.BuildWin(root.Transform, root.Transform.Find("LeftPin/Coins/Img_Coin")!);
        EndPanelTemplate.BuildLose(root.Transform);
        ModesTemplate.Build(root.Transform);

        // The prize popup only ever opens over the wheel: its coins fly to the wheel's own coin count, in view.
        TipsTemplate.Build(root.Transform, root.Transform.Find("LuckyDrawPanel/TopPin/Img_Coin/Icon")!);
        PauseTemplate.Build(root.Transform, pause);
        return root;
    }

    private static RectTransform Pin(GameObject root, string name) => (RectTransform)root.Transform.Find(name)!;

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
        IconButton("Btn_Modes", pin.Transform, new Vector2(0, 0), new Vector2(Margin, TopBand + Margin + (2 * (SideButton + 56))), ButtonColor.Blue, Icons.Modes, "MORE");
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
