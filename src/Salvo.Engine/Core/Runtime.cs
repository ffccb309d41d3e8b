namespace Salvo.Engine;

/// <summary>
/// One running engine: the objects of the active scene and of the run, the clock, input, physics, UI events,
/// routines and the stores. One runtime is current in each flow of execution (<see cref="Current"/>); the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="GameObject.Find"/> …) reach it, so several
/// runtimes can run in one process at once, each on its own thread or async flow.
/// A host (the desktop window, the headless loop, a test) calls <see cref="Frame"/> once per frame.
/// The runtime owns the services and the order of a frame; the objects, their scripts' lifecycle and the
/// finds belong to its <see cref="ObjectRegistry"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    // Ambient per flow of execution rather than per thread: an async test that resumes on another thread keeps
    // its runtime, and a thread started during a run (the device SDK's own) inherits the run that started it.
    // Setting the value it already has allocates nothing, so a frame that makes its runtime current stays free.
    private static readonly AsyncLocal<Runtime?> Ambient = new();

    private int pendingSceneLoad = -1;
    private bool quitDone;
    private readonly bool keepsFiles;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Ambient.Value = this;
        keepsFiles = options.DataPath is not null;
        DataPath = options.DataPath ?? Path.Combine(Path.GetTempPath(), "salvo-memory-" + Guid.NewGuid().ToString("N"));
        TimeProvider = options.TimeProvider ?? TimeProvider.System;
        Logger = new Logger(time: () => TimeProvider) { ToConsole = options.LogToConsole };
        Data = new DataFolder(DataPath, () => Clock.UnscaledTime, options.FileWriter, () => TimeProvider);
        if (options.DataPath is not null && options.LogFileName is not null)
        {
            // A log file that cannot be opened falls back to the console, so the folder check below is heard.
            Logger.OpenFile(Path.Combine(DataPath, options.LogFileName));
        }
        Data.Open();
        Seed = options.Seed;
#pragma warning disable RS0030 // the run's one seeded source is made here
        Random = new Random(options.Seed);
#pragma warning restore RS0030
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Prefs = options.DataPath is null ? new PreferenceStore() : new PreferenceStore(Data);
        Routines = new RoutineScheduler(this);
        Registry = new ObjectRegistry(this);
        NamedCalls = new NamedCallScheduler(this);
        physicsOptions = options.Physics;
        Physics = new PhysicsWorld(options.Physics);
        UiEvents = new EventSystem(this);
        Tweens = new TweenRunner(this);
        Log.Release(this);
    }

    /// <summary>The runtime that the static facades reach.</summary>
    public static Runtime Current => Ambient.Value ?? throw new InvalidOperationException("No engine runtime is running.");

    internal static Runtime? CurrentOrNull => Ambient.Value;

    /// <summary>The state of this run kept by code above the engine (see <see cref="RunLocals"/>).</summary>
    public RunLocals Locals { get; } = new();

    /// <summary>Counts of the UI's named moments in this run (see <see cref="UiTrace"/>).</summary>
    internal Dictionary<string, int> TraceCounts { get; } = new(StringComparer.Ordinal);

    public string DataPath { get; }

    /// <summary>The wall clock of the run; settable so that a test can move it.</summary>
    public TimeProvider TimeProvider { get; set; }

    /// <summary>The data folder and whether its files can be written.</summary>
    public DataFolder Data { get; }
    public int Seed { get; }
    public Random Random { get; private set; }

    /// <summary>
    /// Makes what follows independent of what came before in the run: the random numbers start again from
    /// <paramref name="seed"/>, and the physics steps start again at the next frame (no part-step carried over). A
    /// scene that calls this as it is built plays the same from there on for the same input, whatever the run did
    /// before it, so a recording of it alone replays. The physics starts again too, from an empty simulation, when no
    /// object has a body in it any more (the previous scene's are gone by the time the next one is built); false
    /// when some object still had one, and the simulation was kept.
    /// </summary>
    public bool StartAfresh(int seed)
    {
#pragma warning disable RS0030 // the run's one seeded source, started again
        Random = new Random(seed);
#pragma warning restore RS0030
        Clock.FixedAccumulator = 0;
        if (Physics.RecordCount > 0 || Physics.IsStepping)
        {
            return false;
        }
        var gravity = Physics.Gravity;
        Physics = new PhysicsWorld(physicsOptions) { Gravity = gravity };
        return true;
    }

    private readonly PhysicsOptions? physicsOptions;
    public Logger Logger { get; }
    public PreferenceStore Prefs { get; }
    public FrameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public SceneList Scenes { get; } = new();
    public ResourceCatalogue Resources { get; } = new();
    public RoutineScheduler Routines { get; }
    public NamedCallScheduler NamedCalls { get; }
    public PhysicsWorld Physics { get; private set; }
    public EventSystem UiEvents { get; }
    public TweenRunner Tweens { get; }
    public MainThreadQueue MainThread { get; } = new();
    private IAudioOutput audio = new SilentAudio();
    private float masterVolume = 1f;

    /// <summary>The host's sound output; it takes the <see cref="MasterVolume"/> as it is set.</summary>
    public IAudioOutput Audio
    {
        get => audio;
        set
        {
            audio = value;
            audio.MasterVolume = masterVolume;
            audio.Held = AudioHeld;
            if (music is not null)
            {
                audio.PlayLoop(music, musicVolume);
            }
        }
    }

    private AudioClip? music;
    private float musicVolume;

    /// <summary>The loop playing as the run's music (it outlives scene loads), null when none.</summary>
    public AudioClip? Music => music;

    /// <summary>
    /// Plays <paramref name="clip"/> as the run's music, looped, at <paramref name="volume"/> (under the master volume);
    /// the same clip already playing goes on where it is. An output set later starts it too.
    /// </summary>
    public void PlayMusic(AudioClip clip, float volume)
    {
        if (ReferenceEquals(clip, music))
        {
            return;
        }
        music = clip;
        musicVolume = volume;
        audio.PlayLoop(clip, volume);
    }

    /// <summary>Stops the run's music.</summary>
    public void StopMusic()
    {
        if (music is null)
        {
            return;
        }
        music = null;
        audio.StopLoop();
    }

    private bool audioPaused;
    private AppFocus focus;

    /// <summary>
    /// The game's pause of its sound: while set, no sound starts and those playing are held, to go on when it is
    /// cleared. Sound is also held while the application is minimised (<see cref="AudioHeld"/>).
    /// </summary>
    public bool AudioPaused
    {
        get => audioPaused;
        set
        {
            audioPaused = value;
            audio.Held = AudioHeld;
        }
    }

    /// <summary>True while no sound may play: the game paused it, or the application is minimised.</summary>
    public bool AudioHeld => audioPaused || focus == AppFocus.Minimised;

    /// <summary>
    /// How the application stands with the desktop, as its host says: a window host from its window, a headless run
    /// or a script from the script's <c>focus</c> lines. It starts <see cref="AppFocus.Focused"/>; minimised, the
    /// sound is held.
    /// </summary>
    public AppFocus Focus
    {
        get => focus;
        set
        {
            focus = value;
            audio.Held = AudioHeld;
        }
    }

    /// <summary>The volume of all sound output, 0 (muted) to 1 (full); passed on to <see cref="Audio"/>, sounds already playing included.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            audio.MasterVolume = masterVolume;
        }
    }

    /// <summary>
    /// Whether the game asks to fill the screen: the desktop host applies it to its window; a host without a
    /// window keeps the request and does nothing.
    /// </summary>
    public bool FullScreen { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>The unsafe edges of the screen in pixels (the host sets them; none by default); <see cref="Screen.SafeArea"/> follows from them.</summary>
    public ScreenInsets SafeAreaInsets { get; set; } = ScreenInsets.None;
    public Scene? ActiveScene { get; private set; }

    /// <summary>
    /// How many scenes have been loaded so far. A scene loaded at the end of a frame has not started its scripts
    /// yet (they start at the beginning of the next frame), so a host that sees this change over a frame may
    /// leave that frame undrawn rather than show objects before their scripts set them up.
    /// </summary>
    public int SceneLoads { get; private set; }
    public bool QuitRequested { get; set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => Registry.Objects;

    /// <summary>The objects and scripts and their lifecycle.</summary>
    internal ObjectRegistry Registry { get; }

    /// <summary>
    /// Makes this runtime the one the static facades reach in the calling flow of execution (and in threads and
    /// tasks it starts from now on): for a host that hands a run from one thread to another, or keeps several.
    /// </summary>
    public void MakeCurrent()
    {
        if (Ambient.Value != this)
        {
            Ambient.Value = this;
            Log.Release(this);
        }
    }

    #region Frame
    /// <summary>
    /// Raised at the start of every frame, once the clock has advanced and before anything else runs: host
    /// services that work on the game's clock (a device stand-in, say) do their share of the frame here.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Raised at the start of every frame, before its clock advances, with the unscaled time at which the
    /// frame ends: a host that plays input by game time (an input script) feeds the events due by then, so
    /// that each lands in the same frame at any <see cref="FrameClock.Speed"/>.
    /// </summary>
    public event Action<double>? InputDue;

    /// <summary>
    /// Runs one frame of the host: <see cref="FrameClock.Speed"/> whole frames (one at normal speed) of
    /// <paramref name="deltaSeconds"/> unscaled seconds each, in the engine's fixed order. Input the host
    /// gave before the call reaches the first of them (its presses and releases are seen once); the later
    /// ones see the same held state and no new edges, as frames between two host frames would. A quit asked
    /// for in one of them ends the host frame there.
    /// </summary>
    public void Frame(double deltaSeconds)
    {
        MakeCurrent();
        for (var i = 0; i < Clock.Speed && (i == 0 || !QuitRequested); i++)
        {
            RunOneFrame(deltaSeconds);
        }
    }

    private void RunOneFrame(double deltaSeconds)
    {
        var c = Clock;
        InputDue?.Invoke(c.UnscaledTime + deltaSeconds);
        c.UnscaledDeltaTime = deltaSeconds;
        c.UnscaledTime += deltaSeconds;
        c.DeltaTime = deltaSeconds * c.TimeScale;
        c.Time += c.DeltaTime;
        c.FrameCount++;

        FrameStarting?.Invoke();
        Input.Snapshot();
        MainThread.Drain();
        Registry.RunStarts();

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
        Registry.RunUpdates();
        Routines.Tick();
        NamedCalls.Tick();
        Tweens.Tick();
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        Registry.ProcessDestroys();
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
        MakeCurrent();
        if (!Scenes.TryGet(buildIndex, out var entry))
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build.");
            return;
        }
        Registry.DestroyRoots(keepPersistent: true);
        SceneLoads++;
        ActiveScene = new Scene(buildIndex, entry.Name);
        Registry.BuildScene(entry.Build);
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
        MakeCurrent();
        Registry.RunQuitHooks();
        Registry.DestroyRoots(keepPersistent: false);
        Routines.Clear();
        NamedCalls.Clear();
        Tweens.Clear();
    }

    public void Dispose()
    {
        Tweens.Clear();
        Logger.Dispose();
        if (!keepsFiles)
        {
            // A runtime without a data folder borrowed a temporary one; it leaves nothing behind.
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (Exception e) when (DataFolder.IsStorageFailure(e))
            {
            }
        }
        if (Ambient.Value == this)
        {
            Ambient.Value = null;
        }
    }
    #endregion
}
