using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The player's settings, kept in the preferences as 1 or 0: "Sound" (on unless set to 0), "FullScreen"
/// (off unless set to 1) and "PauseWhenAway" (on unless set to 0). <see cref="Apply"/> reads the first two when the
/// game starts; each change is saved at once and takes effect at once: sound off mutes all output, full screen asks
/// the host to fill the screen, pause when away lets the <see cref="PauseMenu"/> pause a level whose window loses the focus.
/// </summary>
public static class GameSettings
{
    public const string SoundKey = "Sound";
    public const string FullScreenKey = "FullScreen";
    public const string PauseWhenAwayKey = "PauseWhenAway";

    /// <summary>Applies the stored settings to <paramref name="runtime"/> (a value that is not a number keeps the default).</summary>
    public static void Apply(Runtime runtime)
    {
        runtime.MasterVolume = runtime.Prefs.GetInt(SoundKey, 1) != 0 ? 1f : 0f;
        runtime.FullScreen = runtime.Prefs.GetInt(FullScreenKey, 0) != 0;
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
