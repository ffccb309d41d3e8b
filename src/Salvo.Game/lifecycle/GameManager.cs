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
    private static GameManager? instance;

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

    public static GameManager? Instance
    {
        get => instance;
        set => instance = value;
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
        Instance = this;
        var root = LoadPrefabFromResources("Canvas", null);
        if (root is null)
        {
            return;
        }
        GetPlaneMat();

        var gameZone = Require("GameZone");
        var planeT = gameZone is null ? null : RequireChild(gameZone.Transform, "Plane", "GameZone");
        if (planeT is null)
        {
            return;
        }
        plane = planeT;
        var matIndex = Rand.Range(0, matLst.Count);
        if (plane.GameObject.GetComponent<MeshRenderer>() is { } floor)
        {
            floor.SharedMaterial = matLst[matIndex];
        }

        var cylinder = Require("Cylinder");
        numBall = cylinder is null ? null : RequireChild(cylinder.Transform, "NumberOfBall", "Cylinder");
        if (numBall is null)
        {
            return;
        }
        numBall.Position += new Vector3(0, 0, -4f);

        var buildIndex = SceneLoader.ActiveBuildIndex;
        Prefs.SetInt("Level", buildIndex);

        var levelText = RequireChild(root, "Levels/LevelText", "Canvas(Clone)");
        lvTxt = levelText?.GameObject.GetComponent<Text>();
        if (lvTxt is null)
        {
            return;
        }
        lvTxt.Value = Prefs.GetInt("Level", buildIndex).ToString(System.Globalization.CultureInfo.InvariantCulture);

        var spawn = Require("SpawnZone");
        if (spawn is null)
        {
            return;
        }
        spawnZone = spawn.Transform;

        uIManager = root.GameObject.GetComponent<UIManager>();
        var cam = Require("Main Camera");
        mainCam = cam?.GetComponent<Camera>();
        var smObject = cam is null ? null : Require("SceneManager");
        sm = smObject?.GetComponent<SceneManager>();
        if (uIManager is null || mainCam is null || sm is null)
        {
            if (cam is not null && smObject is not null)
            {
                Log.Error($"Level scene {buildIndex} is malformed: {(uIManager is null ? "UIManager on Canvas(Clone)" : mainCam is null ? "camera on Main Camera" : "SceneManager component")} is missing.");
            }
            return;
        }
        if (rotateGun is null || exitZone is null || loseGame is null || spawnBalls is null)
        {
            Log.Error($"Level scene {buildIndex} is malformed: a gameplay component of the game manager is not set.");
            return;
        }

        gunSelectCB = rotateGun.SetGun;

        uIManager.Init(this, sm);
        exitZone.Init();
        loseGame.Init();
        spawnBalls.Init();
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
        totalCoin = tac?.coin ?? 0;
    }

    private static GameObject? Require(string name)
    {
        var go = GameObject.Find(name);
        if (go is null)
        {
            Log.Error($"Level scene {SceneLoader.ActiveBuildIndex} is malformed: no object named \"{name}\"; the level cannot start.");
        }
        return go;
    }

    private static Transform? RequireChild(Transform parent, string path, string parentName)
    {
        var t = parent.Find(path);
        if (t is null)
        {
            Log.Error($"Level scene {SceneLoader.ActiveBuildIndex} is malformed: \"{parentName}\" has no child \"{path}\"; the level cannot start.");
        }
        return t;
    }
}
