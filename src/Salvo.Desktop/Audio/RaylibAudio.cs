using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Salvo.Engine;

namespace Salvo.Desktop.Audio;

/// <summary>
/// Sound through the default audio device. Each clip becomes a 16-bit sound once, with a few aliases
/// so that quick repeats of the same clip overlap instead of cutting each other off; the music is a stream of its own.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> clips = new(ReferenceEqualityComparer.Instance);

    private RaylibAudio()
    {
    }

    public bool Available => true;

    private float masterVolume = 1f;

    /// <summary>The device's own master volume, so that muting silences the sounds already playing too.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    private readonly List<Sound> held = new();
    private bool isHeld;

    /// <summary>Holds the sounds that are playing where they are, and lets them go on from there when cleared.</summary>
    public bool Held
    {
        get => isHeld;
        set
        {
            if (value == isHeld)
            {
                return;
            }
            isHeld = value;
            if (!value)
            {
                foreach (var sound in held)
                {
                    Raylib.ResumeSound(sound);
                }
                held.Clear();
                if (loop is { } playing)
                {
                    Raylib.ResumeMusicStream(playing.Music);
                }
                return;
            }
            if (loop is { } music)
            {
                Raylib.PauseMusicStream(music.Music);
            }
            foreach (var voices in clips.Values)
            {
                foreach (var sound in voices.Sounds)
                {
                    if (Raylib.IsSoundPlaying(sound))
                    {
                        Raylib.PauseSound(sound);
                        held.Add(sound);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Opens the audio device and says whether it is ready. It needs no runtime, so a host can open it before the
    /// game exists and hand the answer to <see cref="For"/> once it does (the warning then reaches the log).
    /// </summary>
    public static bool OpenDevice()
    {
        // The library's own warning would repeat ours; keep only errors from it while opening the device.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>The sound output of a device <see cref="OpenDevice"/> opened; null, after one warning in the log, when it is not ready.</summary>
    public static RaylibAudio? For(bool deviceReady)
    {
        if (!deviceReady)
        {
            Log.Warning("No sound device: the game runs silent.");
            return null;
        }
        return new RaylibAudio();
    }

    public void Play(AudioClip clip, float volume) => Play(clip, volume, 1f);

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (!clips.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            clips[clip] = voices;
        }
        var sounds = voices.Sounds;
        if (sounds.Length == 0)
        {
            return;
        }
        var pick = -1;
        for (var i = 0; i < sounds.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(sounds[i]))
            {
                pick = i;
                break;
            }
        }
        if (pick < 0)
        {
            // Every voice is busy: restart the one started longest ago.
            pick = voices.Next;
            voices.Next = (voices.Next + 1) % sounds.Length;
        }
        Raylib.SetSoundVolume(sounds[pick], Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sounds[pick], Math.Clamp(pitch, 0.25f, 4f));
        Raylib.PlaySound(sounds[pick]);
    }

    private Loop? loop;

    /// <summary>
    /// The music: the clip as a 16-bit WAV in native memory (the library reads it from there as it plays), streamed
    /// by the library with its loop on, so the last sample runs into the first. Sub-buffers of 8192 frames (a third of a second at its rate) let a
    /// slow frame pass without a gap; <see cref="Pump"/> refills them.
    /// </summary>
    public void PlayLoop(AudioClip clip, float volume)
    {
        StopLoop();
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }
        var bytes = 44 + (clip.Samples.Length * 2);
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        WriteWav(data, clip);
        Raylib.SetAudioStreamBufferSizeDefault(8192);
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes);
        }
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Warning($"The music '{clip.Name}' could not be loaded; it stays silent.");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        if (isHeld)
        {
            Raylib.PauseMusicStream(music);
        }
        loop = new Loop(music, data);
    }

    public void StopLoop()
    {
        if (loop is not { } playing)
        {
            return;
        }
        loop = null;
        Raylib.StopMusicStream(playing.Music);
        Raylib.UnloadMusicStream(playing.Music);
        NativeMemory.Free(playing.Data);
    }

    /// <summary>Refills the music's buffers; the window calls it every time round its loop.</summary>
    public void Pump()
    {
        if (loop is { } playing)
        {
            Raylib.UpdateMusicStream(playing.Music);
        }
    }

    private static void WriteWav(byte* d, AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var span = new Span<byte>(d, 44 + dataBytes);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], Pcm16(samples[i]));
        }
    }

    /// <summary>A sample as a 16-bit one, clamped to the range -1 to 1 first.</summary>
    private static short Pcm16(float sample) => (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    private sealed class Loop(Music music, byte* data)
    {
        public Music Music { get; } = music;

        public byte* Data { get; } = data;
    }

    private static Voices Load(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
        {
            return new Voices([]);
        }
        var data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
        Sound sound;
        try
        {
            for (var i = 0; i < samples.Length; i++)
            {
                data[i] = Pcm16(samples[i]);
            }
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"The sound '{clip.Name}' could not be loaded; it stays silent.");
            return new Voices([]);
        }
        // Aliases share the first sound's samples; they can only be made from a valid sound.
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = sound;
        for (var i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(sound);
        }
        return new Voices(sounds);
    }

    public void Dispose()
    {
        StopLoop();
        foreach (var v in clips.Values)
        {
            var s = v.Sounds;
            for (var i = s.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(s[i]);
            }
            if (s.Length > 0)
            {
                Raylib.UnloadSound(s[0]);
            }
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public int Next { get; set; }
    }
}
