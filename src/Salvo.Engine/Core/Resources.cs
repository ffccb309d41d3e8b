namespace Salvo.Engine;

/// <summary>
/// An object template: a named recipe that builds an object tree. Instances are named "{Name}(Clone)".
/// The builder creates the root and its children and returns the root; components' creation hooks run
/// once the whole tree exists.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    internal Func<GameObject> Build { get; }
}

/// <summary>The build's resources: templates, materials and other assets registered under a path.</summary>
public sealed class ResourceCatalogue
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    /// <summary>Registers a template under <paramref name="path"/>; its name is the last part of the path.</summary>
    public Prefab AddPrefab(string path, Func<GameObject> build)
    {
        var slash = path.LastIndexOf('/');
        var prefab = new Prefab(slash < 0 ? path : path[(slash + 1)..], build);
        entries[path] = prefab;
        return prefab;
    }

    /// <summary>Registers an asset made on first load (materials, sprites, sounds).</summary>
    public void Add<T>(string path, Func<T> make) where T : class => entries[path] = new Lazy<T>(make);

    public void Add<T>(string path, T asset) where T : class => entries[path] = asset;

    public bool Contains(string path) => entries.ContainsKey(path);

    public T? Load<T>(string path) where T : class
    {
        if (!entries.TryGetValue(path, out var entry))
        {
            return null;
        }
        if (entry is Lazy<T> lazy)
        {
            return lazy.Value;
        }
        return entry as T;
    }
}

/// <summary>Loads assets and templates registered in the build's resources by path.</summary>
public static class Resources
{
    /// <summary>The asset at <paramref name="path"/>, or null when nothing of that type is stored there.</summary>
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
