namespace Salvo.Engine;

/// <summary>Sound output for machines without a sound device (and for tests): counts plays, makes no sound.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public bool Available => false;

    public float MasterVolume { get; set; } = 1f;

    public int PlayCount { get; private set; }

    public void Play(AudioClip clip, float volume) => PlayCount++;
}
