using Salvo.Engine;

namespace Salvo.Game;

/// <summary>An obstacle's hit points: every collision with a ball takes one, with a sound and a short punch.</summary>
public class DestroyObstacles : Behaviour
{
    public int health = 1;
    public TextLabel3D? healthPointText;
    private Animator? anim;
    private AudioSource? audioClip;

    public int Health => health;

    protected override void Start()
    {
        if (healthPointText is not null)
        {
            healthPointText.Text = NumberText.Of(health);
        }
        anim = GetComponent<Animator>();
        audioClip = GetComponent<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Ball"))
        {
            return;
        }
        audioClip?.Play();
        anim?.SetBool("Shoot", true);
        health--;
        if (healthPointText is not null)
        {
            healthPointText.Text = NumberText.Of(health);
        }
        if (health == 0)
        {
            BreakFragments.Current?.Burst(DrawPlacement.Position(Transform), GetComponent<MeshRenderer>()?.SharedMaterial);
            Destroy(GameObject);
        }
        Invoke(nameof(StopAnimation), 0.14f);
    }

    public void StopAnimation() => anim?.SetBool("Shoot", false);
}

/// <summary>Gives an obstacle a random material from the range of its shape.</summary>
public class ObstacleMaterialChange : Behaviour
{
    public Material[] mats = Array.Empty<Material>();
    private MeshRenderer? render;

    protected override void Start() => Init();

    private void Init()
    {
        render = GetComponent<MeshRenderer>();
        var index = GetIndex();
        if (render is not null && index < mats.Length)
        {
            render.SharedMaterial = mats[index];
        }
    }

    private int GetIndex()
    {
        switch (GameObject.Tag)
        {
            case "ObstacleBox":
                return Rand.Range(0, 6);
            case "ObstacleLozenge":
                return Rand.Range(6, 9);
            case "ObstacleCircle":
                return Rand.Range(9, 12);
            default:
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "object Instance ID:{0} tag is not exist.", Transform.GetInstanceID()));
                return 0;
        }
    }

    /// <summary>The material index chosen for this obstacle (for tests and tools).</summary>
    internal int PickIndex() => GetIndex();
}

/// <summary>Decimal texts of small numbers, made once and reused so labels allocate nothing per hit.</summary>
public static class NumberText
{
    private const int Min = -100;
    private const int Max = 1000;
    private static readonly string?[] Cache = new string?[Max - Min + 1];

    public static string Of(int value)
    {
        if (value < Min || value > Max)
        {
            return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return Cache[value - Min] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The hit animation behind the animator parameter "Shoot": when it turns on, the obstacle pops towards
/// the viewer and its number swells, then both settle back. Only depth and the label change, so the
/// obstacle's collider is untouched.
/// </summary>
public class HitPunch : Behaviour
{
    private const float Duration = 0.14f;
    private const float Pop = 0.35f;
    private const float Swell = 0.3f;
    private Animator? anim;
    private TextLabel3D? label;
    private float baseZ;
    private float baseSize;
    private float phase = -1f;
    private bool wasOn;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        label = GetComponentInChildren<TextLabel3D>();
        baseZ = Transform.LocalPosition.Z;
        baseSize = label?.Size ?? 0f;
    }

    protected override void Update()
    {
        if (anim is null)
        {
            return;
        }
        var on = anim.GetBool("Shoot");
        if (on && !wasOn)
        {
            phase = 0f;
        }
        wasOn = on;
        if (phase < 0f)
        {
            return;
        }
        phase += Time.DeltaTime;
        var t = phase / Duration;
        var k = t >= 1f ? 0f : MathF.Sin(t * MathF.PI);
        if (t >= 1f)
        {
            phase = -1f;
        }
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, baseZ - Pop * k);
        if (label is not null)
        {
            label.Size = baseSize * (1f + Swell * k);
        }
    }
}
