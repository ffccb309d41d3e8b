namespace Salvo.Engine;

/// <summary>A sound made of mono samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
}

/// <summary>The host's sound output.</summary>
public interface IAudioOutput
{
    /// <summary>True when sound reaches a device.</summary>
    bool Available { get; }

    /// <summary>The volume of everything the output plays, 0 (muted) to 1; the runtime sets it from <see cref="Runtime.MasterVolume"/>.</summary>
    float MasterVolume { get; set; }

    void Play(AudioClip clip, float volume);

    /// <summary>Plays <paramref name="clip"/> at <paramref name="pitch"/> times its speed (1 as made); an output that cannot change pitch plays it as made.</summary>
    void Play(AudioClip clip, float volume, float pitch) => Play(clip, volume);
}

/// <summary>The volume of all the run's sound (a sound setting): 0 mutes every sound, those playing included.</summary>
public static class MasterAudio
{
    public static float Volume
    {
        get => Runtime.Current.MasterVolume;
        set => Runtime.Current.MasterVolume = value;
    }
}

/// <summary>Sound output for machines without a sound device (and for tests): counts plays, makes no sound.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool Available => false;

    public float MasterVolume { get; set; } = 1f;

    public int PlayCount { get; private set; }

    public void Play(AudioClip clip, float volume) => PlayCount++;
}

/// <summary>Plays its clip through the host's sound output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>Speed of playback, which raises or lowers the sound: 1 plays the clip as made.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>How many times <see cref="Play"/> has started the clip.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null || Mute || !GameObject.ActiveInHierarchy)
        {
            return;
        }
        PlayCount++;
        Runtime.Current.Audio.Play(Clip, Volume, Pitch);
    }
}
