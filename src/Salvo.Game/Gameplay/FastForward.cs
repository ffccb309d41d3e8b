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
/// </summary>
public class FastForward : Behaviour
{
    /// <summary>The fastest speed; a press there goes back to 1×.</summary>
    public const int MaxSpeed = 4;

    private static readonly string[] SpeedText = ["1×", "2×", "4×"];
    private static readonly ButtonColor[] SpeedColor = [ButtonColor.Blue, ButtonColor.Green, ButtonColor.Orange];

    /// <summary>The button; its object is shown while fast-forward is available.</summary>
    public Button? button;

    public Text? label;

    public Image? face;

    private SpawnBalls? shooter;
    private ExitZone? exit;
    private int shownSpeed = -1;

    /// <summary>Whether the button is up (the salvo has fired its last ball and the turn has not ended).</summary>
    public bool IsShown => button is not null && button.GameObject.ActiveSelf;

    protected override void Awake()
    {
        Time.Speed = 1;
        button?.onClick.AddListener(Press);
        button?.OnDoubleClick.AddListener(Press);
        button?.GameObject.SetActive(false);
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
        if (!Available())
        {
            return;
        }
        Time.Speed = Time.Speed >= MaxSpeed ? 1 : Time.Speed * 2;
        Show();
    }

    /// <summary>Back to 1× and the button away.</summary>
    public void Stop()
    {
        Time.Speed = 1;
        if (IsShown)
        {
            button!.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!Available())
        {
            if (IsShown || Time.Speed != 1)
            {
                Stop();
            }
            return;
        }
        if (!IsShown)
        {
            Tweens.KillAll(button!.Transform);
            button.Transform.LocalScale = new Vector3(0.6f);
            button.GameObject.SetActive(true);
            Tweens.ScaleTo(button.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack).SetUnscaled();
        }
        // Space is a control's while the keyboard shows it the focus, and in the frame it pressed one (the pause
        // panel's RESUME, say, which went away with its panel).
        var events = Runtime.Current.UiEvents;
        if ((Input.GetKeyDown(Key.Space) && !events.FocusVisible && !events.KeysTakenThisFrame) || Input.GetPadButtonDown(GamepadButton.RightBumper))
        {
            Press();
        }
        Show();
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
