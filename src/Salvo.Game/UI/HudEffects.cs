using System.Globalization;
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// How a button answers the hand: it dips while pressed, springs back when let go, and clicks. While the
/// keyboard's focus is on it, a gold ring shows around it.
/// </summary>
public class ButtonFeel : Behaviour
{
    private static readonly Vector3 Pressed = new(0.92f);
    private AudioSource? click;
    private Action? down;
    private Action? up;
    private Button? button;
    private Image? ring;

    protected override void Start()
    {
        if (GetComponent<Button>() is not { } button)
        {
            return;
        }
        this.button = button;
        ring = Transform.Find("Img_Focus")?.GameObject.GetComponent<Image>();
        click = GameObject.AddComponent<AudioSource>();
        click.Clip = Sounds.Click;
        click.Volume = 0.6f;
        down = OnDown;
        up = OnUp;
        button.onDown.AddListener(down);
        button.onUp.AddListener(up);
        button.onClick.AddListener(PlayClickIfKeyboard);
    }

    private bool pressedByPointer;

    protected override void Update()
    {
        if (ring is not null && button is not null)
        {
            var focused = button.HasFocus && Runtime.Current.UiEvents.FocusVisible;
            if (ring.Enabled != focused)
            {
                ring.Enabled = focused;
            }
        }
    }

    private void OnDown()
    {
        pressedByPointer = true;
        Tweens.KillAll(Transform);
        Tweens.ScaleTo(Transform, Pressed, 0.06f);
        click?.Play();
    }

    private void OnUp()
    {
        Tweens.KillAll(Transform);
        Tweens.ScaleTo(Transform, Vector3.One, 0.18f).SetEase(Ease.OutBack);
    }

    // A click from the keyboard has no press before it: it clicks audibly all the same.
    private void PlayClickIfKeyboard()
    {
        if (!pressedByPointer)
        {
            click?.Play();
        }
        pressedByPointer = false;
    }

    protected override void OnDisable()
    {
        Tweens.KillAll(Transform);
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>Writes the progress bar's share as a percentage on it, whenever the share changes.</summary>
public class ProgressLabel : Behaviour
{
    public Image? fill;
    private int shown = -1;
    private Text? label;

    protected override void Start() => label = GetComponent<Text>();

    protected override void Update()
    {
        if (fill is null || label is null)
        {
            return;
        }
        var percent = (int)MathF.Round(fill.FillAmount * 100f);
        if (percent != shown)
        {
            shown = percent;
            label.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
    }
}

/// <summary>Turns its object about the screen's axis at a steady rate, in unscaled time (it keeps turning while the game is paused).</summary>
public class Spin : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + degreesPerSecond * Time.UnscaledDeltaTime) % 360f);
    }
}

/// <summary>
/// The entrance of an end panel: after <see cref="delay"/> seconds the dimmed screen fades in, the card pops
/// from small to full size, and the panel's sound plays. Its label shows the level.
/// </summary>
public class PanelIntro : Behaviour
{
    public Transform? card;
    public AudioClip? clip;
    public Text? levelLabel;
    public float delay;

    private Image? shade;
    private float shadeAlpha;
    private AudioSource? sound;
    private Action<float>? setShade;
    private Func<float>? getShade;

    protected override void Awake()
    {
        shade = GetComponent<Image>();
        shadeAlpha = shade?.Color.A ?? 0f;
        sound = GameObject.AddComponent<AudioSource>();
        sound.Clip = clip;
        setShade = a =>
        {
            if (shade is not null)
            {
                shade.Color = shade.Color.WithAlpha(a);
            }
        };
        getShade = () => shade?.Color.A ?? 0f;
    }

    protected override void OnEnable()
    {
        if (levelLabel is not null)
        {
            levelLabel.Value = PlayModes.Title();
        }
        if (card is null)
        {
            return;
        }
        Tweens.KillAll(card);
        card.LocalScale = Vector3.Zero;
        setShade!(0f);
        Tweens.Float(getShade!, setShade!, shadeAlpha, 0.25f).SetDelay(delay).SetTarget(GameObject).SetUnscaled();
        Tweens.ScaleTo(card, Vector3.One, 0.35f).SetDelay(delay).SetEase(Ease.OutBack).SetUnscaled();
        if (sound is not null)
        {
            sound.Clip = clip;
        }
        StartRoutine(PlayAfter(delay));
    }

    private IEnumerator PlayAfter(float seconds)
    {
        if (seconds > 0)
        {
            yield return new WaitForSecondsRealtime(seconds);
        }
        sound?.Play();
    }

    /// <summary>The card is fully in view.</summary>
    public bool IsShown => card is null || card.LocalScale.X >= 0.999f;
}

/// <summary>
/// The tutorial's hand: while its animator plays state "0" it presses in the middle, drags left and right
/// along the track and lets go, over and over (2.4 s a round, unscaled).
/// </summary>
public class GuidanceHand : Behaviour
{
    private const float Round = 2.4f;
    private const float Reach = 230f;
    private Animator? animator;
    private RectTransform? rect;
    private Vector2 home;

    private bool homeSet;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        rect = Transform as RectTransform;
        if (!homeSet)
        {
            home = rect?.AnchoredPosition ?? Vector2.Zero;
        }
    }

    /// <summary>Moves the point the hand presses at and sweeps about (its layout follows the field).</summary>
    public void SetHome(Vector2 at)
    {
        home = at;
        homeSet = true;
    }

    protected override void Update()
    {
        if (rect is null)
        {
            return;
        }
        if (animator is null || animator.State != "0")
        {
            rect.AnchoredPosition = home;
            return;
        }
        var t = (float)(Runtime.Current.Clock.UnscaledTime % Round) / Round;
        // 0–0.1 press, 0.1–0.85 sweep right-left-right, 0.85–1 lift.
        var x = t < 0.1f ? 0f : t < 0.85f ? MathF.Sin((t - 0.1f) / 0.75f * MathF.Tau) * Reach : 0f;
        var press = t < 0.1f ? t / 0.1f : t < 0.85f ? 1f : 1f - (t - 0.85f) / 0.15f;
        rect.AnchoredPosition = home + new Vector2(x, 24f * (1f - press));
        var s = 1f - 0.12f * press;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The words on a tip whose image says success or failure: they follow the image the tip shows.</summary>
public class TipCaption : Behaviour
{
    public Image? image;
    public Sprite? success;
    public string successText = "";
    public string failText = "";
    private Sprite? shown;
    private Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (image is null || label is null || image.Sprite == shown)
        {
            return;
        }
        shown = image.Sprite;
        label.Value = shown == success ? successText : failText;
    }
}

/// <summary>
/// The pop of a tip: it shows at a tenth of its size, grows to its peak, shrinks back to a tenth, and then its
/// end action runs (which hides it and frees what the tip blocked). The two steps are delegates made once, so a
/// tip allocates nothing when it plays again.
/// </summary>
public sealed class TipPop
{
    private static readonly Vector3 Small = new(0.1f);

    private readonly Transform tip;
    private readonly Vector3 peak;
    private readonly float growSeconds;
    private readonly float shrinkSeconds;
    private readonly Action shrink;
    private readonly Action end;

    public TipPop(Transform tip, float peak, float growSeconds, float shrinkSeconds, Action end)
    {
        this.tip = tip;
        this.peak = new Vector3(peak);
        this.growSeconds = growSeconds;
        this.shrinkSeconds = shrinkSeconds;
        this.end = end;
        shrink = Shrink;
    }

    public void Play()
    {
        tip.GameObject.SetActive(true);
        tip.LocalScale = Small;
        Tweens.ScaleTo(tip, peak, growSeconds).OnComplete(shrink);
    }

    private void Shrink()
    {
        if (tip.IsAlive)
        {
            Tweens.ScaleTo(tip, Small, shrinkSeconds).OnComplete(end);
        }
    }
}
