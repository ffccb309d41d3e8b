namespace Salvo.Engine;

/// <summary>Scene loading by build index, in single mode: the current scene is replaced at the end of the frame.</summary>
public static class SceneLoader
{
    /// <summary>The active scene's build index, or -1 before any scene has loaded.</summary>
    public static int ActiveBuildIndex => Runtime.Current.ActiveScene?.BuildIndex ?? -1;

    public static bool Exists(int buildIndex) => Runtime.Current.Scenes.Contains(buildIndex);

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Current.RequestSceneLoad(buildIndex);
}
