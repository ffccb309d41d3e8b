using Salvo.Engine;

namespace Salvo.Game;

/// <summary>A fired ball: a random colour of its own, removed once it has fallen below the play field.</summary>
public class DestroyingBall : Behaviour
{
    public static DestroyingBall? instance;

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r)
        {
            r.Material.Color = BallColors.Random();
        }
    }

    protected override void Update()
    {
        if (Transform.Position.Y < -10f)
        {
            Destroy(GameObject);
        }
    }
}

/// <summary>An upper ball (the salvo preview): a random colour of its own.</summary>
public class ColoriseUpperBall : Behaviour
{
#pragma warning disable IDE0052 // taken on the first frame as the record layout says; nothing reads it
    private Rigidbody? rigi;
#pragma warning restore IDE0052

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } r)
        {
            r.Material.Color = BallColors.Random();
        }
        rigi = GetComponent<Rigidbody>();
    }

    protected override void OnReturnedToPool() => rigi = null;
}

/// <summary>Ball colours: red, green and blue each uniform from 0 to 1, opaque.</summary>
public static class BallColors
{
    public static Color Random() => new(Rand.Value, Rand.Value, Rand.Value, 1f);
}
