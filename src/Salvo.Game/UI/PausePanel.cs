using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The pause overlay: resume, restart the level, sound on or off, music on or off, full screen on or off, pausing when
/// the window loses the focus on or off, and quit. It is opened and closed by the <see cref="PauseMenu"/>; its four switches show
/// the settings as they are.
/// </summary>
public class PausePanel : UIRoot
{
    public Button? btnResume;
    public Button? btnRestart;
    public Button? btnQuit;
    public Button? btnSound;
    public Button? btnMusic;
    public Button? btnFullScreen;
    public Button? btnAutoPause;
    public Image? soundIcon;
    public Image? fullScreenIcon;
    public SettingSwitch? soundSwitch;
    public SettingSwitch? musicSwitch;
    public SettingSwitch? fullScreenSwitch;
    public SettingSwitch? autoPauseSwitch;

    public override void Init()
    {
        if (Transform.Parent?.GameObject.GetComponent<PauseMenu>() is { } menu)
        {
            Wire(btnResume, menu.Resume);
            Wire(btnRestart, menu.Restart);
            Wire(btnQuit, menu.Quit);
            Wire(btnSound, () => GameSettings.SoundOn = !GameSettings.SoundOn);
            Wire(btnMusic, () => GameSettings.MusicOn = !GameSettings.MusicOn);
            Wire(btnFullScreen, () => GameSettings.FullScreen = !GameSettings.FullScreen);
            Wire(btnAutoPause, () => GameSettings.PauseWhenAway = !GameSettings.PauseWhenAway);
        }
        base.Init();
    }

    private int shown = -1;

    protected override void Update() => Refresh();

    /// <summary>Shows the settings as they are now (a full-screen switch by F11 shows at once).</summary>
    public void Refresh()
    {
        var sound = GameSettings.SoundOn;
        var full = GameSettings.FullScreen;
        var away = GameSettings.PauseWhenAway;
        var music = GameSettings.MusicOn;
        var state = (sound ? 1 : 0) | (full ? 2 : 0) | (away ? 4 : 0) | (music ? 8 : 0);
        if (state == shown)
        {
            return;
        }
        shown = state;
        soundSwitch?.Show(sound);
        musicSwitch?.Show(music);
        fullScreenSwitch?.Show(full);
        autoPauseSwitch?.Show(away);
        if (soundIcon is not null)
        {
            soundIcon.Sprite = sound ? Icons.SoundOn : Icons.SoundOff;
        }
        if (fullScreenIcon is not null)
        {
            fullScreenIcon.Sprite = full ? Icons.Windowed : Icons.FullScreen;
        }
    }

    // A quick second click is a double click to the button; on these buttons it counts as one more click.
    private static void Wire(Button? button, Action action)
    {
        button?.onClick.AddListener(action);
        button?.OnDoubleClick.AddListener(action);
    }
}

/// <summary>An on/off switch drawn as a pill: green with "ON" when on, grey with "OFF" when off.</summary>
public class SettingSwitch : Behaviour
{
    public Image? pill;
    public Text? label;
    private int shown = -1;

    public void Show(bool on)
    {
        var state = on ? 1 : 0;
        if (state == shown)
        {
            return;
        }
        shown = state;
        if (pill is not null)
        {
            pill.Sprite = Sprites.Button(on ? ButtonColor.Green : ButtonColor.Gray);
        }
        if (label is not null)
        {
            label.Value = on ? "ON" : "OFF";
        }
    }
}

/// <summary>
/// Pauses and resumes a level. Escape (or the pad's B), the pad's Start or the HUD's pause button opens the
/// <see cref="PausePanel"/> while nothing else is over the field (no panel, no tutorial, no on UI state); Escape, B
/// or Start again or its resume button closes it. Escape or B that calls an aim off does only that. While paused the game's time stands still (<see cref="Time.TimeScale"/> 0: no physics steps,
/// scaled waits and tweens stop) and the level is in the on UI state the panels use (the fired balls frozen,
/// the gun still), and its sound is held (what was playing goes on at the resume); the UI runs on unscaled time.
/// F11 switches full screen at any time in a level.
/// <para>
/// When the window loses the focus (another window comes in front, or it is minimised) and the player's setting
/// <see cref="GameSettings.PauseWhenAway"/> is on, the overlay opens as Escape would open it: at once when it may
/// open, else at the first frame it may while the window is still away (a level that finished loading meanwhile).
/// Where it may not open (the loader, a win or lose card, the shop, the wheel, the tutorial) the game already waits
/// for the player, and nothing more happens. Getting the focus back does not resume: the player does.
/// </para>
/// </summary>
public class PauseMenu : Behaviour
{
    public PausePanel? panel;
    public Button? hudButton;

    /// <summary>Whether the pause overlay is open.</summary>
    public bool IsPaused => panel is not null && panel.GameObject.ActiveSelf;

    /// <summary>True from a loss of the focus until the overlay opens for it or the focus comes back.</summary>
    private bool awayUnanswered;
    private bool wasAway;

    protected override void Awake()
    {
        Freeze(false);
        hudButton?.onClick.AddListener(Pause);
    }

    protected override void OnDestroy() => Freeze(false);

    protected override void Update()
    {
        FollowFocus();
        // The pad's B is Escape. An aim takes them first: the press that calls it off does nothing more.
        if ((Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(GamepadButton.B)) && !AimTakesBack())
        {
            if (!IsPaused && ReachableCloseButton() is { } close)
            {
                // Over the shop or the wheel, Escape is their close button, as long as nothing covers it
                // (a prize waiting to be collected, a video playing).
                close.OnSubmit(EscapePress);
            }
            else
            {
                TogglePause();
            }
        }
        if (Input.GetPadButtonDown(GamepadButton.Start))
        {
            TogglePause();
        }
        if (Input.GetKeyDown(Key.F11))
        {
            GameSettings.FullScreen = !GameSettings.FullScreen;
        }
    }

    private static readonly PointerEventData EscapePress = new();

    /// <summary>Whether the gun is being aimed, or an aim was called off in this frame (Escape and B are then the aim's).</summary>
    private static bool AimTakesBack()
        => GameManager.Instance?.rotateGun is { } gun && (gun.Aiming != RotateGun.AimBy.None || gun.CalledOffThisFrame);

    /// <summary>Opens the overlay for a window that has lost the focus, when the player wants it (see the class remarks).</summary>
    private void FollowFocus()
    {
        var away = !Application.IsFocused;
        if (away != wasAway)
        {
            wasAway = away;
            awayUnanswered = away;
        }
        if (awayUnanswered && CanPause && GameSettings.PauseWhenAway)
        {
            awayUnanswered = false;
            Log.Info("Paused: the window lost the focus.");
            Pause();
        }
    }

    /// <summary>The close button of the open shop or wheel when it can be pressed now; null otherwise.</summary>
    private static Button? ReachableCloseButton()
    {
        if (UIManager.Instance is not { } ui)
        {
            return null;
        }
        var events = Runtime.Current.UiEvents;
        foreach (var root in (ReadOnlySpan<Behaviour?>)[ui.luckyDrawPanel, ui.shopPanel, ui.modesPanel])
        {
            if (root is { GameObject.ActiveInHierarchy: true }
                && (root.Transform.Find("TopPin") ?? root.Transform.Find("Card"))?.Find("Btn_Close") is { } t
                && t.GameObject.GetComponent<Button>() is { } close
                && close.IsInteractable()
                && events.IsReachable(close))
            {
                return close;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the overlay may open now: a level is running and no panel is over it (the tutorial's hint, which the
    /// field is played through, is no panel in the way: the card opens over it).
    /// </summary>
    public bool CanPause
        => panel is not null && !IsPaused && GameManager.Instance is { IsStarted: true } && UIManager.Instance is { isOnUI: false };

    public void Pause()
    {
        if (!CanPause)
        {
            return;
        }
        UIManager.Instance!.OpenPanel(Panel.PausePanel);
        GameManager.Instance!.SetOnUITrue();
        Freeze(true);
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }
        UIManager.Instance?.ClosePanel(Panel.PausePanel, false);
        Freeze(false);
        GameManager.Instance?.SetOnUIFalse();
    }

    /// <summary>Closes the overlay when it is open, else opens it (when it may open).</summary>
    private void TogglePause()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Stops the game's time and holds its sound, or lets both go on.</summary>
    private static void Freeze(bool frozen)
    {
        Time.TimeScale = frozen ? 0 : 1;
        MasterAudio.Paused = frozen;
    }

    /// <summary>Closes the overlay and plays the level again from its start.</summary>
    public void Restart()
    {
        Resume();
        UIManager.Instance?.Sm?.BtnClickRetry();
    }

    /// <summary>Quits the game the way closing the window does: the quit hooks save what needs saving.</summary>
    public void Quit()
    {
        Log.Info("Quit from the pause menu.");
        Application.Quit();
    }
}
