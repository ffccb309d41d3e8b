using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Aims the gun, by the pointer, the keyboard or a gamepad, and calls a shot off. Also shows the gun model selected in
/// the shop.
/// <para>
/// By the pointer: a press on the touch field shows the guide, and while it is held the angle follows the
/// horizontal distance of the pointer from where the press began, <see cref="rotationRate"/> degrees per pixel; a
/// press that a HUD control over the field takes does not aim. Letting go fires, unless the pointer is on the gun
/// then (the guide goes away while it is there).
/// </para>
/// <para>
/// By the controls: Left or Right, A or D, the d-pad's left or right turn the gun from where it stands,
/// <see cref="StepDegrees"/> at once and then, held past <see cref="HoldDelay"/>, <see cref="HoldRate"/> degrees a
/// second (with Shift held: <see cref="FineStepDegrees"/> and <see cref="FineHoldRate"/>); the left stick turns it
/// at up to <see cref="StickRate"/> degrees a second, by how far it is pushed past its dead zone. The guide shows
/// from the first turn. Space, Enter or the pad's A fire when a shot can be fired (as a release would fire). The
/// side arrows, the d-pad, Enter and A belong to a button while the keyboard or the pad shows it the focus; A, D and
/// the stick drop that focus and aim. The event system leaves them to the game while the gun can be aimed (see
/// <see cref="EventSystem.GameplayHasControls"/>).
/// </para>
/// <para>
/// Escape, the pad's B or a right click call an aim off (so does letting go on the gun): the guide goes, the gun
/// turns back to where it stood when the aim began, nothing fires, and a press still held fires nothing when let
/// go. Escape and B do nothing else in that frame (<see cref="CalledOffThisFrame"/>: the pause menu leaves them).
/// A panel that opens over the field during an aim only puts the guide away: the gun keeps its angle, and a held
/// press fires nothing.
/// </para>
/// <para>
/// The tutorial overlay does not stand in the way: a press on the field, a turn by the keys or the pad, or a shot
/// fired by them puts it away in the same frame and goes on as it would without it.
/// </para>
/// <para>Every way of aiming keeps the angle within <see cref="MaxAngle"/> degrees either way.</para>
/// </summary>
public class RotateGun : Behaviour
{
    /// <summary>The farthest the gun turns either way, in degrees.</summary>
    public const float MaxAngle = 80f;

    /// <summary>A tap of a turning key turns the gun this many degrees; with Shift held, <see cref="FineStepDegrees"/>.</summary>
    public const float StepDegrees = 1f;

    public const float FineStepDegrees = 0.2f;

    /// <summary>Seconds a turning key is held after its first step before the gun turns smoothly.</summary>
    public const float HoldDelay = 0.25f;

    /// <summary>Degrees a second a held turning key turns the gun; with Shift held, <see cref="FineHoldRate"/>.</summary>
    public const float HoldRate = 60f;

    public const float FineHoldRate = 15f;

    /// <summary>Degrees a second the stick turns the gun when pushed all the way.</summary>
    public const float StickRate = 60f;

    /// <summary>Letting go this near the gun's middle (world units) calls the shot off.</summary>
    public const float GunReach = 1.3f;

    public LayerMask targetLayer = LayerMask.Everything;
    public float rotationRate = 3f;
    public bool touchAnywhere;
#pragma warning disable CS0169, IDE0051 // kept: the component's record layout names this field; nothing reads them
    private float minValue;
    private float maxValue;
#pragma warning restore CS0169, IDE0051
    public bool isRotating = true;
    private List<GunFollow> gunLst = new();
    private Transform? numBallTxt;
#pragma warning disable CS0414, IDE0051 // kept: the component's record layout names this field; nothing reads it
    private bool zRotation = true;
#pragma warning restore CS0414, IDE0051
    private float m_previousZ;
    private Camera? m_camera;
    private bool m_rotating;
#pragma warning disable CS0169, IDE0051 // kept: the component's record layout names this field; nothing reads it
    private float rotationZone;
#pragma warning restore CS0169, IDE0051
    private int gunID;

    private SpawnBalls? shooter;
    private Controller? field;
    private Func<bool>? gameplayHasControls;
    private float angleBeforeAim;
    private bool pressCalledOff;
    private bool guideAwayOverGun;
    private int calledOffFrame = -1;
    private int holdSide;
    private float heldFor;

    /// <summary>What aims the gun now.</summary>
    public enum AimBy
    {
        None,

        /// <summary>A press on the touch field, held.</summary>
        Pointer,

        /// <summary>The keys or the pad, since their first turn.</summary>
        Controls,
    }

    /// <summary>The angle the gun stands at, in degrees (positive: the balls fly to the right on the screen).</summary>
    public float Angle { get; private set; }

    /// <summary>What aims the gun now (the guide shows while it is not <see cref="AimBy.None"/>).</summary>
    public AimBy Aiming { get; private set; }

    /// <summary>True in the frame in which an aim was called off.</summary>
    public bool CalledOffThisFrame => calledOffFrame == Time.FrameCount;

    public int GunID => gunID;

    public IReadOnlyList<GunFollow> Guns => gunLst;

    public void Init()
    {
        var label = GameObject.Find("NumberOfBall");
        if (label is not null)
        {
            numBallTxt = label.Transform;
            numBallTxt.Position += new Vector3(0, 0, -2f);
        }
        m_camera = Camera.Main;
        shooter = GameManager.Instance?.spawnBalls;
        field = UIManager.Instance?.controller;
        if (field is null)
        {
            Log.Error("The touch field \"ControllField\" was not found; shooting is off.");
        }
        else
        {
            field.OnDown = OnFieldPress;
            field.OnUp = OnFieldRelease;
        }
        gameplayHasControls = CanAimByControls;
        Runtime.Current.UiEvents.GameplayHasControls = gameplayHasControls;
        var holder = GameObject.FindWithTag("Cylinder");
        if (holder is null)
        {
            Log.Error("No gun holder tagged \"Cylinder\" in the scene.");
            return;
        }
        gunID = GameManager.Instance?.GetSelectGunInGameStart() ?? 0;
        if (gunID + 1 < holder.Transform.ChildCount)
        {
            holder.Transform.GetChild(gunID + 1).GameObject.SetActive(true);
        }
        else
        {
            Log.Error($"The gun holder has no model for gun {gunID}.");
        }
        for (var i = 1; i < holder.Transform.ChildCount; i++)
        {
            if (holder.Transform.GetChild(i).GameObject.GetComponent<GunFollow>() is { } follow)
            {
                gunLst.Add(follow);
            }
        }
    }

    protected override void OnDestroy()
    {
        var events = Runtime.Current.UiEvents;
        if (gameplayHasControls is not null && events.GameplayHasControls == gameplayHasControls)
        {
            events.GameplayHasControls = null;
        }
    }

    /// <summary>The level's share of a frame: follows the pointer, the keys and the pad, or puts an aim away while something is over the field.</summary>
    public void UpdateGun()
    {
        if (!FieldInPlay())
        {
            if (Aiming != AimBy.None)
            {
                EndAim(restore: false);
            }
            holdSide = 0;
            return;
        }
        if (Aiming != AimBy.None && (Input.GetMouseButtonDown(1) || Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(GamepadButton.B)))
        {
            EndAim(restore: true);
            return;
        }
        FollowPointer();
        FollowControls();
    }

    private void FollowPointer()
    {
        if (pressCalledOff)
        {
            return;
        }
        var pointer = Input.MousePosition;
        if (!touchAnywhere && !m_rotating)
        {
            if (m_camera is null || !Physics.Raycast(m_camera.ScreenPointToRay(pointer), out _, 1000f, targetLayer))
            {
                return;
            }
            if (field is { Held: false })
            {
                return;
            }
        }
        if (Input.GetMouseButtonDown(0))
        {
            m_rotating = true;
            m_previousZ = pointer.X;
        }
        if (Input.GetMouseButton(0) && isRotating)
        {
            SetAngle(Math.Clamp((pointer.X - m_previousZ) * rotationRate, -MaxAngle, MaxAngle));
            if (Aiming == AimBy.Pointer)
            {
                // On the gun, letting go calls the shot off: the guide says so by going away.
                var over = OverGun(pointer);
                if (over != guideAwayOverGun)
                {
                    guideAwayOverGun = over;
                    shooter?.ShowGuide(!over);
                }
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            m_rotating = false;
            m_previousZ = pointer.X;
        }
    }

    private void FollowControls()
    {
        if (Aiming == AimBy.Pointer)
        {
            holdSide = 0;
            return;
        }
        var events = Runtime.Current.UiEvents;
        // The side arrows, the d-pad, Enter and A are a button's while the keyboard or the pad shows it the focus,
        // and in a frame in which they pressed one (which may have closed its panel and lost the focus since).
        var free = events.KeysFree;
        var leftDown = Input.GetKeyDown(Key.A) || (free && (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(GamepadButton.DpadLeft)));
        var rightDown = Input.GetKeyDown(Key.D) || (free && (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(GamepadButton.DpadRight)));
        var leftHeld = Input.GetKey(Key.A) || (free && (Input.GetKey(Key.Left) || Input.GetPadButton(GamepadButton.DpadLeft)));
        var rightHeld = Input.GetKey(Key.D) || (free && (Input.GetKey(Key.Right) || Input.GetPadButton(GamepadButton.DpadRight)));
        var stick = Input.GetPadAxis(GamepadAxis.LeftX);
        var fire = free && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetPadButtonDown(GamepadButton.A));
        if (!leftHeld && !rightHeld && !leftDown && !rightDown && stick == 0f && !fire)
        {
            holdSide = 0;
            return;
        }

        var fine = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        var turn = 0f;
        var side = (rightDown ? 1 : 0) - (leftDown ? 1 : 0);
        if (side != 0)
        {
            turn = side * (fine ? FineStepDegrees : StepDegrees);
            holdSide = side;
            heldFor = 0f;
        }
        else if (holdSide != 0 && !(holdSide > 0 ? rightHeld : leftHeld))
        {
            // Let go of the key that turned; the other, if held, turns on after the delay.
            holdSide = rightHeld ? 1 : leftHeld ? -1 : 0;
            heldFor = 0f;
        }
        else if (holdSide != 0)
        {
            var before = heldFor;
            heldFor += Time.UnscaledDeltaTime;
            turn = holdSide * (fine ? FineHoldRate : HoldRate) * (MathF.Max(0f, heldFor - HoldDelay) - MathF.Max(0f, before - HoldDelay));
        }
        if (stick != 0f)
        {
            var push = (MathF.Abs(stick) - GamepadState.DeadZone) / (1f - GamepadState.DeadZone);
            turn += MathF.Sign(stick) * StickRate * MathF.Max(0f, push) * Time.UnscaledDeltaTime;
        }

        if (Aiming == AimBy.None && (turn != 0f || fire) && !FieldReachable())
        {
            holdSide = 0;
            return;
        }
        if ((turn != 0f && isRotating) || (fire && shooter is { CanFire: true }))
        {
            PutTutorialAway();
        }
        if (turn != 0f && isRotating)
        {
            if (Aiming == AimBy.None)
            {
                Aiming = AimBy.Controls;
                angleBeforeAim = Angle;
                shooter?.ShowGuide(true);
            }
            if (events.FocusVisible)
            {
                // A, D or the stick: the player aims, and the button the keyboard had in focus lets it go.
                events.SetSelectedGameObject(null);
            }
            SetAngle(Math.Clamp(Angle + turn, -MaxAngle, MaxAngle));
        }
        if (fire && shooter is { CanFire: true })
        {
            Aiming = AimBy.None;
            holdSide = 0;
            shooter.Release();
        }
    }

    /// <summary>A press landed on the touch field: the pointer aims (taking over an aim by the controls, and where it began).</summary>
    private void OnFieldPress()
    {
        PutTutorialAway();
        if (Aiming == AimBy.None)
        {
            angleBeforeAim = Angle;
        }
        Aiming = AimBy.Pointer;
        pressCalledOff = false;
        guideAwayOverGun = false;
        holdSide = 0;
        shooter?.ShowGuide(true);
    }

    /// <summary>The press on the touch field was let go: it fires, unless it was called off or is let go on the gun.</summary>
    private void OnFieldRelease()
    {
        if (pressCalledOff)
        {
            pressCalledOff = false;
            return;
        }
        if (Aiming != AimBy.Pointer)
        {
            return;
        }
        if (OverGun(Input.MousePosition))
        {
            EndAim(restore: true);
            return;
        }
        Aiming = AimBy.None;
        shooter?.Release();
    }

    /// <summary>Ends the aim without a shot: the guide goes, a held press fires nothing, and with <paramref name="restore"/> the gun turns back.</summary>
    private void EndAim(bool restore)
    {
        pressCalledOff = Aiming == AimBy.Pointer && field is { Held: true };
        Aiming = AimBy.None;
        m_rotating = false;
        holdSide = 0;
        guideAwayOverGun = false;
        shooter?.ShowGuide(false);
        if (restore)
        {
            calledOffFrame = Time.FrameCount;
            SetAngle(angleBeforeAim);
        }
    }

    /// <summary>
    /// Whether the level is in play with nothing over the field: the start sequence has run, no panel or pause. The
    /// tutorial overlay lets the field be played through it: the first aim puts it away.
    /// </summary>
    private static bool FieldInPlay()
        => GameManager.Instance is { IsStarted: true } && UIManager.Instance is { isOnUI: false };

    /// <summary>Puts the tutorial overlay away, as its OK button does (nothing is saved), when it shows.</summary>
    private static void PutTutorialAway()
    {
        if (UIManager.Instance is { guidancePanel: { } tutorial } ui && tutorial.GameObject.ActiveSelf)
        {
            ui.ClosePanel(Panel.GuidancePanel, false);
        }
    }

    /// <summary>Whether a press in the middle of the field would reach the touch field now (nothing else over it).</summary>
    private bool FieldReachable()
    {
        if (field is null || field.Transform is not RectTransform rt || !field.GameObject.ActiveInHierarchy)
        {
            return false;
        }
        var top = Runtime.Current.UiEvents.HitTest(rt.ScreenRect.Center);
        return top is not null && top.GameObject == field.GameObject;
    }

    /// <summary>Whether the keys and the pad aim the gun now (what the event system asks).</summary>
    private bool CanAimByControls() => IsAlive && FieldInPlay() && FieldReachable();

    /// <summary>Whether a screen point lies on the gun.</summary>
    private bool OverGun(Vector3 screen)
    {
        if (m_camera is not { IsAlive: true })
        {
            return false;
        }
        var centre = Transform.Position;
        var c = m_camera.WorldToScreenPoint(centre);
        var edge = m_camera.WorldToScreenPoint(centre + new Vector3(GunReach, 0, 0));
        var reach = MathF.Abs(edge.X - c.X);
        var dx = screen.X - c.X;
        var dy = screen.Y - c.Y;
        return dx * dx + dy * dy <= reach * reach;
    }

    private void SetAngle(float angle)
    {
        Angle = angle;
        Transform.Rotation = MathUtil.AboutZ(angle);
        if (gunID >= 0 && gunID < gunLst.Count && gunLst[gunID].gun is { } part)
        {
            part.LocalRotation = MathUtil.AboutZ(-angle);
        }
    }

    /// <summary>Shows gun model <paramref name="id"/> and hides the others; a negative id is ignored.</summary>
    public void SetGun(int id)
    {
        if (id < 0)
        {
            return;
        }
        if (id >= gunLst.Count)
        {
            Log.Error($"There is no gun model {id}.");
            return;
        }
        gunID = id;
        gunLst[id].GameObject.SetActive(true);
        for (var i = 0; i < gunLst.Count; i++)
        {
            if (i != id)
            {
                gunLst[i].GameObject.SetActive(false);
            }
        }
    }
}

/// <summary>Marks a gun model; its child "Gun" is the part that counter-turns while aiming.</summary>
public class GunFollow : RotateGun
{
    public Transform? gun;

    protected override void OnEnable()
    {
        gun = Transform.Find("Gun");
    }

    protected override void Start()
    {
        Transform.Position += new Vector3(0, 0, -0.5f);
    }
}
