using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// The game's sounds, synthesized once and cached: 44100 Hz mono, each shaped by an envelope that starts
/// and ends at silence so nothing clicks, and scaled to a peak below full level.
/// </summary>
public static class Sounds
{
    public const int SampleRate = 44100;

    /// <summary>Number of pitches of the obstacle hit.</summary>
    public const int HitVariants = 3;

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    // A bright major triad for the hit pops: A5, C#6, E6.
    private static readonly float[] HitPitches = { 880f, 1108.73f, 1318.51f };

    /// <summary>The obstacle hit: a short round pop, about 0.09 s; <paramref name="variant"/> 0–2 picks the pitch (others wrap).</summary>
    public static AudioClip Hit(int variant)
    {
        var v = ((variant % HitVariants) + HitVariants) % HitVariants;
        return Get("Hit" + v, () =>
        {
            var f0 = HitPitches[v];
            var s = Buffer(0.09f);
            var phase = 0.0;
            for (var i = 0; i < s.Length; i++)
            {
                var t = (float)i / SampleRate;
                // A slight downward chirp makes a "pop" rather than a beep.
                var f = f0 * (1f + 0.35f * MathF.Exp(-t * 90f));
                phase += 2 * Math.PI * f / SampleRate;
                var tone = MathF.Sin((float)phase) + 0.25f * MathF.Sin((float)(phase * 2));
                s[i] = tone * Attack(t, 0.002f) * MathF.Exp(-t * 45f);
            }
            return Finish("Hit" + v, s, 0.55f);
        });
    }

    /// <summary>A shot: a soft low thump with a breath of noise, about 0.14 s.</summary>
    public static AudioClip Shot => Get("Shot", static () =>
    {
        var s = Buffer(0.14f);
#pragma warning disable RS0030 // a fixed noise of its own: making a sound must not use up the game's draws
        var noise = new Random(7);
#pragma warning restore RS0030
        var phase = 0.0;
        var lowpass = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = 70f + 150f * MathF.Exp(-t * 30f);
            phase += 2 * Math.PI * f / SampleRate;
            lowpass += ((float)noise.NextDouble() * 2f - 1f - lowpass) * 0.08f;
            var body = MathF.Sin((float)phase) * MathF.Exp(-t * 28f);
            var puff = lowpass * MathF.Exp(-t * 60f) * 0.8f;
            s[i] = (body + puff) * Attack(t, 0.004f);
        }
        return Finish("Shot", s, 0.6f);
    });

    /// <summary>An obstacle breaking: a crisp crunch of filtered noise over a quick falling knock, about 0.22 s; lower and fuller than the hit.</summary>
    public static AudioClip Break => Get("Break", static () =>
    {
        var s = Buffer(0.22f);
#pragma warning disable RS0030 // a fixed noise of its own: making a sound must not use up the game's draws
        var noise = new Random(11);
#pragma warning restore RS0030
        var phase = 0.0;
        var low = 0f;
        var band = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The knock: a tone falling fast from about 520 Hz to 140 Hz.
            var f = 140f + 380f * MathF.Exp(-t * 35f);
            phase += 2 * Math.PI * f / SampleRate;
            var knock = MathF.Sin((float)phase) * MathF.Exp(-t * 22f);
            // The crunch: noise through a simple band (one low-pass minus a slower one), in a few grainy bursts.
            var n = (float)noise.NextDouble() * 2f - 1f;
            low += (n - low) * 0.45f;
            band += (low - band) * 0.06f;
            var grain = 0.6f + 0.4f * MathF.Sin(t * 2f * MathF.PI * 38f);
            var crunch = (low - band) * grain * MathF.Exp(-t * 26f) * 1.4f;
            s[i] = (knock * 0.8f + crunch) * Attack(t, 0.0015f);
        }
        return Finish("Break", s, 0.6f);
    });

    /// <summary>The win jingle: a rising major arpeggio C5–E5–G5–C6 with a held top note, about 1.1 s.</summary>
    public static AudioClip Win => Get("Win", static () =>
    {
        var s = Buffer(1.1f);
        Note(s, 523.25f, 0.00f, 0.35f);
        Note(s, 659.25f, 0.13f, 0.35f);
        Note(s, 783.99f, 0.26f, 0.35f);
        Note(s, 1046.5f, 0.39f, 0.7f);
        Note(s, 1318.51f, 0.39f, 0.7f, 0.35f);
        return Finish("Win", s, 0.7f);
    });

    /// <summary>The lose sound: three falling tones, the last one sagging further, about 1.1 s.</summary>
    public static AudioClip Lose => Get("Lose", static () =>
    {
        var s = Buffer(1.1f);
        Note(s, 392f, 0.0f, 0.32f, bend: 0.97f);
        Note(s, 329.63f, 0.28f, 0.32f, bend: 0.97f);
        Note(s, 261.63f, 0.56f, 0.52f, bend: 0.85f);
        return Finish("Lose", s, 0.65f);
    });

    /// <summary>A coin clink: two quick bell-like high notes, about 0.4 s.</summary>
    public static AudioClip Coin => Get("Coin", static () =>
    {
        var s = Buffer(0.4f);
        Bell(s, 1975.5f, 0.0f, 0.12f);
        Bell(s, 2637f, 0.07f, 0.3f);
        return Finish("Coin", s, 0.5f);
    });

    /// <summary>A button click: a tiny soft tick, about 0.04 s.</summary>
    public static AudioClip Click => Get("Click", static () =>
    {
        var s = Buffer(0.04f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = 1600f * (1f + 0.5f * MathF.Exp(-t * 400f));
            s[i] = MathF.Sin(2 * MathF.PI * f * t) * Attack(t, 0.0015f) * MathF.Exp(-t * 140f);
        }
        return Finish("Click", s, 0.45f);
    });

    /// <summary>The wheel's tick as a sector edge passes its pointer: a dry wooden tock, about 0.035 s.</summary>
    public static AudioClip Tick => Get("Tick", static () =>
    {
        var s = Buffer(0.035f);
#pragma warning disable RS0030 // a fixed noise of its own: making a sound must not use up the game's draws
        var noise = new Random(5);
#pragma warning restore RS0030
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            low += ((float)noise.NextDouble() * 2f - 1f - low) * 0.3f;
            var knock = MathF.Sin(2 * MathF.PI * 1250f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 2900f * t);
            s[i] = ((knock * 0.8f) + (low * 0.7f)) * Attack(t, 0.0008f) * MathF.Exp(-t * 160f);
        }
        return Finish("Tick", s, 0.4f);
    });

    /// <summary>The prize fanfare: three quick G4s and a C5, then a held C major chord, brassy, about 1.2 s.</summary>
    public static AudioClip Fanfare => Get("Fanfare", static () =>
    {
        var s = Buffer(1.2f);
        Brass(s, 392f, 0.00f, 0.11f);
        Brass(s, 392f, 0.12f, 0.11f);
        Brass(s, 392f, 0.24f, 0.11f);
        Brass(s, 523.25f, 0.36f, 0.84f);
        Brass(s, 659.25f, 0.36f, 0.84f, 0.7f);
        Brass(s, 783.99f, 0.36f, 0.84f, 0.6f);
        Bell(s, 2093f, 0.36f, 0.5f);
        return Finish("Fanfare", s, 0.65f);
    });

    /// <summary>Sample rate of the music: a soft loop needs no more, and half the rate halves its making.</summary>
    public const int MusicSampleRate = 22050;

    /// <summary>Tempo of the music, in beats a minute.</summary>
    public const float MusicTempo = 96f;

    /// <summary>Bars in the music's loop, four beats each.</summary>
    public const int MusicBars = 8;

    // The chords, two bars each (C, A minor, F, G), as MIDI notes from the bass up.
    private static readonly int[][] MusicChords = [[48, 60, 64, 67, 72], [45, 57, 60, 64, 69], [41, 53, 57, 60, 65], [43, 55, 59, 62, 67]];

    // The tune, a quarter note a beat, -1 a rest.
    private static readonly int[] MusicTune =
    [
        76, -1, 79, -1, 81, 79, 76, -1,
        84, -1, 81, -1, 79, 76, -1, -1,
        77, -1, 81, -1, 84, 81, 79, -1,
        74, -1, 79, -1, 71, 74, -1, -1,
    ];

    // The broken chord under the tune, eighth notes, by chord tone (1 the lowest above the bass).
    private static readonly int[] MusicArpeggio = [1, 2, 3, 4, 3, 2, 3, 2];

    /// <summary>
    /// The music: eight light bars at 96 beats a minute (20 s), a soft bass on beats one and three, a plucked broken
    /// chord in eighths and a gentle tune over C, A minor, F and G. It loops: every note that rings past the end
    /// goes on at the start, so the last sample runs into the first. Peak 0.5; it is played well under the effects.
    /// </summary>
    public static AudioClip Music => Get("Music", static () =>
    {
        var beat = 60f / MusicTempo;
        var n = (int)MathF.Round(MusicBars * 4 * beat * MusicSampleRate);
        var s = new float[n];
        for (var bar = 0; bar < MusicBars; bar++)
        {
            var chord = MusicChords[bar / 2 % MusicChords.Length];
            var barStart = bar * 4 * beat;
            LoopNote(s, Midi(chord[0]), barStart, 1.9f * beat, 0.55f, 0.25f, 1.6f);
            LoopNote(s, Midi(chord[0]), barStart + (2 * beat), 1.9f * beat, 0.45f, 0.25f, 1.6f);
            for (var e = 0; e < 8; e++)
            {
                LoopNote(s, Midi(chord[MusicArpeggio[e]]), barStart + (e * beat / 2), beat, 0.2f, 0.12f, 5f);
            }
            for (var q = 0; q < 4; q++)
            {
                var note = MusicTune[(bar * 4) + q];
                if (note >= 0)
                {
                    LoopNote(s, Midi(note), barStart + (q * beat), 1.4f * beat, 0.32f, 0.2f, 2.2f);
                }
            }
        }
        Normalize(s, 0.5f);
        return new AudioClip("Music", s, MusicSampleRate);
    });

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Adds a soft note to a loop, wrapping what rings past the end round to its start: a sine with a touch of its octave, a gentle attack and an exponential fade.</summary>
    private static void LoopNote(float[] s, float freq, float start, float length, float gain, float octave, float decay)
    {
        var first = (int)MathF.Round(start * MusicSampleRate);
        var count = (int)(length * MusicSampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / MusicSampleRate;
            var w = 2 * MathF.PI * freq * t;
            var tone = MathF.Sin(w) + (octave * MathF.Sin(2 * w));
            var env = Attack(t, 0.012f) * MathF.Exp(-t * decay / length) * Release(t, length, 0.05f);
            s[(first + i) % s.Length] += tone * env * gain;
        }
    }

    /// <summary>Adds a brassy note: a few bright harmonics, a quick swell and a short fade.</summary>
    private static void Brass(float[] s, float freq, float start, float length, float gain = 1f)
    {
        var first = (int)(start * SampleRate);
        var n = Math.Min((int)(length * SampleRate), s.Length - first);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var w = 2 * MathF.PI * freq * t * (1f + (0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t)));
            var tone = MathF.Sin(w) + (0.5f * MathF.Sin(2 * w)) + (0.3f * MathF.Sin(3 * w)) + (0.15f * MathF.Sin(4 * w));
            var env = Attack(t, 0.015f) * MathF.Exp(-t * 1.5f / length) * Release(t, length, 0.04f);
            s[first + i] += tone * env * gain;
        }
    }

    /// <summary>Every effect (each starts and ends at silence), for previews and tests; the <see cref="Music"/> loop is apart.</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        var list = new List<AudioClip>();
        for (var i = 0; i < HitVariants; i++)
        {
            list.Add(Hit(i));
        }
        list.Add(Shot);
        list.Add(Break);
        list.Add(Win);
        list.Add(Lose);
        list.Add(Coin);
        list.Add(Click);
        list.Add(Tick);
        list.Add(Fanfare);
        return list;
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>Adds a soft organ-like note (fundamental plus two quiet harmonics) with a quick attack and a smooth decay.</summary>
    private static void Note(float[] s, float freq, float start, float length, float gain = 1f, float bend = 1f)
    {
        var first = (int)(start * SampleRate);
        var n = Math.Min((int)(length * SampleRate), s.Length - first);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var f = freq * MathUtil.Lerp(1f, bend, t / length);
            phase += 2 * Math.PI * f / SampleRate;
            var p = (float)phase;
            var tone = MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) + 0.12f * MathF.Sin(3 * p);
            var env = Attack(t, 0.008f) * MathF.Exp(-t * 3.5f / length) * Release(t, length, 0.03f);
            s[first + i] += tone * env * gain;
        }
    }

    /// <summary>Adds a bell: inharmonic partials that die away quickly.</summary>
    private static void Bell(float[] s, float freq, float start, float length)
    {
        var first = (int)(start * SampleRate);
        var n = Math.Min((int)(length * SampleRate), s.Length - first);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var w = 2 * MathF.PI * freq * t;
            var tone = MathF.Sin(w) * MathF.Exp(-t * 14f) + 0.4f * MathF.Sin(w * 2.76f) * MathF.Exp(-t * 30f) + 0.2f * MathF.Sin(w * 5.4f) * MathF.Exp(-t * 50f);
            s[first + i] += tone * Attack(t, 0.002f) * Release(t, length, 0.02f);
        }
    }

    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    private static float Release(float t, float length, float seconds)
    {
        var left = length - t;
        return left >= seconds ? 1f : MathF.Max(0f, left / seconds);
    }

    /// <summary>Fades the last 5 ms to silence, scales the peak to <paramref name="peak"/> and wraps the samples in a clip.</summary>
    private static AudioClip Finish(string name, float[] s, float peak)
    {
        var fade = Math.Min(s.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++)
        {
            s[s.Length - 1 - i] *= (float)i / fade;
        }
        Normalize(s, peak);
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>Scales the samples so that the loudest is <paramref name="peak"/> (silence stays silence).</summary>
    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i]));
        }
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }
    }

    private static AudioClip Get(string key, Func<AudioClip> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var c))
            {
                c = make();
                Cache[key] = c;
            }
            return c;
        }
    }
}
