using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The hub of a level scene. Its creation hook wires the scene: it creates the UI root from the
/// template "Canvas", picks a floor material, writes the level number, finds its scene objects by
/// name and starts the UI manager and the gameplay components in a fixed order. Every frame it drives
/// the gun aiming; it owns the on UI pause that freezes the fired balls.
/// </summary>
public partial class GameManager : Behaviour
{
    private Transform? spawnZone;
    public RotateGun? rotateGun;
    public ExitZone? exitZone;
    public LoseGame? loseGame;
    public SpawnBalls? spawnBalls;
    public SpawnUpperBall? spawnUpperBall;
    private UIManager? uIManager;
    private SceneManager? sm;
    private Camera? mainCam;
    public Transform? plane;
    public List<Material?> matLst = new();
    public Transform? numBall;
    public Action<int>? gunSelectCB;
    public Text? lvTxt;
    private readonly Dictionary<int, Vector3> vDic = new();

    /// <summary>The current run's game manager.</summary>
    public static GameManager? Instance
    {
        get => RunLocals.Get<GameManager>();
        set => RunLocals.Set(value);
    }

    public Camera? MainCam
    {
        get => mainCam;
        set => mainCam = value;
    }

    /// <summary>True once the start sequence has run to its end (false when the scene lacks an object it needs).</summary>
    public bool IsStarted { get; private set; }

    protected override void Awake()
    {
        // The start sequence finds what it needs by name; a scene that lacks one of them is malformed:
        // one error names the missing object and the sequence stops there.
        Instance = this;
        var root = LoadPrefabFromResources("Canvas", null);
        if (root is null)
        {
            return;
        }
        GetPlaneMat();

        plane = Find("GameZone", "Plane");
        if (plane is null)
        {
            return;
        }
        if (plane.GameObject.GetComponent<MeshRenderer>() is { } floor)
        {
            floor.SharedMaterial = matLst[Rand.Range(0, matLst.Count)];
        }

        numBall = Find("Cylinder", "NumberOfBall");
        if (numBall is null)
        {
            return;
        }
        numBall.Position += new Vector3(0, 0, -4f);

        var buildIndex = SceneLoader.ActiveBuildIndex;
        var levelKey = LevelSet.Current.LevelKey;
        if (!PlayModes.IsMode(buildIndex))
        {
            // The modes beside the levels leave the stored level alone: the next start goes back to it.
            Prefs.SetInt(levelKey, buildIndex);
        }

        lvTxt = Need(root.Find("Levels/LevelText")?.GameObject.GetComponent<Text>(), "\"Canvas(Clone)\" child \"Levels/LevelText\" with a text");
        if (lvTxt is null)
        {
            return;
        }
        lvTxt.Value = Prefs.GetInt(levelKey, buildIndex).ToString(System.Globalization.CultureInfo.InvariantCulture);

        spawnZone = Find("SpawnZone", null);
        uIManager = spawnZone is null ? null : Need(root.GameObject.GetComponent<UIManager>(), "the UIManager on \"Canvas(Clone)\"");
        mainCam = uIManager is null ? null : Need(Find("Main Camera", null)?.GameObject.GetComponent<Camera>(), "the camera on \"Main Camera\"");
        sm = mainCam is null ? null : Need(Find("SceneManager", null)?.GameObject.GetComponent<SceneManager>(), "the SceneManager component");
        if (sm is null || uIManager is null)
        {
            return;
        }
        if (rotateGun is null || exitZone is null || loseGame is null || spawnBalls is null)
        {
            Need<RotateGun>(null, "a gameplay component of the game manager");
            return;
        }

        gunSelectCB = rotateGun.SetGun;

        uIManager.Init(this, sm);
        exitZone.Init();
        loseGame.Init();
        rotateGun.Init();
        InitSys();
        IsStarted = true;
    }

    protected override void Update()
    {
        if (IsStarted)
        {
            rotateGun!.UpdateGun();
        }
    }

    protected override void OnApplicationQuit()
    {
        UIManager.Instance?.BeforeExitToSaveData();
    }

    /// <summary>Creates an instance of the template at <paramref name="path"/>, under <paramref name="parent"/> if it still exists.</summary>
    public Transform? LoadPrefabFromResources(string path, Transform? parent)
    {
        var prefab = Resources.Load<Prefab>(path);
        if (prefab is null)
        {
            Log.Error($"Object template \"{path}\" is not in the resources.");
            return null;
        }
        var go = parent is not null && parent.IsAlive ? Instantiate(prefab, parent) : Instantiate(prefab);
        return go.Transform;
    }

    private void GetPlaneMat()
    {
        matLst = new List<Material?>(6);
        for (var i = 1; i <= 6; i++)
        {
            matLst.Add(Resources.Load<Material>(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Plane{0}", i)));
        }
    }

    /// <summary>Draws the UI root through <paramref name="UIcamera"/> (the shop preview's camera).</summary>
    public bool ChangeCamera(Camera UIcamera)
    {
        var canvas = GameObject.Find("Canvas(Clone)")?.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = UIcamera;
        }
        UIcamera.FarClipPlane = 100;
        UIcamera.NearClipPlane = -20;
        return true;
    }

    public bool IsOnUI() => uIManager is not null && uIManager.isOnUI;

    /// <summary>Enters the on UI state and freezes the fired balls, remembering their velocities.</summary>
    public void SetOnUITrue()
    {
        if (uIManager is not null)
        {
            uIManager.isOnUI = true;
        }
        vDic.Clear();
        if (spawnZone is null || spawnZone.ChildCount == 0)
        {
            return;
        }
        for (var i = 0; i < spawnZone.ChildCount; i++)
        {
            var child = spawnZone.GetChild(i);
            var rb = child.GameObject.GetComponent<Rigidbody>();
            if (rb is null)
            {
                continue;
            }
            vDic[child.GetInstanceID()] = rb.Velocity;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Leaves the on UI state and gives the frozen balls their velocities and gravity back.</summary>
    public void SetOnUIFalse()
    {
        if (uIManager is not null)
        {
            uIManager.isOnUI = false;
        }
        if (vDic.Count == 0 || spawnZone is null || spawnZone.ChildCount == 0)
        {
            return;
        }
        for (var i = 0; i < spawnZone.ChildCount; i++)
        {
            var child = spawnZone.GetChild(i);
            if (vDic.TryGetValue(child.GetInstanceID(), out var v) && child.GameObject.GetComponent<Rigidbody>() is { } rb)
            {
                rb.Velocity = v;
                rb.UseGravity = true;
            }
        }
        vDic.Clear();
    }

    /// <summary>The index of the gun marked selected in the goods record (the last one if several), or 0.</summary>
    public int GetSelectGunInGameStart()
    {
        var goods = ReadGoodsJson();
        var selected = 0;
        if (goods?.state is null)
        {
            return 0;
        }
        for (var i = 0; i < goods.state.Count; i++)
        {
            if (goods.state[i].isSelect)
            {
                selected = i;
            }
        }
        return selected;
    }

    private void InitSys()
    {
        tac = ReadTCJson();
        // Through the setter: the HUD, set up before the wallet was loaded, shows the balance from the first frame drawn.
        TotalCoin = tac?.coin ?? 0;
    }

    /// <summary>The object named <paramref name="name"/> (or its child <paramref name="child"/>), or null after one error naming it.</summary>
    private static Transform? Find(string name, string? child)
    {
        var go = GameObject.Find(name);
        if (go is null)
        {
            return Need<Transform>(null, $"an object named \"{name}\"");
        }
        return child is null ? go.Transform : Need(go.Transform.Find(child), $"\"{name}\" child \"{child}\"");
    }

    private static T? Need<T>(T? found, string what) where T : class
    {
        if (found is null)
        {
            Log.Error($"Level scene {SceneLoader.ActiveBuildIndex} is malformed: {what} is missing; the level cannot start.");
        }
        return found;
    }
}
