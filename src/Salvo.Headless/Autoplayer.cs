using System.Diagnostics;
using System.Globalization;
using Salvo.DeviceStandIn;
using Salvo.Engine;
using Salvo.Game;

namespace Salvo.Headless;

/// <summary>The outcome of one autoplayed level.</summary>
/// <remarks>
/// <see cref="Margin"/> is the closest an obstacle came to the lose line at the start of a turn, in world units (a level designer's measure of how tight it was).
/// <see cref="KeptFolder"/> is the level's data folder when it was kept (the level was lost), null when it was removed.
/// <see cref="Drags"/> are the sideways drags of the level's shots in whole pixels, in order (jitter included).
/// </remarks>
public sealed record AutoplayResult(int Level, bool Won, int Turns, int BallsFired, double GameSeconds, double WallSeconds, float Margin, string? Note = null, string? KeptFolder = null)
{
    public IReadOnlyList<int> Drags { get; init; } = Array.Empty<int>();
}

/// <summary>
/// Plays levels as a person would, through the game's own loop and pointer input, with no window and no
/// sleeping between frames (so a level runs many times faster than real time).
///
/// Each level starts the way a new player starts it: a fresh, empty data folder (no coins, tutorial not
/// passed), the preference "Level" set to the level, then the loader scene. The folder is DIR/level-NN
/// when a data folder DIR is given (emptied first if an earlier run left it), else a new temporary one.
/// The seed seeds the runtime's random numbers (all the game's randomness draws from them) and the
/// stand-in SDK's. The same seed, level and moves give the same result, so a row of the table can be
/// replayed on its own with --autoplay N --seed S. The folder is deleted after a win and kept after a
/// loss, so its log can be read.
///
/// Aiming, once per turn, when the shooter is armed:
/// 1. Take the obstacles of the zone in play and rank them by how close they are to the lose line (the
///    highest top edge first; among equals, the fewest hit points first).
/// 2. A person's drag is a whole number of pixels, so the gun can only be turned to whole multiples of its
///    rate (degrees per pixel; 0.5 at the default screen). For every drag from the one that reaches -80
///    degrees to the one that reaches 80, trace the ball's flight from the muzzle at that angle and the
///    launch speed under gravity, bouncing off the side walls, and note which obstacle it meets first.
/// 3. Aim at the first-ranked obstacle that some drag meets first: the middle drag of its widest run of
///    drags (rounded down to a whole pixel). After a turn that took no hit point off the zone, skip one
///    more of the ranked obstacles (cycling), so a shot that keeps missing is replaced by another.
/// 4. With a jitter of J pixels, add an error drawn uniformly from the whole numbers -J to J to the drag,
///    as a person's hand would miss. The error comes from a generator of its own, seeded with the run's
///    seed, so the game's own random draws are the same with and without it.
/// 5. Press the middle of the screen, drag sideways by that many pixels over two frames, hold one frame,
///    release: the gun turns and the salvo fires exactly as for a player.
/// </summary>
public static class Autoplayer
{
    public const int DefaultSeed = 1;

    /// <summary>Game seconds after which a level that is neither won nor lost counts as lost.</summary>
    public const double MaxGameSeconds = 1800;

    /// <summary>
    /// Plays build index <paramref name="level"/> from a fresh start until it is won or lost, in a folder under
    /// <paramref name="dataDir"/> (null: a temporary folder), with the level files of <paramref name="levelFolder"/>
    /// (null: the game's own).
    /// </summary>
    /// With <paramref name="jitter"/> above 0 each drag misses by a random whole number of pixels from -jitter to jitter.
    /// A lost level's folder is kept unless <paramref name="keepLost"/> is false.
    public static AutoplayResult PlayLevel(int level, int seed, string? dataDir = null, string? levelFolder = null, int jitter = 0, bool keepLost = true)
    {
        var watch = Stopwatch.StartNew();
        string dir;
        try
        {
            dir = dataDir is null ? Directory.CreateTempSubdirectory($"salvo-autoplay-{level:00}-").FullName : FreshFolder(dataDir, level);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            return new AutoplayResult(level, false, 0, 0, 0, watch.Elapsed.TotalSeconds, 0, $"no folder to play in: {e.Message}");
        }
        AutoplayResult result;
        using (var session = GameSession.Create(new SessionSettings
        {
            DataDir = dir,
            Seed = seed,
            Level = level,
            LogFileName = "salvo.log",
            Sdk = new StandInSettings { ActivitySeconds = 0 },
        }))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay of level {level} with seed {seed}."));
            if (levelFolder is not null)
            {
                GameSetup.AddLevelScenes(session.Runtime, levelFolder);
            }
            session.OpenFirstScene();
            result = new LevelPlayer(session.Runtime, level, jitter, seed).Play(watch);
        }
        if (result.Won || !keepLost)
        {
            TryDelete(dir);
            return result;
        }
        return result with { KeptFolder = dir };
    }

    /// <summary>The data folder of <paramref name="level"/> under <paramref name="dataDir"/>: DIR/level-NN.</summary>
    public static string LevelDataFolder(string dataDir, int level)
        => Path.Combine(Path.GetFullPath(dataDir), string.Create(CultureInfo.InvariantCulture, $"level-{level:00}"));

    /// <summary>Creates the level's data folder empty (what an earlier run left in it is removed).</summary>
    private static string FreshFolder(string dataDir, int level)
    {
        var dir = LevelDataFolder(dataDir, level);
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            // A folder that cannot be removed is left in the temporary directory; the result stands.
        }
    }

    /// <summary>Drives one level frame by frame.</summary>
    private sealed class LevelPlayer
    {
        private const double Step = FrameStepper.DefaultStep;
        private const int StartFrames = 120;
        private readonly Runtime runtime;
        private readonly int level;
        private readonly AimPlanner planner = new();
        private ExitZone? exit;
        private LoseGame? lose;
        private SpawnBalls? shooter;
        private RotateGun? gun;
        private readonly int jitter;
        private readonly Random hand;
        private readonly List<int> drags = new();
        private int fired;
        private float margin = float.MaxValue;

        public LevelPlayer(Runtime runtime, int level, int jitter, int seed)
        {
            this.runtime = runtime;
            this.level = level;
            this.jitter = jitter;
#pragma warning disable RS0030 // the hand's error has its own seeded source, so the game's draws stay as they are
            hand = new Random(seed);
#pragma warning restore RS0030
        }

        public AutoplayResult Play(Stopwatch watch)
        {
            for (var i = 0; i < StartFrames && !Started(); i++)
            {
                Frame();
            }
            if (!Started())
            {
                return Result(watch, false, $"level {level} did not start");
            }
            DismissTutorial();
            exit = GameManager.Instance!.exitZone!;
            lose = GameManager.Instance.loseGame!;
            shooter = GameManager.Instance.spawnBalls!;
            gun = GameManager.Instance.rotateGun!;
            shooter.Fired += _ => fired++;

            var noProgress = 0;
            var lastZone = -1;
            var lastHp = -1;
            while (!exit.IsWon && !lose.IsLost && runtime.Clock.Time < MaxGameSeconds)
            {
                if (!WaitUntilArmed())
                {
                    break;
                }
                var zone = exit.CheckZone;
                var hp = ZoneHitPoints(zone);
                if (zone == lastZone && hp == lastHp)
                {
                    noProgress++;
                }
                else
                {
                    noProgress = 0;
                }
                lastZone = zone;
                lastHp = hp;
                margin = MathF.Min(margin, lose.Transform.Position.Y - planner.HighestTop(exit));

                var drag = planner.Plan(exit, shooter, gun, noProgress);
                if (jitter > 0)
                {
                    drag += hand.Next(-jitter, jitter + 1);
                }
                drags.Add(drag);
                var turns = exit.TurnsCompleted;
                Shoot(drag);
                while (exit.TurnsCompleted == turns && !exit.IsWon && !lose.IsLost && runtime.Clock.Time < MaxGameSeconds)
                {
                    Frame();
                }
            }
            if (exit.IsWon)
            {
                return Result(watch, true, null);
            }
            return Result(watch, false, lose.IsLost ? null : "gave up: neither won nor lost in time");
        }

        private AutoplayResult Result(Stopwatch watch, bool won, string? note)
            => new(level, won, exit?.TurnsCompleted ?? 0, fired, runtime.Clock.Time, watch.Elapsed.TotalSeconds, margin == float.MaxValue ? 0 : margin, note)
            {
                Drags = drags.ToArray(),
            };

        private bool Started() => GameManager.Instance is { IsAlive: true, IsStarted: true } && SceneLoader.ActiveBuildIndex == level;

        private void Frame() => runtime.Frame(Step);

        /// <summary>Runs frames until the shooter is armed and the magazine has filled (as a player waits for it).</summary>
        private bool WaitUntilArmed()
        {
            while (!(shooter!.checkObstaclesTransformPosition && shooter.GameObject.ActiveInHierarchy && !GameManager.Instance!.IsOnUI()))
            {
                if (exit!.IsWon || lose!.IsLost || runtime.Clock.Time >= MaxGameSeconds)
                {
                    return false;
                }
                Frame();
            }
            // The magazine fills one ball a frame; wait for it before pressing.
            for (var i = 0; i < shooter.numberOfSpawnedBall + 2; i++)
            {
                Frame();
            }
            return !exit!.IsWon && !lose!.IsLost;
        }

        /// <summary>A fresh folder shows the tutorial over the field: press its OK button as a player would.</summary>
        private void DismissTutorial()
        {
            if (UIManager.Instance?.guidancePanel is not { } tutorial || !tutorial.GameObject.ActiveInHierarchy)
            {
                return;
            }
            // Its button is wired on the overlay's first frame.
            Frame();
            if (tutorial.Transform.Find("Btn_OK") is RectTransform ok)
            {
                var at = ok.ScreenRect.Center;
                runtime.Input.Press(at);
                Frame();
                runtime.Input.Release(at);
                Frame();
            }
        }

        /// <summary>Press in the middle of the screen, drag <paramref name="dx"/> whole pixels sideways, release.</summary>
        private void Shoot(int dx)
        {
            var input = runtime.Input;
            var start = new Vector2(MathF.Round(runtime.ScreenWidth * 0.5f), MathF.Round(runtime.ScreenHeight * 0.5f));
            input.Press(start);
            Frame();
            input.MovePointer(start + new Vector2(dx / 2, 0));
            Frame();
            input.MovePointer(start + new Vector2(dx, 0));
            Frame();
            Frame();
            input.Release(start + new Vector2(dx, 0));
            Frame();
        }

        private int ZoneHitPoints(int zone)
        {
            var zones = exit!.numberOfObstacleZone;
            if (zone < 0 || zone >= zones.Count)
            {
                return 0;
            }
            var sum = 0;
            var t = zones[zone].Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).GameObject.GetComponent<DestroyObstacles>() is { IsAlive: true } hp)
                {
                    sum += hp.Health;
                }
            }
            return sum;
        }
    }
}

/// <summary>Chooses the gun angle for a turn by tracing the ball's flight at every angle (see <see cref="Autoplayer"/>).</summary>
internal sealed class AimPlanner
{
    public const float MaxAngle = 80f;
    private const float BallRadius = PlayField.BallRadius;
    private const float WallBounce = PlayField.BallBounciness;
    private const float FlightSeconds = 3f;
    private const float Dt = 1f / 60f;
    private const int SubSteps = 3;

    private readonly List<Target> targets = new();
    private readonly List<int> ranked = new();
    private int[] firstHit = Array.Empty<int>();
    private int maxDrag;

    private struct Target
    {
        public Vector2 Centre;
        public float Reach;
        public Vector2[] Outline;
        public bool Round;
        public float Top;
        public int Hp;
    }

    /// <summary>The highest top edge among the obstacles of the zone in play, in world y (minus infinity when there are none).</summary>
    public float HighestTop(ExitZone exit)
    {
        Collect(exit);
        var top = float.NegativeInfinity;
        for (var i = 0; i < targets.Count; i++)
        {
            top = MathF.Max(top, targets[i].Top);
        }
        return top;
    }

    /// <summary>The drag in whole pixels for this turn (its angle is drag times the gun's rate).</summary>
    public int Plan(ExitZone exit, SpawnBalls shooter, RotateGun gun, int skip)
    {
        Collect(exit);
        if (targets.Count == 0)
        {
            return 0;
        }
        var pivot = gun.Transform.Position;
        var unturn = Quaternion.Inverse(gun.Transform.Rotation);
        var offset = Vector3.Transform(shooter.Transform.Position - pivot, unturn);
        var forward = Vector3.Transform(shooter.Transform.Forward, unturn);
        var gravity = Physics.Gravity;
        var g = new Vector2(gravity.X, gravity.Y);

        // Drags past the limit turn the gun no further, so the widest drag is the first that reaches it.
        var rate = gun.rotationRate;
        maxDrag = (int)MathF.Ceiling(MaxAngle / rate - 1e-4f);
        var count = 2 * maxDrag + 1;
        if (firstHit.Length != count)
        {
            firstHit = new int[count];
        }
        for (var k = 0; k < count; k++)
        {
            var angle = Math.Clamp((k - maxDrag) * rate, -MaxAngle, MaxAngle);
            var q = MathUtil.AboutZ(angle);
            var muzzle = pivot + Vector3.Transform(offset, q);
            var dir = Vector3.Transform(forward, q);
            firstHit[k] = Trace(new Vector2(muzzle.X, muzzle.Y), new Vector2(dir.X, dir.Y) * shooter.spawnSpeed, g);
        }

        ranked.Clear();
        for (var i = 0; i < targets.Count; i++)
        {
            ranked.Add(i);
        }
        ranked.Sort((a, b) =>
        {
            var byTop = targets[b].Top.CompareTo(targets[a].Top);
            return byTop != 0 ? byTop : targets[a].Hp.CompareTo(targets[b].Hp);
        });

        var reachable = 0;
        for (var r = 0; r < ranked.Count; r++)
        {
            if (WidestRun(ranked[r], out _, out _) > 0)
            {
                reachable++;
            }
        }
        if (reachable == 0)
        {
            // Nothing can be met directly: sweep the field a little further each turn.
            var sweep = (skip % 2 == 0 ? 1 : -1) * 10f * (1 + skip / 2);
            return Math.Clamp((int)MathF.Round(sweep / rate), -maxDrag, maxDrag);
        }
        var wanted = skip % reachable;
        for (var r = 0; r < ranked.Count; r++)
        {
            var width = WidestRun(ranked[r], out var from, out var to);
            if (width == 0)
            {
                continue;
            }
            if (wanted-- == 0)
            {
                return (from + to) / 2 - maxDrag;
            }
        }
        return 0;
    }

    private int WidestRun(int target, out int from, out int to)
    {
        from = to = -1;
        var best = 0;
        var start = -1;
        for (var k = 0; k <= firstHit.Length; k++)
        {
            var hit = k < firstHit.Length && firstHit[k] == target;
            if (hit && start < 0)
            {
                start = k;
            }
            else if (!hit && start >= 0)
            {
                if (k - start > best)
                {
                    best = k - start;
                    from = start;
                    to = k - 1;
                }
                start = -1;
            }
        }
        return best;
    }

    private void Collect(ExitZone exit)
    {
        targets.Clear();
        var zones = exit.numberOfObstacleZone;
        var index = exit.CheckZone;
        if (index < 0 || index >= zones.Count)
        {
            return;
        }
        var zone = zones[index].Transform;
        for (var i = 0; i < zone.ChildCount; i++)
        {
            var t = zone.GetChild(i);
            if (t.GameObject.GetComponent<DestroyObstacles>() is not { IsAlive: true } hp || hp.Health <= 0)
            {
                continue;
            }
            var p = t.Position;
            var q = t.Rotation;
            var turn = 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
            var data = new ObstacleData { Shape = t.GameObject.Tag, X = p.X, Y = p.Y, Turn = turn, Hp = hp.Health };
            var outline = LevelFile.Outline(data);
            LevelFile.Bounds(outline, out var min, out var max);
            var reach = 0f;
            foreach (var c in outline)
            {
                reach = MathF.Max(reach, Vector2.Distance(c, new Vector2(p.X, p.Y)));
            }
            targets.Add(new Target
            {
                Centre = new Vector2(p.X, p.Y),
                Reach = reach,
                Outline = outline,
                Round = data.Shape == "ObstacleCircle",
                Top = max.Y,
                Hp = hp.Health,
            });
        }
    }

    /// <summary>The index of the first obstacle a ball launched at <paramref name="v"/> from <paramref name="p"/> meets, or -1.</summary>
    private int Trace(Vector2 p, Vector2 v, Vector2 g)
    {
        var wall = PlayField.HalfWidth - BallRadius;
        var steps = (int)(FlightSeconds / Dt);
        for (var s = 0; s < steps; s++)
        {
            v += g * Dt;
            var next = p + v * Dt;
            for (var sub = 1; sub <= SubSteps; sub++)
            {
                var at = Vector2.Lerp(p, next, sub / (float)SubSteps);
                var hit = HitAt(at);
                if (hit >= 0)
                {
                    return hit;
                }
            }
            p = next;
            if (p.X > wall)
            {
                p.X = 2 * wall - p.X;
                v.X = -v.X * WallBounce;
            }
            else if (p.X < -wall)
            {
                p.X = -2 * wall - p.X;
                v.X = -v.X * WallBounce;
            }
            if (p.Y < PlayField.ExitTop)
            {
                return -1;
            }
        }
        return -1;
    }

    private int HitAt(Vector2 at)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            var reach = t.Reach + BallRadius;
            if (Vector2.DistanceSquared(at, t.Centre) > reach * reach)
            {
                continue;
            }
            if (t.Round || DistanceToPolygon(at, t.Outline) <= BallRadius)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Distance from a point to a convex polygon (0 inside).</summary>
    private static float DistanceToPolygon(Vector2 p, Vector2[] poly)
    {
        var inside = true;
        var best = float.MaxValue;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var e = b - a;
            if (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X) < 0)
            {
                inside = false;
            }
            var t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + e * t));
        }
        return inside ? 0f : best;
    }
}
