using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The break of an obstacle: a burst of small pieces in its colour that fly out, spin, shrink and vanish in
/// about half a second, with the break sound and a small camera shake. The pieces are made once with the level
/// and reused, oldest first; they have no colliders and are moved in game time only.
/// </summary>
public class BreakFragments : Behaviour
{
    /// <summary>Pieces made for the level: room for several breaks at once.</summary>
    public const int PoolSize = 48;

    /// <summary>Pieces thrown by one break.</summary>
    public const int PiecesPerBreak = 10;

    public const float MinLife = 0.4f;
    public const float MaxLife = 0.6f;

    private const float Gravity = 9f;
    private const float Drag = 2.5f;

    /// <summary>A piece's proportions: a flat chip rather than a cube.</summary>
    private static readonly Vector3 Chip = new(1f, 0.75f, 0.55f);

    private readonly Transform[] pieces = new Transform[PoolSize];
    private readonly MeshRenderer[] renderers = new MeshRenderer[PoolSize];
    private readonly Vector3[] velocity = new Vector3[PoolSize];
    private readonly Vector3[] spin = new Vector3[PoolSize];
    private readonly float[] age = new float[PoolSize];
    private readonly float[] life = new float[PoolSize];
    private readonly float[] size = new float[PoolSize];
    private int next;
    private int count;
    private LookNoise noise = new(0x5A17u);
    private AudioSource? sound;

    /// <summary>The level's fragments, while a level is loaded.</summary>
    public static BreakFragments? Current
    {
        get => RunLocals.Get<BreakFragments>();
        private set => RunLocals.Set(value);
    }

    public CameraShake? shake;

    /// <summary>Breaks shown since the level started.</summary>
    public int Bursts { get; private set; }

    /// <summary>Pieces in flight now.</summary>
    public int Flying
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                if (renderers[i].Enabled)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Makes the pool under a new object, with the break sound.</summary>
    public static BreakFragments Build(CameraShake? shake)
    {
        var root = new GameObject("Fragments");
        var cube = Mesh.Primitive(PrimitiveShape.Cube);
        for (var i = 0; i < PoolSize; i++)
        {
            var piece = new GameObject("Fragment");
            piece.Transform.SetParent(root.Transform, false);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.Enabled = false;
        }
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = Sounds.Break;
        audio.Volume = 0.8f;
        var fragments = root.AddComponent<BreakFragments>();
        fragments.shake = shake;
        return fragments;
    }

    protected override void Awake()
    {
        Current = this;
        sound = GetComponent<AudioSource>();
        count = Math.Min(PoolSize, Transform.ChildCount);
        for (var i = 0; i < count; i++)
        {
            pieces[i] = Transform.GetChild(i);
            renderers[i] = pieces[i].GameObject.GetComponent<MeshRenderer>()!;
        }
    }

    protected override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>Throws a burst of pieces from <paramref name="where"/> in <paramref name="material"/>, plays the break sound and shakes the camera.</summary>
    public void Burst(Vector3 where, Material? material)
    {
        Bursts++;
        // In front of the obstacle's face, so the pieces are not hidden inside it.
        where.Z -= 0.5f;
        for (var k = 0; k < PiecesPerBreak && count > 0; k++)
        {
            var i = next;
            next = (next + 1) % count;
            var angle = (k + noise.Range(-0.35f, 0.35f)) * (2f * MathF.PI / PiecesPerBreak);
            var speed = noise.Range(3.5f, 7f);
            velocity[i] = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed + 2f, noise.Range(-2.5f, -0.5f));
            spin[i] = new Vector3(noise.Range(-720f, 720f), noise.Range(-720f, 720f), noise.Range(-720f, 720f));
            age[i] = 0f;
            life[i] = noise.Range(MinLife, MaxLife);
            size[i] = noise.Range(0.26f, 0.42f);
            var p = pieces[i];
            p.LocalPosition = where + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 0.25f;
            p.LocalRotation = MathUtil.FromEuler(spin[i] * 0.05f);
            p.LocalScale = size[i] * Chip;
            renderers[i].SharedMaterial = material;
            renderers[i].Enabled = true;
        }
        sound?.Play();
        shake?.Kick();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled)
            {
                continue;
            }
            age[i] += dt;
            var t = age[i] / life[i];
            if (t >= 1f)
            {
                r.Enabled = false;
                continue;
            }
            var v = velocity[i];
            v.Y -= Gravity * dt;
            v *= 1f - MathF.Min(1f, Drag * dt);
            velocity[i] = v;
            var p = pieces[i];
            p.LocalPosition += v * dt;
            p.LocalRotation *= MathUtil.FromEuler(spin[i] * dt);
            // Full size for the first third, then shrinking to nothing.
            var shrink = t < 0.3f ? 1f : 1f - Easing.Evaluate(Ease.InQuad, (t - 0.3f) / 0.7f);
            p.LocalScale = size[i] * shrink * Chip;
        }
    }
}
