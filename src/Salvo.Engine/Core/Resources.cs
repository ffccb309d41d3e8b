using System.Diagnostics.CodeAnalysis;
namespace Salvo.Engine;

/// <summary>
/// An object template: a named recipe that builds an object tree. Instances are named "{Name}(Clone)".
/// The builder creates the root and its children and returns the root; components' creation hooks run
/// once the whole tree exists.
/// <para>A pooled template keeps its destroyed instances in a pool of the scene instead of dropping them, and
/// a later instance is taken from that pool when one is free, so making and removing many short-lived objects
/// allocates nothing once warm. To scripts an instance from the pool looks new: it is alive again, in the
/// template's placement, and its scripts run Awake, OnEnable and Start again (a script's own fields keep
/// their values; <see cref="Behaviour.OnReturnedToPool"/> resets them). The pools empty when a scene loads.</para>
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Func<GameObject> build, bool pooled = false)
    {
        Name = name;
        Build = build;
        Pooled = pooled;
    }

    public string Name { get; }

    /// <summary>Destroyed instances go back to a pool of the scene and are reused by later instantiations.</summary>
    public bool Pooled { get; }

    internal Func<GameObject> Build { get; }

    /// <summary>The name of an instance: "{Name}(Clone)", made once.</summary>
    internal string CloneName => cloneName ??= Name + "(Clone)";

    private string? cloneName;
}

/// <summary>The build's resources: templates, materials and other assets registered under a path.</summary>
public sealed class ResourceCatalogue
{
    private readonly Dictionary<string, object> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a template under <paramref name="path"/>; its name is the last part of the path. A
    /// <paramref name="pooled"/> template reuses destroyed instances (see <see cref="Prefab"/>).
    /// </summary>
    public Prefab AddPrefab(string path, Func<GameObject> build, bool pooled = false)
    {
        var slash = path.LastIndexOf('/');
        var prefab = new Prefab(slash < 0 ? path : path[(slash + 1)..], build, pooled);
        entries[path] = prefab;
        return prefab;
    }

    /// <summary>Registers an asset made on first load (materials, sprites, sounds).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2091", Justification = "The lazy value is made by the factory given; the parameterless constructor the annotation keeps is never called.")]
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
