namespace Salvo.Desktop.Tests;

/// <summary>A player's first minute in the real window: from the tutorial through two won levels to the third.</summary>
public class PlayThroughTests
{
    [Theory]
    [InlineData("levels-1-to-3-mouse.txt")]
    [InlineData("levels-1-to-3-keyboard.txt")]
    public async Task A_script_plays_from_level_1_through_the_win_panels_to_level_3(string script)
    {
        using var run = new WindowProcess();
        var path = Path.Combine(AppContext.BaseDirectory, "Scripts", script);
        // A script steps the game by 1/60 s a frame: the cap lifted, it plays its 42 s in a fraction of that.
        await run.RunAsync(TimeSpan.FromSeconds(300), "--input", path, "--frames", "2500", "--fps", "0");

        var log = run.Log;
        Assert.Contains("pass level:1", log);
        Assert.Contains("pass level:2", log);
        Assert.DoesNotContain("You Lose!", log);
        Assert.Contains("\"Level\": 3", File.ReadAllText(Path.Combine(run.Data, "prefs.json")));
    }
}
