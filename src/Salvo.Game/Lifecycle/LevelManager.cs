using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The loader scene's component: on its first frame it opens the level that was started last.</summary>
public class LevelManager : Behaviour
{
    private int lvl;

    protected override void Start()
    {
        // The run's own preference: a level pack keeps its place apart from the fifty's.
        var key = LevelSet.Current.LevelKey;
        lvl = Prefs.GetInt(key, 0);
        // The loader's own successor is written only while no level is stored (the first launch passes this
        // scene twice): a stored level must survive a run that ends before that level's start rewrites it.
        if (!Prefs.HasKey(key) || lvl == SceneLoader.ActiveBuildIndex)
        {
            Prefs.SetInt(key, SceneLoader.ActiveBuildIndex + 1);
        }
        if (!SceneLoader.Exists(lvl))
        {
            // A stored number that names no scene of the build (an old or edited preference, a level beyond a pack's last) opens level 1.
            Log.Warning($"The stored level {lvl} is not in the build; opening level 1.");
            lvl = 1;
        }
        SceneLoader.LoadScene(lvl);
    }
}
