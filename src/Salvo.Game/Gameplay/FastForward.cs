using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The fast-forward control of a level. Once a salvo has fired its last ball, its button pops up; each press
/// (a click, the space bar while no control shows the keyboard's focus, or the pad's right bumper) doubles the
/// game's speed, 1× to 2× to 4×, and a press at 4× goes back to 1×. The speed is the engine's (<see cref="Time.Speed"/>): whole
/// frames run several times per frame of the host, so a fast-forwarded turn is the same turn as at 1×,
/// only sooner. The speed goes back to 1× and the button away when the turn ends, when a panel opens or the
/// game pauses (the on UI state), and when the level closes.
/// <para>
/// Beside it, the recall button (or the key R, or the pad's left bumper) brings the salvo home at once: when the
/// field is clear the balls glide home (<see cref="ExitZone.SweepHome"/>); otherwise the rest of the turn runs at
/// <see cref="RecallSpeed"/>, unseen but for a blink, so every hit the balls were still to make is made and the
/// turn ends as it would have at 1×. Both buttons stay away until the turn ends.
/// </para>
/// </summary>
public class FastForward : Behaviour
{
    /// <summary>The fastest speed; a press there goes back to 1×.</summary>
    public const int MaxSpeed = 4;

    /// <summary>Frames run per frame of the host while a recall plays the rest of a turn out (a second of game time a frame at 60 frames a second).</summary>
    public const int RecallSpeed = 60;

    private static readonly string[] SpeedText = ["1×", "2×", "4×"];
    private static readonly ButtonColor[] SpeedColor = [ButtonColor.Blue, ButtonColor.Green, ButtonColor.Orange];

    /// <summary>The button; its object is shown while fast-forward is available.</summary>
    public Button? button;

    /// <summary>The recall button; shown with <see cref="button"/>.</summary>
    public Button? recallButton;

    public Text? label;

    public Image? face;

    private SpawnBalls? shooter;
    private ExitZone? exit;
    private int shownSpeed = -1;

    /// <summary>Whether the button is up (the salvo has fired its last ball and the turn has not ended).</summary>
    public bool IsShown => button is not null && button.GameObject.ActiveSelf;

    /// <summary>Whether the recall button is up.</summary>
    public bool IsRecallShown => recallButton is not null && recallButton.GameObject.ActiveSelf;

    /// <summary>Whether a recall is bringing the running turn's balls home.</summary>
    public bool Recalling { get; private set; }

    protected override void Awake()
    {
        Time.Speed = 1;
        button?.onClick.AddListener(Press);
        button?.OnDoubleClick.AddListener(Press);
        button?.GameObject.SetActive(false);
        recallButton?.onClick.AddListener(Recall);
        recallButton?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        shooter = GameManager.Instance?.spawnBalls;
        exit = GameManager.Instance?.exitZone;
        if (exit is not null)
        {
            exit.TurnEnded += Stop;
        }
    }

    protected override void OnDestroy()
    {
        if (exit is not null)
        {
            exit.TurnEnded -= Stop;
        }
        Time.Speed = 1;
    }

    /// <summary>Doubles the speed (4× goes back to 1×); nothing while the button is not up.</summary>
    public void Press()
    {
        if (!Available() || Recalling)
        {
            return;
        }
        Time.Speed = Time.Speed >= MaxSpeed ? 1 : Time.Speed * 2;
        Show();
    }

    /// <summary>Brings the running turn's balls home (see the class summary); nothing while the buttons are not up.</summary>
    public void Recall()
    {
        if (!Available() || Recalling)
        {
            return;
        }
        Recalling = true;
        Hide();
        if (exit is { FieldClear: true } && exit.SweepHome())
        {
            Time.Speed = 1;
            return;
        }
        Time.Speed = RecallSpeed;
    }

    /// <summary>Back to 1× and the buttons away.</summary>
    public void Stop()
    {
        Time.Speed = 1;
        Recalling = false;
        Hide();
    }

    private void Hide()
    {
        if (IsShown)
        {
            button!.GameObject.SetActive(false);
        }
        if (IsRecallShown)
        {
            recallButton!.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!Available())
        {
            if (IsShown || IsRecallShown || Time.Speed != 1 || Recalling)
            {
                Stop();
            }
            return;
        }
        if (Recalling)
        {
            return;
        }
        if (!IsShown)
        {
            PopUp(button!);
            if (recallButton is not null)
            {
                PopUp(recallButton);
            }
        }
        if (Input.GetKeyDown(Key.R) || Input.GetPadButtonDown(GamepadButton.LeftBumper))
        {
            Recall();
            return;
        }
        // Space is a control's while the keyboard shows it the focus, and in the frame it pressed one (the pause
        // panel's RESUME, say, which went away with its panel).
        if ((Input.GetKeyDown(Key.Space) && Runtime.Current.UiEvents.KeysFree) || Input.GetPadButtonDown(GamepadButton.RightBumper))
        {
            Press();
        }
        Show();
    }

    private static void PopUp(Button b)
    {
        Tweens.KillAll(b.Transform);
        b.Transform.LocalScale = new Vector3(0.6f);
        b.GameObject.SetActive(true);
        Tweens.ScaleTo(b.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
    }

    /// <summary>The salvo has fired its last ball, its turn is still on, and nothing is over the field.</summary>
    private bool Available()
        => button is not null && shooter is { LastBallFired: true, checkObstaclesTransformPosition: false } && shooter.GameObject.ActiveInHierarchy
            && UIManager.Instance is { isOnUI: false };

    /// <summary>Writes the speed on the button, when it changed.</summary>
    private void Show()
    {
        var speed = Time.Speed;
        if (speed == shownSpeed)
        {
            return;
        }
        shownSpeed = speed;
        var step = speed >= 4 ? 2 : speed - 1;
        if (label is not null)
        {
            label.Value = SpeedText[step];
        }
        if (face is not null)
        {
            face.Sprite = Sprites.Button(SpeedColor[step]);
        }
    }
}
