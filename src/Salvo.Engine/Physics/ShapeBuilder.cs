using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

/// <summary>
/// Turns the colliders of an object into the fixtures of its body: one shape per enabled collider, scaled by
/// the object's world scale and offset by the collider's centre, with the rigid body's mass spread over them.
/// </summary>
internal static class ShapeBuilder
{
    /// <summary>Replaces the fixtures of <paramref name="rec"/>'s body (which must exist) with ones built from its colliders now.</summary>
    public static void BuildFixtures(PhysicsBody rec, Vector3 scale, Rigidbody? rb, TriggerOverlaps triggers)
    {
        var body = rec.Body!;
        for (var i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            if (c.Fixture is not null)
            {
                body.Remove(c.Fixture);
                c.Fixture = null;
            }
        }

        // Spread the rigid body's mass over the area of its shapes.
        var area = 0f;
        for (var i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            if (c.Enabled && c.IsAlive)
            {
                area += ShapeArea(c, scale);
            }
        }
        var mass = rb is null ? 1f : Math.Max(rb.Mass, 1e-4f);
        var density = area > 1e-9f ? mass / area : 1f;

        for (var i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            if (!c.Enabled || !c.IsAlive)
            {
                continue;
            }
            var shape = BuildShape(c, scale, density);
            if (shape is null)
            {
                continue;
            }
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            if (c.IsTrigger)
            {
                // Trigger overlaps are found by TriggerOverlaps: the simulation's own sensor contacts allocate
                // every step, and it makes none between two non-dynamic bodies.
                f.CollidesWith = Category.None;
                triggers.Track(c);
            }
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixture = f;
        }
        rec.ShapesDirty = false;
        rec.BuiltScale = scale;
        rec.BuiltMass = rb?.Mass ?? 0f;
    }

    private static float ShapeArea(Collider c, Vector3 scale)
    {
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        switch (c)
        {
            case CircleCollider circle:
                var r = circle.Radius * MathF.Max(sx, sy);
                return MathF.PI * r * r;
            case BoxCollider box:
                return MathF.Abs(box.Size.X * sx * box.Size.Y * sy);
            case PolygonCollider poly:
                var pts = poly.Points;
                var a = 0f;
                for (var i = 0; i < pts.Length; i++)
                {
                    var p0 = pts[i];
                    var p1 = pts[(i + 1) % pts.Length];
                    a += p0.X * p1.Y - p1.X * p0.Y;
                }
                return MathF.Abs(a * 0.5f * sx * sy);
            default:
                return 0f;
        }
    }

    /// <summary>The shape of one collider, or null (with a warning for a bad polygon) when it has no usable area.</summary>
    private static Shape? BuildShape(Collider c, Vector3 scale, float density)
    {
        var offset = (c.Center * scale).ToAether();
        switch (c)
        {
            case CircleCollider circle:
                {
                    var r = MathF.Abs(circle.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                    if (r < 1e-4f)
                    {
                        return null;
                    }
                    return new CircleShape(r, density) { Position = offset };
                }
            case BoxCollider box:
                {
                    var hx = MathF.Abs(box.Size.X * scale.X) * 0.5f;
                    var hy = MathF.Abs(box.Size.Y * scale.Y) * 0.5f;
                    if (hx < 1e-4f || hy < 1e-4f)
                    {
                        return null;
                    }
                    return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, offset, 0f), density);
                }
            case PolygonCollider poly:
                {
                    var pts = poly.Points;
                    if (pts.Length < 3)
                    {
                        return null;
                    }
                    var scale2 = new Vector2(scale.X, scale.Y);
                    var vertices = new Vertices(pts.Length);
                    for (var i = 0; i < pts.Length; i++)
                    {
                        vertices.Add((pts[i] * scale2).ToAether() + offset);
                    }
                    if (vertices.GetArea() < 1e-8f)
                    {
                        return null;
                    }
                    vertices.ForceCounterClockWise();
                    try
                    {
                        return new PolygonShape(vertices, density);
                    }
                    catch (Exception e)
                    {
                        Log.Warning($"Polygon collider on '{c.GameObject.Name}' has an unusable shape: {e.Message}");
                        return null;
                    }
                }
            default:
                return null;
        }
    }
}
