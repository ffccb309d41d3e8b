namespace Salvo.Game;

/// <summary>
/// Finds which obstacles of one zone overlap, by the rule of <see cref="LevelFile.Overlap"/>, without
/// testing every pair, so that a file with thousands of obstacles is checked in milliseconds:
/// <list type="bullet">
/// <item>obstacles with the same outline form one group: a group overlaps itself, and two groups overlap
/// in all their member pairs or in none, so each is decided once;</item>
/// <item>the groups' bounding boxes are swept along x, and only groups whose boxes meet are compared;</item>
/// <item>a circle inside and a circle around each outline settle most of those comparisons (outlines
/// whose inner circles cross deeply overlap, outlines whose outer circles are apart do not); the
/// separating-axis test decides the rest.</item>
/// </list>
/// The work is bounded by a budget; if it runs out, the count found so far is a lower bound (and the
/// pairs listed are the first of those found, not necessarily the first of all).
/// </summary>
internal static class ObstacleOverlaps
{
    /// <summary>
    /// Work allowed for checking one level file: one unit per pair of bounding boxes looked at and one per
    /// point cast on an axis by the separating-axis test (about a tenth of a second at worst).
    /// </summary>
    public const long Budget = 30_000_000;

    /// <summary>
    /// When the inner circles of two outlines cross by more than this, they overlap by more than the hair
    /// whatever the rounding of the separating-axis test.
    /// </summary>
    private const double SureDepth = 0.01;

    /// <summary>
    /// <paramref name="Count"/> overlapping pairs (a lower bound when <paramref name="Exact"/> is false);
    /// <paramref name="First"/> the first of them by (a, b), 0-based with a &lt; b.
    /// </summary>
    public readonly record struct Result(long Count, bool Exact, IReadOnlyList<(int A, int B)> First);

    /// <summary>
    /// The overlapping pairs among <paramref name="outlines"/> (convex, counter-clockwise; null entries are
    /// skipped), listing at most <paramref name="firstWanted"/> of them and spending from <paramref name="budget"/>.
    /// </summary>
    public static Result Find(IReadOnlyList<Vector2[]?> outlines, int firstWanted, ref long budget)
    {
        var groups = Group(outlines);
        groups.Sort((p, q) => p.Min.X.CompareTo(q.Min.X));
        var reach = groups.Select(g => new Reach(g)).ToArray();
        var first = new FirstPairs(firstWanted);
        long count = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            long m = groups[i].Members.Count;
            budget--;
            if (m > 1 && Overlap(groups[i], reach[i], groups[i], reach[i], ref budget))
            {
                count += m * (m - 1) / 2;
                first.AddWithin(groups[i].Members);
            }
        }

        var exact = true;
        for (var i = 0; i < reach.Length && exact; i++)
        {
            ref readonly var g = ref reach[i];
            for (var j = i + 1; j < reach.Length && reach[j].MinX <= g.MaxX; j++)
            {
                if (--budget < 0)
                {
                    exact = false;
                    break;
                }
                ref readonly var h = ref reach[j];
                if (h.MinY <= g.MaxY && g.MinY <= h.MaxY && Overlap(groups[i], g, groups[j], h, ref budget))
                {
                    count += (long)groups[i].Members.Count * groups[j].Members.Count;
                    if (first.Wants(groups[i].Members[0], groups[j].Members[0]))
                    {
                        first.AddBetween(groups[i].Members, groups[j].Members);
                    }
                }
            }
        }
        return new Result(count, exact, first.Sorted());
    }

    /// <summary>Whether two outlines overlap: by their circles where those settle it, else by separating axes.</summary>
    private static bool Overlap(Outline a, in Reach ra, Outline b, in Reach rb, ref long budget)
    {
        var dx = ra.CentreX - rb.CentreX;
        var dy = ra.CentreY - rb.CentreY;
        var d2 = dx * dx + dy * dy;
        var apart = ra.Outer + rb.Outer;
        if (d2 > apart * apart)
        {
            return false;
        }
        var crossing = ra.Inner + rb.Inner - SureDepth;
        if (crossing > 0 && d2 < crossing * crossing)
        {
            return true;
        }
        return CrossOnEveryAxis(a, b, ref budget) && CrossOnEveryAxis(b, a, ref budget);
    }

    /// <summary>
    /// Whether <paramref name="b"/>'s shadow overlaps <paramref name="a"/>'s by more than the hair along each
    /// of <paramref name="a"/>'s edge normals; the same arithmetic as <see cref="LevelFile.Gap"/>, with
    /// <paramref name="a"/>'s normals and shadows worked out once. Each point cast costs one unit of <paramref name="budget"/>.
    /// </summary>
    private static bool CrossOnEveryAxis(Outline a, Outline b, ref long budget)
    {
        for (var i = 0; i < a.Normals.Length; i++)
        {
            budget -= b.Points.Length;
            var n = a.Normals[i];
            var bMin = float.MaxValue;
            var bMax = float.MinValue;
            foreach (var p in b.Points)
            {
                // Plain comparisons rather than MathF.Min/Max, which are slower: they differ only in
                // the sign of a zero, and no comparison below tells the two apart.
                var t = Vector2.Dot(p, n);
                if (t < bMin)
                {
                    bMin = t;
                }
                if (t > bMax)
                {
                    bMax = t;
                }
            }
            if (!(MathF.Max(bMin - a.ShadowMax[i], a.ShadowMin[i] - bMax) < -LevelFile.OverlapHair))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The distinct outlines, each with the indices (ascending) of the obstacles that have it.</summary>
    private static List<Outline> Group(IReadOnlyList<Vector2[]?> outlines)
    {
        var byPoints = new Dictionary<Vector2[], Outline>(SamePoints.Instance);
        var groups = new List<Outline>();
        for (var i = 0; i < outlines.Count; i++)
        {
            var points = outlines[i];
            if (points is null)
            {
                continue;
            }
            if (!byPoints.TryGetValue(points, out var group))
            {
                group = new Outline(points);
                byPoints.Add(points, group);
                groups.Add(group);
            }
            group.Members.Add(i);
        }
        return groups;
    }

    /// <summary>What the sweep reads of an outline, kept side by side in one array: its bounding box and circles.</summary>
    private readonly struct Reach(Outline o)
    {
        public readonly float MinX = o.Min.X;
        public readonly float MaxX = o.Max.X;
        public readonly float MinY = o.Min.Y;
        public readonly float MaxY = o.Max.Y;
        public readonly double CentreX = o.CentreX;
        public readonly double CentreY = o.CentreY;
        public readonly double Inner = o.Inner;
        public readonly double Outer = o.Outer;
    }

    /// <summary>One distinct outline: its bounds, circles, edge normals and its own shadow on each normal.</summary>
    private sealed class Outline
    {
        public readonly Vector2[] Points;
        public readonly Vector2 Min;
        public readonly Vector2 Max;
        public readonly double CentreX;
        public readonly double CentreY;

        /// <summary>Radius of a circle about the centre that lies inside the outline.</summary>
        public readonly double Inner;

        /// <summary>Radius of a circle about the centre that holds the whole outline.</summary>
        public readonly double Outer;

        public readonly Vector2[] Normals;
        public readonly float[] ShadowMin;
        public readonly float[] ShadowMax;
        public readonly List<int> Members = new();

        public Outline(Vector2[] points)
        {
            Points = points;
            LevelFile.Bounds(points, out Min, out Max);
            foreach (var p in points)
            {
                CentreX += p.X;
                CentreY += p.Y;
            }
            CentreX /= points.Length;
            CentreY /= points.Length;

            Inner = double.MaxValue;
            Normals = new Vector2[points.Length];
            ShadowMin = new float[points.Length];
            ShadowMax = new float[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var p = points[i];
                var q = points[(i + 1) % points.Length];
                var edge = q - p;
                var n = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
                Normals[i] = n;
                var min = float.MaxValue;
                var max = float.MinValue;
                foreach (var r in points)
                {
                    var t = Vector2.Dot(r, n);
                    min = MathF.Min(min, t);
                    max = MathF.Max(max, t);
                }
                ShadowMin[i] = min;
                ShadowMax[i] = max;

                // Distance from the centre to the edge's line (the centre is inside: the outline is convex).
                double ex = q.X - p.X, ey = q.Y - p.Y;
                var cross = ex * (CentreY - p.Y) - ey * (CentreX - p.X);
                Inner = Math.Min(Inner, Math.Abs(cross) / Math.Sqrt(ex * ex + ey * ey));
                Outer = Math.Max(Outer, Math.Sqrt((p.X - CentreX) * (p.X - CentreX) + (p.Y - CentreY) * (p.Y - CentreY)));
            }
        }
    }

    /// <summary>Keeps the first pairs by (a, b), however many are offered.</summary>
    private sealed class FirstPairs(int wanted)
    {
        private readonly List<long> keys = new();
        private long cutoff = wanted == 0 ? long.MinValue : long.MaxValue;

        /// <summary>The pairs among one group's members; the first ones can only come from its first wanted + 1 members.</summary>
        public void AddWithin(List<int> members)
        {
            var n = members.Count <= wanted ? members.Count : wanted + 1;
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    Add(members[i], members[j]);
                }
            }
        }

        /// <summary>The pairs across two groups; the first ones can only come from each group's first wanted members.</summary>
        public void AddBetween(List<int> a, List<int> b)
        {
            var na = Math.Min(a.Count, wanted);
            var nb = Math.Min(b.Count, wanted);
            for (var i = 0; i < na; i++)
            {
                for (var j = 0; j < nb; j++)
                {
                    Add(Math.Min(a[i], b[j]), Math.Max(a[i], b[j]));
                }
            }
        }

        /// <summary>
        /// Whether a pair across two groups whose first members are <paramref name="a"/> and <paramref name="b"/>
        /// could still be among the first (the earliest pair across them is those two).
        /// </summary>
        public bool Wants(int a, int b) => Key(Math.Min(a, b), Math.Max(a, b)) < cutoff;

        public IReadOnlyList<(int A, int B)> Sorted()
        {
            Trim();
            return keys.Select(k => ((int)(k >> 32), (int)(uint)k)).ToArray();
        }

        private void Add(int a, int b)
        {
            var key = Key(a, b);
            if (key >= cutoff)
            {
                return;
            }
            keys.Add(key);
            if (keys.Count >= 2L * wanted + 64)
            {
                Trim();
            }
        }

        private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

        private void Trim()
        {
            keys.Sort();
            if (keys.Count >= wanted)
            {
                keys.RemoveRange(wanted, keys.Count - wanted);
                cutoff = wanted == 0 ? long.MinValue : keys[^1];
            }
        }
    }

    /// <summary>Outlines compare equal when all their points do.</summary>
    private sealed class SamePoints : IEqualityComparer<Vector2[]>
    {
        public static readonly SamePoints Instance = new();

        public bool Equals(Vector2[]? x, Vector2[]? y) => x is not null && y is not null && x.AsSpan().SequenceEqual(y);

        public int GetHashCode(Vector2[] points)
        {
            var hash = new HashCode();
            foreach (var p in points)
            {
                hash.Add(p);
            }
            return hash.ToHashCode();
        }
    }
}
