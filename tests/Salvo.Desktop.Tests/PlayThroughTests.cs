namespace Salvo.Desktop.Tests;

/// <summary>
/// A player's first minute in the real window: from the tutorial through two won levels to the third. Each script
/// has a class of its own (below), so that the two play-throughs, the longest window runs, go side by side.
/// </summary>
public abstract class PlayThroughTests(string script)
{
    [Fact]
    public async Task The_script_plays_from_level_1_through_the_win_panels_to_level_3()
    {
        using var run = new WindowProcess();
        var path = WindowProcess.Script(script);
        // A script steps the game by 1/60 s a frame: the cap lifted, it plays its 61 s in a fraction of that.
        await run.RunAsync(TimeSpan.FromSeconds(300), "--input", path, "--frames", "3700", "--fps", "0");

        var log = run.Log;
        Assert.Contains("pass level:1", log);
        Assert.Contains("pass level:2", log);
        Assert.DoesNotContain("You Lose!", log);
        Assert.Contains("\"Level\": 3", File.ReadAllText(Path.Combine(run.Data, "prefs.json")));
    }
}

public sealed class MousePlayThroughTests() : PlayThroughTests("levels-1-to-3-mouse.txt");

public sealed class KeyboardPlayThroughTests() : PlayThroughTests("levels-1-to-3-keyboard.txt");

/// <summary>The gun shop in the real window: its 3D models are drawn and what is bought and chosen is saved.</summary>
public class ShopWindowTests
{
    [Fact]
    public async Task The_shop_buys_and_selects_a_gun_shows_it_large_and_saves_it()
    {
        using var run = new WindowProcess();
        run.WriteTc(coin: 450, prizeCount: 0);
        var shot = Path.Combine(run.Dir, "shop.png");
        var script = WindowProcess.Script("shop-buy-and-select.txt");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--level", "2", "--input", script, "--frames", "270", "--screenshot", shot);

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The pig stands pink in the middle of the light-blue show area.
            var pig = Raylib_cs.Raylib.GetImageColor(image, 270, 190);
            var stage = Raylib_cs.Raylib.GetImageColor(image, 100, 150);
            Assert.True(pig.R > pig.G + 40, $"no pig drawn: {pig.R},{pig.G},{pig.B}");
            Assert.True(stage.B > stage.R + 30, $"no show area: {stage.R},{stage.G},{stage.B}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }

        var goods = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Data, "Goods.json"))).RootElement.GetProperty("state");
        Assert.True(goods[1].GetProperty("buy").GetBoolean());
        Assert.True(goods[1].GetProperty("isSelect").GetBoolean());
        Assert.False(goods[0].GetProperty("isSelect").GetBoolean());
        Assert.Contains("\"coin\": 250", File.ReadAllText(Path.Combine(run.Data, "TC.json")));
    }
}

/// <summary>The prize wheel in the real window, from the HUD button to the coins in the counter and the save.</summary>
public class WheelWindowTests
{
    [Fact]
    public async Task A_spin_paid_by_a_watched_video_pays_its_prize_into_the_counter_and_the_save()
    {
        using var run = new WindowProcess();
        run.WriteTc(coin: 100, prizeCount: 20);
        var script = WindowProcess.Script("wheel-spin-and-collect.txt");
        await run.RunAsync(TimeSpan.FromSeconds(120), "--level", "3", "--ads", "always", "--video-seconds", "1", "--input", script, "--frames", "690");

        var tc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Data, "TC.json"))).RootElement;
        var won = tc.GetProperty("coin").GetInt32() - 100;
        Assert.Contains(won, new[] { 5, 10, 20, 30, 50, 100 });
        Assert.Equal(19, tc.GetProperty("prizeCount").GetInt32());
        Assert.Contains("updateLuckWheel", File.ReadAllText(Path.Combine(run.Data, "statistics.jsonl")));
    }
}
