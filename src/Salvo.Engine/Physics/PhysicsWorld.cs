using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AAabb = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ACollision = nkast.Aether.Physics2D.Collision.Collision;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

/// <summary>
/// The simulation's record of one object with colliders: its single body (dynamic, kinematic or static)
/// and the bookkeeping that keeps body and transform in step.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly GameObject Owner;
    public readonly List<Collider> Colliders = new(2);
    public Rigidbody? Rigidbody;
    public ABody? Body;
    /// <summary>Position in the world's list of records.</summary>
    public int Index = -1;
    /// <summary>Waiting in the world's list of records to refresh before the next step.</summary>
    public bool Queued;
    public bool ShapesDirty = true;
    /// <summary>The transform version the body was last put in step with.</summary>
    public int SeenVersion = int.MinValue;
    public Vector3 BuiltScale;
    public float BuiltMass;
    public AVector2 LastPosition;
    public float LastAngle;

    public PhysicsBody(GameObject owner) => Owner = owner;

    public Vector2 LinearVelocity => Body is null ? Vector2.Zero : new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);

    public bool IsSimulated => Body is not null && Body.Enabled;
}

/// <summary>
/// The 2D simulation of one runtime, in the world x–y plane (z stays as the transform has it).
/// <para>Each step: records changed since the last step are refreshed (bodies made, reshaped, enabled or
/// disabled); bodies whose transforms were moved by code are moved to them; pending velocities, impulses and
/// gravity switches are applied; the simulation steps, collecting the contacts that begin; dynamic and moving
/// kinematic bodies write their placement back to their transforms; triggers look for the shapes they started
/// to overlap (this covers pairs of non-dynamic bodies, between which the simulation makes no contacts); then
/// contacts and trigger entries reach the scripts of both objects. Hooks never run while the simulation is locked.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private struct ContactEvent
    {
        public Collider A;
        public Collider B;
        public bool Trigger;
        public Vector2 Point;
        /// <summary>From A towards B.</summary>
        public Vector2 Normal;
        public Vector2 VelocityA;
        public Vector2 VelocityB;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
    }

    private readonly Runtime runtime;
    private readonly AWorld world;
    private readonly Dictionary<GameObject, PhysicsBody> byObject = new(256);
    private readonly List<PhysicsBody> records = new(256);
    private readonly List<PhysicsBody> dirty = new(64);
    private readonly List<Rigidbody> touched = new(64);
    private readonly List<Rigidbody> touchedCarry = new(16);
    private readonly List<Collider> sensors = new(16);
    private readonly List<ContactEvent> events = new(64);
    private readonly List<Collision> collisionPool = new(16);
    private readonly HashSet<long> pairKeys = new();
    private readonly List<TriggerPair> pairs = new(32);
    private readonly BeginContactDelegate beginContact;
    private readonly QueryReportFixtureDelegate queryOverlap;
    private Vector3 gravity = new(0, -9.81f, 0);
    private int nextColliderId;
    private bool delivering;

    // State of the trigger-overlap query in progress (the query delegate is cached, so it reads fields).
    private AFixture? queryFixture;
    private ATransform queryTransform;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        // Continuous collision allocates every step; at a 1/60 s step a ball of radius 0.2 at 20 units/s moves
        // 0.33 units, less than its radius plus half a 0.5-unit wall, so discrete steps catch every wall.
        Settings.ContinuousPhysics = false;
        Settings.VelocityIterations = 8;
        Settings.PositionIterations = 4;
        Settings.AllowSleep = true;
        world = new AWorld(new AVector2(gravity.X, gravity.Y));
        beginContact = OnBeginContact;
        queryOverlap = OnQueryOverlap;
        world.ContactManager.BeginContact = beginContact;
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = new AVector2(value.X, value.Y);
            for (var i = 0; i < records.Count; i++)
            {
                var b = records[i].Body;
                if (b is not null && b.Enabled && b.BodyType == BodyType.Dynamic)
                {
                    b.Awake = true;
                }
            }
        }
    }

    /// <summary>Number of objects that have a simulation record (for tests and diagnostics).</summary>
    internal int RecordCount => records.Count;

    /// <summary>True while the simulation steps (bodies may then not be changed).</summary>
    internal bool IsStepping => world.IsLocked;

    #region Notifications from components
    internal void Touch(Rigidbody rb)
    {
        if (!rb.Queued)
        {
            rb.Queued = true;
            touched.Add(rb);
        }
    }

    internal void OnRigidbodyAdded(Rigidbody rb)
    {
        if (byObject.TryGetValue(rb.GameObject, out var rec))
        {
            rec.Rigidbody ??= rb;
            if (rec.Rigidbody == rb)
            {
                rb.Body = rec;
                rec.ShapesDirty = true;
                Queue(rec);
            }
        }
        if (rb.VelocityDirty || rb.GravityDirty || rb.PendingImpulse != Vector2.Zero)
        {
            Touch(rb);
        }
    }

    internal void OnRigidbodyRemoved(Rigidbody rb)
    {
        var rec = rb.Body;
        rb.Body = null;
        if (rec is null || rec.Rigidbody != rb)
        {
            return;
        }
        rec.Rigidbody = null;
        var list = rec.Owner.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody other && other != rb && other.IsAlive)
            {
                rec.Rigidbody = other;
                other.Body = rec;
                break;
            }
        }
        rec.ShapesDirty = true;
        Queue(rec);
    }

    internal void OnRigidbodyChanged(Rigidbody rb)
    {
        if (rb.Body is { } rec)
        {
            rec.ShapesDirty = true;
            Queue(rec);
        }
    }

    internal void OnColliderAdded(Collider c)
    {
        c.PhysicsId = ++nextColliderId;
        var go = c.GameObject;
        if (!byObject.TryGetValue(go, out var rec))
        {
            rec = new PhysicsBody(go);
            byObject.Add(go, rec);
            rec.Index = records.Count;
            records.Add(rec);
            var rb = go.GetComponent<Rigidbody>();
            if (rb is not null)
            {
                rec.Rigidbody = rb;
                rb.Body = rec;
            }
        }
        rec.Colliders.Add(c);
        rec.ShapesDirty = true;
        Queue(rec);
    }

    internal void OnColliderRemoved(Collider c)
    {
        if (!byObject.TryGetValue(c.GameObject, out var rec))
        {
            return;
        }
        RemovePairsOf(c);
        rec.Colliders.Remove(c);
        if (c.Fixture is { } f && rec.Body is { } body)
        {
            body.Remove(f);
        }
        c.Fixture = null;
        if (rec.Colliders.Count == 0)
        {
            RemoveRecord(rec);
            return;
        }
        rec.ShapesDirty = true;
        Queue(rec);
    }

    internal void OnColliderChanged(Collider c)
    {
        if (byObject.TryGetValue(c.GameObject, out var rec))
        {
            rec.ShapesDirty = true;
            Queue(rec);
        }
    }

    internal void OnActiveChanged(GameObject go)
    {
        if (byObject.TryGetValue(go, out var rec))
        {
            Queue(rec);
        }
    }

    private void Queue(PhysicsBody rec)
    {
        if (!rec.Queued)
        {
            rec.Queued = true;
            dirty.Add(rec);
        }
    }

    private void RemoveRecord(PhysicsBody rec)
    {
        RemovePairsOf(rec);
        if (rec.Body is not null)
        {
            world.Remove(rec.Body);
            rec.Body = null;
        }
        for (var i = 0; i < rec.Colliders.Count; i++)
        {
            rec.Colliders[i].Fixture = null;
        }
        if (rec.Rigidbody is not null)
        {
            rec.Rigidbody.Body = null;
        }
        byObject.Remove(rec.Owner);
        var last = records.Count - 1;
        var moved = records[last];
        records[rec.Index] = moved;
        moved.Index = rec.Index;
        records.RemoveAt(last);
        rec.Index = -1;
    }
    #endregion

    #region Step
    internal void Step(float dt)
    {
        FlushChanges();
        SyncFromTransforms();
        ApplyPendingMotion();

        events.Clear();
        world.Step(dt);

        WriteBack();
        FindTriggers();
        Deliver();
    }

    /// <summary>Refreshes every record changed since the last step: makes, reshapes, enables or disables bodies.</summary>
    private void FlushChanges()
    {
        // A refresh may not queue more records, but iterate by index in case a later change does.
        for (var i = 0; i < dirty.Count; i++)
        {
            var rec = dirty[i];
            rec.Queued = false;
            if (rec.Index >= 0)
            {
                Refresh(rec);
            }
        }
        dirty.Clear();
    }

    private void Refresh(PhysicsBody rec)
    {
        var go = rec.Owner;
        var wanted = go.IsAlive && go.ActiveInHierarchy && HasEnabledCollider(rec);
        if (!wanted)
        {
            if (rec.Body is not null && rec.Body.Enabled)
            {
                rec.Body.Enabled = false;
                RemovePairsOf(rec);
            }
            return;
        }

        var t = go.Transform;
        var position = t.Position;
        var angle = t.EulerAngles.Z * MathUtil.Deg2Rad;
        var rb = rec.Rigidbody is { IsAlive: true } r ? r : null;
        var type = rb is null ? BodyType.Static : rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var p = new AVector2(position.X, position.Y);

        var justEnabled = false;
        if (rec.Body is null)
        {
            rec.Body = world.CreateBody(p, angle, type);
            rec.Body.Tag = rec;
            justEnabled = true;
        }
        var body = rec.Body;
        if (body.BodyType != type)
        {
            body.BodyType = type;
        }
        if (!body.Enabled)
        {
            body.Enabled = true;
            justEnabled = true;
        }
        if (rec.ShapesDirty || t.LossyScale != rec.BuiltScale || (rb is not null && rb.Mass != rec.BuiltMass))
        {
            BuildFixtures(rec, t.LossyScale, rb);
        }
        if (rb is not null)
        {
            body.FixedRotation = rb.FreezeRotation;
            body.LinearDamping = rb.Drag;
            body.IgnoreGravity = !rb.UseGravity;
        }
        if (justEnabled || rec.SeenVersion != t.Version)
        {
            body.SetTransform(ref p, angle);
            rec.SeenVersion = t.Version;
            rec.LastPosition = p;
            rec.LastAngle = angle;
            if (type != BodyType.Static)
            {
                body.Awake = true;
            }
        }
    }

    private static bool HasEnabledCollider(PhysicsBody rec)
    {
        for (var i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            if (c.Enabled && c.IsAlive)
            {
                return true;
            }
        }
        return false;
    }

    private void BuildFixtures(PhysicsBody rec, Vector3 scale, Rigidbody? rb)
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
                // Trigger overlaps are found by FindTriggers: the simulation's own sensor contacts allocate
                // every step, and it makes none between two non-dynamic bodies.
                f.CollidesWith = Category.None;
                if (!c.InSensorList)
                {
                    c.InSensorList = true;
                    sensors.Add(c);
                }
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

    private static Shape? BuildShape(Collider c, Vector3 scale, float density)
    {
        var offset = new AVector2(c.Center.X * scale.X, c.Center.Y * scale.Y);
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
                    var vertices = new Vertices(pts.Length);
                    for (var i = 0; i < pts.Length; i++)
                    {
                        vertices.Add(new AVector2(pts[i].X * scale.X + offset.X, pts[i].Y * scale.Y + offset.Y));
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

    /// <summary>Moves bodies to transforms that code has moved since the last step (directly or through a parent).</summary>
    private void SyncFromTransforms()
    {
        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var body = rec.Body;
            if (body is null || !body.Enabled)
            {
                continue;
            }
            var t = rec.Owner.Transform;
            if (t.Version == rec.SeenVersion)
            {
                continue;
            }
            rec.SeenVersion = t.Version;
            var scale = t.LossyScale;
            if (scale != rec.BuiltScale)
            {
                BuildFixtures(rec, scale, rec.Rigidbody);
            }
            var position = t.Position;
            var p = new AVector2(position.X, position.Y);
            var angle = t.EulerAngles.Z * MathUtil.Deg2Rad;
            if (p == rec.LastPosition && angle == rec.LastAngle)
            {
                continue;
            }
            body.SetTransform(ref p, angle);
            rec.LastPosition = p;
            rec.LastAngle = angle;
            if (body.BodyType == BodyType.Dynamic)
            {
                body.Awake = true;
            }
        }
    }

    /// <summary>Applies velocities, impulses and gravity switches set since the last step.</summary>
    private void ApplyPendingMotion()
    {
        touchedCarry.Clear();
        for (var i = 0; i < touched.Count; i++)
        {
            var rb = touched[i];
            if (!rb.IsAlive)
            {
                rb.Queued = false;
                continue;
            }
            var rec = rb.Body;
            if (rec is null || !rec.IsSimulated)
            {
                // No body yet (no collider, or inactive): keep the request until there is one.
                touchedCarry.Add(rb);
                continue;
            }
            rb.Queued = false;
            var body = rec.Body!;
            if (rb.GravityDirty)
            {
                rb.GravityDirty = false;
                body.IgnoreGravity = !rb.UseGravity;
                body.Awake = true;
            }
            if (rb.VelocityDirty)
            {
                rb.VelocityDirty = false;
                body.LinearVelocity = new AVector2(rb.PendingVelocity.X, rb.PendingVelocity.Y);
                body.Awake = true;
            }
            if (rb.PendingImpulse != Vector2.Zero)
            {
                var impulse = new AVector2(rb.PendingImpulse.X, rb.PendingImpulse.Y);
                rb.PendingImpulse = Vector2.Zero;
                body.ApplyLinearImpulse(ref impulse);
            }
        }
        touched.Clear();
        for (var i = 0; i < touchedCarry.Count; i++)
        {
            touched.Add(touchedCarry[i]);
        }
    }

    /// <summary>Writes the placement of bodies the simulation moved back to their transforms.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var body = rec.Body;
            if (body is null || !body.Enabled || !body.Awake || body.BodyType == BodyType.Static)
            {
                continue;
            }
            var p = body.Position;
            var angle = body.Rotation;
            if (p == rec.LastPosition && angle == rec.LastAngle)
            {
                continue;
            }
            rec.LastPosition = p;
            rec.LastAngle = angle;
            var t = rec.Owner.Transform;
            var old = t.Position;
            t.Position = new Vector3(p.X, p.Y, old.Z);
            if (rec.Rigidbody is { FreezeRotation: false })
            {
                var e = t.EulerAngles;
                t.EulerAngles = new Vector3(e.X, e.Y, angle * MathUtil.Rad2Deg);
            }
            rec.SeenVersion = t.Version;
        }
    }
    #endregion

    #region Contacts
    private bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b)
        {
            return true;
        }
        var e = new ContactEvent
        {
            A = a,
            B = b,
            Trigger = fa.IsSensor || fb.IsSensor,
            VelocityA = ToNumerics(fa.Body.LinearVelocity),
            VelocityB = ToNumerics(fb.Body.LinearVelocity),
        };
        if (!e.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = ToNumerics(normal);
            e.Point = contact.Manifold.PointCount > 0
                ? ToNumerics(points[0])
                : (ToNumerics(fa.Body.Position) + ToNumerics(fb.Body.Position)) * 0.5f;
        }
        events.Add(e);
        return true;
    }

    /// <summary>
    /// Trigger overlaps, for every kind of body (the simulation makes no contacts between two non-dynamic
    /// bodies, and its sensor contacts allocate): pairs that stopped overlapping are dropped, then each trigger
    /// queries the shapes around its fresh bounding box. A pair is reported once when it starts to overlap.
    /// </summary>
    private void FindTriggers()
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

    /// <summary>Whether two circles or convex polygons touch, without allocating (the library's overlap test allocates).</summary>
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

    private void RemovePairsOf(Collider c)
    {
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            if (pairs[i].A == c || pairs[i].B == c)
            {
                RemovePairAt(i);
            }
        }
    }

    private void RemovePairsOf(PhysicsBody rec)
    {
        if (pairs.Count == 0)
        {
            return;
        }
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            if (pairs[i].A.GameObject == rec.Owner || pairs[i].B.GameObject == rec.Owner)
            {
                RemovePairAt(i);
            }
        }
    }

    /// <summary>Sends the contacts of the step to the scripts of both objects.</summary>
    private void Deliver()
    {
        if (events.Count == 0 || delivering)
        {
            return;
        }
        delivering = true;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Trigger)
                {
                    SendTrigger(e.A.GameObject, e.B);
                    SendTrigger(e.B.GameObject, e.A);
                }
                else
                {
                    var forA = NextCollision(2 * i);
                    forA.Collider = e.B;
                    forA.Normal = new Vector3(-e.Normal, 0);
                    forA.Point = new Vector3(e.Point, e.A.Transform.Position.Z);
                    forA.RelativeVelocity = new Vector3(e.VelocityB - e.VelocityA, 0);
                    var forB = NextCollision(2 * i + 1);
                    forB.Collider = e.A;
                    forB.Normal = new Vector3(e.Normal, 0);
                    forB.Point = new Vector3(e.Point, e.B.Transform.Position.Z);
                    forB.RelativeVelocity = new Vector3(e.VelocityA - e.VelocityB, 0);
                    SendCollision(e.A.GameObject, forA);
                    SendCollision(e.B.GameObject, forB);
                }
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    private Collision NextCollision(int index)
    {
        while (collisionPool.Count <= index)
        {
            collisionPool.Add(new Collision());
        }
        return collisionPool[index];
    }

    private static void SendCollision(GameObject go, Collision collision)
        => Send(go, collision, static (b, c) => b.RunOnCollisionEnter(c), "OnCollisionEnter");

    private static void SendTrigger(GameObject go, Collider other)
        => Send(go, other, static (b, c) => b.RunOnTriggerEnter(c), "OnTriggerEnter");

    /// <summary>Calls a contact hook on every active script of <paramref name="go"/>; a hook that throws is logged and the others still run.</summary>
    private static void Send<T>(GameObject go, T arg, Action<Behaviour, T> hook, string hookName)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy)
        {
            return;
        }
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.IsAlive && b.IsActiveAndEnabled)
            {
                try
                {
                    hook(b, arg);
                }
                catch (Exception ex)
                {
                    Log.Error($"{hookName} of {b.GetType().Name} on '{go.Name}' failed: {ex}");
                }
            }
        }
    }
    #endregion

    #region Ray casts
    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!world.IsLocked)
        {
            FlushChanges();
        }
        var length = ray.Direction.Length();
        if (length < 1e-12f)
        {
            return false;
        }
        var dir = ray.Direction / length;
        if (MathF.Abs(dir.Z) < 1e-6f)
        {
            return false;
        }
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var go = rec.Owner;
            if (rec.Body is null || !rec.Body.Enabled || (layerMask & (1 << go.Layer)) == 0 || !go.ActiveInHierarchy)
            {
                continue;
            }
            var t = go.Transform;
            var position = t.Position;
            var xf = new ATransform(new AVector2(position.X, position.Y), t.EulerAngles.Z * MathUtil.Deg2Rad);
            var scaleZ = t.LossyScale.Z;
            for (var j = 0; j < rec.Colliders.Count; j++)
            {
                var c = rec.Colliders[j];
                var f = c.Fixture;
                if (f is null || !c.Enabled)
                {
                    continue;
                }
                var planeZ = position.Z + c.Center.Z * scaleZ;
                var distance = (planeZ - ray.Origin.Z) / dir.Z;
                if (distance < 0f || distance > best)
                {
                    continue;
                }
                var point = ray.Origin + dir * distance;
                var p2 = new AVector2(point.X, point.Y);
                if (!f.Shape.TestPoint(ref xf, ref p2))
                {
                    continue;
                }
                best = distance;
                found = true;
                hit.Collider = c;
                hit.Point = point;
                hit.Normal = -dir;
                hit.Distance = distance;
            }
        }
        return found;
    }
    #endregion

    private static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
