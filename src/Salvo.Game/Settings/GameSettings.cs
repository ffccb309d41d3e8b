using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The player's settings, kept in the preferences as 1 or 0: "Sound" (on unless set to 0), "Music" (on unless set
/// to 0), "FullScreen" (off unless set to 1) and "PauseWhenAway" (on unless set to 0). <see cref="Apply"/> reads the
/// first three when the game starts; each change is saved at once and takes effect at once: sound off mutes all output,
/// music off stops the looping music (which sound off mutes too), full screen asks the host to fill the screen, pause
/// when away lets the <see cref="PauseMenu"/> pause a level whose window loses the focus.
/// </summary>
public static class GameSettings
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";

    /// <summary>The music's volume: well under the effects, whose peaks are 0.45 to 0.7, so it never covers them.</summary>
    public const float MusicVolume = 0.3f;
    public const string FullScreenKey = "FullScreen";
    public const string PauseWhenAwayKey = "PauseWhenAway";

    /// <summary>Applies the stored settings to <paramref name="runtime"/> (a value that is not a number keeps the default).</summary>
    public static void Apply(Runtime runtime)
    {
        runtime.MasterVolume = runtime.Prefs.GetInt(SoundKey, 1) != 0 ? 1f : 0f;
        runtime.FullScreen = runtime.Prefs.GetInt(FullScreenKey, 0) != 0;
        SetMusic(runtime, runtime.Prefs.GetInt(MusicKey, 1) != 0);
    }

    public static bool MusicOn
    {
        get => Runtime.Current.Music is not null;
        set
        {
            Prefs.SetInt(MusicKey, value ? 1 : 0);
            SetMusic(Runtime.Current, value);
        }
    }

    private static void SetMusic(Runtime runtime, bool on)
    {
        if (on)
        {
            runtime.PlayMusic(Sounds.Music, MusicVolume);
        }
        else
        {
            runtime.StopMusic();
        }
    }

    public static bool SoundOn
    {
        get => MasterAudio.Volume > 0;
        set
        {
            Prefs.SetInt(SoundKey, value ? 1 : 0);
            MasterAudio.Volume = value ? 1f : 0f;
        }
    }

    public static bool PauseWhenAway
    {
        get => Prefs.GetInt(PauseWhenAwayKey, 1) != 0;
        set => Prefs.SetInt(PauseWhenAwayKey, value ? 1 : 0);
    }

    public static bool FullScreen
    {
        get => Screen.FullScreen;
        set
        {
            Prefs.SetInt(FullScreenKey, value ? 1 : 0);
            Screen.FullScreen = value;
        }
    }
}
