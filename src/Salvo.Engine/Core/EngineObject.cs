namespace Salvo.Engine;

/// <summary>
/// Base of everything the engine owns: game objects and their components. Each has an
/// instance identifier that is unique for the run, and becomes "gone" once destroyed:
/// <see cref="IsAlive"/> is false from the end of the frame in which it was destroyed.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId = 1;

    private readonly int instanceId;

    protected EngineObject()
    {
        instanceId = Interlocked.Increment(ref nextInstanceId);
    }

    public string Name { get; set; } = "";

    /// <summary>False once the engine has removed the object at the end of a frame.</summary>
    public bool IsAlive { get; internal set; } = true;

    public int GetInstanceID() => instanceId;

    /// <summary>True when <paramref name="o"/> is not null and has not been destroyed.</summary>
    public static bool Alive(EngineObject? o) => o is not null && o.IsAlive;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is null || !o.IsAlive)
        {
            return;
        }
        Runtime.Current.Registry.QueueDestroy(o);
    }

    /// <summary>Keeps a root object and its children alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.Registry.MarkPersistent(go.Transform.Root.GameObject);

    /// <summary>Creates an instance of a template at the top level of the scene, with the template's own placement.</summary>
    public static GameObject Instantiate(Prefab prefab) => Runtime.Current.Registry.InstantiatePrefab(prefab, null, null, null, false);

    /// <summary>Creates an instance of a template under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent) => Runtime.Current.Registry.InstantiatePrefab(prefab, parent, null, null, false);

    /// <summary>Creates an instance of a template at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Current.Registry.InstantiatePrefab(prefab, parent, position, rotation, true);

    public override string ToString() => $"{GetType().Name} '{Name}' #{instanceId}";
}
