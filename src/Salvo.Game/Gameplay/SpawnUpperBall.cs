using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Shows the balls of the coming salvo: fills one upper ball per frame up to the salvo size, counting
/// them on the ball-count label, and clears them one every 0.1 s when the player fires. Its object
/// ("SpawnZone") is also the parent of the fired balls.
/// </summary>
public class SpawnUpperBall : Behaviour
{
    private static readonly WaitForSeconds FillStep = new(0.001f);
    private static readonly WaitForSeconds ClearStep = new(0.1f);

    private Prefab? ball;
    public SpawnBalls? spawnBalls;
    public ExitZone? exitZone;
    public bool allowSpawnBalls;
    private int createdBall;
#pragma warning disable CS0169, IDE0051 // kept: the component's record layout names this field; nothing reads it
    private GameObject? obj;
#pragma warning restore CS0169, IDE0051
    public List<GameObject> spawnedUperBall = new();

    // Fills take turns with two lists kept for the level, so a refill allocates nothing: a clear that is still
    // walking the last fill's list keeps it, and a clear is over long before the fill after next.
    private readonly List<GameObject>[] fills = { new(16), new(16) };
    private int nextFill;

    public Prefab? Ball
    {
        get => ball;
        set => ball = value;
    }

    public int CreatedBall => createdBall;

    protected override void Start()
    {
        spawnedUperBall = new List<GameObject>();
        SetLabel(spawnedUperBall.Count);
        spawnBalls?.GetSpawnZone(Transform);
        StartRoutine(SpawnUperBall());
    }

    protected override void Update()
    {
        if (allowSpawnBalls)
        {
            StartRoutine(SpawnUperBall());
            allowSpawnBalls = false;
        }
        if (spawnBalls is not null && !spawnBalls.checkDestroyUperBall)
        {
            StartRoutine(DestroyBall());
            spawnBalls.checkDestroyUperBall = true;
        }
    }

    private IEnumerator SpawnUperBall()
    {
        if (spawnBalls is not null)
        {
            spawnBalls.checkSpawnUperBall = true;
        }
        createdBall = 0;
        var list = fills[nextFill];
        nextFill ^= 1;
        list.Clear();
        spawnedUperBall = list;
        var made = 0;
        while (spawnBalls is not null && made < spawnBalls.numberOfSpawnedBall)
        {
            if (ball is not null)
            {
                var go = Instantiate(ball);
                go.Transform.Position = Transform.Position + Scatter(made);
                list.Add(go);
            }
            made++;
            createdBall++;
            SetLabel(createdBall);
            yield return FillStep;
        }
    }

    private IEnumerator DestroyBall()
    {
        var cleared = 0;
        // Walk the list of the fill that was complete or running when the clear began; balls a running fill
        // adds later are cleared too, so none stays behind.
        var list = spawnedUperBall;
        for (var i = 0; i < list.Count; i++)
        {
            Destroy(list[i]);
            Log.Info("huiii ion ");
            cleared++;
            SetLabel(Math.Max(0, createdBall - cleared));
            yield return ClearStep;
        }
    }

    private void SetLabel(int value)
    {
        if (exitZone?.numberOfBallText is { } label)
        {
            label.Text = NumberText.Of(value);
        }
    }

    // Upper balls drop in a small spread so they settle side by side in the magazine.
    private static Vector3 Scatter(int i) => new(((i * 7) % 5 - 2) * 0.2f, 0, 0);
}
