namespace Salvo.Game;

/// <summary>
/// A small random stream of its own for looks and sounds (fragment paths, shake, shot pitch). It never draws
/// from the game's random numbers, so effects cannot change what a seeded run plays.
/// </summary>
internal struct LookNoise
{
    private uint state;

    public LookNoise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A number from 0 (included) to 1 (excluded).</summary>
    public float Next()
    {
        // xorshift32
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    public float Range(float min, float max) => min + (max - min) * Next();
}
