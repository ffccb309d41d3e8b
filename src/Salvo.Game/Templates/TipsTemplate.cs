using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The prize popup, "PrizeTipsPanel", under the UI root: a dimmed screen; the card "Img_Con" with its ribbon,
/// turning rays "Img_Flash" and the six prize hints (a pile of coins that grows with the prize and the amount
/// won, "+50"); the button "Btn_Ok"; the start point of the coin burst on the pile; and the hidden templates of
/// the burst's images. The coins fly to the HUD's coin icon, <c>coinTarget</c>.
/// </summary>
internal static class TipsTemplate
{
    private static readonly Vector2 CardSize = new(820, 880);

    /// <summary>Centre of the coin pile, from the card's top edge.</summary>
    private const float PileY = 300f;

    private const float CoinSide = 150f;

    private static readonly int[] Amounts = [5, 10, 20, 30, 50, 100];

    // The pile of each prize, coin centres from the pile's centre in coin sides: one coin for the smallest,
    // six in three rows for the biggest. Listed back to front.
    private static readonly Vector2[][] Piles =
    [
        [new(0, 0)],
        [new(-0.32f, 0.08f), new(0.32f, -0.08f)],
        [new(-0.45f, 0.25f), new(0.45f, 0.25f), new(0, -0.3f)],
        [new(-0.85f, 0.3f), new(0.85f, 0.3f), new(-0.28f, -0.28f), new(0.28f, 0.28f)],
        [new(-0.85f, 0.35f), new(0, 0.4f), new(0.85f, 0.35f), new(-0.45f, -0.25f), new(0.45f, -0.25f)],
        [new(-0.9f, 0.45f), new(0, 0.5f), new(0.9f, 0.45f), new(-0.45f, -0.1f), new(0.45f, -0.1f), new(0, -0.65f)],
    ];

    // Side of a burst image template in canvas units; the burst draws it at twice that (about 64 to 84).
    private static readonly float[] BurstCoinSide = [32, 33, 35, 37, 39, 42];

    private static Sprite? shade;

    // The dim lives in the sprite: the burst sets the image's colour to clear white and back to opaque white.
    private static Sprite Shade => shade ??= MakeShade();

    public static void Build(Transform root, Transform coinTarget)
    {
        var tips = Ui.Element("PrizeTipsPanel", root);
        Ui.Rect(tips).Stretch();
        tips.AddComponent<Image>().Sprite = Shade;

        var card = Ui.Card(tips.Transform, CardSize, "YOU WON!", ButtonColor.Orange);
        card.Name = "Img_Con";

        var flash = Ui.Rays("Img_Flash", card.Transform, Palette.Gold.WithAlpha(0.6f), -30f);
        Ui.Rect(flash).Place(new Vector2(0.5f, 0), new Vector2(0, PileY), new Vector2(640, 640), new Vector2(0.5f, 0.5f));

        var group = Ui.Element("Img_Group", card.Transform);
        Ui.Rect(group).Stretch();
        var prizes = new List<GameObject>(Amounts.Length);
        for (var i = 0; i < Amounts.Length; i++)
        {
            prizes.Add(BuildHint(group.Transform, i));
        }

        var start = Ui.Element("StartPoint", card.Transform);
        Ui.Rect(start).Place(new Vector2(0.5f, 0), new Vector2(0, PileY), new Vector2(10, 10), new Vector2(0.5f, 0.5f));

        var ok = Ui.WideButton("Btn_Ok", tips.Transform, "COLLECT", ButtonColor.Green, Icons.Check);
        // On the card's lower edge, as the end panels' buttons are.
        Ui.Rect(ok).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20 + CardSize.Y / 2 - 60 - 75), new Vector2(520, 150));

        var templates = Ui.Element("Templates", tips.Transform);
        Ui.Rect(templates).Stretch();
        var coins = new List<Image>(Amounts.Length);
        for (var i = 0; i < Amounts.Length; i++)
        {
            // Bigger prizes burst bigger, brighter coins.
            var tint = Color.Lerp(Color.FromHex(0xE9DCC0), Color.White, i / (Amounts.Length - 1f));
            coins.Add(Template(templates.Transform, "Img_Coin" + i, Sprites.Coin, BurstCoinSide[i], tint));
        }
        var dia = Template(templates.Transform, "Img_Dia", Icons.Token, 34, Palette.ButtonBlue);
        templates.SetActive(false);

        var sound = tips.AddComponent<AudioSource>();
        sound.Clip = Sounds.Coin;

        // Inactive before the manager is added, so that its set-up runs on the first showing, with its fields set.
        tips.SetActive(false);
        var mgr = tips.AddComponent<TipsManager>();
        mgr.prizeLst = prizes;
        mgr.startPoint = start.Transform;
        mgr.imgCon = card.GetComponent<Image>();
        mgr.imgGroup = group.Transform;
        mgr.imgFlash = flash.Transform;
        mgr.coinTargetTrans = coinTarget;
        mgr.diaTargetTrans = root.Find("RightPin/Img_Token") ?? coinTarget;
        mgr.diaPrefab = dia;
        mgr.coinPrefab = coins[0];
        mgr.coinImgLst = coins;
        mgr.coinSound = sound;
    }

    /// <summary>Hint <paramref name="index"/>: its pile of coins over the rays and the amount under it.</summary>
    private static GameObject BuildHint(Transform group, int index)
    {
        var hint = Ui.Element("Prize" + index, group);
        Ui.Rect(hint).Stretch();

        var pile = Ui.Element("Pile", hint.Transform);
        Ui.Rect(pile).Place(new Vector2(0.5f, 0), new Vector2(0, PileY), new Vector2(CoinSide * 3, CoinSide * 2), new Vector2(0.5f, 0.5f));
        var layout = Piles[index];
        var side = index == 0 ? CoinSide * 1.4f : CoinSide;
        for (var k = 0; k < layout.Length; k++)
        {
            var coin = Ui.Element("Img_Coin", pile.Transform);
            Ui.Rect(coin).Place(new Vector2(0.5f, 0.5f), layout[k] * CoinSide, new Vector2(side, side), new Vector2(0.5f, 0.5f));
            var image = coin.AddComponent<Image>();
            image.Sprite = Sprites.Coin;
            image.RaycastTarget = false;
        }

        var amount = Ui.Label("txtAmount", hint.Transform, "+" + Amounts[index].ToString(System.Globalization.CultureInfo.InvariantCulture), 132, Palette.Gold);
        Ui.Rect(amount).Place(new Vector2(0.5f, 0), new Vector2(0, 470), new Vector2(700, 150), new Vector2(0.5f, 0));
        var text = amount.GetComponent<Text>()!;
        text.Outline = 7;
        text.OutlineColor = Palette.GoldDark.WithAlpha(0.95f);
        text.Shadow = new Vector2(0, 6);
        return hint;
    }

    private static Image Template(Transform parent, string name, Sprite sprite, float side, Color tint)
    {
        var go = Ui.Element(name, parent);
        Ui.Rect(go).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static Sprite MakeShade()
    {
        var c = new ArtCanvas(8, 8);
        c.Fill(static _ => true, static _ => new Color(0.02f, 0.04f, 0.1f, 0.72f));
        return c.ToSprite("TipsShade");
    }
}
