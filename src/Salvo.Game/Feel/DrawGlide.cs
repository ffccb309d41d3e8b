using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Eases the drawing of an object that was moved at once: after <see cref="From"/> the object (with its children)
/// is drawn displaced by the given offset, which shrinks to zero over <see cref="Duration"/> seconds of game time.
/// Its placement and colliders are where the game put them all along.
/// </summary>
public class DrawGlide : Behaviour
{
    public float Duration = 0.3f;
    public Ease Ease = Ease.OutQuad;

    private Vector3 start;
    private float elapsed = -1f;

    /// <summary>True while the drawing is still on its way.</summary>
    public bool Gliding => elapsed >= 0f;

    /// <summary>Draws the object <paramref name="offset"/> away from its place now (added to what is left of a glide under way), easing back to it.</summary>
    public void From(Vector3 offset)
    {
        start = Transform.DrawOffset + offset;
        elapsed = 0f;
        Transform.DrawOffset = start;
    }

    /// <summary>The offset drawn at <paramref name="seconds"/> into a glide from <paramref name="from"/>.</summary>
    public static Vector3 OffsetAt(Vector3 from, float seconds, float duration, Ease ease)
        => seconds >= duration ? Vector3.Zero : from * (1f - Easing.Evaluate(ease, MathF.Max(0f, seconds) / duration));

    protected override void Update()
    {
        if (elapsed < 0f)
        {
            return;
        }
        elapsed += Time.DeltaTime;
        Transform.DrawOffset = OffsetAt(start, elapsed, Duration, Ease);
        if (elapsed >= Duration)
        {
            elapsed = -1f;
        }
    }
}
