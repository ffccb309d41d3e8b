using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The level flow: continue to the next level (level 1 after the last) or retry the current one.</summary>
public class SceneManager : Behaviour
{
    /// <summary>Build index of the last of the game's own levels. A run's last level is its <see cref="LevelSet.Count"/>; continuing from it goes back to level 1.</summary>
    public const int LastLevel = 50;

    public Action? shopCB;
    public Action? skipCB;
    public Action? LDCB;

    public void BtnClickTapToContinue()
    {
        GameManager.Instance?.SetOnUIFalse();
        var index = SceneLoader.ActiveBuildIndex;
        SceneLoader.LoadScene(index == LevelSet.Current.Count ? 1 : index + 1);
    }

    public void BtnClickRetry()
    {
        GameManager.Instance?.SetOnUIFalse();
        SceneLoader.LoadScene(SceneLoader.ActiveBuildIndex);
    }
}
