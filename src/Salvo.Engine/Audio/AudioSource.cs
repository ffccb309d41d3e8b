namespace Salvo.Engine;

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
        // While the sound is held (the game paused, the window minimised) nothing new starts.
        if (Clip is null || Mute || !GameObject.ActiveInHierarchy || Runtime.Current.AudioHeld)
        {
            return;
        }
        PlayCount++;
        Runtime.Current.Audio.Play(Clip, Volume, Pitch);
    }
}
