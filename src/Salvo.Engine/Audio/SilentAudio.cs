namespace Salvo.Engine;

/// <summary>Sound output for machines without a sound device (and for tests): counts plays and keeps the loop it was given, makes no sound.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool Available => false;

    public float MasterVolume { get; set; } = 1f;

    public int PlayCount { get; private set; }

    public void Play(AudioClip clip, float volume) => PlayCount++;

    /// <summary>The loop that would be playing, null when none.</summary>
    public AudioClip? Loop { get; private set; }

    public void PlayLoop(AudioClip clip, float volume) => Loop = clip;

    public void StopLoop() => Loop = null;
}
