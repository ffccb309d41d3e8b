/*
 * Builds the two panels that end a level and leaves both switched off under the UI root. Each
 * method first lays out the card with its lines and button, then adds the panel's components and
 * hands them the elements just made, so an element has to exist before the wiring that refers to
 * it. PanelIntro serves both panels with a card, a sound and a level label; the win panel also
 * carries WinPayout, which receives the stars, the coin row and the best line.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>The win and lose panels: a dimmed screen, a card that pops in, a title, a line, and one wide button.</summary>
internal static class EndPanelTemplate
{
    // The three stars of a win: the middle one larger and higher, as on a podium. Centres from the card's top edge.
    private static readonly (float X, float Y, float Side)[] StarPlaces = [(-200, 330, 190), (0, 290, 240), (200, 330, 190)];

    /// <param name="root">The UI root.</param>
    /// <param name="hudCoin">The HUD's coin icon, where the win's coins fly.</param>
    public static void BuildWin(Transform root, Transform hudCoin)
    {
        var panel = Ui.Dim("WinGamePanel", root);
        var card = Ui.Card(panel.Transform, new Vector2(860, 860), "LEVEL CLEAR!", ButtonColor.Green);

        // Created before the stars because later siblings are drawn on top: the rays stay behind
        // them.
        var rays = Ui.Rays("Img_Rays", card.Transform, Palette.Gold.WithAlpha(0.55f), -25f);
        Ui.Rect(rays).Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 600), new Vector2(0.5f, 0.5f));
        var starRow = Ui.Element("Stars", card.Transform);
        Ui.Rect(starRow).Stretch();
        var stars = new Image[StarPlaces.Length];
        for (var i = 0; i < StarPlaces.Length; i++)
        {
            // y runs down from the card's top edge and the pivot is the star's centre. The middle
            // star spans -120 to 120 across and the left one -295 to -105, so they overlap by 15
            // units and the later star covers the earlier.
            var (x, y, side) = StarPlaces[i];
            var star = Ui.Element("Img_Star" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), starRow.Transform);
            Ui.Rect(star).Place(new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(side, side), new Vector2(0.5f, 0.5f));
            var image = star.AddComponent<Image>();
            image.Sprite = Icons.Star;
            image.RaycastTarget = false;
            stars[i] = image;
        }

        var level = Ui.CardLine("txtLevel", card.Transform, "Level 1", 64, Palette.TextDark, 470, 84);

        var coins = Ui.Element("Coins", card.Transform);
        // The row is filled exactly: an 80 wide icon, a gap of 16, then the label from 96 with a
        // width of 164, which ends at 260. Widen the row along with the label.
        Ui.Rect(coins).Place(new Vector2(0.5f, 0), new Vector2(0, 560), new Vector2(260, 80), new Vector2(0.5f, 0));
        var coinIcon = Ui.Element("Img_Coin", coins.Transform);
        Ui.Rect(coinIcon).Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(80, 80), new Vector2(0, 0.5f));
        coinIcon.AddComponent<Image>().Sprite = Sprites.Coin;
        var coinText = Ui.Label("txtCoin", coins.Transform, "+0", 60, Palette.GoldDark);
        Ui.Rect(coinText).Place(new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(164, 80), new Vector2(0, 0.5f));
        var coinLabel = coinText.GetComponent<Text>()!;
        coinLabel.Alignment = TextAnchor.MiddleLeft;
        coinLabel.Shadow = Vector2.Zero;
        var best = Ui.CardLine("txtBest", card.Transform, "", 36, HudLook.TextMuted, 640, 50);

        var button = Ui.WideButton("Btn_Next", card.Transform, "NEXT", ButtonColor.Green, Icons.Play);
        var win = panel.AddComponent<WinGamePanel>();
        win.btn = button.GetComponent<Button>();
        var intro = panel.AddComponent<PanelIntro>();
        intro.card = card.Transform;
        intro.clip = Sounds.Win;
        intro.levelLabel = level.GetComponent<Text>();
        var payout = panel.AddComponent<WinPayout>();
        payout.stars = stars;
        payout.coinLabel = coinLabel;
        payout.bestLabel = best.GetComponent<Text>();
        payout.coinIcon = coinIcon.Transform;
        // This icon lies outside the panel, so the HUD's coin counter must be built before this
        // method is called.
        payout.hudCoin = hudCoin;
        payout.intro = intro;
        // 860 equals the card's height, as 760 does for the lose card; change the two together.
        ModesTemplate.EndButtons(panel, 860, saveRun: true, win: true);
        panel.SetActive(false);
    }

    public static void BuildLose(Transform root)
    {
        var panel = Ui.Dim("LoseGamePanel", root);
        var card = Ui.Card(panel.Transform, new Vector2(860, 760), "OUT OF ROOM", ButtonColor.Red);
        // The three lines start 100 units apart, at 220, 320 and 420.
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
        ModesTemplate.EndButtons(panel, 760, saveRun: true, win: false);
        panel.SetActive(false);
    }
}
