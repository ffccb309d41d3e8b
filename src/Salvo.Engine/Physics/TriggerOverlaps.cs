using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;

namespace Salvo.Engine;

/// <summary>
/// Trigger overlaps, for every kind of body. The engine finds them itself: the simulation makes no contacts
/// between two non-dynamic bodies, and its sensor contacts allocate every step. Trigger fixtures therefore
/// collide with nothing in the simulation; after each step every trigger queries the shapes around its fresh
/// bounding box and tests them shape against shape. A pair is reported once, when it starts to overlap, and is
/// forgotten when it stops (or either side goes away), so it can be reported again.
/// </summary>
internal sealed class TriggerOverlaps
{
    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
    }

    private readonly AWorld world;
    private readonly List<ContactEvent> events;
    private readonly List<Collider> sensors = new(16);
    private readonly HashSet<long> pairKeys = new();
    private readonly List<TriggerPair> pairs = new(32);
    private readonly QueryReportFixtureDelegate queryOverlap;

    // State of the query in progress (the query delegate is cached, so it reads fields).
    private AFixture? queryFixture;
    private ATransform queryTransform;

    /// <param name="world">The simulation whose sensors are checked.</param>
    /// <param name="events">Where the pairs that start to overlap are added, as trigger events.</param>
    public TriggerOverlaps(AWorld world, List<ContactEvent> events)
    {
        this.world = world;
        this.events = events;
        queryOverlap = OnQueryOverlap;
    }

    /// <summary>Makes a trigger collider look for overlaps each step, until it is gone or no longer a trigger.</summary>
    public void Track(Collider c)
    {
        if (!c.InSensorList)
        {
            c.InSensorList = true;
            sensors.Add(c);
        }
    }

    /// <summary>Drops pairs that stopped overlapping, then adds an event for each pair that started to.</summary>
    public void Find()
    {
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            var pair = pairs[i];
            if (!Overlaps(pair.A.Fixture, pair.B.Fixture))
            {
                RemovePairAt(i);
            }
        }
        for (var i = sensors.Count - 1; i >= 0; i--)
        {
            var c = sensors[i];
            if (!c.IsAlive || !c.IsTrigger || c.PhysicsId == 0)
            {
                c.InSensorList = false;
                sensors[i] = sensors[^1];
                sensors.RemoveAt(sensors.Count - 1);
                continue;
            }
            var f = c.Fixture;
            if (f is null || f.Body is null || !f.Body.Enabled)
            {
                continue;
            }
            queryFixture = f;
            f.Body.GetTransform(out queryTransform);
            f.Shape.ComputeAABB(out AAabb box, ref queryTransform, 0);
            world.QueryAABB(queryOverlap, ref box);
        }
        queryFixture = null;
    }

    private bool OnQueryOverlap(AFixture other)
    {
        var mine = queryFixture!;
        var otherBody = other.Body;
        if (otherBody == mine.Body || mine.Tag is not Collider a || other.Tag is not Collider b)
        {
            return true;
        }
        var key = PairKey(a, b);
        if (pairKeys.Contains(key))
        {
            return true;
        }
        otherBody.GetTransform(out var xfOther);
        if (!ShapesTouch(mine.Shape, ref queryTransform, other.Shape, ref xfOther))
        {
            return true;
        }
        pairKeys.Add(key);
        pairs.Add(new TriggerPair { A = a, B = b, Key = key });
        events.Add(new ContactEvent { A = a, B = b, Trigger = true });
        return true;
    }

    private static bool Overlaps(AFixture? fa, AFixture? fb)
    {
        if (fa?.Body is not { Enabled: true } ba || fb?.Body is not { Enabled: true } bb)
        {
            return false;
        }
        ba.GetTransform(out var xa);
        bb.GetTransform(out var xb);
        return ShapesTouch(fa.Shape, ref xa, fb.Shape, ref xb);
    }

    /// <summary>
    /// Whether two circles or convex polygons touch, through the library's shape-against-shape routines into a
    /// manifold on the stack (the library's own overlap test allocates).
    /// </summary>
    private static bool ShapesTouch(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        var m = new Manifold();
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                ACollision.CollideCircles(ref m, ca, ref xa, cb, ref xb);
                break;
            case (PolygonShape pa, CircleShape cb):
                ACollision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb);
                break;
            case (CircleShape ca, PolygonShape pb):
                ACollision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa);
                break;
            case (PolygonShape pa, PolygonShape pb):
                ACollision.CollidePolygons(ref m, pa, ref xa, pb, ref xb);
                break;
        }
        return m.PointCount > 0;
    }

    private static long PairKey(Collider a, Collider b)
    {
        var x = Math.Min(a.PhysicsId, b.PhysicsId);
        var y = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)x << 32) | (uint)y;
    }

    private void RemovePairAt(int i)
    {
        pairKeys.Remove(pairs[i].Key);
        var last = pairs.Count - 1;
        pairs[i] = pairs[last];
        pairs.RemoveAt(last);
    }

    /// <summary>Forgets the pairs of a collider that is removed.</summary>
    public void RemovePairsOf(Collider c)
    {
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            if (pairs[i].A == c || pairs[i].B == c)
            {
                RemovePairAt(i);
            }
        }
    }

    /// <summary>Forgets the pairs of every collider of an object whose body is removed or switched off.</summary>
    public void RemovePairsOf(GameObject owner)
    {
        if (pairs.Count == 0)
        {
            return;
        }
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            if (pairs[i].A.GameObject == owner || pairs[i].B.GameObject == owner)
            {
                RemovePairAt(i);
            }
        }
    }
}
