using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

/// <summary>
/// Every control the keyboard can reach shows where its focus is: walking the focus with Tab through a panel, each
/// control it lands on draws its gold ring, on screen and around the control, and no other control's ring shows.
/// </summary>
public class FocusRingTests
{
    public enum Screenful
    {
        Hud,
        Shop,
        ShopWithAGunBought,
        Wheel,
        Win,
        Lose,
        Pause,
        Tutorial,
        PrizePopup,
    }

    /// <summary>What the screen shows, and at least how many controls the Tab key reaches on it, upright and wide.</summary>
    [Theory]
    [InlineData(Screenful.Hud, 5)]
    [InlineData(Screenful.Shop, 18)]
    [InlineData(Screenful.ShopWithAGunBought, 17)]
    [InlineData(Screenful.Wheel, 3)]
    [InlineData(Screenful.Win, 1)]
    [InlineData(Screenful.Lose, 1)]
    [InlineData(Screenful.Pause, 3)]
    [InlineData(Screenful.Tutorial, 6)]
    [InlineData(Screenful.PrizePopup, 1)]
    public void Each_control_the_tab_key_reaches_shows_its_focus_ring(Screenful screen, int atLeast)
    {
        using var game = new GameFixture(prepare: d => GameFixture.WriteTc(d, coin: 500, guidance: screen != Screenful.Tutorial));
        game.StartGame(keepTutorial: screen == Screenful.Tutorial);
        var panel = Open(game, screen);
        game.Host.Advance(1.5);
        foreach (var (width, height) in new[] { (540, 960), (1920, 1080) })
        {
            game.Resize(width, height);
            var walked = Walk(game, panel, atLeast);
            if (screen == Screenful.Tutorial)
            {
                // The field and the HUD are played through the tutorial, so the walk passes the HUD's buttons too;
                // the tutorial's own OK button must be among the controls it reaches.
                Assert.Contains(walked, s => GameFixture.IsUnder(s.Transform, UIManager.Instance!.guidancePanel!.Transform));
            }
        }
    }

    private static List<Selectable> Walk(GameFixture game, Transform? panel, int atLeast)
    {
        var walked = new List<Selectable>();
        for (var i = 0; i < 60; i++)
        {
            game.TapKey(Key.Tab);
            var focused = game.Runtime.UiEvents.CurrentSelectedGameObject?.GetComponent<Selectable>();
            Assert.NotNull(focused);
            if (walked.Count > 0 && focused == walked[0])
            {
                break;
            }
            Assert.DoesNotContain(focused, walked);
            walked.Add(focused);
            if (panel is not null)
            {
                Assert.True(GameFixture.IsUnder(focused.Transform, panel), focused.GameObject.Name + " is not on the panel");
            }
            AssertOnlyRingShown(game, focused);
        }
        Assert.True(walked.Count >= atLeast, $"the focus reached {walked.Count} controls, {string.Join(", ", walked.Select(s => s.GameObject.Name))}");
        return walked;
    }

    private static Transform? Open(GameFixture game, Screenful screen)
    {
        var ui = UIManager.Instance!;
        switch (screen)
        {
            case Screenful.Hud:
            case Screenful.Tutorial:
                return null;
            case Screenful.Shop:
                ui.OpenPanel(Panel.ShopPanel);
                return ui.shopPanel!.Transform;
            case Screenful.ShopWithAGunBought:
                ui.OpenPanel(Panel.ShopPanel);
                game.Tap(ui.shopPanel!.Transform.Find("GoodsZone")!.GetChild(4).Find("ImgCoinBG")!.GameObject.GetComponent<Button>()!);
                return ui.shopPanel.Transform;
            case Screenful.Wheel:
                ui.OpenPanel(Panel.LuckyDrawPanel);
                return ui.luckyDrawPanel!.Transform;
            case Screenful.Win:
                ui.OpenPanel(Panel.WinGamePanel);
                return ui.winGamePanel!.Transform;
            case Screenful.Lose:
                ui.OpenPanel(Panel.LoseGamePanel);
                return ui.loseGamePanel!.Transform;
            case Screenful.Pause:
                game.TapKey(Key.Escape);
                return ui.pausePanel!.Transform;
            case Screenful.PrizePopup:
                ui.OpenPanel(Panel.LuckyDrawPanel);
                ui.tipMgr!.GameObject.SetActive(true);
                ui.tipMgr.ShowHint(2, "", 1f);
                return ui.tipMgr.Transform;
            default:
                throw new ArgumentOutOfRangeException(nameof(screen));
        }
    }

    /// <summary>The focused control's ring draws, wholly on the screen and around the control; no other ring draws.</summary>
    private static void AssertOnlyRingShown(GameFixture game, Selectable focused)
    {
        var name = focused.GameObject.Name;
        var ring = focused.Transform.Find("Img_Focus")?.GameObject.GetComponent<Image>();
        Assert.True(ring is not null, name + " has no focus ring");
        Assert.True(ring.Enabled && ring.GameObject.ActiveInHierarchy, name + "'s focus ring does not show");
        var r = ((RectTransform)ring.Transform).ScreenRect;
        var c = ((RectTransform)focused.Transform).ScreenRect;
        Assert.True(r.X < c.X && r.Y < c.Y && r.X + r.Width > c.X + c.Width && r.Y + r.Height > c.Y + c.Height, $"{name}'s ring {r} is not around it {c}");
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= Screen.Width && r.Y + r.Height <= Screen.Height, $"{name}'s ring {r} leaves the screen");
        foreach (var other in game.Runtime.UiEvents.Selectables)
        {
            if (other != focused && other.IsAlive && other.Transform.Find("Img_Focus")?.GameObject.GetComponent<Image>() is { Enabled: true } lit && lit.GameObject.ActiveInHierarchy)
            {
                Assert.Fail($"{other.GameObject.Name}'s ring shows while {name} has the focus");
            }
        }
    }
}
