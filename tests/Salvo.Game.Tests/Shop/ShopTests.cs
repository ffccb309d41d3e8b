/*
 * Drives the shop by simulated taps and checks what a player would see together with the state
 * behind it: coins, goods states, the gun in play and the files on disk. ShopRig starts a level
 * with a chosen balance and finds the buttons by gun ID; the tests open the shop, tap, let frames
 * or seconds pass, and then assert. Order matters throughout, since the shop must be open before
 * its cards are tapped and a purchase's tip blocks further buying until it ends. The singletons
 * are looked up again on each access, so the rig keeps no copies of them.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.Shop;

/// <summary>A level with the tutorial passed and a given balance, and the shop's buttons by gun ID.</summary>
internal sealed class ShopRig : IDisposable
{
    public ShopRig(int coins, Action<string>? prepare = null)
    {
        // The wallet file is written first, so a caller's prepare step can add files or replace
        // it; both are done before the game starts.
        Game = new GameFixture(prepare: d =>
        {
            GameFixture.WriteTc(d, coin: coins, guidance: true);
            prepare?.Invoke(d);
        });
        Game.StartGame();
    }

    public GameFixture Game { get; }

    public ShopPanel Shop => UIManager.Instance!.shopPanel!;

    public GameManager Gm => GameManager.Instance!;

    public Button Show(int id) => Goods(id).Find("Img_BG")!.GameObject.GetComponent<Button>()!;

    public Button Buy(int id) => Goods(id).Find("ImgCoinBG")!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// The gun ID serves as the child index under GoodsZone and as the index into the goods states,
    /// so the order of the cards must match the IDs.
    /// </summary>
    public Transform Goods(int id) => Shop.Transform.Find("GoodsZone")!.GetChild(id);

    public GoodsState State(int id) => UIManager.Instance!.Goods!.state[id];

    public Transform ShowArea => Shop.Transform.Find("Img_ShowPanel")!;

    public void Open()
    {
        Game.Tap(UIManager.Instance!.BtnShop!);
        Game.Host.RunFrames(1);
    }

    public void Close()
    {
        Game.Tap(Shop.btnClose!);
        Game.Host.RunFrames(1);
    }

    /// <summary>Records the IDs the selection callback is called with, passing them on to the gun in play.</summary>
    public List<int> RecordPicks()
    {
        // Call this after the level has started, when the callback exists, and before the taps to
        // be recorded. The wrapper still calls the old callback, so the gun in play really
        // changes.
        var picks = new List<int>();
        var play = Gm.gunSelectCB!;
        Gm.gunSelectCB = id =>
        {
            picks.Add(id);
            play(id);
        };
        return picks;
    }

    /// <summary>Whether gun <paramref name="id"/>'s card carries the in-play badge, and what its owned tag says (null while hidden).</summary>
    public (bool Badge, string? Tag) Marks(int id)
    {
        var tag = Goods(id).Find("txtOwned")!.GameObject;
        return (Show(id).Transform.Find("Img_InPlay")!.GameObject.ActiveSelf, tag.ActiveSelf ? tag.GetComponent<Text>()!.Value : null);
    }

    public int CountUnder(Transform t, string name)
    {
        // Looks at direct children only and needs the exact name, so a loaded copy must be asked
        // for with its "(Clone)" ending.
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.Name == name)
            {
                n++;
            }
        }
        return n;
    }

    public void Dispose() => Game.Dispose();
}

public class ShopTests
{
    /// <summary>
    /// The two balances sit on either side of the price: 200 is just enough and leaves 0, while 199
    /// fails and stays 199.
    /// </summary>
    [Theory]
    [InlineData(200, true, 0)]
    [InlineData(199, false, 199)]
    public void Buying_takes_200_coins_or_shows_the_failure_tip_and_changes_nothing(int coins, bool bought, int left)
    {
        using var rig = new ShopRig(coins);
        rig.Open();
        rig.Game.Tap(rig.Buy(3));

        Assert.Equal(left, rig.Gm.TotalCoin);
        Assert.Equal(bought, rig.State(3).buy);
        Assert.Equal(!bought, rig.State(3).isLock);
        Assert.Equal(bought, rig.State(3).isSelect);
        Assert.Equal(!bought, rig.State(0).isSelect);
        Assert.Equal(bought ? 3 : 0, rig.Gm.rotateGun!.GunID);
        var tip = rig.Shop.imgTip!;
        Assert.True(tip.GameObject.ActiveSelf);
        // One tip image serves both outcomes; only its sprite tells success from failure.
        Assert.Same(bought ? rig.Shop.spSucc : rig.Shop.spFail, tip.GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal($"x{left}", rig.Shop.txtCoin!.Value);
        rig.Game.Host.Advance(1.15);
        Assert.False(tip.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_buy_press_while_the_tip_plays_is_ignored_and_one_after_it_counts()
    {
        // 400 coins pay for two guns, so the second press can only be refused because of the tip,
        // not for lack of money.
        using var rig = new ShopRig(400);
        rig.Open();
        rig.Game.Tap(rig.Buy(1));
        rig.Game.Host.Advance(0.5);
        rig.Game.Tap(rig.Buy(2));
        Assert.Equal(200, rig.Gm.TotalCoin);
        Assert.False(rig.State(2).buy);

        // 0.5 and 0.7 seconds make 1.2 since the first purchase, past the 1.15 after which the tip
        // is known to be gone.
        rig.Game.Host.Advance(0.7);
        rig.Game.Tap(rig.Buy(2));
        Assert.Equal(0, rig.Gm.TotalCoin);
        Assert.True(rig.State(2).buy);
    }

    [Fact]
    public void Tapping_a_locked_gun_shows_it_with_its_price_and_changes_no_state()
    {
        // 500 coins would cover the price, so the unchanged balance shows that tapping the card
        // never buys.
        using var rig = new ShopRig(500);
        var picks = rig.RecordPicks();
        rig.Open();
        Assert.Equal(0, rig.Shop.PreviewID);
        Assert.Equal("RABBIT", rig.Shop.previewName!.Value);
        Assert.True(rig.Shop.previewInPlay!.ActiveSelf);
        Assert.False(rig.Shop.previewPrice!.ActiveSelf);

        rig.Game.Tap(rig.Show(3));

        Assert.Equal(3, rig.Shop.PreviewID);
        Assert.Equal("MOUSE", rig.Shop.previewName.Value);
        Assert.True(rig.Shop.previewPrice.ActiveSelf);
        Assert.Equal("200", rig.Shop.previewPrice.Transform.Find("txtPrice")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(rig.Shop.previewInPlay.ActiveSelf);
        Assert.True(rig.Shop.ShowPanelModels![3].GameObject.ActiveSelf);
        Assert.False(rig.Shop.ShowPanelModels[0].GameObject.ActiveSelf);
        Assert.True(rig.State(3).isLock);
        Assert.False(rig.State(3).isSelect || rig.State(3).buy);
        Assert.True(rig.State(0).isSelect);
        Assert.Empty(picks);
        Assert.Equal(500, rig.Gm.TotalCoin);
        Assert.True(rig.Show(3).Transform.Find("Img_Lock")!.GameObject.ActiveSelf);
        Assert.False(rig.Shop.Thumbnails![3].GameObject.ActiveSelf);

        // Leaving and coming back shows the gun in play again.
        rig.Close();
        rig.Open();
        Assert.Equal(0, rig.Shop.PreviewID);
        Assert.True(rig.Shop.ShowPanelModels![0].GameObject.ActiveSelf);
        // The large models last for one visit only. Gun 3's was loaded by the earlier tap, and
        // after reopening it is absent until the gun is shown again.
        Assert.False(rig.Shop.ShowPanelModels.ContainsKey(3));
    }

    [Fact]
    public void A_purchase_makes_the_gun_owned_and_in_play_and_tells_it_from_the_other_owned_gun()
    {
        using var rig = new ShopRig(250);
        var picks = rig.RecordPicks();
        rig.Open();
        // The thumbnail is fetched before the purchase so that the later check proves this same
        // object was switched on, not replaced by another.
        var thumbnail = rig.Shop.Thumbnails![3];
        Assert.False(thumbnail.GameObject.ActiveSelf);
        Assert.True(rig.Show(3).Transform.Find("Img_Lock")!.GameObject.ActiveSelf);

        rig.Game.Tap(rig.Buy(3));

        var buy = rig.Buy(3);
        Assert.Same(rig.Shop.buyBtnBought, buy.GetComponent<Image>()!.Sprite);
        // The button is resized to the bought sprite's own size, so changing that sprite also
        // changes the layout expected here.
        Assert.Equal(rig.Shop.buyBtnBought!.Size, ((RectTransform)buy.Transform).SizeDelta);
        Assert.False(buy.Interactable || buy.Enabled);
        Assert.False(buy.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(rig.Show(3).Transform.Find("Img_Lock")!.GameObject.ActiveSelf);
        Assert.True(thumbnail.GameObject.ActiveSelf);
        // Selected as the show button would: the only selected gun, shown large, in play at once.
        Assert.Equal([3], picks);
        Assert.Equal(3, rig.Gm.rotateGun!.GunID);
        // The IDs run from 0 to 8. Checking all nine catches a purchase that selects the new gun
        // without clearing the old one.
        for (var id = 0; id < 9; id++)
        {
            Assert.Equal(id == 3, rig.State(id).isSelect);
        }
        Assert.Same(rig.Shop.showBtnSelect, rig.Show(3).GetComponent<Image>()!.Sprite);
        // The selected gun's show button is off, so it can't be picked twice in a row; the other
        // owned gun's button must stay usable for switching back.
        Assert.False(rig.Show(3).Interactable);
        Assert.True(rig.Show(0).Interactable && rig.Show(0).Enabled);
        Assert.True(rig.Shop.ShowPanelModels![3].GameObject.ActiveSelf);
        Assert.False(rig.Shop.ShowPanelModels[0].GameObject.ActiveSelf);
        Assert.Equal(3, rig.Shop.PreviewID);
        Assert.True(rig.Shop.previewInPlay!.ActiveSelf);
        Assert.False(rig.Shop.previewPrice!.ActiveSelf);
        // In play: the badge on its card and IN PLAY on its tag; the other owned gun says OWNED and has no badge.
        Assert.Equal((true, ShopPanel.InPlayWord), rig.Marks(3));
        Assert.Equal((false, ShopPanel.OwnedWord), rig.Marks(0));
        // Gun 5 is not owned, so its tag is hidden and Marks gives null rather than the hidden
        // text.
        Assert.Equal((false, (string?)null), rig.Marks(5));
    }

    [Fact]
    public void Selecting_a_gun_makes_it_the_only_selected_one_switches_the_gun_in_play_once_and_loads_its_model_once()
    {
        using var rig = new ShopRig(200);
        var picks = rig.RecordPicks();
        rig.Open();
        rig.Game.Tap(rig.Buy(3));
        // The two children are gun 0's model, loaded on entry, and gun 3's, loaded by the
        // purchase. Later switches only turn them on and off, so the count must stay 2.
        Assert.Equal(2, rig.ShowArea.ChildCount);

        rig.Game.Tap(rig.Show(0));

        Assert.Equal([3, 0], picks);
        Assert.Equal(0, rig.Gm.rotateGun!.GunID);
        for (var id = 0; id < 9; id++)
        {
            Assert.Equal(id == 0, rig.State(id).isSelect);
        }
        Assert.Same(rig.Shop.showBtnSelect, rig.Show(0).GetComponent<Image>()!.Sprite);
        Assert.False(rig.Show(0).Interactable);
        Assert.True(rig.Show(3).Interactable && rig.Show(3).Enabled);
        Assert.Same(rig.Shop.showBtnBG, rig.Show(3).GetComponent<Image>()!.Sprite);
        Assert.True(rig.Shop.ShowPanelModels![0].GameObject.ActiveSelf);
        Assert.False(rig.Shop.ShowPanelModels[3].GameObject.ActiveSelf);
        Assert.Equal((true, ShopPanel.InPlayWord), rig.Marks(0));
        Assert.Equal((false, ShopPanel.OwnedWord), rig.Marks(3));

        // Gun 3's model is loaded already: selecting it again loads nothing.
        rig.Game.Tap(rig.Show(3));
        Assert.Equal(2, rig.ShowArea.ChildCount);
        Assert.Equal([3, 0, 3], picks);
    }

    [Fact]
    public void The_show_area_turns_by_itself_follows_a_drag_and_eases_back_after_it()
    {
        using var rig = new ShopRig(0);
        rig.Open();
        var table = rig.ShowArea.GameObject.GetComponent<PreviewTurntable>()!;
        var model = rig.Shop.ShowPanelModels![0];
        var a0 = table.Angle;
        rig.Game.Host.Advance(1.0);
        // One second of free turning should cover about idleSpeed degrees; the 10% margin allows
        // for frame steps.
        Assert.InRange(Turned(a0, table.Angle), table.idleSpeed * 0.9f, table.idleSpeed * 1.1f);
        Assert.Equal(180 + table.Angle, Yaw(model), 2);

        // Held still, the gun stays; a drag a quarter of the area's width turns it some 45° with the hand.
        var area = ((RectTransform)rig.ShowArea).ScreenRect;
        var c = area.Center;
        rig.Game.Host.Press(c.X, c.Y);
        rig.Game.Host.RunFrames(2);
        // The angle is read two frames after the press, once the hold has taken effect, and must
        // then stay put for 20 frames.
        var held = table.Angle;
        rig.Game.Host.RunFrames(20);
        Assert.True(table.IsHeld);
        Assert.Equal(held, table.Angle, 3);
        // Ten steps of a fortieth of the width add up to a quarter. At 45° per quarter, a drag
        // across the whole area would be a half turn.
        for (var i = 1; i <= 10; i++)
        {
            rig.Game.Host.MoveTo(c.X + area.Width / 40 * i, c.Y);
            rig.Game.Host.RunFrames(1);
        }
        Assert.InRange(Turned(held, table.Angle), 44f, 46f);
        Assert.Equal(180 + table.Angle, Yaw(model), 2);

        // Let go mid-swing: it keeps turning, faster than by itself, and settles back to its own pace.
        rig.Game.Host.Release(c.X + area.Width / 4, c.Y);
        rig.Game.Host.RunFrames(1);
        Assert.False(table.IsHeld);
        var let = table.Angle;
        rig.Game.Host.RunFrames(6);
        // The limit counts the six frames as 0.1 second and asks for more than twice the idle turn
        // in that time.
        Assert.True(Turned(let, table.Angle) > table.idleSpeed * 0.1f * 2);
        rig.Game.Host.Advance(4.0);
        var late = table.Angle;
        rig.Game.Host.Advance(1.0);
        Assert.InRange(Turned(late, table.Angle), table.idleSpeed * 0.95f, table.idleSpeed * 1.05f);
        // The press on the area selected nothing and bought nothing.
        Assert.True(rig.State(0).isSelect);
    }

    /// <summary>
    /// Gives the forward turn from 0 up to 360, also across the wrap: from 350 to 10 is -340, which
    /// becomes 20. A backward turn of 10 reads as 350, so it fails the range checks.
    /// </summary>
    private static float Turned(float from, float to) => ((to - from) % 360f + 360f) % 360f;

    /// <summary>
    /// Brings the yaw into 180 to 540, the range of 180 plus a table angle from 0 to 360. At table
    /// angle 200 the model's yaw is 20, which becomes 380, equal to 180 + 200.
    /// </summary>
    private static float Yaw(Transform t) => ((t.EulerAngles.Y % 360f) + 360f) % 360f is var y && y < 180 ? y + 360 : y;

    [Fact]
    public void The_camera_and_thumbnails_load_once_a_scene_and_the_large_model_of_gun_0_on_every_entry()
    {
        using var rig = new ShopRig(0);
        rig.Open();
        // Kept from the first visit to show that the second one builds a new model, while the
        // camera and thumbnails are still present just once.
        var first = rig.Shop.ShowPanelModels![0];
        Assert.Equal("0(Clone)", first.GameObject.Name);
        rig.Close();
        rig.Open();
        var camera = UIManager.Instance!.MainCam!.Transform;
        Assert.Equal(1, rig.CountUnder(camera, "UICam(Clone)"));
        Assert.Equal(1, rig.CountUnder(camera, "ShopUIModelGroup(Clone)"));
        Assert.NotSame(first, rig.Shop.ShowPanelModels![0]);
        Assert.True(rig.Shop.ShowPanelModels[0].GameObject.ActiveSelf);
        Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, UIManager.Instance.GetComponent<Canvas>()!.RenderMode);
    }

    [Fact]
    public void Closing_writes_the_goods_file_even_unchanged_and_reentering_keeps_the_visits_states_without_reading_it()
    {
        using var rig = new ShopRig(200);
        var path = Path.Combine(rig.Game.DataDir, "Goods.json");
        rig.Open();
        // With the file gone, finding it after closing proves that closing wrote it, though
        // nothing was bought or selected.
        File.Delete(path);
        rig.Close();
        Assert.True(File.Exists(path));
        Assert.False(rig.Gm.IsOnUI());

        rig.Open();
        rig.Game.Tap(rig.Buy(4));
        rig.Close();
        // A file changed behind the game's back is not read again in this level.
        File.WriteAllText(path, "{}");
        rig.Open();
        Assert.Same(rig.Shop.buyBtnBought, rig.Buy(4).GetComponent<Image>()!.Sprite);
        Assert.Same(rig.Shop.showBtnSelect, rig.Show(4).GetComponent<Image>()!.Sprite);
        Assert.True(rig.Shop.ShowPanelModels![4].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_coin_text_follows_the_wallet_while_the_shop_is_closed()
    {
        using var rig = new ShopRig(10);
        rig.Open();
        rig.Close();
        // 10 and 35 make 45; the text must change at once, without the shop being opened again.
        rig.Gm.AddCoin(35);
        Assert.Equal("x45", rig.Shop.txtCoin!.Value);
    }

    [Fact]
    public void A_gun_bought_is_the_gun_in_play_after_a_restart()
    {
        string dir;
        using (var rig = new ShopRig(300))
        {
            rig.Open();
            rig.Game.Tap(rig.Buy(5));
            rig.Close();
            // The first game quits before its files are copied, so the copies hold what it leaves
            // on disk.
            rig.Game.Runtime.Quit();
            dir = rig.Game.DataDir;
            // The second game is built inside the first rig's using block, because the copy needs
            // the first data folder to exist still. It is also disposed first.
            using var next = new GameFixture(prepare: d =>
            {
                foreach (var f in new[] { "TC.json", "Goods.json", "prefs.json" })
                {
                    File.Copy(Path.Combine(dir, f), Path.Combine(d, f));
                }
            });
            next.StartGame();
            Assert.Equal(5, GameManager.Instance!.rotateGun!.GunID);
            // Gun 5 is child 6 under the cylinder: the child index here is one above the gun ID,
            // unlike in the shop's GoodsZone.
            Assert.True(GameObject.FindWithTag("Cylinder")!.Transform.GetChild(6).GameObject.ActiveSelf);
            Assert.Equal(100, GameManager.Instance.TotalCoin);
        }
    }
}
