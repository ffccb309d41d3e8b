namespace Salvo.Engine;

/// <summary>The curves behind <see cref="Ease"/>.</summary>
public static class Easing
{
    // Overshoot of the back curves (about 10 % past the end) and the period of the elastic one.
    private const float Back = 1.70158f;
    private const float BackCubic = Back + 1f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// The eased progress at normalised time <paramref name="t"/> (0 to 1). Every curve gives 0 at 0 and 1 at 1;
    /// the back and elastic curves leave the 0 to 1 range in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.OutBack:
                return 1f + BackCubic * Cube(t - 1f) + Back * Square(t - 1f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutElastic:
                return t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InQuart:
                return Square(t * t);
            case Ease.OutQuart:
                return 1f - Square(Square(1f - t));
            case Ease.InBack:
                return BackCubic * t * t * t - Back * t * t;
            case Ease.OutBounce:
                return Bounce(t);
            case Ease.InExpo:
                return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            default:
                return t;
        }
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>Four ever smaller hops, landing at 1.</summary>
    private static float Bounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
