using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Builds a level scene from its level data: camera, floor and walls around a portrait field, the gun with
/// its shooter and ball magazine, the obstacle zones, the exit at the bottom and the lose line near the top.
/// World units: the field spans x from -4.5 to 4.5; balls leave below y = -9.
/// </summary>
internal static class LevelScene
{
    public const float HalfWidth = 4.5f;
    public const float GunY = 8.6f;
    public const float LoseLineY = 7.0f;
    public const float ExitY = -9.6f;
    public const float ExitHalfHeight = 0.3f;

    /// <summary>The ceiling's inner face, with a strip of the top wall above it: the top of what the camera must show.</summary>
    public const float CeilingY = 13.2f;
    public static readonly Vector3 ZoneInPlay = new(0, 2, 0);

    private static readonly Lazy<Material> WallMat = new(() => Art.Palette.Wall);
    private static readonly Lazy<Material> RimMat = new(() => Looks.Flat("Rim", 0xC9D8EC));
    private static readonly Lazy<Material> LoseMat = new(() => Art.Palette.LoseLine);
    private static readonly Lazy<Material> ExitMat = new(() => Art.Palette.ExitZone);
    private static readonly Lazy<Material> GlassMat = new(() => new Material("Glass", Color.FromHex(0xBFE6FF, 0.25f)));

    /// <summary>Builds the scene; returns its game manager, which holds the gameplay components.</summary>
    public static GameManager Build(LevelData level)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 2.6f, -25f);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 54;
        cam.BackgroundColor = Art.Palette.CameraBackground;
        camera.AddComponent<FieldFraming>();
        var shake = camera.AddComponent<CameraShake>();

        var gameZone = new GameObject("GameZone");
        var plane = Solid("Plane", gameZone.Transform, new Vector3(0, 1.5f, 0.9f), new Vector3(HalfWidth * 2, 23, 0.2f), null);
        plane.GetComponent<MeshRenderer>()!.SharedMaterial = Looks.Flat("Floor", 0x2E4A62);

        // Beside the floor and behind the walls: what a landscape window shows beside the field. Just in front of
        // the floor's face, so the floor stays the farthest thing drawn, which the renderer draws without the depth
        // test (behind it, the dots would take that place and the floor would pay for the test at every pixel).
        var backdrop = camera.AddComponent<Backdrop>();
        backdrop.view = cam;
        backdrop.floor = plane.GetComponent<MeshRenderer>();
        var dots = new GameObject("BackdropDots");
        dots.Transform.Position = new Vector3(0, 0, 0.75f);
        backdrop.dots = dots.AddComponent<MeshRenderer>();

        // Walls with colliders, and a top so that nothing leaves upwards.
        Wall("WallLeft", new Vector3(-HalfWidth - 0.3f, 1.5f, 0), new Vector3(0.6f, 23, 1.2f));
        Wall("WallRight", new Vector3(HalfWidth + 0.3f, 1.5f, 0), new Vector3(0.6f, 23, 1.2f));
        Wall("WallTop", new Vector3(0, 13.3f, 0), new Vector3(HalfWidth * 2 + 1.2f, 0.6f, 1.2f));

        var aim = new GameObject("AimField") { Layer = Templates.AimLayer };
        aim.Transform.Position = new Vector3(0, 0.5f, 0);
        var aimCol = aim.AddComponent<BoxCollider>();
        aimCol.Size = new Vector3(HalfWidth * 2, 21, 1);
        aimCol.IsTrigger = true;

        // The gun: a turning pivot holding the gun holder and the shooter at the muzzle.
        var pivot = new GameObject("GunPivot");
        pivot.Transform.Position = new Vector3(0, GunY, 0);
        var rotate = pivot.AddComponent<RotateGun>();
        rotate.targetLayer = LayerMask.Only(Templates.AimLayer);
        rotate.rotationRate = 0.5f;
        pivot.AddComponent<AimScale>().aimField = aimCol;
        var holder = new GameObject("Cylinder") { Tag = "Cylinder" };
        holder.Transform.SetParent(pivot.Transform, false);
        holder.Transform.LocalScale = new Vector3(1.6f);
        var countLabel = new GameObject("NumberOfBall");
        countLabel.Transform.SetParent(holder.Transform, false);
        countLabel.Transform.LocalPosition = new Vector3(0, 0, 3.2f);
        var count = countLabel.AddComponent<TextLabel3D>();
        count.Size = 0.55f;
        count.Text = "0";
        for (var id = 0; id < GunCatalogue.Count; id++)
        {
            var model = GunCatalogue.Build(id);
            model.Transform.SetParent(holder.Transform, false);
            model.SetActive(false);
        }

        var shooter = new GameObject("Shooter");
        shooter.Transform.SetParent(pivot.Transform, false);
        shooter.Transform.LocalPosition = new Vector3(0, -1.2f, 0);
        shooter.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var spawnBalls = shooter.AddComponent<SpawnBalls>();
        spawnBalls.ball = Resources.Load<Prefab>("Ball");
        spawnBalls.spawnSpeed = 16f;
        spawnBalls.trajectory = AimGuide.Build(shooter.Transform, spawnBalls.spawnSpeed);

        // The magazine in the top right corner, where the coming salvo's balls wait.
        var spawnZone = new GameObject("SpawnZone");
        spawnZone.Transform.Position = new Vector3(3.3f, 12.2f, 0);
        var upper = spawnZone.AddComponent<SpawnUpperBall>();
        upper.Ball = Resources.Load<Prefab>("UpperBall");
        upper.spawnBalls = spawnBalls;
        Glass("MagazineSide", new Vector3(2.05f, 10.85f, 0), new Vector3(0.12f, 3.3f, 0.8f));
        Glass("MagazineFloor", new Vector3(3.3f, 9.2f, 0), new Vector3(2.6f, 0.12f, 0.8f));

        // Obstacles: one parent that rises each turn, one child per zone.
        var obstacles = new GameObject("Obstacles");
        obstacles.AddComponent<DrawGlide>();
        var zones = new List<GameObject>();
        for (var z = 0; z < level.Zones.Count; z++)
        {
            zones.Add(BuildZone(level.Zones[z], z, obstacles.Transform));
        }

        var exit = new GameObject("ExitZone");
        exit.Transform.Position = new Vector3(0, ExitY, 0);
        var exitCol = exit.AddComponent<BoxCollider>();
        exitCol.Size = new Vector3(HalfWidth * 2, ExitHalfHeight * 2, 1);
        exitCol.IsTrigger = true;
        Solid("Glow", exit.Transform, new Vector3(0, 0.2f, 0.5f), new Vector3(HalfWidth * 2, 0.25f, 0.05f), ExitMat.Value);
        var exitZone = exit.AddComponent<ExitZone>();
        exitZone.numberOfBallText = count;
        exitZone.obstacles = obstacles.Transform;
        exitZone.spawnBalls = spawnBalls;
        exitZone.rotateGun = rotate;
        exitZone.numberOfSpawn = new List<int>(level.Salvos);
        exitZone.numberOfObstacleZone = zones;
        exitZone.confetti = Confetti.Build(new Vector3(0, 8.5f, -3));
        upper.exitZone = exitZone;

        var lose = new GameObject("LoseLine");
        lose.Transform.Position = new Vector3(0, LoseLineY, 0);
        var loseCol = lose.AddComponent<BoxCollider>();
        loseCol.Size = new Vector3(HalfWidth * 2, 0.3f, 1);
        loseCol.IsTrigger = true;
        var line = Solid("Line", lose.Transform, new Vector3(0, 0, 0.4f), new Vector3(HalfWidth * 2, 0.08f, 0.05f), LoseMat.Value);
        var loseGame = lose.AddComponent<LoseGame>();
        loseGame.rotateGun = rotate;
        loseGame.spawnBalls = spawnBalls;
        AddDangerWarning(lose, line, obstacles.Transform, spawnBalls, loseGame);
        BreakFragments.Build(shake);
        shooter.AddComponent<ShotSound>();

        new GameObject("SceneManager").AddComponent<SceneManager>();

        var gm = new GameObject("GameManager");
        var manager = gm.AddComponent<GameManager>();
        manager.rotateGun = rotate;
        manager.exitZone = exitZone;
        manager.loseGame = loseGame;
        manager.spawnBalls = spawnBalls;
        manager.spawnUpperBall = upper;
        return manager;
    }

    /// <summary>
    /// Builds zone <paramref name="index"/> under the rising <paramref name="obstacles"/>: in play for the first zone,
    /// else at its waiting place beside the field.
    /// </summary>
    public static GameObject BuildZone(ZoneData data, int index, Transform obstacles)
    {
        var zone = new GameObject(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Zone{index}"));
        zone.Transform.SetParent(obstacles, false);
        zone.Transform.Position = index == 0 ? ZoneInPlay : new Vector3(data.Wait[0], data.Wait.Length > 1 ? data.Wait[1] : 0, 0);
        foreach (var o in data.Obstacles)
        {
            ObstacleFactory.Build(o, zone.Transform);
        }
        zone.AddComponent<DrawGlide>().Ease = Ease.OutCubic;
        return zone;
    }

    private static void AddDangerWarning(GameObject lose, GameObject line, Transform obstacles, SpawnBalls spawnBalls, LoseGame loseGame)
    {
        var danger = lose.AddComponent<LoseDanger>();
        danger.line = line.GetComponent<MeshRenderer>();
        danger.obstacles = obstacles;
        danger.spawnBalls = spawnBalls;
        danger.loseGame = loseGame;
    }

    private static GameObject Solid(string name, Transform? parent, Vector3 localPos, Vector3 scale, Material? mat)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        return go;
    }

    private static void Wall(string name, Vector3 pos, Vector3 size)
    {
        var go = Solid(name, null, pos, size, WallMat.Value);
        go.AddComponent<BoxCollider>().Bounciness = 0.4f;
        Solid("Rim", go.Transform, new Vector3(0, 0, -0.5f), new Vector3(0.5f, 1, 0.05f), RimMat.Value);
    }

    private static void Glass(string name, Vector3 pos, Vector3 size)
    {
        var go = Solid(name, null, pos, size, GlassMat.Value);
        go.AddComponent<BoxCollider>();
    }
}
