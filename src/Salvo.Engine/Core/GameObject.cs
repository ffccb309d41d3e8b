namespace Salvo.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, one transform and a list of components.
/// Objects belong to the active scene when created, or to the run once marked persistent.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;

    // ActiveInHierarchy as last computed; a stale object has stale descendants (a read refreshes the parents first).
    private bool activeInHierarchy;
    private bool activeInHierarchyStale = true;

    public GameObject(string name = "GameObject") : this(name, ui: false)
    {
    }

    /// <summary>Creates an object; UI objects get a <see cref="RectTransform"/> as their transform.</summary>
    public GameObject(string name, bool ui)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Runtime.Current.Registry.Register(this);
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0 to 31, tested against layer masks by ray casts and physics.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchyStale ? RefreshActiveInHierarchy() : activeInHierarchy;

    /// <summary>True when the object survives scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    internal Scene? Scene { get; set; }

    internal List<Component> ComponentList => components;

    /// <summary>Set on the root of an instance of a pooled template: what it goes back to when destroyed.</summary>
    internal PoolEntry? Pool { get; set; }

    /// <summary>The simulation record of a pooled object kept while it waits in its pool, so its body is reused.</summary>
    internal PhysicsBody? ParkedPhysics { get; set; }

    /// <summary>Sets the active flag without running hooks (an object out of the world going back to its template's state).</summary>
    internal void ResetActiveSelf(bool value)
    {
        activeSelf = value;
        InvalidateActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component; its creation hook runs now (or when the object first becomes active).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform.");
        }
        component.Attach(this);
        components.Add(component);
        Runtime.Current.Registry.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or any descendant (inactive ones included when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive)
            {
                into.Add(t);
            }
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>Activates or deactivates the object; hooks of every component whose state changes run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        InvalidateActiveInHierarchy();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Runtime.Current.Registry.OnHierarchyActiveChanged(this, isActive);
        }
    }

    private bool RefreshActiveInHierarchy()
    {
        // The parent is refreshed even when this object is inactive itself, so no fresh object sits below a stale one.
        var parent = Transform.Parent;
        var parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        activeInHierarchy = activeSelf && parentActive;
        activeInHierarchyStale = false;
        return activeInHierarchy;
    }

    /// <summary>Marks the cached active state of this object and its descendants stale (after SetActive or a change of parent).</summary>
    internal void InvalidateActiveInHierarchy()
    {
        activeInHierarchyStale = true;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.activeInHierarchyStale)
            {
                child.InvalidateActiveInHierarchy();
            }
        }
    }

    /// <summary>The first active object with this name, in the active scene or among persistent objects.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Registry.FindObject(name);

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Registry.FindObjectWithTag(tag);

    /// <summary>The first component of type T on an active object.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Registry.FindComponent<T>();
}
