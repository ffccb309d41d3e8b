namespace Salvo.Engine;

/// <summary>Uniform random numbers from the run's one seedable source.</summary>
public static class Rand
{
    private static Random Source => Runtime.Current.Random;

    /// <summary>A whole number from <paramref name="min"/> inclusive to <paramref name="maxExclusive"/> exclusive.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by the next value above 1 lets the top end be reached.
        var t = Math.Min(1.0, Source.NextDouble() * (1.0 + 1.0 / (1 << 24)));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A number from 0 to 1, both inclusive.</summary>
    public static float Value => Range(0f, 1f);

    /// <summary>A point uniformly distributed inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Source.NextDouble() * Math.PI * 2;
            var radius = Math.Sqrt(Source.NextDouble());
            return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
        }
    }
}
