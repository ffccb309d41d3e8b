namespace Salvo.Engine;

/// <summary>Something attached to a game object: the transform, a renderer, a collider, a script.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => GameObject.Transform;

    internal bool IsAttached => gameObject is not null;

    internal void Attach(GameObject go)
    {
        gameObject = go;
        Name = go.Name;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called by the runtime right after the component is added to its object.</summary>
    internal virtual void OnAttachedToWorld()
    {
    }

    /// <summary>Called by the runtime when the component leaves the world (destroyed, or its scene unloaded).</summary>
    internal virtual void OnRemovedFromWorld()
    {
    }

    /// <summary>Called by the runtime when the component's object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active)
    {
    }

    /// <summary>
    /// Called by the runtime when the component's object goes back to its template's pool instead of being
    /// dropped: it leaves the world as on a destroy, but may keep what it can reuse when it comes back.
    /// </summary>
    internal virtual void OnParkedInPool() => OnRemovedFromWorld();

    /// <summary>Clears per-use state (motion, pending requests) of a component whose object waits in a pool.</summary>
    internal virtual void ResetForPool()
    {
    }
}
