namespace Salvo.Engine;

/// <summary>The build's scene list: each build index has a name and a builder that creates its objects.</summary>
public sealed class SceneList
{
    private readonly Dictionary<int, (string Name, Action Build)> scenes = new();

    public void Add(int buildIndex, string name, Action build) => scenes[buildIndex] = (name, build);

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    internal bool TryGet(int buildIndex, out (string Name, Action Build) entry) => scenes.TryGetValue(buildIndex, out entry);
}
