using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Salvo.Engine;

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
    private readonly PhysicsOptions options;
    private readonly AWorld world;
    private readonly Dictionary<GameObject, PhysicsBody> byObject = new(256);
    private readonly List<PhysicsBody> records = new(256);
    private readonly List<PhysicsBody> dirty = new(64);
    private readonly List<Rigidbody> touched = new(64);
    private readonly List<Rigidbody> touchedCarry = new(16);
    private readonly List<ContactEvent> events = new(64);
    private readonly List<Collision> collisionPool = new(16);
    private readonly TriggerOverlaps triggers;
    private readonly CircleQuery circles;
    private readonly BeginContactDelegate beginContact;
    private Vector3 gravity = new(0, -9.81f, 0);
    private int nextColliderId;
    private bool delivering;

    internal PhysicsWorld(PhysicsOptions? options = null)
    {
        this.options = options ?? PhysicsOptions.Default;
        this.options.Apply();
        world = new AWorld(gravity.ToAether());
        triggers = new TriggerOverlaps(world, events);
        circles = new CircleQuery(world);
        beginContact = OnBeginContact;
        world.ContactManager.BeginContact = beginContact;
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = value.ToAether();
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
                // A record bringing back a pooled body keeps its shapes unless its mass or a collider changed.
                if (rec.ParkedBody is null)
                {
                    rec.ShapesDirty = true;
                }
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
            // A pooled object coming back brings its record, with its body and shapes, from the pool.
            rec = go.ParkedPhysics ?? new PhysicsBody(go);
            go.ParkedPhysics = null;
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
        if (rec.ParkedBody is null || c.ParkedFixture is null)
        {
            rec.ShapesDirty = true;
        }
        Queue(rec);
    }

    /// <summary>
    /// A collider leaves the simulation. With <paramref name="park"/> (its object goes back to a pool) the
    /// shape and, once the last collider has gone, the body are taken out of the simulation but kept for reuse,
    /// in the same steps as a removal, so that the simulation goes on exactly as if they had been dropped.
    /// </summary>
    internal void OnColliderRemoved(Collider c, bool park)
    {
        if (!byObject.TryGetValue(c.GameObject, out var rec))
        {
            return;
        }
        triggers.RemovePairsOf(c);
        rec.Colliders.Remove(c);
        if (c.Fixture is { } f && rec.Body is { } body)
        {
            body.Remove(f);
            // Trigger shapes are tracked when built: those are built anew.
            if (park && !c.IsTrigger)
            {
                c.ParkedFixture = f;
            }
        }
        c.Fixture = null;
        if (rec.Colliders.Count == 0)
        {
            RemoveRecord(rec, park);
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

    private void RemoveRecord(PhysicsBody rec, bool park)
    {
        triggers.RemovePairsOf(rec.Owner);
        if (rec.Body is { } body)
        {
            if (park)
            {
                // Asleep: no motion, forces or sleep time carried over to the next use.
                body.Awake = false;
                rec.ParkedBody = body;
                rec.Owner.ParkedPhysics = rec;
            }
            world.Remove(body);
            rec.Body = null;
        }
        else if (park)
        {
            rec.Owner.ParkedPhysics = rec;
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
        // The library's settings are process-wide: put this runtime's in place for its step.
        options.Apply();
        world.Step(dt);

        WriteBack();
        triggers.Find();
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
                triggers.RemovePairsOf(rec.Owner);
            }
            return;
        }

        var t = go.Transform;
        var position = t.Position;
        var angle = t.EulerAngles.Z * MathUtil.Deg2Rad;
        var rb = rec.Rigidbody is { IsAlive: true } r ? r : null;
        var type = rb is null ? BodyType.Static : rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var p = position.ToAether();

        var justEnabled = false;
        if (rec.Body is null)
        {
            if (rec.ParkedBody is { } parked)
            {
                rec.ParkedBody = null;
                rec.Body = Unpark(rec, parked, p, angle, type);
            }
            else
            {
                rec.Body = world.CreateBody(p, angle, type);
            }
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
            ShapeBuilder.BuildFixtures(rec, t.LossyScale, rb, triggers);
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

    /// <summary>
    /// Puts a pooled object's body back into the simulation at <paramref name="p"/>, with its kept shapes, in
    /// the order a new body is made in (body first, then its shapes), so contacts come out as for a new body.
    /// </summary>
    private ABody Unpark(PhysicsBody rec, ABody body, AVector2 p, float angle, BodyType type)
    {
        body.Enabled = true;
        if (body.BodyType != type)
        {
            body.BodyType = type;
        }
        body.Position = p;
        body.Rotation = angle;
        world.Add(body);
        body.Awake = true;
        for (var i = 0; i < rec.Colliders.Count; i++)
        {
            var c = rec.Colliders[i];
            if (c.ParkedFixture is { } f)
            {
                c.ParkedFixture = null;
                body.Add(f);
                c.Fixture = f;
            }
        }
        return body;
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
                ShapeBuilder.BuildFixtures(rec, scale, rec.Rigidbody, triggers);
            }
            var position = t.Position;
            var p = position.ToAether();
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
                body.LinearVelocity = rb.PendingVelocity.ToAether();
                body.Awake = true;
            }
            if (rb.PendingImpulse != Vector2.Zero)
            {
                var impulse = rb.PendingImpulse.ToAether();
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
            t.Position = p.ToNumerics(old.Z);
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
            VelocityA = fa.Body.LinearVelocity.ToNumerics(),
            VelocityB = fb.Body.LinearVelocity.ToNumerics(),
        };
        if (!e.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = normal.ToNumerics();
            e.Point = contact.Manifold.PointCount > 0
                ? points[0].ToNumerics()
                : (fa.Body.Position.ToNumerics() + fb.Body.Position.ToNumerics()) * 0.5f;
        }
        events.Add(e);
        return true;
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

    #region Queries
    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        if (!world.IsLocked)
        {
            FlushChanges();
        }
        return PlaneRaycast.Cast(records, ray, out hit, maxDistance, layerMask);
    }

    internal bool CheckCircle(Vector3 centre, float radius, out ShapeContact contact, int layerMask, bool dynamicBodies)
    {
        if (!world.IsLocked)
        {
            FlushChanges();
        }
        return circles.Check(centre, radius, layerMask, dynamicBodies, out contact);
    }
    #endregion
}
