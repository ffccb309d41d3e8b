using Salvo.Engine;

namespace Salvo.Game.Tests.UI;

/// <summary>A level whose window loses the focus pauses itself, as the player's setting asks.</summary>
public class FocusPauseTests
{
    public enum Where
    {
        /// <summary>The level in play, nothing over it.</summary>
        Level,

        /// <summary>The shop open over the level, closed while still away.</summary>
        Shop,
    }

    /// <param name="away">How the window goes away.</param>
    /// <param name="settingOn">The AUTO PAUSE setting.</param>
    /// <param name="where">What is on the screen when the focus goes.</param>
    /// <param name="pausedAway">Whether the overlay is open while still away (after the shop, if any, is closed).</param>
    [Theory]
    [InlineData(AppFocus.Unfocused, true, Where.Level, true)]
    [InlineData(AppFocus.Minimised, true, Where.Level, true)]
    [InlineData(AppFocus.Unfocused, false, Where.Level, false)]
    [InlineData(AppFocus.Minimised, false, Where.Level, false)]
    [InlineData(AppFocus.Unfocused, true, Where.Shop, true)]
    public void Losing_the_focus_mid_level_opens_the_pause_overlay_when_the_setting_is_on(AppFocus away, bool settingOn, Where where, bool pausedAway)
    {
        using var game = new GameFixture(prepare: dir => File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName),
            settingOn ? "{}" : "{\"PauseWhenAway\": 0}"));
        game.StartGame();
        var menu = GameObject.FindObjectOfType<PauseMenu>()!;
        var ui = UIManager.Instance!;
        if (where == Where.Shop)
        {
            game.Tap(ui.BtnShop!);
        }

        game.Runtime.Focus = away;
        game.Host.RunFrames(2);
        // Minimised, the sound is held whatever the setting; paused, it is held too.
        Assert.Equal(away == AppFocus.Minimised || menu.IsPaused, game.Runtime.AudioHeld);
        if (where == Where.Shop)
        {
            // Over the shop the game already waits for the player; once it closes, the level waits under the overlay.
            Assert.False(menu.IsPaused);
            Assert.True(ui.shopPanel!.GameObject.ActiveSelf);
            game.Tap(ui.shopPanel.Transform.Find("TopPin")!.Find("Btn_Close")!.GameObject.GetComponent<Button>()!);
            game.Host.RunUntil("the shop to close", () => !ui.shopPanel.GameObject.ActiveSelf, 60);
            game.Host.RunFrames(1);
        }
        Assert.Equal(pausedAway, menu.IsPaused);
        Assert.Equal(pausedAway ? 0 : 1, Time.TimeScale);
        Assert.Equal(pausedAway, game.Runtime.AudioPaused);

        // Coming back does not resume: the player does, and the sound comes back with the game.
        game.Runtime.Focus = AppFocus.Focused;
        game.Host.RunFrames(2);
        Assert.Equal(pausedAway, menu.IsPaused);
        Assert.Equal(pausedAway, game.Runtime.AudioHeld);
        menu.Resume();
        game.Host.RunFrames(1);
        Assert.False(game.Runtime.AudioHeld);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Sound_is_held_while_paused_or_minimised_and_the_sounds_in_between_are_not_started()
    {
        using var game = new GameFixture();
        game.StartGame();
        var output = new HeldLog();
        game.Runtime.Audio = output;
        var source = new GameObject("beep").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", [0f, 0.5f], 8000);

        game.Runtime.Focus = AppFocus.Minimised;
        Assert.True(output.Held);
        source.Play();
        game.Runtime.Focus = AppFocus.Unfocused;
        game.Host.RunFrames(2);
        // Unfocused, the overlay opened and the pause holds the sound on.
        Assert.True(output.Held);
        source.Play();
        GameObject.FindObjectOfType<PauseMenu>()!.Resume();
        Assert.False(output.Held);
        source.Play();
        Assert.Equal(1, output.Plays);
    }

    private sealed class HeldLog : IAudioOutput
    {
        public bool Available => true;

        public float MasterVolume { get; set; } = 1f;

        public bool Held { get; set; }

        public int Plays { get; private set; }

        public void Play(AudioClip clip, float volume) => Plays++;
    }
}
