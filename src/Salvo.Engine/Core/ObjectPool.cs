namespace Salvo.Engine;

/// <summary>
/// The free instances of each pooled template, for the scene loaded now. A pooled instance that is destroyed
/// comes here once the registry has taken it out of the world (<see cref="Return"/>), back in the state its
/// template built it in; it waits in a list of its own until the destroy pass has dropped the dead from the
/// registry's lists, then joins its template's free list, from which the next instantiation takes it.
/// </summary>
internal sealed class ObjectPool
{
    private readonly Dictionary<Prefab, List<GameObject>> pools = new();
    private readonly List<GameObject> returning = new(16);

    /// <summary>A new instance of a pooled template, marked with what it goes back to when destroyed.</summary>
    public static GameObject Build(Prefab prefab)
    {
        var root = prefab.Build();
        root.Pool = new PoolEntry(prefab, root);
        return root;
    }

    /// <summary>A free instance of <paramref name="prefab"/>, still out of the world, or null when there is none.</summary>
    public GameObject? Take(Prefab prefab)
    {
        if (!pools.TryGetValue(prefab, out var free) || free.Count == 0)
        {
            return null;
        }
        var root = free[^1];
        free.RemoveAt(free.Count - 1);
        return root;
    }

    /// <summary>Puts a retired pooled root back to the state its template built it in, to be freed after the destroy pass.</summary>
    public void Return(GameObject go, PoolEntry entry)
    {
        ResetToTemplate(go, entry);
        returning.Add(go);
    }

    /// <summary>Moves the instances returned during the destroy pass to their templates' free lists.</summary>
    public void FreeReturned()
    {
        for (var i = 0; i < returning.Count; i++)
        {
            var go = returning[i];
            var template = go.Pool!.Template;
            if (!pools.TryGetValue(template, out var free))
            {
                free = new List<GameObject>(64);
                pools.Add(template, free);
            }
            free.Add(go);
        }
        returning.Clear();
    }

    /// <summary>Forgets every free instance (the scene they belong to is gone).</summary>
    public void Clear()
    {
        foreach (var free in pools.Values)
        {
            free.Clear();
        }
    }

    /// <summary>Free instances waiting in the pool of <paramref name="prefab"/>.</summary>
    public int Count(Prefab prefab) => pools.TryGetValue(prefab, out var free) ? free.Count : 0;

    private static void ResetToTemplate(GameObject go, PoolEntry entry)
    {
        go.Transform.DetachFromParentForDestroy();
        go.Transform.RestoreLocal(entry.LocalPosition, entry.LocalRotation, entry.LocalScale);
        go.Tag = entry.Tag;
        go.Layer = entry.Layer;
        go.IsPersistent = false;
        go.ResetActiveSelf(entry.ActiveSelf);
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b)
            {
                b.ResetEnabled(entry.Enabled[i]);
            }
        }
    }
}
