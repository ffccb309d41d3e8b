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
