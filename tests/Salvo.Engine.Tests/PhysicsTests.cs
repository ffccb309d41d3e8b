/*
 * Checks collision and trigger hooks, ray casts, circle checks, body settings and solver options
 * by stepping small scenes. A test that needs a world makes its FrameStepper first, because the
 * objects made after it and the static Physics calls work on that runtime. Ball and Box then build
 * the scene, frames are run, and small components on the objects hold what the hooks delivered.
 * Bodies move in X and Y with Y up; Z is a depth that the simulation leaves alone and that ray
 * casts look along.
 */
using System.Numerics;

namespace Salvo.Engine.Tests;

[Collection(ProcessWideState.Name)] // one test steps worlds with other solver settings, which the physics library keeps process-wide
public class PhysicsTests
{
    /// <summary>Records what the physics hooks deliver to one object.</summary>
    private sealed class ContactLog : Behaviour
    {
        public readonly List<string> Collisions = new();
        public readonly List<string> Triggers = new();
        public readonly List<Vector3> Normals = new();
        /// <summary>
        /// Gathered with |=, so a single hook call made in the middle of a step keeps it true to
        /// the end of the test.
        /// </summary>
        public bool SteppingDuringHook;
        public bool DestroyOtherOnCollision;

        protected override void OnCollisionEnter(Collision collision)
        {
            // Name and normal are taken down before the other object may be destroyed below.
            Collisions.Add(collision.GameObject.Name);
            Normals.Add(collision.Normal);
            SteppingDuringHook |= Runtime.Current.Physics.IsStepping;
            if (DestroyOtherOnCollision)
            {
                Destroy(collision.GameObject);
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            Triggers.Add(other.GameObject.Name);
            SteppingDuringHook |= Runtime.Current.Physics.IsStepping;
        }
    }

    /// <summary>
    /// Counts only. The lists of ContactLog would grow and allocate, which would spoil the test
    /// that expects no allocation.
    /// </summary>
    private sealed class HitCounter : Behaviour
    {
        public int Collisions;
        public int Triggers;

        protected override void OnCollisionEnter(Collision collision) => Collisions++;

        protected override void OnTriggerEnter(Collider other) => Triggers++;
    }

    /// <summary>
    /// Put on the floor next to a ContactLog, to show that a hook that throws is logged and keeps
    /// neither object from hearing the contact.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    private static GameObject Ball(string name, Vector3 at, float radius = 0.2f, float bounciness = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // The Rigidbody is what makes the ball move; Box adds none, so its colliders are static.
        go.AddComponent<Rigidbody>();
        var c = go.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.Bounciness = bounciness;
        return go;
    }

    private static GameObject Box(string name, Vector3 at, Vector2 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        // Set after the parent, so that joining the parent cannot shift the box from where the
        // caller wants it.
        go.Transform.Position = at;
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, 1);
        c.IsTrigger = trigger;
        return go;
    }

    [Fact]
    public void Ball_bounces_on_floor_and_both_objects_hear_each_bounce_after_the_step()
    {
        using var host = new FrameStepper();
        var floor = Box("floor", new Vector3(0, 0, 3), new Vector2(10, 1));
        var floorLog = floor.AddComponent<ContactLog>();
        floor.AddComponent<Thrower>();
        var ball = Ball("ball", new Vector3(0, 3, 3), 0.25f, bounciness: 0.8f);
        var ballLog = ball.AddComponent<ContactLog>();
        var rb = ball.GetComponent<Rigidbody>()!;

        // The floor's top is at 0.5 and the ball's radius is 0.25, so the centre should turn round
        // near 0.75. The condition passed to RunUntil also tracks the lowest point, and the check
        // allows 0.15 of sinking, down to 0.6.
        var lowest = float.MaxValue;
        host.RunUntil("first bounce", () =>
        {
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
            // A falling ball has a negative speed here, so a clearly positive one means that it
            // has bounced.
            return rb.Velocity.Y > 0.5f;
        }, 240);

        Assert.InRange(lowest, 0.5f + 0.25f - 0.15f, 3f); // a little sinking at impact is normal for discrete steps
        Assert.Equal(3f, ball.Transform.Position.Z);
        Assert.Equal(new[] { "floor" }, ballLog.Collisions);
        Assert.Equal(new[] { "ball" }, floorLog.Collisions);
        Assert.True(ballLog.Normals[0].Y > 0.9f, "the ball's contact normal points away from the floor");
        Assert.True(floorLog.Normals[0].Y < -0.9f);
        Assert.False(ballLog.SteppingDuringHook);
        // The throwing hook is logged once for the one bounce so far, and both logs above were
        // still filled.
        Assert.Equal(1, host.Logs.Count(l => l.Level == LogLevel.Error && l.Message.Contains("boom")));

        // The next fall gives one more contact to each side.
        host.RunUntil("second bounce", () => ballLog.Collisions.Count == 2, 240);
        Assert.Equal(2, floorLog.Collisions.Count);
    }

    [Fact]
    public void Static_collider_moved_by_its_parent_enters_a_static_trigger_once_per_entry()
    {
        using var host = new FrameStepper();
        var line = Box("line", new Vector3(0, 5, 0), new Vector2(10, 0.2f), trigger: true);
        var lineLog = line.AddComponent<ContactLog>();
        var zone = new GameObject("zone");
        var obstacle = Box("obstacle", new Vector3(0, 0, 0), new Vector2(1, 1), parent: zone.Transform);
        var obstacleLog = obstacle.AddComponent<ContactLog>();

        // Moves the parent, not the box, in small steps with a frame after each, so the collider
        // has to follow a transform above its own.
        void MoveZone(float dy, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                zone.Transform.Position += new Vector3(0, dy, 0);
                host.RunFrames(1);
            }
        }

        MoveZone(0.1f, 45); // rises to y = 4.5: the box's top touches the line
        Assert.Equal(new[] { "obstacle" }, lineLog.Triggers);
        Assert.Equal(new[] { "line" }, obstacleLog.Triggers);
        Assert.False(lineLog.SteppingDuringHook);

        // The line spans 4.9 to 5.1. At y = 5.5 the bottom of the box is at 5.0, still inside it.
        MoveZone(0.1f, 10); // still overlapping or passing through: no new entry
        Assert.Single(lineLog.Triggers);
        // At y = 7.5 the bottom is at 7.0, so the overlap has ended and the way back down to 5.5
        // counts as a second entry.
        MoveZone(0.1f, 20); // clear above the line
        MoveZone(-0.1f, 20); // back down into it
        Assert.Equal(2, lineLog.Triggers.Count);
        Assert.Equal(2, obstacleLog.Triggers.Count);
        Assert.Empty(lineLog.Collisions);
    }

    [Fact]
    public void Dynamic_ball_falling_through_a_static_sensor_triggers_once()
    {
        using var host = new FrameStepper();
        var sensor = Box("sensor", new Vector3(0, 0, 0), new Vector2(4, 1), trigger: true);
        var sensorLog = sensor.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<ContactLog>();

        // The sensor ends at -0.5, so at -2 the ball has entered and left it. One trigger per side
        // and no collision means that it fell through unhindered.
        host.RunUntil("ball below the sensor", () => ball.Transform.Position.Y < -2f, 240);

        Assert.Equal(new[] { "ball" }, sensorLog.Triggers);
        Assert.Equal(new[] { "sensor" }, ballLog.Triggers);
        Assert.Empty(ballLog.Collisions);
    }

    /// <summary>
    /// A mask has one bit per layer: near is on layer 1 and far on layer 2, so 1 &lt;&lt; 2 leaves
    /// only far. From z = -10 they are 12 and 15 away, which puts far beyond a limit of 14. At x =
    /// 3 the ray misses near, which ends at 1, and far, which ends at 1.5.
    /// </summary>
    [Theory]
    [InlineData(~0, 100f, 0f, "near")]        // nearest hit wins, triggers included
    [InlineData(1 << 2, 100f, 0f, "far")]     // the near one is on an excluded layer
    [InlineData(1 << 3, 100f, 0f, null)]      // no collider on that layer
    [InlineData(1 << 2, 14f, 0f, null)]       // the far one is beyond max distance
    [InlineData(~0, 100f, 3f, null)]          // the ray passes beside both shapes
    public void Raycast_hits_the_nearest_collider_on_included_layers(int mask, float maxDistance, float x, string? expected)
    {
        using var host = new FrameStepper();
        var near = Box("near", new Vector3(0, 0, 2), new Vector2(2, 2), trigger: true);
        near.Layer = 1;
        var far = new GameObject("far") { Layer = 2 };
        far.Transform.Position = new Vector3(0.5f, 0, 5);
        // A circle turned about its own centre is the same circle, so the hit must not change.
        far.Transform.LocalRotation = MathUtil.AboutZ(45);
        far.AddComponent<CircleCollider>().Radius = 1f;

        // The direction is 2 long on purpose: the distance expected for near is 12, in world
        // units, and not 6 lengths of the direction.
        var ray = new Ray(new Vector3(x, 0.2f, -10), new Vector3(0, 0, 2));
        var hit = Physics.Raycast(ray, out var info, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null)
        {
            Assert.Equal(expected, info.Collider.GameObject.Name);
            var z = expected == "near" ? 2f : 5f;
            Assert.Equal(z + 10f, info.Distance, 4);
            // The hit lies at the object's own Z, although the box is given a depth of 1: for a
            // ray the shapes are flat.
            Assert.Equal(new Vector3(x, 0.2f, z), info.Point);
            Assert.Equal(-Vector3.UnitZ, info.Normal);
        }
    }

    /// <summary>
    /// The circle's radius is 0.7 and the box reaches 1 from its centre. At y = 1.6 the circle
    /// comes down to 0.9, so 0.1 deep. At (1.3, 1.3) its centre is 0.4243 from the corner, and 0.7
    /// - 0.4243 = 0.2757. The disc at 5.2 is 1.5 away from 3.7, and 1 + 0.7 - 1.5 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.6f, true, "box", 0f, 1f, 0.1f)]           // on the box's top face, 0.1 deep
    [InlineData(1.6f, 0f, true, "box", 1f, 0f, 0.1f)]           // on its right face
    [InlineData(1.3f, 1.3f, true, "box", 0.7071f, 0.7071f, 0.2757f)] // at its corner: the normal points from the corner
    [InlineData(0f, 1.8f, false, null, 0f, 0f, 0f)]             // just clear of the top
    [InlineData(3.7f, 0f, true, "disc", -1f, 0f, 0.2f)]         // into the disc from its left
    [InlineData(0f, -3f, false, null, 0f, 0f, 0f)]              // only in the trigger and on the moving ball: neither counts
    public void Check_circle_finds_the_solid_collider_a_circle_would_touch(float x, float y, bool touches, string? expected, float nx, float ny, float depth)
    {
        using var host = new FrameStepper();
        Box("box", Vector3.Zero, new Vector2(2, 2));
        var disc = new GameObject("disc");
        disc.Transform.Position = new Vector3(5.2f, 0, 0);
        disc.AddComponent<CircleCollider>().Radius = 1f;
        Box("trigger", new Vector3(0, -3, 0), new Vector2(2, 2), trigger: true);
        var ball = Ball("ball", new Vector3(0.2f, -3f, 0), 0.3f);
        // Without this the ball would drop away in the frame below, and the last checks look for
        // it where it was placed.
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        host.RunFrames(1);

        var hit = Physics.CheckCircle(new Vector3(x, y, 0), 0.7f, out var contact);

        Assert.Equal(touches, hit);
        if (touches)
        {
            Assert.Equal(expected, contact.Collider.GameObject.Name);
            Assert.Equal(nx, contact.Normal.X, 3);
            Assert.Equal(ny, contact.Normal.Y, 3);
            // The depth counts the simulation's thin skin around polygons (0.01), as its contacts do.
            Assert.Equal(depth + (expected == "box" ? 0.01f : 0f), contact.Depth, 3);
            // The point lies on the surface: a radius (less the depth) from the centre, against the normal.
            var centre = new Vector3(x, y, 0);
            Assert.Equal(0.7f - contact.Depth, Vector3.Distance(centre, contact.Point), 3);
        }
        // The same spot by the trigger, now with moving bodies included: the ball is found, so the
        // row at -3 found nothing only because they are left out by default.
        Assert.True(Physics.CheckCircle(new Vector3(0.2f, -3f, 0), 0.2f, out var withBall, dynamicBodies: true));
        Assert.Equal("ball", withBall.Collider.GameObject.Name);
        // This circle touched the box in the first row; no collider is on layer 3, so the mask
        // alone makes it miss.
        Assert.False(Physics.CheckCircle(new Vector3(0, 1.6f, 0), 0.7f, out _, layerMask: 1 << 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // switched off in the frame the ball is made, before any step
    public void Gravity_off_and_zero_velocity_freeze_a_ball_until_both_are_restored(bool sameFrame)
    {
        using var host = new FrameStepper();
        var ball = Ball("ball", new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        if (!sameFrame)
        {
            // Lets the ball pick up speed, so that setting the velocity to zero has something to
            // undo.
            host.RunFrames(10);
            Assert.True(ball.Transform.Position.Y < 5f);
        }
        rb.UseGravity = false;
        // Both are needed: with gravity off alone, the ball would go on falling at the speed it
        // had.
        rb.Velocity = Vector3.Zero;
        host.RunFrames(1);
        var held = ball.Transform.Position;
        host.RunFrames(30);
        // Compared exactly: a ball at rest may not drift even slightly in 30 frames.
        Assert.Equal(held, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Velocity = new Vector3(2, 0, 0);
        rb.UseGravity = true;
        // Switching gravity back on must keep the velocity set just before it.
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
        // 15 frames are a quarter of a second, so 2 units per second carry the ball about 0.5
        // along X; the check asks for 0.4.
        host.RunFrames(15);
        Assert.True(ball.Transform.Position.X > held.X + 0.4f);
        Assert.True(ball.Transform.Position.Y < held.Y - 0.2f);
    }

    [Fact]
    public void Destroying_an_object_inside_a_collision_hook_is_safe()
    {
        using var host = new FrameStepper();
        var floor = Box("floor", Vector3.Zero, new Vector2(10, 1));
        floor.AddComponent<ContactLog>().DestroyOtherOnCollision = true;
        var ball = Ball("ball", new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        // Each side now destroys the other in its own hook, so one object is already marked for
        // destruction when the second hook is due. The ball must still hear its one collision.
        ballLog.DestroyOtherOnCollision = true; // destroys the floor too

        host.RunUntil("ball destroyed", () => !ball.IsAlive, 240);
        host.RunFrames(5);

        Assert.False(floor.IsAlive);
        Assert.Single(ballLog.Collisions);
        // No physics record may outlive the two objects; the five extra frames would also bring
        // out an error from a body left behind.
        Assert.Equal(0, host.Runtime.Physics.RecordCount);
        Assert.DoesNotContain(host.Logs, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]  // object inactive
    [InlineData(false)] // collider disabled
    public void Switched_off_floor_makes_no_contacts_and_comes_back_where_its_transform_is(bool deactivate)
    {
        using var host = new FrameStepper();
        var floor = Box("floor", Vector3.Zero, new Vector2(10, 1));
        var floorLog = floor.AddComponent<ContactLog>();
        var collider = floor.GetComponent<BoxCollider>()!;
        // Both cases run through the same steps; only the way of switching differs.
        void Switch(bool on)
        {
            if (deactivate)
            {
                floor.SetActive(on);
            }
            else
            {
                collider.Enabled = on;
            }
        }

        Switch(false);
        var ball = Ball("ball", new Vector3(0, 2, 0));
        var ballLog = ball.AddComponent<ContactLog>();
        host.RunUntil("ball falls past the floor", () => ball.Transform.Position.Y < -3f, 240);
        Assert.Empty(ballLog.Collisions);
        Assert.Empty(floorLog.Collisions);

        // Moved while switched off, so the collider must take its place from the transform when it
        // comes back, not from where it last stood.
        floor.Transform.Position = new Vector3(0, -6, 0);
        Switch(true);
        host.RunUntil("ball lands on the moved floor", () => ballLog.Collisions.Count > 0, 240);
        host.RunFrames(60);
        // The moved floor's top is at -5.5, so a ball of radius 0.2 rests near -5.3. The 60 frames
        // before give it time to settle.
        Assert.InRange(ball.Transform.Position.Y, -5.6f, -5.2f);
    }

    [Fact]
    public void Fast_ball_does_not_tunnel_through_a_thin_wall()
    {
        using var host = new FrameStepper();
        Physics.Gravity = Vector3.Zero;
        Box("wall", new Vector3(3, 0, 0), new Vector2(0.5f, 40));
        var balls = new List<GameObject>();
        for (var i = 0; i < 9; i++)
        {
            // Nine directions from -60 to 60 degrees, 15 apart. Even the steepest moves 10 units
            // per second along X, enough to reach the wall within the 30 frames.
            var angle = (i - 4) * 15f * MathUtil.Deg2Rad;
            var ball = Ball("ball" + i, new Vector3(0, i * 0.05f, 0));
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 20f;
            ball.GetComponent<CircleCollider>()!.Bounciness = 1f;
            balls.Add(ball);
        }
        for (var frame = 0; frame < 30; frame++)
        {
            host.RunFrames(1);
            foreach (var b in balls)
            {
                // The wall's near face is at 2.75, and no centre may reach it. This is checked
                // after each frame, so a ball that passes through and comes back is caught too.
                Assert.True(b.Transform.Position.X < 3f - 0.25f, $"{b.Name} passed the wall at frame {frame}");
            }
        }
    }

    [Fact]
    public void Warm_frames_with_bounces_triggers_ray_casts_and_circle_checks_allocate_nothing()
    {
        using var host = new FrameStepper();
        Box("floor", new Vector3(0, -3, 0), new Vector2(20, 1)).AddComponent<HitCounter>();
        var line = Box("line", new Vector3(0, 2, 0), new Vector2(20, 0.2f), trigger: true);
        var lineHits = line.AddComponent<HitCounter>();
        var zone = new GameObject("zone");
        Box("obstacle", Vector3.Zero, new Vector2(1, 1), parent: zone.Transform);
        var counters = new List<HitCounter>();
        for (var i = 0; i < 20; i++)
        {
            var ball = Ball("ball" + i, new Vector3(-5 + i * 0.5f, 1 + (i % 3), 0), 0.2f, bounciness: 0.9f);
            counters.Add(ball.AddComponent<HitCounter>());
        }
        // Runs along Z through the middle of the floor, which stays put, so there is one hit per
        // frame.
        var ray = new Ray(new Vector3(0, -3, -10), Vector3.UnitZ);

        var hits = 0;
        var touches = 0;
        // The circle stands 0.6 above the obstacle's centre with radius 0.2 and reaches down to
        // 0.4, below the top at 0.5, so it touches in each frame. It is checked before the
        // obstacle moves, while shape and transform still agree.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Shapes stand where the last step left them: the obstacle where it was moved before that step.
                if (Physics.CheckCircle(zone.Transform.Position + new Vector3(0, 0.6f, 0), 0.2f, out _))
                {
                    touches++;
                }
                // The obstacle swings up through the line and back.
                zone.Transform.Position = new Vector3(0, 2 * MathF.Sin(host.Runtime.Clock.FrameCount * 0.2f) + 1, 0);
                if (Physics.Raycast(ray, out _, 100f, LayerMask.Everything))
                {
                    hits++;
                }
                host.RunFrames(1);
            }
        }

        // A first round lets code be compiled and buffers grow, so that the second one measures
        // only the steady state.
        Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var triggersBefore = lineHits.Triggers;
        Frames(120);
        // Read before the asserts and the Sum below, whose own allocations must not count. The
        // counter covers this thread only, so tests running on others do not disturb it.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(lineHits.Triggers > triggersBefore, "the obstacle kept entering the line");
        Assert.Equal(240, hits);
        // Both rounds together: 120 warm-up frames and 120 measured ones.
        Assert.Equal(240, touches);
        Assert.True(counters.Sum(c => c.Collisions) > 20);
    }

    /// <summary>Six balls dropped into a narrow box: where they lie two seconds later depends on the solver settings.</summary>
    private static GameObject[] Pile()
    {
        Box("floor", new Vector3(0, -2, 0), new Vector2(4, 0.5f));
        Box("left", new Vector3(-0.75f, 0, 0), new Vector2(0.5f, 4));
        // The inner faces of the walls are at -0.5 and 0.5, a gap of 1 for balls 0.4 wide.
        Box("right", new Vector3(0.75f, 0, 0), new Vector2(0.5f, 4));
        var balls = new GameObject[6];
        for (var i = 0; i < balls.Length; i++)
        {
            // Balls start at x = -0.15 and 0.15 in turn, 0.45 apart in height, so none touch at
            // first and they fall into a staggered heap.
            balls[i] = Ball("ball" + i, new Vector3((i % 2 - 0.5f) * 0.3f, -1 + i * 0.45f, 0), 0.2f, bounciness: 0.3f);
        }
        return balls;
    }

    private static Vector3[] Positions(GameObject[] balls) => balls.Select(b => b.Transform.Position).ToArray();

    [Fact]
    public void Runtimes_stepped_in_turn_each_keep_their_own_solver_options()
    {
        var coarse = new PhysicsOptions { VelocityIterations = 1, PositionIterations = 1, AllowSleep = false };
        Vector3[] Alone(PhysicsOptions options)
        {
            // Disposed when the method returns, so each reference pile is computed with no other
            // world alive beside it.
            using var host = new FrameStepper(new RuntimeOptions { Physics = options });
            var pile = Pile();
            host.RunFrames(120);
            return Positions(pile);
        }
        var coarseAlone = Alone(coarse);
        var defaultAlone = Alone(PhysicsOptions.Default);
        // Guards the test itself: if both settings gave the same pile, the comparisons at the end
        // would prove nothing.
        Assert.NotEqual(defaultAlone, coarseAlone);

        // The library keeps its solver settings in static fields; the runtime made last wrote them last.
        using var a = new FrameStepper(new RuntimeOptions { Physics = coarse });
        // Built before the second stepper is made, because new objects join the runtime made last.
        var pileA = Pile();
        using var b = new FrameStepper();
        var pileB = Pile();
        for (var frame = 0; frame < 120; frame++)
        {
            // Taking turns frame by frame means that each runtime must bring its own settings to
            // its step; otherwise one would run with the other's.
            a.RunFrames(1);
            b.RunFrames(1);
        }

        // Exact equality works because the same scene with the same settings steps to the same
        // positions.
        Assert.Equal(coarseAlone, Positions(pileA));
        Assert.Equal(defaultAlone, Positions(pileB));
    }

    [Theory]
    [InlineData(-1, 4)]
    [InlineData(8, -1)]
    public void Negative_solver_iterations_are_refused(int velocity, int position)
    {
        // The other value in each case is a valid one, so only the negative one can be the cause.
        // The options refuse it themselves, before any runtime is made.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsOptions { VelocityIterations = velocity, PositionIterations = position });
    }
}
