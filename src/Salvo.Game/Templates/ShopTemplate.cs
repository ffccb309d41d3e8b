using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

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
        frame.AddComponent<BannerClearance>().bottom = 150;
        Ui.SlicedImage(frame, Sprites.Panel, Color.FromHex(0xF3F6FC));

        Ui.TopBar(panel.Transform, "Btn_luckyDraw", ButtonColor.Purple, Icons.Wheel, 22);

        var stage = Ui.Element("Img_ShowPanel", panel.Transform);
        Ui.Rect(stage).Place(new Vector2(0.5f, 0), new Vector2(0, 425), new Vector2(900, 450), new Vector2(0.5f, 0.5f));
        Ui.SlicedImage(stage, Sprites.Panel, Color.FromHex(0xCFE3FF));
        // The show area takes the hand: a drag on it turns the gun.
        stage.AddComponent<PreviewTurntable>();
        var (previewName, previewPrice, previewInPlay) = BuildPreviewInfo(panel.Transform);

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
        shop.previewName = previewName;
        shop.previewPrice = previewPrice;
        shop.previewInPlay = previewInPlay;
        panel.SetActive(false);
    }

    /// <summary>
    /// The caption of the show area, beside it (the area's own children are its models): the gun's name at the
    /// top left, and at the top right either its price with the coin (a gun for sale) or the IN PLAY badge.
    /// </summary>
    private static (Text Name, GameObject Price, GameObject InPlay) BuildPreviewInfo(Transform panel)
    {
        var info = Ui.Element("Img_ShowInfo", panel);
        Ui.Rect(info).Place(new Vector2(0.5f, 0), new Vector2(0, 225), new Vector2(860, 72), new Vector2(0.5f, 0));
        var name = Ui.Label("txtName", info.Transform, "", 52, HudLook.TextMuted);
        Ui.Rect(name).Stretch(20, 0, 400, 0);
        var nameText = name.GetComponent<Text>()!;
        nameText.Alignment = TextAnchor.MiddleLeft;
        nameText.Shadow = Vector2.Zero;

        var price = Ui.Element("Img_Price", info.Transform);
        Ui.Rect(price).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(220, 72), new Vector2(1, 0.5f));
        Ui.SlicedImage(price, ShopArt.PriceTag, Color.White).RaycastTarget = false;
        PriceTagContent(price.Transform, 54, 46, 72, 12);

        var inPlay = Ui.Element("Img_InPlay", info.Transform);
        Ui.Rect(inPlay).Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(240, 72), new Vector2(1, 0.5f));
        Ui.SlicedImage(inPlay, Sprites.Button(ButtonColor.Green), Color.White).RaycastTarget = false;
        var check = Ui.Picture("Icon", inPlay.Transform, Icons.Check);
        Ui.Rect(check).Place(new Vector2(0, 0.5f), new Vector2(12, -3), new Vector2(52, 52), new Vector2(0, 0.5f));
        var word = Ui.Label("txt", inPlay.Transform, ShopPanel.InPlayWord, 40, Color.White);
        Ui.Rect(word).Stretch(64, 0, 12, 8);
        word.GetComponent<Text>()!.Outline = 2.5f;
        price.SetActive(false);
        inPlay.SetActive(false);
        return (nameText, price, inPlay);
    }

    /// <summary>
    /// The inside of a price tag: the coin, <paramref name="coinSide"/> canvas units square, at its left, and the
    /// price "txtPrice" in <paramref name="fontSize"/> between <paramref name="left"/> and <paramref name="right"/>.
    /// </summary>
    private static void PriceTagContent(Transform tag, float coinSide, float fontSize, float left, float right)
    {
        var coin = Ui.Picture("Img_Coin", tag, Sprites.Coin);
        Ui.Rect(coin).Place(new Vector2(0, 0.5f), new Vector2(14, -3), new Vector2(coinSide, coinSide), new Vector2(0, 0.5f));
        var amount = Ui.Label("txtPrice", tag, ShopPanel.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), fontSize, Color.White);
        Ui.Rect(amount).Stretch(left, 0, right, 8);
        amount.GetComponent<Text>()!.Outline = 2.5f;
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
        var lockIcon = Ui.Picture("Icon", lockCover.Transform, Icons.Lock);
        Ui.Rect(lockIcon).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(110, 110));
        // The gun in play: a check badge in the card's top right corner (over the green frame of its card).
        var badge = Ui.Picture("Img_InPlay", show.Transform, Icons.RoundButton(ButtonColor.Green));
        Ui.Rect(badge).Place(new Vector2(1, 0), new Vector2(14, -14), new Vector2(76, 76), new Vector2(1, 0));
        Ui.Glyph(badge, Icons.Check, 14);
        badge.SetActive(false);
        Ui.FocusRing(show, 12, Icons.FocusFrame);
        show.AddComponent<Button>();
        show.AddComponent<ButtonFeel>();

        var buy = Ui.Element("ImgCoinBG", cell.Transform);
        Ui.Rect(buy).Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(200, 64), new Vector2(0.5f, 1));
        Ui.SlicedImage(buy, ShopArt.PriceTag, Color.White);
        PriceTagContent(buy.Transform, 48, 40, 62, 10);
        Ui.FocusRing(buy, 12, Icons.FocusFrame);
        buy.AddComponent<Button>();
        buy.AddComponent<ButtonFeel>();

        // Over an owned gun's grey tag: OWNED, or IN PLAY for the gun in play (the tag's own children are its price).
        var owned = Ui.Label("txtOwned", cell.Transform, ShopPanel.OwnedWord, 34, HudLook.TextMuted);
        Ui.Rect(owned).Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(160, 56), new Vector2(0.5f, 1));
        var ownedText = owned.GetComponent<Text>()!;
        ownedText.Shadow = Vector2.Zero;
        ownedText.RaycastTarget = false;
        owned.SetActive(false);
    }
}
