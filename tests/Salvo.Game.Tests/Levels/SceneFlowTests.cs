/*
 * Starts the game at a stored level, presses continue or retry on the scene's SceneManager, and
 * waits for the next GameManager to start. Continue goes one level up and wraps from 50 to 1,
 * while retry loads the same level again. The rows run with and without an open panel and pause,
 * and both must end unpaused with the panels hidden.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.LevelFiles;

/// <summary>Continue and retry across the fifty level scenes read from the game's own level files.</summary>
public class SceneFlowTests
{
    [Theory]
    [InlineData(49, true, true, 50)]
    [InlineData(50, true, true, 1)]
    [InlineData(50, false, true, 50)]
    [InlineData(49, true, false, 50)]
    [InlineData(50, true, false, 1)]
    [InlineData(50, false, false, 50)]
    [InlineData(1, false, false, 1)]
    public void Continue_and_retry_load_the_right_level_and_leave_the_pause(int from, bool next, bool panelUp, int to)
    {
        using var game = new GameFixture();
        Prefs.SetInt("Level", from);
        var gm = game.StartGame();
        Assert.Equal(from, SceneLoader.ActiveBuildIndex);
        if (panelUp)
        {
            gm.SetOnUITrue();
            UIManager.Instance!.OpenPanel(next ? Panel.WinGamePanel : Panel.LoseGamePanel);
        }
        var sm = GameObject.Find("SceneManager")!.GetComponent<SceneManager>()!;
        if (next)
        {
            sm.BtnClickTapToContinue();
        }
        else
        {
            sm.BtnClickRetry();
        }
        Assert.False(gm.IsOnUI());
        // The old manager has already started, so the wait also asks for a different instance;
        // without that, a retry would pass before anything was loaded.
        game.Host.RunUntil($"level {to} to start", () => GameManager.Instance != gm && GameManager.Instance is { IsStarted: true }, 10);
        game.Host.RunFrames(2);
        Assert.Equal(to, SceneLoader.ActiveBuildIndex);
        Assert.Equal(to, Prefs.GetInt("Level"));
        Assert.False(GameManager.Instance!.IsOnUI());
        Assert.False(UIManager.Instance!.winGamePanel!.GameObject.ActiveSelf);
        Assert.False(UIManager.Instance.loseGamePanel!.GameObject.ActiveSelf);
        // The device SDK host writes its own lines at error level; none may be about scenes or level files.
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error && (l.Message.Contains("Level file") || l.Message.Contains("build index")));
    }
}
