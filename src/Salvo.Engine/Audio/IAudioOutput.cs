namespace Salvo.Engine;

/// <summary>The host's sound output.</summary>
public interface IAudioOutput
{
    /// <summary>True when sound reaches a device.</summary>
    bool Available { get; }

    /// <summary>The volume of everything the output plays, 0 (muted) to 1; the runtime sets it from <see cref="Runtime.MasterVolume"/>.</summary>
    float MasterVolume { get; set; }

    void Play(AudioClip clip, float volume);

    /// <summary>
    /// Holds the sounds that are playing (true) and lets them go on from where they were (false); the runtime sets it
    /// from <see cref="Runtime.AudioHeld"/>. An output that cannot hold its sounds ignores it.
    /// </summary>
    bool Held
    {
        get => false;
        set { }
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="pitch"/> times its speed (1 as made); an output that cannot change pitch plays it as made.</summary>
    void Play(AudioClip clip, float volume, float pitch) => Play(clip, volume);

    /// <summary>
    /// Plays <paramref name="clip"/> over and over, its last sample followed by its first, at <paramref name="volume"/>,
    /// in place of the loop playing before (the music); it is held with the other sounds. An output without a device ignores it.
    /// </summary>
    void PlayLoop(AudioClip clip, float volume)
    {
    }

    /// <summary>Stops the loop <see cref="PlayLoop"/> started, if any.</summary>
    void StopLoop()
    {
    }
}
