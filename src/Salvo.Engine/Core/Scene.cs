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
