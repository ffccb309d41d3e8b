using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The prize wheel's panel, "LuckyDrawPanel", under the UI root: along the top the shop button, the coin count
/// and the close button ("TopPin"); a title ribbon; the wheel ("Draw": the turning disc "ImgPanel" under a
/// fixed pointer and hub) over slowly turning rays; the spin button "Btn_Adv" (its first child the draws label)
/// with the cooldown cover over it; a line on the prizes ("ImgPrize"); the two tips. The middle block is
/// centred on the screen and ends well above the banner strip at the bottom.
/// </summary>
internal static class WheelTemplate
{
    private const float WheelY = -140;
    private const float ButtonY = 410;
    private static readonly Vector2 ButtonSize = new(600, 170);

    public static void Build(Transform root)
    {
        var panel = Ui.Dim("LuckyDrawPanel", root);
        panel.GetComponent<Image>()!.Color = new Color(0.05f, 0.03f, 0.14f, 0.84f);

        var rays = Ui.Rays("Img_Rays", panel.Transform, Palette.ButtonPurple.WithAlpha(0.55f), 10f);
        Ui.Rect(rays).Place(new Vector2(0.5f, 0.5f), new Vector2(0, WheelY), new Vector2(1500, 1500));

        Ui.TopBar(panel.Transform, "Btn_Shop", ButtonColor.Green, Icons.Shop, 26);

        var ribbon = Ui.Element("Img_Title", panel.Transform);
        Ui.Rect(ribbon).Place(new Vector2(0.5f, 0.5f), new Vector2(0, WheelY - 560), new Vector2(720, 140));
        Ui.SlicedImage(ribbon, Icons.Ribbon, HudLook.Tint(ButtonColor.Purple)).RaycastTarget = false;
        var title = Ui.Label("txtTitle", ribbon.Transform, "LUCKY WHEEL", 68, Color.White);
        Ui.Rect(title).Stretch(20, 0, 20, 22);
        title.GetComponent<Text>()!.Outline = 4;

        var draw = Ui.Element("Draw", panel.Transform);
        Ui.Rect(draw).Place(new Vector2(0.5f, 0.5f), new Vector2(0, WheelY), new Vector2(WheelArt.DiscSize, WheelArt.DiscSize));
        var disc = Ui.Element("ImgPanel", draw.Transform);
        Ui.Rect(disc).Stretch();
        var discImage = disc.AddComponent<Image>();
        discImage.Sprite = WheelArt.Disc;
        discImage.RaycastTarget = false;
        var hub = Ui.Element("Img_Hub", draw.Transform);
        Ui.Rect(hub).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var hubImage = hub.AddComponent<Image>();
        hubImage.Sprite = WheelArt.Hub;
        hubImage.RaycastTarget = false;
        var pointer = Ui.Element("Img_Pointer", draw.Transform);
        Ui.Rect(pointer).Place(new Vector2(0.5f, 0), new Vector2(0, -44), new Vector2(110, 150), new Vector2(0.5f, 0));
        var pointerImage = pointer.AddComponent<Image>();
        pointerImage.Sprite = WheelArt.Pointer;
        pointerImage.RaycastTarget = false;

        var look = BuildSpinButton(panel.Transform);
        var cover = BuildCover(panel.Transform, out var countdown);

        var prizes = Ui.Element("ImgPrize", panel.Transform);
        Ui.Rect(prizes).Place(new Vector2(0.5f, 0.5f), new Vector2(0, ButtonY + 160), new Vector2(760, 76));
        Ui.SlicedImage(prizes, Sprites.Panel, HudLook.Pill).RaycastTarget = false;
        var line = Ui.Label("txt", prizes.Transform, "Watch a video, spin, win up to <color=#FFC93C>100</color> coins!", 36, Color.White);
        Ui.Rect(line).Stretch(16, 0, 16, 4);
        line.GetComponent<Text>()!.RichText = true;
        line.GetComponent<Text>()!.Outline = 2;

        // While the wheel turns nothing on the panel answers the pointer.
        var blocker = Ui.Element("Img_Spinning", panel.Transform);
        Ui.Rect(blocker).Stretch();
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);

        var (tip, tipImage) = Ui.Tip(panel.Transform, WheelArt.TipNoVideo, "No video ready yet!", "No spins left today!", 24, 56, 10);
        Ui.Rect(tip).Place(new Vector2(0.5f, 0.5f), new Vector2(0, WheelY), WheelArt.TipNoVideo.Size);

        var wheel = panel.AddComponent<LuckyDrawPanel>();
        wheel.spNoAD = WheelArt.TipNoVideo;
        wheel.spNoDraw = WheelArt.TipNoDraws;
        wheel.imgTip = tipImage;
        wheel.txtTime = countdown;
        wheel.cover = cover.Transform;
        wheel.btnCover = blocker.Transform;
        look.wheel = wheel;
        WheelSounds.AddTo(panel, disc.Transform);
        panel.SetActive(false);
    }

    /// <summary>
    /// The green spin button: its first child is the draws label, with "spins used today" beside it, then the video
    /// mark and the word; its <see cref="SpinButtonLook"/> greys it when no draws are left.
    /// </summary>
    private static SpinButtonLook BuildSpinButton(Transform panel)
    {
        var go = Ui.Element("Btn_Adv", panel);
        Ui.Rect(go).Place(new Vector2(0.5f, 0.5f), new Vector2(0, ButtonY), ButtonSize);
        var face = Ui.SlicedImage(go, Sprites.Button(ButtonColor.Green), Color.White);
        var count = Ui.Label("txtAdv", go.Transform, "(0/20)", 40, Color.White);
        Ui.Rect(count).Stretch(110, 100, 300, 24);
        var countText = count.GetComponent<Text>()!;
        countText.Outline = 2.5f;
        countText.Alignment = TextAnchor.MiddleRight;
        var caption = Ui.Label("txtUsed", go.Transform, "spins used today", 28, Color.FromHex(0xE8FFE0));
        Ui.Rect(caption).Stretch(312, 102, 14, 26);
        var captionText = caption.GetComponent<Text>()!;
        captionText.Alignment = TextAnchor.MiddleLeft;
        captionText.Outline = 2f;
        var badge = Ui.Element("Img_Adv", go.Transform);
        Ui.Rect(badge).Place(new Vector2(0, 0.5f), new Vector2(44, -8), new Vector2(98, 77), new Vector2(0, 0.5f));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Icons.AdBadge;
        badgeImage.RaycastTarget = false;
        var word = Ui.Label("txt", go.Transform, "SPIN!", 86, Color.White);
        Ui.Rect(word).Stretch(150, 6, 40, 66);
        word.GetComponent<Text>()!.Outline = 4;
        Ui.FocusRing(go, 14, Icons.FocusFrame);
        count.Transform.SetSiblingIndex(0);
        go.AddComponent<Button>();
        go.AddComponent<ButtonFeel>();
        var look = go.AddComponent<SpinButtonLook>();
        look.face = face;
        look.badge = badgeImage;
        look.word = word.GetComponent<Text>();
        return look;
    }

    /// <summary>The cooldown cover: a dark plate over the spin button that takes its touches, with the seconds left.</summary>
    private static GameObject BuildCover(Transform panel, out Text countdown)
    {
        var cover = Ui.Element("Img_Cover", panel);
        Ui.Rect(cover).Place(new Vector2(0.5f, 0.5f), new Vector2(0, ButtonY - 3), ButtonSize + new Vector2(12, 12));
        Ui.SlicedImage(cover, Sprites.Panel, new Color(0.1f, 0.08f, 0.22f, 1f));
        var caption = Ui.Label("txt", cover.Transform, "NEXT SPIN IN", 38, Color.FromHex(0xBFD4FF));
        Ui.Rect(caption).Stretch(20, 14, 20, 100);
        caption.GetComponent<Text>()!.Shadow = Vector2.Zero;
        var time = Ui.Label("txtTime", cover.Transform, "30s", 80, Palette.Gold);
        Ui.Rect(time).Stretch(20, 62, 20, 14);
        var text = time.GetComponent<Text>()!;
        text.Outline = 3;
        countdown = text;
        cover.SetActive(false);
        return cover;
    }
}
