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
