using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AComplex = nkast.Aether.Physics2D.Common.Complex;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;
using ManifoldType = nkast.Aether.Physics2D.Collision.ManifoldType;
using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

/// <summary>
/// Circle queries against the simulation's shapes: which solid collider a circle placed somewhere would touch, with
/// the same shape-against-shape routines the simulation finds its contacts with, so that a query agrees with what a
/// body of that shape would meet there. Reuses one probe shape and a cached callback: a query allocates nothing.
/// </summary>
internal sealed class CircleQuery
{
    private readonly AWorld world;
    private readonly QueryReportFixtureDelegate report;
    private readonly CircleShape probe = new(1f, 1f);

    // State of the query in progress (the callback is cached, so it reads fields).
    private ATransform probeTransform;
    private int mask;
    private bool includeDynamic;
    private bool found;
    private ShapeContact best;

    public CircleQuery(AWorld world)
    {
        this.world = world;
        report = OnFixture;
    }

    /// <summary>The deepest contact of a circle at <paramref name="centre"/> with a solid collider (see <see cref="Physics.CheckCircle"/>).</summary>
    public bool Check(Vector3 centre, float radius, int layerMask, bool dynamicBodies, out ShapeContact contact)
    {
        contact = default;
        if (!(radius > 0f))
        {
            return false;
        }
        if (probe.Radius != radius)
        {
            probe.Radius = radius;
        }
        var c = centre.ToAether();
        probeTransform = new ATransform(c, AComplex.One);
        mask = layerMask;
        includeDynamic = dynamicBodies;
        found = false;
        var box = new AAabb(new AVector2(c.X - radius, c.Y - radius), new AVector2(c.X + radius, c.Y + radius));
        world.QueryAABB(report, ref box);
        if (!found)
        {
            return false;
        }
        contact = best;
        contact.Point.Z = centre.Z;
        best = default;
        return true;
    }

    private bool OnFixture(AFixture fixture)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider collider || (mask & (1 << collider.GameObject.Layer)) == 0)
        {
            return true;
        }
        var body = fixture.Body;
        if (!includeDynamic && body.BodyType == BodyType.Dynamic)
        {
            return true;
        }
        body.GetTransform(out var xf);
        var m = new Manifold();
        switch (fixture.Shape)
        {
            case CircleShape circle:
                ACollision.CollideCircles(ref m, circle, ref xf, probe, ref probeTransform);
                break;
            case PolygonShape polygon:
                ACollision.CollidePolygonAndCircle(ref m, polygon, ref xf, probe, ref probeTransform);
                break;
            default:
                return true;
        }
        if (m.PointCount == 0)
        {
            return true;
        }

        // The manifold holds the circle's centre and the collider's nearest feature: a point for a circle or a
        // corner, a face (a point on it and its normal) for a side.
        var centre = probeTransform.p;
        AVector2 normal;
        float reach;
        if (m.Type == ManifoldType.Circles)
        {
            var other = ATransform.Multiply(ref m.LocalPoint, ref xf);
            var d = centre - other;
            var length = d.Length();
            normal = length > 1e-6f ? d / length : new AVector2(0, 1);
            reach = length;
        }
        else
        {
            normal = AComplex.Multiply(ref m.LocalNormal, ref xf.q);
            var plane = ATransform.Multiply(ref m.LocalPoint, ref xf);
            var offset = centre - plane;
            reach = offset.X * normal.X + offset.Y * normal.Y;
        }
        var skin = fixture.Shape.Radius;
        var depth = MathF.Max(0f, skin + probe.Radius - reach);
        if (found && depth <= best.Depth)
        {
            return true;
        }
        found = true;
        var point = centre - normal * (reach - skin);
        best = new ShapeContact
        {
            Collider = collider,
            Point = new Vector3(point.X, point.Y, 0),
            Normal = new Vector3(normal.X, normal.Y, 0),
            Depth = depth,
        };
        return true;
    }
}
