namespace Salvo.Engine;

/// <summary>A loaded scene: the objects created while it was being built, addressed by its build index.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }

    public string Name { get; }
}

/// <summary>The build's scene list: each build index has a name and a builder that creates its objects.</summary>
public sealed class SceneList
{
    private readonly Dictionary<int, (string Name, Action Build)> scenes = new();

    public void Add(int buildIndex, string name, Action build) => scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    public int Count => scenes.Count;

    internal bool TryGet(int buildIndex, out (string Name, Action Build) entry) => scenes.TryGetValue(buildIndex, out entry);
}

/// <summary>Scene loading by build index, in single mode: the current scene is replaced at the end of the frame.</summary>
public static class SceneLoader
{
    public static Scene? ActiveScene => Runtime.Current.ActiveScene;

    /// <summary>The active scene's build index, or -1 before any scene has loaded.</summary>
    public static int ActiveBuildIndex => Runtime.Current.ActiveScene?.BuildIndex ?? -1;

    public static int SceneCount => Runtime.Current.Scenes.Count;

    public static bool Exists(int buildIndex) => Runtime.Current.Scenes.Contains(buildIndex);

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Runtime.Current.RequestSceneLoad(buildIndex);
}
