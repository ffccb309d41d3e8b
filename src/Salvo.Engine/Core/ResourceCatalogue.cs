using System.Diagnostics.CodeAnalysis;
namespace Salvo.Engine;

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
