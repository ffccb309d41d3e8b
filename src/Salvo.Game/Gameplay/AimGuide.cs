using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The aiming guide: dots along the path the next ball will take, traced with the physics' own shapes. From the
/// muzzle a ball-sized circle flies under gravity in the physics' fixed steps, as a fired ball does; where it would
/// touch a wall it bounces as the ball would (the larger bounciness of the two, the friction of both), and the guide
/// ends at the first obstacle it meets (marked with a ring where the ball will touch it), or a short way past the
/// first bounce, whichever comes first. The dots are made once and spaced evenly along the path.
/// </summary>
public class AimGuide : Behaviour
{
    /// <summary>The most dots shown: enough for the longest path the field allows at <see cref="DotSpacing"/>.</summary>
    public const int DotCount = 72;

    /// <summary>Distance between two dots along the path, in world units.</summary>
    public const float DotSpacing = 0.5f;

    /// <summary>How far the guide goes on after the first bounce, in world units.</summary>
    public const float AfterBounce = 2.4f;

    /// <summary>Fixed steps traced at most (five seconds of flight).</summary>
    public const int MaxSteps = 300;

    /// <summary>The plane the guide is drawn in: in front of the obstacles' faces, behind their numbers.</summary>
    private const float DrawZ = -0.55f;

    /// <summary>Diameters in world units of a dot, of the dark disc behind it and of the end mark (at their smallest).</summary>
    private const float DotSize = 0.22f;
    private const float ShadowSize = 0.34f;
    private const float MarkSize = 0.66f;

    /// <summary>A dot is drawn at least this many pixels across.</summary>
    private const float MinDotPixels = 8f;

    /// <summary>No dot is drawn this close to the end mark.</summary>
    private const float MarkClearance = 0.35f;

    /// <summary>Below this the ball has left the field.</summary>
    private const float FloorY = PlayField.ExitTop;

    /// <summary>Relative speed into a surface below which the physics does not bounce.</summary>
    private const float BounceThreshold = 1f;

    private static readonly Lazy<Material> DotMat = new(() => new Material("GuideDot", Color.FromHex(0xFFFFFF)) { Unlit = true });
    private static readonly Lazy<Material> ShadowMat = new(() => new Material("GuideShadow", Color.FromHex(0x1F2544, 0.55f)) { Unlit = true });
    private static readonly Lazy<Material> MarkMat = new(() => new Material("GuideMark", Color.FromHex(0xFFFFFF)) { Unlit = true });

    /// <summary>Launch speed of a ball, world units per second.</summary>
    public float Speed = 16f;

    public float BallRadius = PlayField.BallRadius;
    public float BallBounciness = PlayField.BallBounciness;
    public float BallFriction = Templates.BallFriction;

    /// <summary>Where the balls leave from, along its forward axis.</summary>
    public Transform? Muzzle;

    private readonly Vector2[] path = new Vector2[MaxSteps + 1];
    private readonly Transform[] dots = new Transform[DotCount];
    private readonly Transform[] shadows = new Transform[DotCount];
    private Transform? mark;
    private Camera? view;
    private float piecesScale = 1f;
    private int pathCount;
    private float pathLength;
    private int shown = -1;
    private bool markShown;

    /// <summary>The point of the surface (a wall's or an obstacle's) that the ball first touches, when it does.</summary>
    public Vector3? FirstTouchPoint { get; private set; }

    /// <summary>The ball's centre at the end of the guide.</summary>
    public Vector3 End { get; private set; }

    /// <summary>The guide ends at an obstacle (and shows its mark there).</summary>
    public bool EndsAtObstacle { get; private set; }

    /// <summary>The path bounced off a wall before its end.</summary>
    public bool Bounced { get; private set; }

    /// <summary>Dots shown now.</summary>
    public int DotsShown => Math.Max(shown, 0);

    /// <summary>The traced path, one ball centre per fixed step from the muzzle.</summary>
    public ReadOnlySpan<Vector2> Path => path.AsSpan(0, pathCount);

    /// <summary>Makes the guide, inactive, with its dots, their shadows and the end mark.</summary>
    public static GameObject Build(Transform muzzle, float speed)
    {
        var guide = new GameObject("Trajectory");
        guide.Transform.SetParent(muzzle, false);
        var aim = guide.AddComponent<AimGuide>();
        aim.Speed = speed;
        aim.Muzzle = muzzle;
        var sphere = Mesh.Primitive(PrimitiveShape.Sphere);
        for (var i = 0; i < DotCount; i++)
        {
            aim.shadows[i] = Piece($"Shadow{i}", guide.Transform, sphere, ShadowMat.Value, new Vector3(ShadowSize, ShadowSize, 0.02f));
        }
        for (var i = 0; i < DotCount; i++)
        {
            aim.dots[i] = Piece($"Dot{i}", guide.Transform, sphere, DotMat.Value, new Vector3(DotSize, DotSize, 0.02f));
        }
        // The mark: a light ring with a dark rim, round the place where the ball will touch the obstacle.
        var torus = Mesh.Primitive(PrimitiveShape.Torus);
        aim.mark = Piece("Mark", guide.Transform, torus, MarkMat.Value, new Vector3(MarkSize));
        Piece("Rim", aim.mark, torus, ShadowMat.Value, new Vector3(1.3f, 1.3f, 0.5f)).GameObject.SetActive(true);
        guide.SetActive(false);
        return guide;
    }

    private static Transform Piece(string name, Transform parent, Mesh mesh, Material mat, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        go.SetActive(false);
        return go.Transform;
    }

    protected override void OnEnable()
    {
        view = Camera.Main;
        // Traced after every script's Update, so that it follows the angle the gun took in this frame.
        StartRoutine(Follow());
        Refresh();
    }

    private IEnumerator Follow()
    {
        while (true)
        {
            yield return null;
            Refresh();
        }
    }

    /// <summary>Traces the path from the muzzle as it points now and places the dots along it.</summary>
    public void Refresh()
    {
        if (Muzzle is null)
        {
            return;
        }
        Trace(Muzzle.Position, Muzzle.Forward * Speed);
        Place();
    }

    private void Trace(Vector3 from, Vector3 launch)
    {
        var dt = Time.FixedDeltaTime;
        var g = Physics.Gravity;
        var p = new Vector2(from.X, from.Y);
        var v = new Vector2(launch.X, launch.Y);
        var gdt = new Vector2(g.X, g.Y) * dt;
        path[0] = p;
        pathCount = 1;
        pathLength = 0f;
        FirstTouchPoint = null;
        EndsAtObstacle = false;
        Bounced = false;
        var sinceBounce = 0f;
        var touching = false;
        var normal = Vector2.Zero;
        var bounce = 0f;
        var friction = 0f;
        for (var step = 0; step < MaxSteps; step++)
        {
            // As the physics does: a touch found where a step ended is resolved in the next step, after gravity.
            v += gdt;
            if (touching)
            {
                v = Resolve(v, normal, bounce, friction);
                touching = false;
            }
            var before = p;
            p += v * dt;
            path[pathCount++] = p;
            if (Bounced)
            {
                sinceBounce += Vector2.Distance(before, p);
            }
            if (Physics.CheckCircle(new Vector3(p, from.Z), BallRadius, out var contact))
            {
                var n = new Vector2(contact.Normal.X, contact.Normal.Y);
                if (Vector2.Dot(v, n) < 0f)
                {
                    FirstTouchPoint ??= contact.Point;
                    if (contact.Collider.GetComponent<DestroyObstacles>() is not null)
                    {
                        // Ends where the ball meets the obstacle's surface: the step's overlap backed out.
                        path[pathCount - 1] = p + n * contact.Depth;
                        EndsAtObstacle = true;
                        break;
                    }
                    if (Bounced)
                    {
                        break;
                    }
                    Bounced = true;
                    touching = true;
                    normal = n;
                    bounce = MathF.Max(BallBounciness, contact.Collider.Bounciness);
                    friction = MathF.Sqrt(BallFriction * contact.Collider.Friction);
                }
            }
            if (p.Y < FloorY || (Bounced && sinceBounce >= AfterBounce))
            {
                break;
            }
        }
        End = new Vector3(path[pathCount - 1], from.Z);
        for (var i = 1; i < pathCount; i++)
        {
            pathLength += Vector2.Distance(path[i - 1], path[i]);
        }
    }

    /// <summary>The velocity after a touch of a static surface: the part into it turned back by the bounciness, the part along it slowed by friction.</summary>
    private static Vector2 Resolve(Vector2 v, Vector2 normal, float bounce, float friction)
    {
        var vn = Vector2.Dot(v, normal);
        if (vn >= 0f)
        {
            return v;
        }
        var e = vn < -BounceThreshold ? bounce : 0f;
        var along = v - normal * vn;
        var speedAlong = along.Length();
        if (speedAlong > 1e-6f)
        {
            var slowed = MathF.Max(0f, speedAlong - friction * (1f + e) * -vn);
            along *= slowed / speedAlong;
        }
        return along - normal * (e * vn);
    }

    /// <summary>Puts the dots at even steps of distance along the traced path, drawn where the path is seen through the camera.</summary>
    private void Place()
    {
        if (view is not { IsAlive: true })
        {
            return;
        }
        var cam = view.Transform.Position;
        Scale(view, DrawZ - cam.Z);
        var z = Muzzle!.Position.Z;
        // The guide hangs under the turning muzzle (it goes when the gun goes) but lies flat in the field.
        Transform.Rotation = Quaternion.Identity;
        // Brought nearer the camera along its line of sight, a point keeps its place on the screen.
        var k = MathF.Abs(z - cam.Z) > 1e-3f ? (DrawZ - cam.Z) / (z - cam.Z) : 1f;
        var count = 0;
        // Dots made larger on a small field stand further apart, so that they keep clear of each other.
        var spacing = DotSpacing * piecesScale;
        var next = spacing * 0.6f;
        var walked = 0f;
        // The last dots give way to the mark.
        var last = EndsAtObstacle ? pathLength - MarkClearance * (1f + (piecesScale - 1f) / 2f) : pathLength;
        for (var i = 1; i < pathCount && count < DotCount; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var length = Vector2.Distance(a, b);
            while (walked + length >= next && next <= last && count < DotCount)
            {
                var at = Vector2.Lerp(a, b, length > 1e-6f ? (next - walked) / length : 0f);
                var drawn = new Vector3(cam.X + (at.X - cam.X) * k, cam.Y + (at.Y - cam.Y) * k, DrawZ);
                dots[count].Position = drawn;
                shadows[count].Position = drawn + new Vector3(0, 0, 0.02f);
                count++;
                next += spacing;
            }
            walked += length;
        }
        Show(count);
        if (mark is not null)
        {
            if (EndsAtObstacle)
            {
                var e = End;
                mark.Position = new Vector3(cam.X + (e.X - cam.X) * k, cam.Y + (e.Y - cam.Y) * k, DrawZ);
            }
            if (markShown != EndsAtObstacle)
            {
                markShown = EndsAtObstacle;
                mark.GameObject.SetActive(EndsAtObstacle);
            }
        }
    }

    /// <summary>Keeps the dots at least <see cref="MinDotPixels"/> across on the screen, however small the field is drawn.</summary>
    private void Scale(Camera cam, float distance)
    {
        var pixelsPerUnit = Runtime.Current.ScreenHeight / (2f * distance * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2f));
        var want = pixelsPerUnit > 0f ? MathF.Max(1f, MinDotPixels / (DotSize * pixelsPerUnit)) : 1f;
        if (MathF.Abs(want - piecesScale) < 0.01f)
        {
            return;
        }
        piecesScale = want;
        for (var i = 0; i < DotCount; i++)
        {
            dots[i].LocalScale = new Vector3(DotSize * want, DotSize * want, 0.02f);
            shadows[i].LocalScale = new Vector3(ShadowSize * want, ShadowSize * want, 0.02f);
        }
        if (mark is not null)
        {
            mark.LocalScale = new Vector3(MarkSize * (1f + (want - 1f) / 2f));
        }
    }

    /// <summary>Shows the first <paramref name="count"/> dots, touching only those whose state changes.</summary>
    private void Show(int count)
    {
        if (shown < 0)
        {
            shown = DotCount;
            for (var i = 0; i < DotCount; i++)
            {
                dots[i].GameObject.SetActive(true);
                shadows[i].GameObject.SetActive(true);
            }
        }
        for (var i = count; i < shown; i++)
        {
            dots[i].GameObject.SetActive(false);
            shadows[i].GameObject.SetActive(false);
        }
        for (var i = shown; i < count; i++)
        {
            dots[i].GameObject.SetActive(true);
            shadows[i].GameObject.SetActive(true);
        }
        shown = count;
    }
}
