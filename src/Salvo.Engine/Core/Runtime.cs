namespace Salvo.Engine;

/// <summary>Settings for a new runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder for preferences, saves and the log; null keeps everything in memory (tests that need no files).</summary>
    public string? DataPath { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public bool LogToConsole { get; init; }

    /// <summary>Name of the log file inside the data folder; null writes no log file.</summary>
    public string? LogFileName { get; init; }

    /// <summary>Replaces the whole-file writer of the data folder (tests simulate a full disk with it).</summary>
    public Action<string, string>? FileWriter { get; init; }

    /// <summary>Solver settings of the physics simulation.</summary>
    public PhysicsOptions Physics { get; init; } = PhysicsOptions.Default;
}

/// <summary>
/// One running engine: the objects of the active scene and of the run, the clock, input, physics, UI events,
/// routines and the stores. Exactly one runtime is current at a time (<see cref="Current"/>); the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="GameObject.Find"/> …) reach it.
/// A host (the desktop window, the headless loop, a test) calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? current;

    private readonly List<GameObject> objects = new(256);
    private readonly List<Behaviour> behaviours = new(256);
    private readonly List<Behaviour> awakeQueue = new(64);
    private readonly List<Behaviour> startQueue = new(64);
    private readonly List<EngineObject> destroyQueue = new(64);
    private readonly List<GameObject> subtreeBuffer = new(64);
    private int suspendAwake;
    private int pendingSceneLoad = -1;
    private bool quitDone;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        current = this;
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "salvo-memory-" + Guid.NewGuid().ToString("N"));
        Logger = new Logger { ToConsole = options.LogToConsole };
        Data = new DataFolder(DataPath, () => Clock.UnscaledTime, options.FileWriter);
        if (options.DataPath is not null && options.LogFileName is not null)
        {
            // A log file that cannot be opened falls back to the console, so the folder check below is heard.
            Logger.OpenFile(Path.Combine(DataPath, options.LogFileName));
        }
        Data.Open();
        Seed = options.Seed;
        Random = new Random(options.Seed);
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Prefs = options.DataPath is null ? new PreferenceStore() : new PreferenceStore(Data);
        Routines = new RoutineScheduler(this);
        NamedCalls = new NamedCallScheduler(this);
        Physics = new PhysicsWorld(this, options.Physics);
        UiEvents = new EventSystem(this);
        Tweens = new TweenRunner(this);
    }

    /// <summary>The runtime that the static facades reach.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");

    internal static Runtime? CurrentOrNull => current;

    public string DataPath { get; }

    /// <summary>The data folder and whether its files can be written.</summary>
    public DataFolder Data { get; }
    public int Seed { get; }
    public Random Random { get; }
    public Logger Logger { get; }
    public PreferenceStore Prefs { get; }
    public FrameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public SceneList Scenes { get; } = new();
    public ResourceCatalogue Resources { get; } = new();
    public RoutineScheduler Routines { get; }
    public NamedCallScheduler NamedCalls { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem UiEvents { get; }
    public TweenRunner Tweens { get; }
    public MainThreadQueue MainThread { get; } = new();
    public IAudioOutput Audio { get; set; } = new SilentAudio();
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public Scene? ActiveScene { get; private set; }
    public bool QuitRequested { get; set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Makes this runtime the one the static facades reach (for hosts that keep several).</summary>
    public void MakeCurrent() => current = this;

    #region Frame
    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds, in the engine's fixed order.</summary>
    public void Frame(double deltaSeconds)
    {
        current = this;
        var c = Clock;
        c.UnscaledDeltaTime = deltaSeconds;
        c.UnscaledTime += deltaSeconds;
        c.DeltaTime = deltaSeconds * c.TimeScale;
        c.Time += c.DeltaTime;
        c.FrameCount++;

        Input.Snapshot();
        MainThread.Drain();
        RunStarts();

        c.FixedAccumulator += c.DeltaTime;
        var steps = 0;
        while (c.FixedAccumulator + 1e-9 >= c.FixedDeltaTime && steps < c.MaxFixedStepsPerFrame)
        {
            Physics.Step((float)c.FixedDeltaTime);
            c.FixedAccumulator -= c.FixedDeltaTime;
            steps++;
        }
        if (c.FixedAccumulator > c.FixedDeltaTime)
        {
            c.FixedAccumulator = c.FixedDeltaTime;
        }

        UiEvents.Process();
        RunUpdates();
        Routines.Tick();
        NamedCalls.Tick();
        Tweens.Tick();
        EndOfFrame();
    }

    private void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (!b.IsAlive || b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }
            b.Started = true;
            Guard(b, static x => x.RunStart(), "Start");
        }
        startQueue.Clear();
    }

    private void RunUpdates()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy)
            {
                Guard(b, static x => x.RunUpdate(), "Update");
            }
        }
    }

    private void EndOfFrame()
    {
        ProcessDestroys();
        if (pendingSceneLoad >= 0)
        {
            var index = pendingSceneLoad;
            pendingSceneLoad = -1;
            LoadSceneNow(index);
        }
    }
    #endregion

    #region Scenes
    internal void RequestSceneLoad(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }
        pendingSceneLoad = buildIndex;
    }

    /// <summary>Replaces the current scene at once (the host uses this for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        current = this;
        if (!Scenes.TryGet(buildIndex, out var entry))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.Transform.Parent is null && !go.IsPersistent)
            {
                destroyQueue.Add(go);
            }
        }
        ProcessDestroys();
        ActiveScene = new Scene(buildIndex, entry.Name);
        suspendAwake++;
        try
        {
            entry.Build();
        }
        finally
        {
            suspendAwake--;
        }
        FlushAwakes();
    }
    #endregion

    #region Objects and components
    internal void Register(GameObject go)
    {
        go.Scene = ActiveScene;
        objects.Add(go);
    }

    internal void MarkPersistent(GameObject root) => root.IsPersistent = true;

    internal GameObject InstantiatePrefab(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPlacement)
    {
        suspendAwake++;
        GameObject root;
        try
        {
            root = prefab.Build();
            root.Name = prefab.Name + "(Clone)";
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
        if (suspendAwake == 0)
        {
            FlushAwakes();
        }
        return root;
    }

    internal void OnComponentAdded(Component c)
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
            if (b.IsAlive && !b.Awoken && b.GameObject.ActiveInHierarchy)
            {
                Awaken(b);
            }
        }
        awakeQueue.Clear();
    }

    private void Awaken(Behaviour b)
    {
        b.Awoken = true;
        Guard(b, static x => x.RunAwake(), "Awake");
        if (b.IsAlive && b.Enabled && b.GameObject.ActiveInHierarchy)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.EnableCalled = true;
        Guard(b, static x => x.RunOnEnable(), "OnEnable");
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnableCalled)
        {
            return;
        }
        b.EnableCalled = false;
        Guard(b, static x => x.RunOnDisable(), "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.IsAttached || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (b.Enabled)
        {
            if (!b.Awoken)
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

    internal void OnParentChanged(Transform t, bool wasActive)
    {
        var isActive = t.GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            OnHierarchyActiveChanged(t.GameObject, isActive);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject top, bool active)
    {
        subtreeBuffer.Clear();
        CollectChangedSubtree(top, subtreeBuffer);
        // Copy: hooks may activate or deactivate other objects and reuse the buffer.
        var changed = subtreeBuffer.ToArray();
        foreach (var go in changed)
        {
            if (!active)
            {
                Routines.StopAllOnObject(go);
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
                    if (!b.Awoken)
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
                    else if (b.Enabled && !b.EnableCalled)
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

    internal void QueueDestroy(EngineObject o)
    {
        if (!destroyQueue.Contains(o))
        {
            destroyQueue.Add(o);
        }
    }

    private void ProcessDestroys()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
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
    }

    private void DestroyObjectNow(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DestroyObjectNow(children[i].GameObject);
        }
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.IsAlive)
            {
                Disable(b);
            }
        }
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive)
            {
                continue;
            }
            if (c is Behaviour b && b.Awoken)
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
            if (b.Awoken)
            {
                Guard(b, static x => x.RunOnDestroy(), "OnDestroy");
            }
        }
        c.OnRemovedFromWorld();
        c.IsAlive = false;
        c.GameObject.ComponentList.Remove(c);
    }

    internal GameObject? FindObject(string name)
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

    internal GameObject? FindObjectWithTag(string tag)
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

    internal void FindObjectsWithTag(string tag, List<GameObject> into)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.Tag == tag && go.ActiveInHierarchy)
            {
                into.Add(go);
            }
        }
    }

    internal T? FindComponent<T>() where T : class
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

    #region Quit
    /// <summary>Runs every script's quit hook once, then tears the world down (destroy hooks included).</summary>
    public void Quit()
    {
        if (quitDone)
        {
            return;
        }
        quitDone = true;
        current = this;
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.IsAlive && b.Awoken)
            {
                Guard(b, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
            }
        }
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsAlive && objects[i].Transform.Parent is null)
            {
                destroyQueue.Add(objects[i]);
            }
        }
        ProcessDestroys();
        Routines.Clear();
        NamedCalls.Clear();
    }

    public void Dispose()
    {
        Logger.Dispose();
        if (current == this)
        {
            current = null;
        }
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
