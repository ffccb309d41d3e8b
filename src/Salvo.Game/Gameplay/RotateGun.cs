using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Turns the gun while the player drags: the angle follows the horizontal distance of the pointer from
/// where the press began, <see cref="rotationRate"/> degrees per pixel, limited to 80 degrees either way.
/// A press aims when it lands on the touch field and its ray meets <see cref="targetLayer"/>; one that a HUD
/// control over the field takes does not. Also shows the gun model selected in the shop.
/// </summary>
public class RotateGun : Behaviour
{
    private const float MaxAngle = 80f;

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

    /// <summary>The angle set by the last drag, in degrees.</summary>
    public float Angle { get; private set; }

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

    public void UpdateGun()
    {
        if (UIManager.Instance is { isOnUI: true })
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
            if (UIManager.Instance?.controller is { Held: false })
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
            var angle = Math.Clamp((pointer.X - m_previousZ) * rotationRate, -MaxAngle, MaxAngle);
            Angle = angle;
            Transform.Rotation = MathUtil.AboutZ(angle);
            if (gunID >= 0 && gunID < gunLst.Count && gunLst[gunID].gun is { } part)
            {
                part.LocalRotation = MathUtil.AboutZ(-angle);
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            m_rotating = false;
            m_previousZ = pointer.X;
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
