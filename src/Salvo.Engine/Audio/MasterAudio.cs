namespace Salvo.Engine;

/// <summary>The volume of all the run's sound (a sound setting): 0 mutes every sound, those playing included.</summary>
public static class MasterAudio
{
    public static float Volume
    {
        get => Runtime.Current.MasterVolume;
        set => Runtime.Current.MasterVolume = value;
    }

    /// <summary>The game's pause of all sound (see <see cref="Runtime.AudioPaused"/>).</summary>
    public static bool Paused
    {
        get => Runtime.Current.AudioPaused;
        set => Runtime.Current.AudioPaused = value;
    }
}
