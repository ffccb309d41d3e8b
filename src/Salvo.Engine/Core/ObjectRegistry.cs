namespace Salvo.Engine;

/// <summary>
/// The objects and scripts of one runtime and their lifecycle: it registers objects as they are created,
/// runs Awake, OnEnable, Start, Update, OnDisable and OnDestroy in the order described on <see cref="Behaviour"/>,
/// holds the awake, start and destroy queues, spreads activation changes down the hierarchy and answers finds.
/// A destroyed instance of a pooled template is taken out of the world here and kept in its <see cref="ObjectPool"/>.
/// The runtime decides when in the frame each step runs.
/// </summary>
internal sealed class ObjectRegistry
{
    private readonly Runtime runtime;
    private readonly List<GameObject> objects = new(256);
    private readonly List<Behaviour> behaviours = new(256);
    private readonly List<Behaviour> awakeQueue = new(64);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<EngineObject> destroyQueue = new(64);

    // One subtree list per nesting depth of activation changes: hooks run while a changed subtree is walked
    // may activate or deactivate other objects, which collects into the next list instead of the one in use.
    private readonly List<List<GameObject>> subtreeBuffers = new();
    private int activationDepth;

    // Above zero while a scene or a template is being built: new scripts wait in the awake queue until it exists.
    private int suspendAwake;

    // Where destroyed instances of pooled templates wait to be instantiated again.
    private readonly ObjectPool pool = new();

    // True while a scene unloads or the runtime quits: pooled instances are then destroyed for good.
    private bool tearingDown;

    public ObjectRegistry(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    #region Creation
    public void Register(GameObject go)
    {
        go.Scene = runtime.ActiveScene;
        objects.Add(go);
    }

    public void MarkPersistent(GameObject root) => root.IsPersistent = true;

    /// <summary>Runs <paramref name="build"/> with awakes held back, then awakes what it created (a scene load).</summary>
    public void BuildScene(Action build)
    {
        suspendAwake++;
        try
        {
            build();
        }
        finally
        {
            suspendAwake--;
        }
        FlushAwakes();
    }

    public GameObject InstantiatePrefab(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPlacement)
    {
        suspendAwake++;
        GameObject root;
        try
        {
            root = prefab.Pooled ? TakeFromPool(prefab) ?? ObjectPool.Build(prefab) : prefab.Build();
            root.Name = prefab.CloneName;
            if (parent is not null && parent.IsAlive)
            {
                root.Transform.SetParent(parent, worldPlacement);
            }
            if (position is { } p)
            {
                root.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }
        }
        finally
        {
            suspendAwake--;
        }
        // A template instantiated while a scene or another template is being built awakes with it.
        if (suspendAwake == 0)
        {
            FlushAwakes();
        }
        return root;
    }

    /// <summary>A free instance of <paramref name="prefab"/> brought back into the world as if just built, or null.</summary>
    private GameObject? TakeFromPool(Prefab prefab)
    {
        if (pool.Take(prefab) is not { } root)
        {
            return null;
        }
        Revive(root);
        return root;
    }

    private void Revive(GameObject go)
    {
        go.IsAlive = true;
        Register(go);
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].IsAlive = true;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Transform)
            {
                OnComponentAdded(list[i]);
            }
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Revive(children[i].GameObject);
        }
    }

    public void OnComponentAdded(Component c)
    {
        c.OnAttachedToWorld();
        if (c is not Behaviour b)
        {
            return;
        }
        behaviours.Add(b);
        if (suspendAwake > 0)
        {
            awakeQueue.Add(b);
        }
        else if (b.GameObject.ActiveInHierarchy)
        {
            Awaken(b);
        }
    }

    private void FlushAwakes()
    {
        for (var i = 0; i < awakeQueue.Count; i++)
        {
            var b = awakeQueue[i];
            if (b.IsAlive && b.State == BehaviourState.Created && b.GameObject.ActiveInHierarchy)
            {
                Awaken(b);
            }
        }
        awakeQueue.Clear();
    }
    #endregion

    #region Lifecycle transitions
    private void Awaken(Behaviour b)
    {
        b.State = BehaviourState.Awoken;
        Guard(b, static x => x.RunAwake(), "Awake");
        if (b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.State = b.State switch
        {
            BehaviourState.Awoken => BehaviourState.Enabled,
            BehaviourState.StartedDisabled => BehaviourState.Started,
            var s => s,
        };
        Guard(b, static x => x.RunOnEnable(), "OnEnable");
        if (!b.HasStarted && !b.InStartQueue)
        {
            b.InStartQueue = true;
            startQueue.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        switch (b.State)
        {
            case BehaviourState.Enabled:
                b.State = BehaviourState.Awoken;
                break;
            case BehaviourState.Started:
                b.State = BehaviourState.StartedDisabled;
                break;
            default:
                // OnEnable is not in effect: nothing to undo.
                return;
        }
        Guard(b, static x => x.RunOnDisable(), "OnDisable");
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAttached || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (b.Enabled)
        {
            if (b.State == BehaviourState.Created)
            {
                Awaken(b);
            }
            else
            {
                Enable(b);
            }
        }
        else
        {
            Disable(b);
        }
    }
    #endregion

    #region Frame steps
    /// <summary>Runs Start of every queued script that is still active and enabled; scripts queued meanwhile start too.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.InStartQueue = false;
            if (!b.IsAlive || b.HasStarted || !b.IsActiveAndEnabled)
            {
                continue;
            }
            b.State = b.State == BehaviourState.Enabled ? BehaviourState.Started : BehaviourState.StartedDisabled;
            Guard(b, static x => x.RunStart(), "Start");
        }
        startQueue.Clear();
    }

    /// <summary>Runs Update of every started, active and enabled script that existed when the step began.</summary>
    public void RunUpdates()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.HasStarted && b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy)
            {
                Guard(b, static x => x.RunUpdate(), "Update");
            }
        }
    }

    /// <summary>Runs the quit hook of every awoken script.</summary>
    public void RunQuitHooks()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsAlive && b.State != BehaviourState.Created)
            {
                Guard(b, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }
    #endregion

    #region Activation
    public void OnParentChanged(Transform t, bool wasActive)
    {
        var isActive = t.GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            OnHierarchyActiveChanged(t.GameObject, isActive);
        }
    }

    /// <summary>Runs the hooks of <paramref name="top"/> and of every descendant whose active state followed it.</summary>
    public void OnHierarchyActiveChanged(GameObject top, bool active)
    {
        if (activationDepth == subtreeBuffers.Count)
        {
            subtreeBuffers.Add(new List<GameObject>(64));
        }
        var changed = subtreeBuffers[activationDepth];
        activationDepth++;
        try
        {
            CollectChangedSubtree(top, changed);
            for (var k = 0; k < changed.Count; k++)
            {
                var go = changed[k];
                if (!active)
                {
                    runtime.Routines.StopAllOnObject(go);
                }
                var list = go.ComponentList;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    c.OnActiveInHierarchyChanged(active);
                    if (c is not Behaviour b || !b.IsAlive)
                    {
                        continue;
                    }
                    if (active)
                    {
                        if (b.State == BehaviourState.Created)
                        {
                            if (suspendAwake > 0)
                            {
                                awakeQueue.Add(b);
                            }
                            else
                            {
                                Awaken(b);
                            }
                        }
                        else if (b.Enabled && !b.IsOnEnableInEffect)
                        {
                            Enable(b);
                        }
                    }
                    else
                    {
                        Disable(b);
                    }
                }
            }
        }
        finally
        {
            activationDepth--;
            changed.Clear();
        }
    }

    private static void CollectChangedSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf)
            {
                CollectChangedSubtree(child, into);
            }
        }
    }
    #endregion

    #region Destruction
    public void QueueDestroy(EngineObject o)
    {
        if (!destroyQueue.Contains(o))
        {
            destroyQueue.Add(o);
        }
    }

    /// <summary>Destroys every top-level object, or only those that do not survive scene loads; the pools empty.</summary>
    public void DestroyRoots(bool keepPersistent)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.Transform.Parent is null && !(keepPersistent && go.IsPersistent))
            {
                destroyQueue.Add(go);
            }
        }
        tearingDown = true;
        try
        {
            ProcessDestroys();
        }
        finally
        {
            tearingDown = false;
        }
        pool.Clear();
    }

    /// <summary>Free instances waiting in the pool of <paramref name="prefab"/> (for tests and diagnostics).</summary>
    internal int PooledCount(Prefab prefab) => pool.Count(prefab);

    /// <summary>Destroys everything queued for destruction, then drops the dead from the lists.</summary>
    public void ProcessDestroys()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject { IsAlive: true, Pool: { } entry } go when !tearingDown && entry.Matches(go):
                    RetireObject(go);
                    pool.Return(go, entry);
                    break;
                case GameObject go when go.IsAlive:
                    DestroyObjectNow(go);
                    break;
                case Component c when c.IsAlive && c is not Transform:
                    DestroyComponentNow(c);
                    break;
            }
        }
        destroyQueue.Clear();
        if (objects.Count > 0)
        {
            objects.RemoveAll(static o => !o.IsAlive);
            behaviours.RemoveAll(static b => !b.IsAlive);
        }
        pool.FreeReturned();
    }

    /// <summary>
    /// Takes a pooled instance and its children out of the world as a destroy does (OnDisable, OnDestroy, the
    /// scripts' pool reset; routines, calls by name and tweens end), keeping the objects for reuse.
    /// </summary>
    private void RetireObject(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            RetireObject(children[i].GameObject);
        }
        runtime.Routines.StopAllOnObject(go);
        runtime.Tweens.KillAll(go);
        DisableBehaviours(go);
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive)
            {
                continue;
            }
            if (c is Behaviour b)
            {
                if (b.State != BehaviourState.Created)
                {
                    Guard(b, static x => x.RunOnDestroy(), "OnDestroy");
                }
                runtime.NamedCalls.Cancel(b, null);
                if (b.InStartQueue)
                {
                    // A later instance starts in its own place in the queue, as a new object would.
                    startQueue.Remove(b);
                    b.InStartQueue = false;
                }
                Guard(b, static x => x.RunOnReturnedToPool(), "OnReturnedToPool");
                b.State = BehaviourState.Created;
            }
            else if (c is not Transform)
            {
                runtime.Tweens.KillAll(c);
            }
            c.OnParkedInPool();
            c.ResetForPool();
            c.IsAlive = false;
        }
        go.IsAlive = false;
    }

    /// <summary>Disables every live script of <paramref name="go"/> (OnDisable), before any of them is torn down.</summary>
    private void DisableBehaviours(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.IsAlive)
            {
                Disable(b);
            }
        }
    }

    private void DestroyObjectNow(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyObjectNow(children[i].GameObject);
        }
        DisableBehaviours(go);
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive)
            {
                continue;
            }
            if (c is Behaviour b && b.State != BehaviourState.Created)
            {
                Guard(b, static x => x.RunOnDestroy(), "OnDestroy");
            }
            c.OnRemovedFromWorld();
            c.IsAlive = false;
        }
        go.Transform.DetachFromParentForDestroy();
        go.IsAlive = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.State != BehaviourState.Created)
            {
                Guard(b, static x => x.RunOnDestroy(), "OnDestroy");
            }
        }
        c.OnRemovedFromWorld();
        c.IsAlive = false;
        c.GameObject.ComponentList.Remove(c);
    }
    #endregion

    #region Finds
    public GameObject? FindObject(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.Name == name && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    public GameObject? FindObjectWithTag(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.Tag == tag && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<T>() is { } t)
            {
                return t;
            }
        }
        return null;
    }
    #endregion

    private static void Guard(Behaviour b, Action<Behaviour> hook, string what)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {b.GetType().Name} on '{(b.IsAttached ? b.GameObject.Name : "?")}' failed: {e}");
        }
    }
}
