using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The referee of a level, on the exit trigger at the bottom of the field. It counts the fired balls that
/// leave; when the whole salvo is counted the turn ends: the obstacles rise one unit, the next salvo size
/// is set, the shooter is armed and the upper balls refill; then the zone in play is checked (the next one
/// moves in and the progress bar grows), and an empty last zone wins the level. Once the salvo has fired its last
/// ball and the zone in play has no obstacle left, nothing the balls still out could touch is left in the field:
/// they glide home in <see cref="SweepSeconds"/> and count at once, so the turn ends without the wait.
/// </summary>
public class ExitZone : Behaviour
{
    /// <summary>A fired ball that has come no lower than this for <see cref="StuckSeconds"/> counts as out.</summary>
    public const float ProgressStep = 0.1f;

    /// <summary>Seconds of game time without progress towards the exit after which a fired ball is taken out of play.</summary>
    public const float StuckSeconds = 4f;

    /// <summary>How far below its place a zone moving into play is first drawn, in world units.</summary>
    public const float ZoneGlideDepth = 3f;

    /// <summary>Seconds of game time the balls still out take to glide home once the field is clear.</summary>
    public const float SweepSeconds = 0.3f;

    /// <summary>Seconds after a ball enters the exit until it counts as out.</summary>
    private const float CountDelay = 0.75f;

    public TextLabel3D? numberOfBallText;
    private GameObject? winGamePanel;
    public GameObject? confetti;
    public Transform? obstacles;
    public SpawnBalls? spawnBalls;
    public RotateGun? rotateGun;
    public Image? fillBar;
    public List<int> numberOfSpawn = new();
    public List<GameObject> numberOfObstacleZone = new();
    public int destroyedBall;
    private int nextNumberOfList;
#pragma warning disable CS0414, IDE0051 // kept: the component's record layout names this field; nothing reads it
    private bool zoneIsDestroied = true;
#pragma warning restore CS0414, IDE0051
    private int checkZone;
    private bool isCompleteGuidance;

    private struct Flight
    {
        public GameObject Ball;
        public float LowestY;
        public float SinceProgress;
        public bool Entered;
    }

    private struct Swept
    {
        public GameObject Ball;
        public Rigidbody? Body;
        public Vector3 From;
    }

    private readonly List<Flight> inFlight = new(64);
    private readonly List<Swept> swept = new(64);
    private int countsDue;
    private float sweepTime = -1f;

    /// <summary>Whether the balls still out glide home as soon as the field is clear (see the class summary).</summary>
    public bool sweepWhenClear = true;

    /// <summary>Whether the zone in play has no obstacle left (the level is not yet won).</summary>
    public bool FieldClear => !IsWon && checkZone < numberOfObstacleZone.Count && numberOfObstacleZone[checkZone].Transform.ChildCount == 0;

    /// <summary>Whether the balls still out are gliding home.</summary>
    public bool Sweeping => sweepTime >= 0f;

    /// <summary>Turns whose balls were swept home.</summary>
    public int Sweeps { get; private set; }

    /// <summary>Index of the zone in play.</summary>
    public int CheckZone => checkZone;

    /// <summary>Turns completed in this level.</summary>
    public int TurnsCompleted { get; private set; }

    /// <summary>Fired balls that were taken out of play for making no progress.</summary>
    public int BallsTakenOut { get; private set; }

    public bool IsWon { get; private set; }

    /// <summary>Raised when a turn has ended: the salvo is counted, the obstacles have risen and the shooter is armed.</summary>
    public event Action? TurnEnded;

    public void Init()
    {
        winGamePanel = UIManager.Instance?.winGamePanel?.GameObject;
        if (spawnBalls is not null && numberOfSpawn.Count > 0)
        {
            spawnBalls.numberOfSpawnedBall = numberOfSpawn[0];
            spawnBalls.Fired += OnBallFired;
        }
        fillBar = GameObject.Find("Canvas(Clone)")?.Transform.Find("Levels/Image/FillBar")?.GameObject.GetComponent<Image>();
        if (fillBar is not null)
        {
            fillBar.FillAmount = 0;
        }
        isCompleteGuidance = StartAndCache.Instance?.isCompleteGuidance ?? false;
    }

    private void OnBallFired(GameObject ball)
        => inFlight.Add(new Flight { Ball = ball, LowestY = ball.Transform.Position.Y });

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Ball"))
        {
            return;
        }
        // Only balls of the running turn count, each once: a ball that comes back, or any other ball, is ignored.
        for (var i = 0; i < inFlight.Count; i++)
        {
            var f = inFlight[i];
            if (f.Ball == other.GameObject)
            {
                if (f.Entered)
                {
                    return;
                }
                f.Entered = true;
                inFlight[i] = f;
                countsDue++;
                // A call by name is due at the same point of the frame as a timed routine, and allocates nothing.
                Invoke(nameof(CountDestroyedBall), CountDelay);
                return;
            }
        }
    }

    private void CountDestroyedBall()
    {
        countsDue--;
        destroyedBall++;
    }

    protected override void Update()
    {
        if (sweepWhenClear && !Sweeping && FieldClear)
        {
            SweepHome();
        }
        GlideHome();
        WatchBallsInFlight();
        if (spawnBalls is null || destroyedBall != spawnBalls.numberOfSpawnedBall)
        {
            return;
        }
        ChangeObstaclePosition();
        nextNumberOfList++;
        if (nextNumberOfList < numberOfSpawn.Count)
        {
            spawnBalls.numberOfSpawnedBall = numberOfSpawn[nextNumberOfList];
        }
        TurnsCompleted++;
        TurnEnded?.Invoke();
        CheckObstaclesZone();
        DestroyAllObstacles();
    }

    /// <summary>
    /// Starts the glide home of the balls still out, once the running salvo has fired its last ball (nothing
    /// before that, nor while a panel is up); false when it does not start. When the glide ends every ball of the
    /// salvo counts as out, those that had entered the exit and were still waiting for their count included.
    /// </summary>
    public bool SweepHome()
    {
        if (Sweeping || spawnBalls is not { LastBallFired: true, checkObstaclesTransformPosition: false } || UIManager.Instance is { isOnUI: true })
        {
            return false;
        }
        for (var i = 0; i < inFlight.Count; i++)
        {
            var f = inFlight[i];
            if (f.Entered || !f.Ball.IsAlive)
            {
                continue;
            }
            // Marked as entered, the ball is no longer timed, and the exit ignores it when the glide takes it through.
            f.Entered = true;
            inFlight[i] = f;
            var body = f.Ball.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.Velocity = Vector3.Zero;
                body.IsKinematic = true;
            }
            swept.Add(new Swept { Ball = f.Ball, Body = body, From = f.Ball.Transform.Position });
        }
        sweepTime = 0f;
        Sweeps++;
        return true;
    }

    /// <summary>Moves the swept balls on towards the exit (speeding up, as if pulled in); at the end, counts the salvo out.</summary>
    private void GlideHome()
    {
        if (!Sweeping || UIManager.Instance is { isOnUI: true })
        {
            return;
        }
        sweepTime += Time.DeltaTime;
        var t = MathF.Min(1f, sweepTime / SweepSeconds);
        var home = Transform.Position.Y;
        for (var i = 0; i < swept.Count; i++)
        {
            var s = swept[i];
            if (s.Ball.IsAlive)
            {
                s.Ball.Transform.Position = new Vector3(s.From.X, s.From.Y + ((home - s.From.Y) * t * t), s.From.Z);
            }
        }
        if (t < 1f)
        {
            return;
        }
        for (var i = 0; i < swept.Count; i++)
        {
            var s = swept[i];
            if (s.Ball.IsAlive)
            {
                // Pooled balls come back as they leave: a dynamic body again.
                if (s.Body is not null)
                {
                    s.Body.IsKinematic = false;
                    s.Body.Velocity = Vector3.Zero;
                }
                Destroy(s.Ball);
            }
            destroyedBall++;
        }
        swept.Clear();
        CancelInvoke(nameof(CountDestroyedBall));
        destroyedBall += countsDue;
        countsDue = 0;
        sweepTime = -1f;
    }

    /// <summary>
    /// Takes out of play a fired ball that has made no progress towards the exit for a while (resting on an
    /// obstacle, bouncing sideways for ever) and one that vanished without reaching the exit; both count as out
    /// at once, so a turn always ends. Paused balls are not timed.
    /// </summary>
    private void WatchBallsInFlight()
    {
        var paused = UIManager.Instance is { isOnUI: true };
        var dt = Time.DeltaTime;
        var write = 0;
        for (var i = 0; i < inFlight.Count; i++)
        {
            var f = inFlight[i];
            if (f.Entered)
            {
                continue;
            }
            if (!f.Ball.IsAlive)
            {
                destroyedBall++;
                continue;
            }
            if (!paused)
            {
                var y = f.Ball.Transform.Position.Y;
                if (y < f.LowestY - ProgressStep)
                {
                    f.LowestY = y;
                    f.SinceProgress = 0;
                }
                else
                {
                    f.SinceProgress += dt;
                }
                if (f.SinceProgress >= StuckSeconds)
                {
                    Destroy(f.Ball);
                    BallsTakenOut++;
                    destroyedBall++;
                    continue;
                }
            }
            inFlight[write++] = f;
        }
        inFlight.RemoveRange(write, inFlight.Count - write);
    }

    private void ChangeObstaclePosition()
    {
        if (obstacles is not null)
        {
            obstacles.Position += new Vector3(0, 1f, 0);
            obstacles.GameObject.GetComponent<DrawGlide>()?.From(new Vector3(0, -1f, 0));
        }
        destroyedBall = 0;
        inFlight.Clear();
        if (spawnBalls is not null)
        {
            spawnBalls.checkObstaclesTransformPosition = true;
        }
        if (GameObject.FindObjectOfType<SpawnUpperBall>() is { } upper)
        {
            upper.allowSpawnBalls = true;
        }
    }

    private void CheckObstaclesZone()
    {
        if (UIManager.Instance is { isOnUI: true })
        {
            return;
        }
        if (numberOfObstacleZone[checkZone].Transform.ChildCount > 0)
        {
            return;
        }
        checkZone++;
        if (!isCompleteGuidance)
        {
            GameManager.Instance?.SaveTCJson(true);
            isCompleteGuidance = true;
            if (StartAndCache.Instance is { } cache)
            {
                cache.isCompleteGuidance = true;
            }
        }
        if (checkZone == numberOfObstacleZone.Count)
        {
            return;
        }
        numberOfObstacleZone[checkZone].Transform.Position = new Vector3(0, 2, 0);
        numberOfObstacleZone[checkZone].GetComponent<DrawGlide>()?.From(new Vector3(0, -ZoneGlideDepth, 0));
        if (fillBar is not null)
        {
            fillBar.FillAmount += 1f / numberOfObstacleZone.Count;
        }
        Log.Info(numberOfObstacleZone.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void DestroyAllObstacles()
    {
        if (numberOfObstacleZone[^1].Transform.ChildCount > 0)
        {
            return;
        }
        if (fillBar is not null)
        {
            fillBar.FillAmount += 1f / numberOfObstacleZone.Count;
        }
        spawnBalls?.GameObject.SetActive(false);
        if (rotateGun is not null)
        {
            rotateGun.isRotating = false;
        }
        GameManager.Instance?.SetOnUITrue();
        UIManager.Instance?.OpenPanel(Panel.WinGamePanel);
        winGamePanel?.GetComponent<WinPayout>()?.Pay(SceneLoader.ActiveBuildIndex, TurnsCompleted);
        confetti?.SetActive(true);
        IsWon = true;
        Log.Info("You win!!!");
    }
}
