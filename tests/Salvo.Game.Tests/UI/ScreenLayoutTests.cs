/*
 * Checks how the HUD, the panels and the backdrop rearrange themselves when the window changes
 * shape. Each test starts a level in the fixture's 540x960 window, resizes it and measures the
 * result in screen pixels. The helpers find controls by path under the current UIManager, so they
 * work only once a level is running. FieldFraming supplies the field's scale and the banner's
 * height, against which the controls' rectangles are compared.
 */
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game.Tests.UI;

public class ScreenLayoutTests
{
    /// <summary>
    /// Paths are relative to the HUD's root. The portrait test picks the shop button by its index,
    /// 3, so a change of order changes what it checks.
    /// </summary>
    private static readonly string[] HudControls =
    [
        "Levels/Pill", "Levels/Image", "LeftPin/Coins", "LeftPin/Btn_Shop", "LeftPin/Btn_LuckyDraw",
        "RightPin/Btn_Pause", "RightPin/Btn_Retry", "RightPin/Btn_Skip", "FastForward/Btn_FastForward", "FastForward/Btn_Recall",
    ];

    /// <summary>
    /// The parents of the controls above, searched for text.
    /// </summary>
    private static readonly string[] Containers = ["Levels", "LeftPin", "RightPin", "FastForward"];

    private static Transform Root => UIManager.Instance!.Transform;

    private static RectF ScreenRectOf(string path) => ((RectTransform)Root.Find(path)!).ScreenRect;

    /// <summary>The field's walls and margin on the screen, as the camera frames them.</summary>
    private static RectF FieldOnScreen(int width, int height)
    {
        // The field's width in world units times the pixels per unit; the strip is centred and
        // takes the window's full height.
        var w = FieldFraming.PlayField.Width * FieldFraming.PixelsPerUnitFor(FieldFraming.PlayField, width, height);
        return new RectF((width - w) / 2f, 0, w, height);
    }

    /// <summary>The smallest text of the HUD in screen pixels.</summary>
    private static float SmallestHudText()
    {
        var smallest = float.MaxValue;
        foreach (var name in Containers)
        {
            var texts = new List<Text>();
            // Hidden texts count too, so a button that is not showing at the moment must still be
            // readable when it appears.
            Root.Find(name)!.GameObject.GetComponentsInChildren(texts, includeInactive: true);
            foreach (var text in texts)
            {
                var rt = (RectTransform)text.Transform;
                // The size on screen is the font size times the canvas scale times the text's own
                // scale: 30 on a canvas at 0.5 and a text at 1 comes to 15 px.
                smallest = MathF.Min(smallest, text.FontSize * rt.Canvas!.ScaleFactor * rt.UiScale.Y);
            }
        }
        return smallest;
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(900, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1680, 1050)]
    [InlineData(800, 800)]
    public void A_landscape_window_docks_the_hud_beside_the_field_readable_and_clear_of_the_field_and_of_itself(int width, int height)
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Host.RunFrames(1);
        // Measured before the resize, as the size that the landscape text must not fall below.
        var portraitText = SmallestHudText();
        game.Resize(width, height);

        var field = FieldOnScreen(width, height);
        // The window less the banner along its bottom edge.
        var window = new RectF(0, 0, width, height - FieldFraming.BannerPixels(height));
        var rects = HudControls.Select(ScreenRectOf).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(window.Contains(new Vector2(r.X, r.Y)) && window.Contains(new Vector2(r.XMax, r.YMax)), $"{HudControls[i]} {r} leaves the window above the banner");
            Assert.True(r.XMax <= field.X || r.X >= field.XMax, $"{HudControls[i]} {r} lies over the field {field}");
            // Docked: nearer the field than the window's edge, unless the space beside the field is narrow.
            var gap = r.XMax <= field.X ? field.X - r.XMax : r.X - field.XMax;
            // The allowed gap grows with the field: one 600 px wide lets a control stand up to 150
            // px away.
            Assert.True(gap <= 0.25f * field.Width, $"{HudControls[i]} is {gap} px from the field");
            // Compares each control with those before it only, so that each pair is checked once.
            for (var j = 0; j < i; j++)
            {
                var o = rects[j];
                // The comparisons are strict, so controls that merely touch do not overlap.
                Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{HudControls[i]} overlaps {HudControls[j]}");
            }
        }
        var smallest = SmallestHudText();
        // The limit is 12 px, with a little slack for float rounding.
        Assert.True(smallest >= 11.99f, $"the smallest HUD text is {smallest} px");
        Assert.True(smallest >= portraitText - 0.01f, $"the smallest HUD text is {smallest} px, smaller than {portraitText} px on 540x960");
    }

    [Fact]
    public void A_portrait_window_keeps_the_built_layout_and_a_trip_through_landscape_brings_it_back_exactly()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Host.RunFrames(1);
        var layout = Root.GameObject.GetComponent<ScreenLayout>()!;
        Assert.False(layout.Landscape);
        Assert.Equal(new Vector2(1080, 1920), Root.GameObject.GetComponent<CanvasScaler>()!.ReferenceResolution);
        // ToArray measures at once. A lazy Select would run after the resizes and compare the
        // final layout with itself.
        var before = HudControls.Select(ScreenRectOf).ToArray();

        game.Resize(1920, 1080);
        Assert.True(layout.Landscape);
        // Shows that landscape really moved a control; otherwise the comparison at the end would
        // prove nothing.
        Assert.NotEqual(before[3], ScreenRectOf(HudControls[3]));
        game.Resize(540, 960);

        Assert.False(layout.Landscape);
        Assert.Equal(before, HudControls.Select(ScreenRectOf).ToArray());
    }

    [Theory]
    [InlineData(900, 600)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(400, 600)]
    public void Every_panel_keeps_its_controls_above_the_banner(int width, int height)
    {
        using var game = new GameFixture();
        game.StartGame();
        game.Resize(width, height);
        var bannerTop = height - FieldFraming.BannerPixels(height);
        foreach (var panel in new[] { "ShopPanel", "LuckyDrawPanel", "WinGamePanel", "LoseGamePanel", "PausePanel", "GuidancePanel", "PrizeTipsPanel" })
        {
            var go = Root.Find(panel)!.GameObject;
            // Panels are switched on directly and one at a time, then given a frame to lay
            // themselves out before they are measured.
            go.SetActive(true);
            game.Host.RunFrames(1);
            var controls = new List<Selectable>();
            go.GetComponentsInChildren(controls);
            // Guards the loop below, which would pass without checking anything if no control were
            // found.
            Assert.NotEmpty(controls);
            foreach (var control in controls)
            {
                var r = ((RectTransform)control.Transform).ScreenRect;
                Assert.True(r.YMax <= bannerTop + 0.5f && r.Y >= -0.5f, $"{panel}/{control.GameObject.Name} {r} is not between the top and the banner at {bannerTop}");
            }
            if (panel == "ShopPanel")
            {
                // The shop's frame is measured besides its controls, and without their half pixel
                // of slack.
                var frame = ((RectTransform)Root.Find("ShopPanel/Img_Frame")!).ScreenRect;
                Assert.True(frame.YMax <= bannerTop, $"the shop's frame reaches {frame.YMax}, under the banner at {bannerTop}");
            }
            go.SetActive(false);
        }
    }

    [Fact]
    public void The_backdrop_shows_beside_the_field_in_the_floor_colour_on_landscape_windows_only()
    {
        using var game = new GameFixture();
        game.StartGame();
        var backdrop = Camera.Main!.GameObject.GetComponent<Backdrop>()!;
        Assert.False(backdrop.dots!.Enabled);
        Assert.Equal(Palette.CameraBackground, Camera.Main.BackgroundColor);

        game.Resize(1920, 1080);
        Assert.True(backdrop.dots.Enabled);
        var floor = backdrop.floor!.SharedMaterial!.Color;
        var back = Camera.Main.BackgroundColor;
        Assert.Equal(BackdropArt.Colours(floor).Back, back);
        Assert.Equal(BackdropArt.Colours(floor).Dots, backdrop.dots.SharedMaterial!.Color);
        // Another floor, another backdrop.
        backdrop.floor.SharedMaterial = Palette.Floor(Enumerable.Range(0, 6).First(i => Palette.Floor(i).Color != floor));
        // The new floor is chosen for having a different colour, and one frame is enough for the
        // backdrop to follow it.
        game.Host.RunFrames(1);
        Assert.NotEqual(back, Camera.Main.BackgroundColor);

        game.Resize(540, 960);
        Assert.False(backdrop.dots.Enabled);
        Assert.Equal(Palette.CameraBackground, Camera.Main.BackgroundColor);
    }
}
