using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The loader scene's component: on its first frame it opens the level that was started last.</summary>
public class LevelManager : Behaviour
{
    private int lvl;

    protected override void Start()
    {
        lvl = Prefs.GetInt("Level", 0);
        // The loader's own successor is written only while no level is stored (the first launch passes this
        // scene twice): a stored level must survive a run that ends before that level's start rewrites it.
        if (!Prefs.HasKey("Level") || lvl == SceneLoader.ActiveBuildIndex)
        {
            Prefs.SetInt("Level", SceneLoader.ActiveBuildIndex + 1);
        }
        if (!SceneLoader.Exists(lvl))
        {
            // A stored number that names no scene of the build (an old or edited preference) opens level 1.
            Log.Warning($"The stored level {lvl} is not in the build; opening level 1.");
            lvl = 1;
        }
        SceneLoader.LoadScene(lvl);
    }
}
