using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The shooter at the gun's muzzle. While the gun is aimed (<see cref="RotateGun"/>) it shows the aiming guide; a
/// release of the trigger while armed fires one salvo: <see cref="numberOfSpawnedBall"/> balls, one every 0.1 s,
/// each pushed along the shooter's forward axis.
/// </summary>
public class SpawnBalls : Behaviour
{
    private static readonly WaitForSeconds ShotInterval = new(0.1f);

    public Prefab? ball;
    public float spawnSpeed = 16f;
    public GameObject? trajectory;
    private Transform? spawnZone;
    public int numberOfSpawnedBall;
#pragma warning disable CS0169, IDE0051 // kept: the component's record layout names this field; nothing reads it
    private int numberOfball;
#pragma warning restore CS0169, IDE0051
    public bool checkObstaclesTransformPosition = true;
    public bool checkSpawnUperBall = true;
    public bool checkDestroyUperBall = true;
#pragma warning disable CS0169, IDE0051 // kept: the component's record layout names this field; nothing reads them
    private bool showLine;
    private bool spawnBall;
#pragma warning restore CS0169, IDE0051

    /// <summary>Balls fired by the salvo now running or last run (the exit zone counts only these).</summary>
    public int SalvoId { get; private set; }

    /// <summary>Raised for each ball fired, with the ball.</summary>
    public event Action<GameObject>? Fired;

    public Transform? SpawnZone => spawnZone;

    /// <summary>True from the moment the running salvo fired its last ball until the next salvo starts.</summary>
    public bool LastBallFired { get; private set; }

    public void GetSpawnZone(Transform sz) => spawnZone = sz;

    /// <summary>Whether a release of the trigger fires now: the shooter is armed (no salvo of this turn yet) and in play.</summary>
    public bool CanFire => checkObstaclesTransformPosition && GameObject.ActiveInHierarchy;

    /// <summary>Shows or hides the aiming guide.</summary>
    public void ShowGuide(bool shown)
    {
        if (trajectory is not null && trajectory.ActiveSelf != shown)
        {
            trajectory.SetActive(shown);
        }
    }

    /// <summary>The trigger is let go: the guide goes away, and a salvo fires when the shooter is armed.</summary>
    public void Release()
    {
        ShowGuide(false);
        if (!CanFire)
        {
            return;
        }
        checkDestroyUperBall = false;
        StartRoutine(SpawnBall());
    }

    private IEnumerator SpawnBall()
    {
        checkObstaclesTransformPosition = false;
        LastBallFired = false;
        SalvoId++;
        yield return ShotInterval;
        for (var shot = 0; shot < numberOfSpawnedBall; shot++)
        {
            if (ball is not null)
            {
                // The ball keeps the template's own rotation; only its place is the muzzle's.
                var go = Instantiate(ball);
                go.Transform.Position = Transform.Position;
                go.Transform.SetParent(spawnZone, true);
                go.GetComponent<Rigidbody>()?.AddForce(Transform.Forward * spawnSpeed, ForceMode.Impulse);
                Fired?.Invoke(go);
            }
            LastBallFired = shot == numberOfSpawnedBall - 1;
            yield return ShotInterval;
        }
        LastBallFired = true;
        checkSpawnUperBall = false;
    }

    /// <summary>Whether the pointer pressed or released in this frame is over a UI element.</summary>
#pragma warning disable IDE0051 // kept in the shooter's interface; the shooting itself does not consult it
    private bool IsOnUI()
#pragma warning restore IDE0051
    {
        if (!Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0))
        {
            return false;
        }
        return EventSystem.IsPointerOverGameObject();
    }
}
