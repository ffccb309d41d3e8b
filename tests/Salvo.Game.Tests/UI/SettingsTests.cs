/*
 * Checks that the sound, music, full-screen and auto-pause settings act at once, reach the
 * preferences file and are read back at the next start. A restart is played with two fixtures: the
 * first changes the settings and its file's text is kept, then the second is given that text
 * before it starts. The switches are read and tapped on the pause panel, so a level must be
 * running and the panel open first.
 */
using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

public class SettingsTests
{
    /// <summary>
    /// Looked up on each use, so the same helper serves the first game and the one started after
    /// it.
    /// </summary>
    private static Transform Pause => GameObject.Find("Canvas(Clone)")!.Transform.Find("PausePanel/Card")!;

    private static string SwitchText(string row) => Pause.Find(row + "/Img_Switch/txt")!.GameObject.GetComponent<Text>()!.Value;

    [Fact]
    public void Settings_switched_in_the_pause_overlay_take_effect_at_once_and_are_read_again_at_the_next_start()
    {
        // Declared outside the using block because the text must outlive the first game, which is
        // disposed before the second begins.
        string prefs;
        using (var game = new GameFixture())
        {
            game.StartGame();
            Assert.Equal(1f, game.Runtime.MasterVolume);
            Assert.False(game.Runtime.FullScreen);
            game.OpenPause();
            Assert.Equal("ON", SwitchText("Btn_Sound"));
            Assert.Equal("OFF", SwitchText("Btn_FullScreen"));
            Assert.Equal("ON", SwitchText("Btn_AutoPause"));

            game.Tap(Pause.Find("Btn_Sound")!.GameObject.GetComponent<Button>()!);
            game.Tap(Pause.Find("Btn_FullScreen")!.GameObject.GetComponent<Button>()!);
            game.Tap(Pause.Find("Btn_AutoPause")!.GameObject.GetComponent<Button>()!);
            Assert.Equal(0f, game.Runtime.MasterVolume);
            // The runtime's volume and that of the audio output are checked apart, since the
            // setting must reach both.
            Assert.Equal(0f, game.Runtime.Audio.MasterVolume);
            Assert.True(game.Runtime.FullScreen);
            Assert.Equal("OFF", SwitchText("Btn_Sound"));
            Assert.Equal("ON", SwitchText("Btn_FullScreen"));
            Assert.Equal("OFF", SwitchText("Btn_AutoPause"));
            Assert.False(GameSettings.PauseWhenAway);
            // Read while the first game is still running, so the switches must have written the
            // file without waiting for a quit.
            prefs = File.ReadAllText(Path.Combine(game.DataDir, PreferenceStore.FileName));
        }

        using var again = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), prefs));
        // These hold before StartGame is called: the settings are applied as the game is set up,
        // not when a level begins.
        Assert.Equal(0f, again.Runtime.MasterVolume);
        Assert.Equal(0f, again.Runtime.Audio.MasterVolume);
        Assert.True(again.Runtime.FullScreen);
        again.StartGame();
        again.TapKey(Key.Escape);
        Assert.Equal("OFF", SwitchText("Btn_Sound"));
        Assert.Equal("ON", SwitchText("Btn_FullScreen"));
        Assert.Equal("OFF", SwitchText("Btn_AutoPause"));
    }

    [Fact]
    public void F11_switches_full_screen_in_a_level_and_keeps_the_choice()
    {
        using var game = new GameFixture();
        game.StartGame();
        game.TapKey(Key.F11);
        Assert.True(Screen.FullScreen);
        // The choice is stored as a number, 1 for full screen and 0 for a window, and is written
        // on each press.
        Assert.Equal(1, Prefs.GetInt(GameSettings.FullScreenKey));
        game.TapKey(Key.F11);
        Assert.False(Screen.FullScreen);
        Assert.Equal(0, Prefs.GetInt(GameSettings.FullScreenKey));
    }

    /// <summary>
    /// In the last row "off" is a string and true a boolean. Neither is a number, so sound stays at
    /// 1 and the window stays a window.
    /// </summary>
    [Theory]
    [InlineData("{}", 1f, false)]
    [InlineData("{\"Sound\": 0, \"FullScreen\": 1}", 0f, true)]
    [InlineData("{\"Sound\": \"off\", \"FullScreen\": true}", 1f, false)]
    public void Stored_settings_are_read_at_start_and_values_that_are_not_numbers_keep_the_defaults(string prefs, float volume, bool fullScreen)
    {
        using var game = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), prefs));
        Assert.Equal(volume, game.Runtime.MasterVolume);
        Assert.Equal(fullScreen, game.Runtime.FullScreen);
    }

    [Fact]
    public void Music_plays_from_the_start_and_its_switch_stops_and_starts_it_and_is_kept_in_the_preferences()
    {
        string prefs;
        using (var game = new GameFixture())
        {
            // The output keeps the loop it was given, so the test can see what is playing without
            // any sound.
            var output = Assert.IsType<SilentAudio>(game.Runtime.Audio);
            Assert.Same(Salvo.Game.Art.Sounds.Music, game.Runtime.Music);
            Assert.Same(Salvo.Game.Art.Sounds.Music, output.Loop);
            game.StartGame();
            game.OpenPause();
            Assert.Equal("ON", SwitchText("Btn_Music"));

            var music = Pause.Find("Btn_Music")!.GameObject.GetComponent<Button>()!;
            game.Tap(music);
            Assert.Null(game.Runtime.Music);
            Assert.Null(output.Loop);
            Assert.Equal("OFF", SwitchText("Btn_Music"));
            // The fallback of 1 matters: a missing key would read as 1 and fail here, so the 0
            // must really have been stored.
            Assert.Equal(0, Prefs.GetInt(GameSettings.MusicKey, 1));
            // Sound stays on: the two switches are apart.
            Assert.Equal(1f, game.Runtime.MasterVolume);

            game.Host.Advance(1);
            game.Tap(music);
            Assert.Same(Salvo.Game.Art.Sounds.Music, output.Loop);
            Assert.Equal("ON", SwitchText("Btn_Music"));
            game.Host.Advance(1);
            game.Tap(music);
            Assert.Equal("OFF", SwitchText("Btn_Music"));
            // The last tap left the music off. That differs from the default, so the second game
            // can only start silent by reading the file.
            prefs = File.ReadAllText(Path.Combine(game.DataDir, PreferenceStore.FileName));
        }

        using var again = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), prefs));
        Assert.Null(again.Runtime.Music);
        // The output must have no loop either, from the start and before a level runs.
        Assert.Null(Assert.IsType<SilentAudio>(again.Runtime.Audio).Loop);
        again.StartGame();
        again.TapKey(Key.Escape);
        Assert.Equal("OFF", SwitchText("Btn_Music"));
    }
}
