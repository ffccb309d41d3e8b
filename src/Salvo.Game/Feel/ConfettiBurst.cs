using Salvo.Engine;

namespace Salvo.Game;

/// <summary>Moves the pieces of a confetti burst: launched outwards on enable, then gravity, drag and spin.</summary>
public class ConfettiBurst : Behaviour
{
    public const int Pieces = 90;
    private readonly Vector3[] velocity = new Vector3[Pieces];
    private readonly Vector3[] spin = new Vector3[Pieces];
    private float age;

    protected override void OnEnable()
    {
        age = 0;
        for (var i = 0; i < Transform.ChildCount && i < Pieces; i++)
        {
            var dir = Rand.InsideUnitCircle;
            velocity[i] = new Vector3(dir.X * 9f, 6f + dir.Y * 6f + Rand.Range(0f, 5f), Rand.Range(-1f, 1f));
            spin[i] = new Vector3(Rand.Range(-540f, 540f), Rand.Range(-540f, 540f), Rand.Range(-540f, 540f));
            var piece = Transform.GetChild(i);
            piece.LocalPosition = Vector3.Zero;
            piece.LocalEulerAngles = spin[i] * 0.1f;
        }
    }

    protected override void Update()
    {
        // Runs in unscaled time: the game is paused on the win panel while the confetti falls.
        var dt = Time.UnscaledDeltaTime;
        age += dt;
        for (var i = 0; i < Transform.ChildCount && i < Pieces; i++)
        {
            var v = velocity[i];
            v.Y -= 9f * dt;
            v *= 1f - 1.2f * dt;
            velocity[i] = v;
            var piece = Transform.GetChild(i);
            piece.LocalPosition += v * dt;
            piece.LocalRotation = piece.LocalRotation * MathUtil.FromEuler(spin[i] * dt);
        }
        if (age > 6f)
        {
            GameObject.SetActive(false);
        }
    }
}
