using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The warning before a loss: at the start of each turn (when the shooter is armed again) every obstacle whose
/// shape is one rise or less below the lose line's trigger is marked with a pulsing red rim, and the line itself
/// pulses while any such obstacle is left. Drawing only: the line's trigger and the obstacles are untouched.
/// </summary>
public class LoseDanger : Behaviour
{
    /// <summary>How far the obstacles rise at the end of a turn.</summary>
    public const float Rise = 1f;

    /// <summary>Marks made for the level; obstacles past this many are not marked (the line still pulses).</summary>
    public const int MaxMarks = 24;

    private static readonly Vector2[] BoxCorners = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    public Transform? obstacles;
    public SpawnBalls? spawnBalls;
    public LoseGame? loseGame;
    public MeshRenderer? line;

    private readonly List<GameObject> marks = new(MaxMarks);
    private readonly GameObject?[] markedObstacle = new GameObject?[MaxMarks];
    private Material? markMaterial;
    private Material? lineMaterial;
    private Color lineColour;
    private Vector3 lineScale;
    private BoxCollider? trigger;
    private bool wasArmed;
    private bool checkedOnce;

    /// <summary>Obstacles marked now.</summary>
    public int MarkedCount { get; private set; }

    /// <summary>True while the line pulses.</summary>
    public bool Warning => MarkedCount > 0;

    /// <summary>Whether <paramref name="obstacle"/> is marked now.</summary>
    public bool IsMarked(GameObject obstacle)
    {
        for (var i = 0; i < MarkedCount; i++)
        {
            if (markedObstacle[i] == obstacle)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Awake()
    {
        trigger = GetComponent<BoxCollider>();
        markMaterial = new Material("DangerMark", new Color(1f, 0.15f, 0.15f, 1f)) { Unlit = true };
        if (line?.SharedMaterial is { } m)
        {
            // The line's own copy, so that its pulse never reaches the shared palette.
            lineMaterial = new Material(m);
            lineColour = m.Color;
            line.SharedMaterial = lineMaterial;
            lineScale = line.Transform.LocalScale;
        }
        for (var i = 0; i < MaxMarks; i++)
        {
            var mark = new GameObject("DangerMark");
            var r = mark.AddComponent<MeshRenderer>();
            r.SharedMaterial = markMaterial;
            mark.SetActive(false);
            marks.Add(mark);
        }
    }

    /// <summary>
    /// Whether an obstacle's shape, one rise higher, would reach a trigger box of <paramref name="triggerSize"/> at
    /// <paramref name="triggerCentre"/> (world units): its top edge is within <see cref="Rise"/> of the box's lower
    /// edge, or past it, and it overlaps the box sideways.
    /// </summary>
    public static bool IsNearLine(GameObject obstacle, Vector2 triggerCentre, Vector2 triggerSize)
    {
        if (!TryBounds(obstacle, out var minX, out var maxX, out var maxY))
        {
            return false;
        }
        var halfW = triggerSize.X / 2f;
        var bottom = triggerCentre.Y - triggerSize.Y / 2f;
        return maxX > triggerCentre.X - halfW && minX < triggerCentre.X + halfW && maxY + Rise >= bottom;
    }

    /// <summary>The sideways extent and the top of an obstacle's collider in world units.</summary>
    private static bool TryBounds(GameObject obstacle, out float minX, out float maxX, out float maxY)
    {
        minX = float.MaxValue;
        maxX = float.MinValue;
        maxY = float.MinValue;
        var world = obstacle.Transform.LocalToWorld;
        switch (obstacle.GetComponent<Collider>())
        {
            case BoxCollider box:
                for (var i = 0; i < BoxCorners.Length; i++)
                {
                    var c = BoxCorners[i];
                    Grow(Vector3.Transform(new Vector3(c.X * box.Size.X + box.Center.X, c.Y * box.Size.Y + box.Center.Y, 0), world), ref minX, ref maxX, ref maxY);
                }
                return true;
            case PolygonCollider polygon:
                var points = polygon.Points;
                for (var i = 0; i < points.Length; i++)
                {
                    Grow(Vector3.Transform(new Vector3(points[i].X, points[i].Y, 0), world), ref minX, ref maxX, ref maxY);
                }
                return points.Length > 0;
            case CircleCollider circle:
                var s = obstacle.Transform.LossyScale;
                var r = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                var centre = Vector3.Transform(circle.Center, world);
                minX = centre.X - r;
                maxX = centre.X + r;
                maxY = centre.Y + r;
                return true;
            default:
                return false;
        }
    }

    private static void Grow(Vector3 p, ref float minX, ref float maxX, ref float maxY)
    {
        minX = MathF.Min(minX, p.X);
        maxX = MathF.Max(maxX, p.X);
        maxY = MathF.Max(maxY, p.Y);
    }

    protected override void Update()
    {
        var armed = spawnBalls is { checkObstaclesTransformPosition: true } && loseGame is not { IsLost: true };
        if (armed && (!wasArmed || !checkedOnce))
        {
            Check();
            checkedOnce = true;
        }
        wasArmed = armed;
        DropBroken();
        Pulse();
    }

    /// <summary>Marks the obstacles near the line now, and clears the marks of the others.</summary>
    public void Check()
    {
        MarkedCount = 0;
        var centre = Transform.Position;
        var size = trigger?.Size ?? new Vector3(2 * LevelScene.HalfWidth, 0.3f, 1f);
        var lineCentre = new Vector2(centre.X, centre.Y);
        var lineSize = new Vector2(size.X, size.Y);
        if (obstacles is not null)
        {
            for (var z = 0; z < obstacles.ChildCount; z++)
            {
                var zone = obstacles.GetChild(z);
                for (var o = 0; o < zone.ChildCount; o++)
                {
                    var obstacle = zone.GetChild(o).GameObject;
                    if (MarkedCount < MaxMarks && obstacle.IsAlive && obstacle.GetComponent<DestroyObstacles>() is not null
                        && IsNearLine(obstacle, lineCentre, lineSize))
                    {
                        Place(marks[MarkedCount], obstacle);
                        markedObstacle[MarkedCount++] = obstacle;
                    }
                }
            }
        }
        for (var i = MarkedCount; i < MaxMarks; i++)
        {
            markedObstacle[i] = null;
            if (marks[i].ActiveSelf)
            {
                marks[i].SetActive(false);
            }
        }
    }

    /// <summary>Gives a mark the obstacle's mesh and puts it in view; <see cref="Follow"/> places it.</summary>
    private static void Place(GameObject mark, GameObject obstacle)
    {
        if (obstacle.GetComponent<MeshRenderer>() is { } r)
        {
            mark.GetComponent<MeshRenderer>()!.Mesh = r.Mesh;
        }
        Follow(mark.Transform, obstacle.Transform);
        mark.SetActive(true);
    }

    /// <summary>
    /// Keeps a mark just behind its obstacle, a little larger, drawn with the obstacle's eased offset. Marks stay
    /// out of the obstacles' tree: a zone counts as cleared when it has no children left.
    /// </summary>
    private static void Follow(Transform mark, Transform obstacle)
    {
        mark.Position = obstacle.Position + new Vector3(0, 0, 0.08f);
        mark.Rotation = obstacle.Rotation;
        mark.LocalScale = obstacle.LossyScale * new Vector3(1.22f, 1.22f, 1f);
        mark.DrawOffset = DrawPlacement.Offset(obstacle);
    }

    /// <summary>Marks follow their obstacles; a marked obstacle that broke takes its mark with it, and the rest close up.</summary>
    private void DropBroken()
    {
        var write = 0;
        for (var i = 0; i < MarkedCount; i++)
        {
            var o = markedObstacle[i];
            if (o is not null && o.IsAlive)
            {
                Follow(marks[i].Transform, o.Transform);
                if (write != i)
                {
                    (marks[write], marks[i]) = (marks[i], marks[write]);
                    markedObstacle[write] = o;
                }
                write++;
            }
            else if (marks[i].ActiveSelf)
            {
                marks[i].SetActive(false);
            }
        }
        for (var i = write; i < MarkedCount; i++)
        {
            markedObstacle[i] = null;
        }
        MarkedCount = write;
    }

    private void Pulse()
    {
        if (!Warning)
        {
            if (lineMaterial is not null && line is not null && lineMaterial.Color != lineColour)
            {
                lineMaterial.Color = lineColour;
                line.Transform.LocalScale = lineScale;
            }
            return;
        }
        // Two beats a second, in real time so that the warning keeps beating on a paused screen.
        var beat = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * 2f * MathF.PI * 2f);
        if (markMaterial is not null)
        {
            markMaterial.Color = Color.Lerp(new Color(0.75f, 0.05f, 0.08f, 1f), new Color(1f, 0.45f, 0.3f, 1f), beat);
        }
        if (lineMaterial is not null && line is not null)
        {
            lineMaterial.Color = Color.Lerp(lineColour.WithAlpha(0.6f), new Color(1f, 0.5f, 0.45f, 1f), beat);
            line.Transform.LocalScale = new Vector3(lineScale.X, lineScale.Y * (1.6f + 1.4f * beat), lineScale.Z);
        }
    }
}
