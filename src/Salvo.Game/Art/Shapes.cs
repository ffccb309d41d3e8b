using System.Runtime.CompilerServices;
using Salvo.Engine;

namespace Salvo.Game.Art;

/// <summary>
/// Shapes for <see cref="ArtCanvas"/>, in a sprite's units with y down: inside tests for the plain fills and
/// signed distances (negative inside) for the rest. Distances combine with <see cref="MathF.Min(float, float)"/>
/// for a union and <see cref="Cut"/> for a cut-out; angles are degrees, clockwise on screen from the right.
/// </summary>
internal static class Shapes
{
    // The distance helpers are compiled fully optimised at once: each drawing runs them a few hundred
    // thousand times, but only once per run, too soon for the runtime to promote them on its own.
    #region Inside tests
    public static bool Disc(Vector2 p, float cx, float cy, float r)
    {
        var dx = p.X - cx;
        var dy = p.Y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    public static bool RoundRect(Vector2 p, float x, float y, float w, float h, float r)
    {
        if (p.X < x || p.Y < y || p.X > x + w || p.Y > y + h)
        {
            return false;
        }
        var cx = Math.Clamp(p.X, x + r, x + w - r);
        var cy = Math.Clamp(p.Y, y + r, y + h - r);
        var dx = p.X - cx;
        var dy = p.Y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>A five-pointed star, one point up.</summary>
    public static bool Star(Vector2 p, float cx, float cy, float outer, float inner)
    {
        // Polar test: the star's radius at this angle, straight edges between the points.
        var dx = p.X - cx;
        var dy = cy - p.Y;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > outer)
        {
            return false;
        }
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var rr = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        // Inside a star polygon (even–odd crossing test).
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > dy) != (b.Y > dy) && dx < (b.X - a.X) * (dy - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
    #endregion

    #region Signed distances
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, float cx, float cy, float r) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>An ellipse; the value is a safe under-estimate of the distance away from the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ellipse(Vector2 p, float cx, float cy, float rx, float ry)
    {
        var q = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>A rectangle from (<paramref name="x"/>, <paramref name="y"/>) of the given size, corners rounded by <paramref name="r"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(Vector2 p, float x, float y, float w, float h, float r)
    {
        var half = new Vector2(w / 2f, h / 2f);
        var q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A stroke of half-width <paramref name="r"/> from a to b, with round ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Capsule(Vector2 p, float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ab = new Vector2(bx, by) - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>A circular band of radius <paramref name="r"/> and half-width <paramref name="half"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ring(Vector2 p, float cx, float cy, float r, float half) => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - half;

    /// <summary>Part of a <see cref="Ring"/> from angle <paramref name="from"/> clockwise to <paramref name="to"/>, with round ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Arc(Vector2 p, float cx, float cy, float r, float half, float from, float to)
    {
        var d = p - new Vector2(cx, cy);
        var a = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        var span = to - from;
        var rel = ((a - from) % 360f + 360f) % 360f;
        if (rel <= span)
        {
            return MathF.Abs(d.Length() - r) - half;
        }
        return MathF.Min(Vector2.Distance(p, At(cx, cy, r, from)), Vector2.Distance(p, At(cx, cy, r, to))) - half;
    }

    /// <summary>A closed polygon (any winding, convex or not).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var wv = p - v[i];
            var b = wv - e * Math.Clamp(Vector2.Dot(wv, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * wv.Y > e.Y * wv.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>The ten corners of a five-pointed star, one point up.</summary>
    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            pts[i] = At(cx, cy, i % 2 == 0 ? outer : inner, -90f + i * 36f);
        }
        return pts;
    }

    /// <summary>The point at <paramref name="degrees"/> on the circle about (cx, cy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 At(float cx, float cy, float r, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        return new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
    }

    /// <summary>The point to sample so that a shape appears turned by <paramref name="degrees"/> about (cx, cy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Turn(Vector2 p, float cx, float cy, float degrees)
    {
        var a = -degrees * MathUtil.Deg2Rad;
        var d = p - new Vector2(cx, cy);
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2(cx + d.X * cos - d.Y * sin, cy + d.X * sin + d.Y * cos);
    }

    /// <summary>
    /// Folds a point into the sector about angle 0 of <paramref name="count"/> equal sectors about (cx, cy),
    /// so one shape drawn on the right-hand axis repeats all round.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Fold(Vector2 p, float cx, float cy, int count)
    {
        var d = p - new Vector2(cx, cy);
        var step = MathF.Tau / count;
        var a = MathF.Atan2(d.Y, d.X);
        a -= step * MathF.Round(a / step);
        var r = d.Length();
        return new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
    }

    /// <summary><paramref name="shape"/> with <paramref name="hole"/> taken out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);
    #endregion

    #region Colours
    public static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White.WithAlpha(c.A), k);

    public static Color Darken(Color c, float k) => new(c.R * (1f - k), c.G * (1f - k), c.B * (1f - k), c.A);
    #endregion
}
