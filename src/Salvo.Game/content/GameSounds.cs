using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The game's sounds, synthesised once per run.</summary>
internal static class GameSounds
{
    private static readonly Lazy<AudioClip> HitClip = new(() => Tone("Hit", 0.09, 880, 1320));

    public static AudioClip Hit => HitClip.Value;

    /// <summary>A short gliding sine with a fast attack and a smooth decay (no clicks at either end).</summary>
    public static AudioClip Tone(string name, double seconds, double fromHz, double toHz)
    {
        const int rate = 44100;
        var n = (int)(seconds * rate);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / n;
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * t) / rate;
            var envelope = Math.Min(1, i / (rate * 0.004)) * Math.Pow(1 - t, 2.5);
            samples[i] = (float)(Math.Sin(phase) * envelope * 0.5);
        }
        return new AudioClip(name, samples, rate);
    }
}
