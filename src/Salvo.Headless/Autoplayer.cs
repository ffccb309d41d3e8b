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
/// when a data folder DIR is given, else a new temporary one. Under DIR the level plays in
/// DIR/level-NN.partial (what an earlier run left under either name is removed first) and a lost level's
/// folder takes its final name only once the level is over: a DIR/level-NN is always a whole lost level,
/// a .partial one a level whose run was stopped part way. A level cancelled part way removes its folder.
/// The seed seeds the runtime's random numbers (all the game's randomness draws from them) and the
/// stand-in SDK's. The same seed, level and moves give the same result, so a row of the table can be
/// replayed on its own with --autoplay N --seed S. The folder is deleted after a win and kept after a
/// loss, so its log can be read.
///
/// Aiming, once per turn, when the shooter is armed:
/// 1. Take the obstacles of the zone in play and weigh each by its danger: the one nearest the lose line (the
///    highest top edge) weighs 1, one d world units lower weighs e^(-d/3).
/// 2. A person's drag is a whole number of pixels, so the gun can only be turned to whole multiples of its
///    rate (degrees per pixel; 0.5 at the default screen). For every drag from the one that reaches -80
///    degrees to the one that reaches 80, trace the ball's flight from the muzzle at that angle and the
///    launch speed under gravity, bouncing off the side walls and off the obstacles it touches, and note the
///    first three obstacles it touches. A path scores the weight of its first touch, plus half the weight of
///    its second, plus a quarter of its third: shots that reach the dangerous obstacles, directly or off a
///    wall, and shots that go on to touch more of them, score highest.
/// 3. Judge each drag with its neighbours (the scores of the drags 2 pixels either side, weighted 1, 2, 3, 2,
///    1), so a shot that only just scrapes past an obstacle is not preferred to one in the middle of a run of
///    good drags, and play the best (among equals, the straightest). A turn that took fewer hit points off the
///    zone than half its balls made little progress: its drag and those within 3 pixels of it are not played
///    again until a turn makes good progress (and if nothing else scores, they are all forgotten). So a shot
///    that keeps landing in the same dead spot is replaced by another, and the player stays deterministic.
///    When no drag touches anything, sweep the field a little further each turn.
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

    /// <summary>Game seconds after which an endless run is stopped where it is (its score then stands).</summary>
    public const double MaxEndlessSeconds = 7200;

    /// <summary>The note of an endless run's row: its score and seed, which <see cref="ParseEndlessNote"/> reads back.</summary>
    public static string EndlessNote(int score, int seed, bool stopped)
        => string.Create(CultureInfo.InvariantCulture, $"score {score} (seed {seed}){(stopped ? ", stopped at the time limit" : "")}");

    /// <summary>The score and seed in an endless run's note; false for any other note.</summary>
    public static bool ParseEndlessNote(string? note, out int score, out int seed)
    {
        score = seed = 0;
        var m = note is null ? null : System.Text.RegularExpressions.Regex.Match(note, @"^score (\d+) \(seed (-?\d+)\)");
        return m is { Success: true }
            && int.TryParse(m.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out score)
            && int.TryParse(m.Groups[2].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed);
    }

    /// <summary>
    /// Plays build index <paramref name="level"/> from a fresh start until it is won or lost, in a folder under
    /// <paramref name="dataDir"/> (null: a temporary folder), with the level files of <paramref name="levelFolder"/>
    /// (null: the game's own), or of the level pack <paramref name="pack"/>.
    /// </summary>
    /// With <paramref name="jitter"/> above 0 each drag misses by a random whole number of pixels from -jitter to jitter.
    /// A lost level's folder is kept unless <paramref name="keepLost"/> is false. <paramref name="cancel"/> stops the level
    /// between two frames: its folder is removed and <see cref="OperationCanceledException"/> thrown.
    /// <paramref name="prepare"/>, when given, readies the session before its first scene opens (the daily check gives it the candidate to play).
    public static AutoplayResult PlayLevel(int level, int seed, string? dataDir = null, string? levelFolder = null, int jitter = 0, bool keepLost = true, CancellationToken cancel = default, LevelSet? pack = null, Action<GameSession>? prepare = null)
    {
        var watch = Stopwatch.StartNew();
        string dir;
        var final = dataDir is null ? null : LevelDataFolder(dataDir, level);
        try
        {
            dir = final is null ? Directory.CreateTempSubdirectory($"salvo-autoplay-{level:00}-").FullName : FreshFolder(final);
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            return new AutoplayResult(level, false, 0, 0, 0, watch.Elapsed.TotalSeconds, 0, $"no folder to play in: {e.Message}");
        }
        AutoplayResult result;
        try
        {
            using var session = GameSession.Create(new SessionSettings
            {
                DataDir = dir,
                Seed = seed,
                Level = level,
                Levels = pack,
                LogFileName = "salvo.log",
                Sdk = new StandInSettings { ActivitySeconds = 0 },
            });
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay of level {level} with seed {seed}."));
            if (levelFolder is not null)
            {
                GameSetup.AddLevelScenes(session.Runtime, levelFolder);
            }
            prepare?.Invoke(session);
            session.OpenFirstScene();
            result = new LevelPlayer(session.Loop, level, jitter, seed, cancel).Play(watch);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            TryDelete(dir);
            throw;
        }
        if (result.Won || !keepLost)
        {
            TryDelete(dir);
            return result;
        }
        return result with { KeptFolder = final is null ? dir : Finish(dir, final) };
    }

    /// <summary>
    /// Plays build index <paramref name="scene"/> in a session already running (it is, or is about to be, the scene
    /// in play) until it is won or lost, as <see cref="PlayLevel"/> plays a level, with the pointer moved through the
    /// session's <see cref="GameSession.Pointer"/>, so that whatever hears the session's input (a recording) hears it.
    /// Each frame lasts <paramref name="step"/> seconds (a window's frames are seldom exactly the game's step).
    /// </summary>
    public static AutoplayResult PlayScene(GameSession session, int scene, int jitter = 0, int seed = DefaultSeed, double step = FrameClock.FrameStep, CancellationToken cancel = default)
        => new LevelPlayer(session.Loop, scene, jitter, seed, cancel, session.Pointer, step).Play(Stopwatch.StartNew());

    /// <summary>The data folder of <paramref name="level"/> under <paramref name="dataDir"/>: DIR/level-NN.</summary>
    public static string LevelDataFolder(string dataDir, int level)
        => Path.Combine(Path.GetFullPath(dataDir), string.Create(CultureInfo.InvariantCulture, $"level-{level:00}"));

    /// <summary>What a level's data folder is called while the level plays: DIR/level-NN.partial.</summary>
    public static string PartialFolder(string levelFolder) => levelFolder + ".partial";

    /// <summary>Creates the level's folder empty under its partial name; what an earlier run left under either name is removed.</summary>
    private static string FreshFolder(string final)
    {
        var partial = PartialFolder(final);
        foreach (var old in new[] { final, partial })
        {
            if (Directory.Exists(old))
            {
                Directory.Delete(old, true);
            }
        }
        Directory.CreateDirectory(partial);
        return partial;
    }

    /// <summary>Gives a lost level's folder its final name, now that the session has written and closed all it holds; one that cannot be renamed is kept as it is.</summary>
    private static string Finish(string partial, string final)
    {
        try
        {
            Directory.Move(partial, final);
            return final;
        }
        catch (Exception e) when (DataFolder.IsStorageFailure(e))
        {
            return partial;
        }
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
        private readonly double step;
        private const int StartFrames = 120;
        private readonly HostLoop loop;
        private readonly Runtime runtime;
        private readonly int level;
        private readonly AimPlanner planner = new();
        private ExitZone? exit;
        private LoseGame? lose;
        private SpawnBalls? shooter;
        private RotateGun? gun;
        private readonly int jitter;
        private readonly CancellationToken cancel;
        private readonly Random hand;
        private readonly List<int> drags = new();
        private int fired;
        private float margin = float.MaxValue;
        private readonly int seed;
        private readonly double limit;
        private readonly PointerRouter? router;

        public LevelPlayer(HostLoop loop, int level, int jitter, int seed, CancellationToken cancel, PointerRouter? router = null, double step = FrameClock.FrameStep)
        {
            this.step = step;
            this.router = router;
            this.seed = seed;
            limit = level == PlayModes.EndlessScene ? MaxEndlessSeconds : MaxGameSeconds;
            this.loop = loop;
            runtime = loop.Runtime;
            this.level = level;
            this.jitter = jitter;
            this.cancel = cancel;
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

            var lastZone = -1;
            var lastHp = -1;
            var lastDrag = 0;
            var lastFired = 0;
            while (!exit.IsWon && !lose.IsLost && runtime.Clock.Time < limit)
            {
                if (!WaitUntilArmed())
                {
                    break;
                }
                var zone = exit.CheckZone;
                var hp = ZoneHitPoints(zone);
                if (lastZone >= 0)
                {
                    // A turn that took fewer hit points off the zone than half its balls made little progress.
                    var balls = fired - lastFired;
                    planner.Remember(lastDrag, zone == lastZone && 2 * (lastHp - hp) < Math.Max(1, balls));
                }
                lastZone = zone;
                lastHp = hp;
                lastFired = fired;
                margin = MathF.Min(margin, lose.Transform.Position.Y - planner.HighestTop(exit));

                var drag = planner.Plan(exit, shooter, gun);
                lastDrag = drag;
                if (jitter > 0)
                {
                    drag += hand.Next(-jitter, jitter + 1);
                }
                drags.Add(drag);
                var turns = exit.TurnsCompleted;
                Shoot(drag);
                while (exit.TurnsCompleted == turns && !exit.IsWon && !lose.IsLost && runtime.Clock.Time < limit)
                {
                    Frame();
                }
            }
            if (exit.IsWon)
            {
                return Result(watch, true, null);
            }
            if (EndlessRun.Instance is { } endless)
            {
                return Result(watch, false, EndlessNote(endless.Score, seed, !lose.IsLost));
            }
            return Result(watch, false, lose.IsLost ? null : "gave up: neither won nor lost in time");
        }

        private AutoplayResult Result(Stopwatch watch, bool won, string? note)
            => new(level, won, exit?.TurnsCompleted ?? 0, fired, runtime.Clock.Time, watch.Elapsed.TotalSeconds, margin == float.MaxValue ? 0 : margin, note)
            {
                Drags = drags.ToArray(),
            };

        private bool Started() => GameManager.Instance is { IsAlive: true, IsStarted: true } && SceneLoader.ActiveBuildIndex == level;

        private void Frame()
        {
            cancel.ThrowIfCancellationRequested();
            loop.RunFrame(step);
        }

        /// <summary>Runs frames until the shooter is armed and the magazine has filled (as a player waits for it).</summary>
        private bool WaitUntilArmed()
        {
            while (!(shooter!.checkObstaclesTransformPosition && shooter.GameObject.ActiveInHierarchy && !GameManager.Instance!.IsOnUI()))
            {
                if (exit!.IsWon || lose!.IsLost || runtime.Clock.Time >= limit)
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
                Pointer(at, true, true);
                Frame();
                Pointer(at, false, false);
                Frame();
            }
        }

        /// <summary>
        /// Moves the pointer, pressing or letting go: through the run's pointer router when one is given (so that a
        /// recording of the run hears it, as it hears a person's mouse), else straight into the game's input.
        /// </summary>
        private void Pointer(Vector2 at, bool down, bool press)
        {
            if (router is not null)
            {
                router.Set(at, down);
                return;
            }
            if (press)
            {
                runtime.Input.Press(at);
            }
            else if (down)
            {
                runtime.Input.MovePointer(at);
            }
            else
            {
                runtime.Input.Release(at);
            }
        }

        /// <summary>Press in the middle of the screen, drag <paramref name="dx"/> whole pixels sideways, release.</summary>
        private void Shoot(int dx)
        {
            var start = new Vector2(MathF.Round(runtime.ScreenWidth * 0.5f), MathF.Round(runtime.ScreenHeight * 0.5f));
            Pointer(start, true, true);
            Frame();
            Pointer(start + new Vector2(dx / 2, 0), true, false);
            Frame();
            Pointer(start + new Vector2(dx, 0), true, false);
            Frame();
            Frame();
            Pointer(start + new Vector2(dx, 0), false, false);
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
    private const float Bounce = PlayField.BallBounciness;
    private const float FlightSeconds = 3f;
    /// <summary>The trace moves the ball a frame at a time, as the game's physics does.</summary>
    private const float Dt = (float)FrameClock.FrameStep;
    private const int SubSteps = 3;

    /// <summary>Obstacle touches followed along each traced path.</summary>
    private const int Contacts = 3;

    /// <summary>How much each later touch of a path counts against the one before it.</summary>
    private const float LaterTouch = 0.5f;

    /// <summary>An obstacle this many world units below the highest one counts 1/e as much as the highest.</summary>
    private const float DangerSpread = 3f;

    /// <summary>Drags this close (pixels) to a drag that made little progress are not played again until one does.</summary>
    private const int Near = 3;

    /// <summary>Weights of the drags -2 to +2 pixels around a drag when its paths are scored (a shot is judged with its neighbours).</summary>
    private static readonly float[] Window = [1f, 2f, 3f, 2f, 1f];

    private readonly List<Target> targets = new();
    private readonly List<int> poor = new();
    private int[] hits = Array.Empty<int>();
    private float[] score = Array.Empty<float>();
    private int maxDrag;

    /// <summary>Turns in a row on which no drag touched anything.</summary>
    private int blind;

    private struct Target
    {
        public Vector2 Centre;
        public float Reach;
        public Vector2[] Outline;
        public bool Round;
        public float Top;
        public int Hp;
        public float Weight;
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

    /// <summary>
    /// Tells the planner how the last turn's drag did: with <paramref name="little"/> it is not played again (nor its
    /// near neighbours) until a turn makes good progress, which forgets them all.
    /// </summary>
    public void Remember(int drag, bool little)
    {
        if (little)
        {
            poor.Add(drag);
        }
        else
        {
            poor.Clear();
        }
    }

    /// <summary>The drag in whole pixels for this turn (its angle is drag times the gun's rate).</summary>
    public int Plan(ExitZone exit, SpawnBalls shooter, RotateGun gun)
    {
        Collect(exit);
        if (targets.Count == 0)
        {
            return 0;
        }
        var top = float.NegativeInfinity;
        for (var i = 0; i < targets.Count; i++)
        {
            top = MathF.Max(top, targets[i].Top);
        }
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            t.Weight = MathF.Exp(-(top - t.Top) / DangerSpread);
            targets[i] = t;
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
        if (hits.Length != count * Contacts)
        {
            hits = new int[count * Contacts];
            score = new float[count];
        }
        for (var k = 0; k < count; k++)
        {
            var angle = Math.Clamp((k - maxDrag) * rate, -MaxAngle, MaxAngle);
            var q = MathUtil.AboutZ(angle);
            var muzzle = pivot + Vector3.Transform(offset, q);
            var dir = Vector3.Transform(forward, q);
            Trace(new Vector2(muzzle.X, muzzle.Y), new Vector2(dir.X, dir.Y) * shooter.spawnSpeed, g, hits.AsSpan(k * Contacts, Contacts));
        }
        for (var k = 0; k < count; k++)
        {
            var sum = 0f;
            for (var w = 0; w < Window.Length; w++)
            {
                var j = Math.Clamp(k + w - Window.Length / 2, 0, count - 1);
                sum += Window[w] * PathScore(j);
            }
            score[k] = sum;
        }

        // The best-scored drag not near one that made little progress; when every scored drag is, forget them.
        for (var pass = 0; pass < 2; pass++)
        {
            var best = -1;
            for (var k = 0; k < count; k++)
            {
                if (score[k] > 0 && !NearPoor(k - maxDrag) && (best < 0 || score[k] > score[best] || (score[k] == score[best] && Math.Abs(k - maxDrag) < Math.Abs(best - maxDrag))))
                {
                    best = k;
                }
            }
            if (best >= 0)
            {
                blind = 0;
                return best - maxDrag;
            }
            if (poor.Count == 0)
            {
                break;
            }
            poor.Clear();
        }
        // Nothing can be met: sweep the field a little further each turn.
        var sweep = (blind % 2 == 0 ? 1 : -1) * 10f * (1 + blind / 2);
        blind++;
        return Math.Clamp((int)MathF.Round(sweep / rate), -maxDrag, maxDrag);
    }

    private bool NearPoor(int drag)
    {
        foreach (var p in poor)
        {
            if (Math.Abs(p - drag) <= Near)
            {
                return true;
            }
        }
        return false;
    }

    private float PathScore(int k)
    {
        var sum = 0f;
        var factor = 1f;
        for (var c = 0; c < Contacts; c++)
        {
            var hit = hits[k * Contacts + c];
            if (hit < 0)
            {
                break;
            }
            sum += factor * targets[hit].Weight;
            factor *= LaterTouch;
        }
        return sum;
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

    /// <summary>
    /// Traces a ball launched at <paramref name="v"/> from <paramref name="p"/>: the obstacles it touches in order, bouncing
    /// off the walls and off each obstacle it touches, written to <paramref name="touched"/> (-1 after the last one).
    /// </summary>
    private void Trace(Vector2 p, Vector2 v, Vector2 g, Span<int> touched)
    {
        touched.Fill(-1);
        var wall = PlayField.HalfWidth - BallRadius;
        var steps = (int)(FlightSeconds / Dt);
        var found = 0;
        var last = -1;
        for (var s = 0; s < steps && found < touched.Length; s++)
        {
            v += g * Dt;
            var next = p + v * Dt;
            for (var sub = 1; sub <= SubSteps; sub++)
            {
                var at = Vector2.Lerp(p, next, sub / (float)SubSteps);
                var hit = HitAt(at, last, out var normal);
                if (hit >= 0)
                {
                    touched[found++] = hit;
                    last = hit;
                    var into = Vector2.Dot(v, normal);
                    if (into < 0)
                    {
                        v -= (1 + Bounce) * into * normal;
                    }
                    next = at;
                    break;
                }
            }
            p = next;
            if (p.X > wall)
            {
                p.X = 2 * wall - p.X;
                v.X = -v.X * Bounce;
            }
            else if (p.X < -wall)
            {
                p.X = -2 * wall - p.X;
                v.X = -v.X * Bounce;
            }
            if (p.Y < PlayField.ExitTop)
            {
                return;
            }
        }
    }

    /// <summary>The obstacle (other than <paramref name="skip"/>) a ball at <paramref name="at"/> touches, or -1; its surface normal towards the ball.</summary>
    private int HitAt(Vector2 at, int skip, out Vector2 normal)
    {
        normal = Vector2.Zero;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == skip)
            {
                continue;
            }
            var t = targets[i];
            var reach = t.Reach + BallRadius;
            if (Vector2.DistanceSquared(at, t.Centre) > reach * reach)
            {
                continue;
            }
            if (t.Round)
            {
                normal = Normalized(at - t.Centre);
                return i;
            }
            if (DistanceToPolygon(at, t.Outline, out var closest) <= BallRadius)
            {
                normal = Normalized(at == closest ? at - t.Centre : at - closest);
                return i;
            }
        }
        return -1;
    }

    private static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-6f ? v / length : new Vector2(0, -1);
    }

    /// <summary>Distance from a point to a convex polygon (0 inside) and the polygon's point nearest it.</summary>
    private static float DistanceToPolygon(Vector2 p, Vector2[] poly, out Vector2 closest)
    {
        var inside = true;
        var best = float.MaxValue;
        closest = p;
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
            var d = Vector2.Distance(p, a + e * t);
            if (d < best)
            {
                best = d;
                closest = a + e * t;
            }
        }
        if (inside)
        {
            closest = p;
            return 0f;
        }
        return best;
    }
}
