/*
 * Exercises pooled prefabs through real frames: instances are made from a template, destroyed, and
 * handed out again, and the tests check what a reused object looks like and costs. The small
 * behaviours drive this: Gun instantiates balls, FallOut destroys those that drop out of play, and
 * Recorder logs its lifecycle hooks. Destroy is followed by at least one stepped frame before a
 * test looks at the pool, so the removal has been carried out by then. Salvo runs one seeded world
 * with or without pooling so that the two results can be compared.
 */
using System.Collections;
using System.Numerics;

namespace Salvo.Engine.Tests;

public class PoolTests
{
    /// <summary>Records its hooks into a shared list, starts a routine in Start and counts its own resumes.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// The template in the lifecycle test replaces this list with its own, so the hooks of both
        /// uses of one object land in a single sequence.
        /// </summary>
        public List<string> Calls = new();
        /// <summary>
        /// Not reset on return to the pool, so the count runs on across uses: 2 after the second
        /// Start.
        /// </summary>
        public int Starts;
        public int RoutineTicks;
        public bool Flag;

        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start()
        {
            Calls.Add("Start");
            Starts++;
            StartRoutine(Tick());
        }

        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");

        /// <summary>
        /// Clears Flag but leaves the counters alone. The test sets Flag during the first use and
        /// expects false in the second, which shows that this hook ran.
        /// </summary>
        protected override void OnReturnedToPool()
        {
            Calls.Add("Returned");
            Flag = false;
        }

        private IEnumerator Tick()
        {
            // The loop has no end of its own, so the routine stops only if something outside it
            // ends it. That makes a routine left over from an earlier use visible as extra ticks.
            while (true)
            {
                RoutineTicks++;
                yield return null;
            }
        }
    }

    /// <summary>Removes its ball once it has fallen below the floor level.</summary>
    private sealed class FallOut : Behaviour
    {
        protected override void Update()
        {
            // The floors are centred at y = -3, so a ball at -6 has passed them and no longer
            // takes part in the play.
            if (Transform.Position.Y < -6f)
            {
                Destroy(GameObject);
            }
        }
    }

    /// <summary>Fires a ball from the template every few frames, sideways in turn, as a gun fires a salvo.</summary>
    private sealed class Gun : Behaviour
    {
        public Prefab Template = null!;
        /// <summary>
        /// Used as a divisor, so it must not be zero.
        /// </summary>
        public int Interval = 4;
        public bool Spread = true;
        /// <summary>
        /// The capacity keeps the list from growing while allocation is measured: 1140 frames at
        /// one shot per 8 come to about 143 entries, well under 1024.
        /// </summary>
        public readonly List<GameObject> Fired = new(1024);
        private int frame;

        protected override void Update()
        {
            // The counter is compared before it is incremented, so the first Update fires, then
            // the ones numbered 4, 8 and so on at the default interval.
            if (frame++ % Interval != 0)
            {
                return;
            }
            var ball = Instantiate(Template, new Vector3(0, 4, 0), Quaternion.Identity);
            // The counter is already one ahead here. With an interval of 4 it reads 1, 5, 9 on
            // successive shots, whose remainders by 3 are 1, 2, 0, giving sideways impulses of 0,
            // 2 and -2. Without Spread the impulse is the same for each shot.
            ball.GetComponent<Rigidbody>()!.AddForce(new Vector3(Spread ? (frame % 3 - 1) * 2f : 1f, -1f, 0), ForceMode.Impulse);
            Fired.Add(ball);
        }
    }

    /// <summary>
    /// Both kinds of template share this factory, so pooled is the sole difference between the runs
    /// being compared. FallOut is part of the ball, which lets it go back to the pool without help
    /// from the gun.
    /// </summary>
    private static Prefab Template(string name, bool pooled) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = "Ball", Layer = 3 };
        go.Transform.LocalScale = new Vector3(0.4f);
        go.AddComponent<MeshRenderer>();
        var c = go.AddComponent<CircleCollider>();
        c.Radius = 0.5f;
        c.Bounciness = 0.6f;
        go.AddComponent<Rigidbody>();
        go.AddComponent<FallOut>();
        return go;
    }, pooled);

    /// <summary>A sloping floor with gaps and a few pegs: balls bounce around, roll off and fall out.</summary>
    private static void Field()
    {
        // Centres lie at x = -4, 0 and 4 with widths of 2.6, which leaves gaps to fall through.
        // The angles come out as -20, 15 and 20 degrees.
        for (var i = 0; i < 3; i++)
        {
            var floor = new GameObject("floor" + i);
            floor.Transform.Position = new Vector3(-4 + i * 4, -3, 0);
            floor.Transform.LocalRotation = MathUtil.AboutZ(i == 1 ? 15f : (i - 1) * 20f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 0.3f, 1);
        }
        for (var i = 0; i < 5; i++)
        {
            var peg = new GameObject("peg" + i);
            peg.Transform.Position = new Vector3(-2 + i, i % 2 == 0 ? 1 : 0, 0);
            peg.AddComponent<CircleCollider>().Radius = 0.2f;
        }
    }

    [Fact]
    public void A_destroyed_instance_comes_back_as_new_with_the_full_lifecycle_and_its_template_state()
    {
        using var host = new FrameStepper();
        var calls = new List<string>();
        var template = new Prefab("Piece", () =>
        {
            var go = new GameObject("Piece") { Tag = "Piece", Layer = 4 };
            go.Transform.LocalPosition = new Vector3(1, 2, 0);
            go.Transform.LocalScale = new Vector3(0.5f);
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Paint", Color.Red);
            go.AddComponent<Recorder>().Calls = calls;
            return go;
        }, pooled: true);
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // The first use gets a parent and the second does not, so a parent carried over would show
        // up in the later checks.
        var first = EngineObject.Instantiate(template, parent.Transform);
        var recorder = first.GetComponent<Recorder>()!;
        host.RunFrames(3);
        // From here the first use is altered in as many ways as the template defines: tag, layer,
        // position, material colour. Toggling Enabled adds hook calls too, which is why the list
        // is cleared before Destroy.
        recorder.Flag = true;
        first.Tag = "Changed";
        first.Layer = 9;
        first.Transform.LocalPosition = new Vector3(5, 5, 5);
        recorder.Enabled = false;
        recorder.Enabled = true;
        var paint = first.GetComponent<MeshRenderer>()!.Material;
        paint.Color = Color.Blue;
        var ticksBefore = recorder.RoutineTicks;
        calls.Clear();
        EngineObject.Destroy(first);
        host.RunFrames(1);

        Assert.False(first.IsAlive);
        Assert.False(recorder.IsAlive);
        Assert.Equal(new[] { "OnDisable", "OnDestroy", "Returned" }, calls);
        Assert.Null(GameObject.Find("Piece(Clone)"));
        Assert.Equal(1, host.Runtime.Registry.PooledCount(template));

        calls.Clear();
        var second = EngineObject.Instantiate(template);
        // The same object is returned, so the old references first and recorder come alive again
        // with it.
        Assert.Same(first, second);
        Assert.True(second.IsAlive && recorder.IsAlive);
        Assert.Equal("Piece(Clone)", second.Name);
        Assert.Equal("Piece", second.Tag);
        Assert.Equal(4, second.Layer);
        Assert.Null(second.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), second.Transform.Position);
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
        Assert.False(recorder.Flag);
        // The renderer keeps the material object it had in the first use, but its colour is back
        // to the template's red, not the blue set above.
        Assert.Same(paint, second.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(Color.Red, paint.Color);
        Assert.Same(second, GameObject.Find("Piece(Clone)"));
        Assert.Equal(new[] { "Awake", "OnEnable" }, calls);
        Assert.Equal(0, host.Runtime.Registry.PooledCount(template));

        host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, calls);
        Assert.Equal(2, recorder.Starts);
        // The routine of the first use ended with it: only the one started by the second Start runs.
        Assert.True(recorder.RoutineTicks > ticksBefore);
        var ticks = recorder.RoutineTicks;
        host.RunFrames(1);
        // Exactly one more tick in one frame: a surviving routine from the first use would make it
        // two.
        Assert.Equal(ticks + 1, recorder.RoutineTicks);
    }

    [Fact]
    public void Instances_destroyed_with_their_scene_or_changed_in_make_up_are_not_reused()
    {
        using var host = new FrameStepper();
        // The scenes build nothing, so the objects in play are those the test makes itself.
        host.Runtime.Scenes.Add(0, "a", () => { });
        host.Runtime.Scenes.Add(1, "b", () => { });
        host.Runtime.LoadSceneNow(0);
        var template = Template("Ball", pooled: true);

        var changed = EngineObject.Instantiate(template);
        // The extra component makes this instance differ from what the template builds, so of the
        // two destroyed below just plain is pooled, hence the count of 1.
        changed.AddComponent<Recorder>();
        var plain = EngineObject.Instantiate(template);
        EngineObject.Destroy(changed);
        EngineObject.Destroy(plain);
        host.RunFrames(1);
        Assert.Equal(1, host.Runtime.Registry.PooledCount(template));
        Assert.Same(plain, EngineObject.Instantiate(template));

        // A scene load empties the pools, and objects of the old scene are not taken back.
        var kept = EngineObject.Instantiate(template);
        EngineObject.Destroy(kept);
        host.RunFrames(1);
        Assert.Equal(1, host.Runtime.Registry.PooledCount(template));
        // At this point kept sits in the pool while plain is still in use in the old scene. The
        // load must drop the first and not collect the second, so fresh can be neither.
        host.Runtime.LoadSceneNow(1);
        Assert.Equal(0, host.Runtime.Registry.PooledCount(template));
        var fresh = EngineObject.Instantiate(template);
        Assert.NotSame(kept, fresh);
        Assert.NotSame(plain, fresh);
        Assert.False(kept.IsAlive);
    }

    /// <summary>Fires balls for <paramref name="frames"/> frames and returns where every ball still in play is, in the order they were fired.</summary>
    private static (List<Vector3> Positions, int Fired, int Distinct) Salvo(bool pooled, int frames)
    {
        // The fixed seed and the same frame count keep the two runs comparable position by
        // position.
        using var host = new FrameStepper(new RuntimeOptions { Seed = 3 });
        Field();
        var gun = new GameObject("gun").AddComponent<Gun>();
        gun.Template = Template("Ball", pooled);
        host.RunFrames(frames);
        // ToList takes the positions now, before the host is disposed on return.
        var positions = host.Runtime.Registry.Objects.Where(o => o.IsAlive && o.CompareTag("Ball")).Select(b => b.Transform.Position).ToList();
        return (positions, gun.Fired.Count, gun.Fired.Distinct().Count());
    }

    [Fact]
    public void Reused_balls_move_exactly_as_new_ones_would()
    {
        var made = Salvo(pooled: false, 900);
        var reused = Salvo(pooled: true, 900);

        Assert.Equal(made.Fired, reused.Fired);
        // Without pooling each shot has its own object, which also confirms that Distinct measures
        // what the next check relies on.
        Assert.Equal(made.Fired, made.Distinct);
        // 900 frames at one shot per 4 give 225 shots, so fewer than 75 objects may have served
        // them.
        Assert.True(reused.Distinct < reused.Fired / 3, $"{reused.Distinct} objects served {reused.Fired} shots");
        // Two empty lists would compare equal and prove nothing.
        Assert.NotEmpty(made.Positions);
        // Bit for bit: the same contacts in the same order, not merely close.
        Assert.Equal(made.Positions, reused.Positions);
    }

    [Fact]
    public void Warm_frames_that_fire_and_remove_pooled_balls_allocate_nothing()
    {
        using var host = new FrameStepper();
        var ramp = new GameObject("ramp");
        ramp.Transform.LocalRotation = MathUtil.AboutZ(-30f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 1);
        var gun = new GameObject("gun").AddComponent<Gun>();
        gun.Template = Template("Ball", pooled: true);
        // Every ball takes the same path, bouncing off the ramp without meeting another, so the simulation's
        // own working set (contacts, solver arrays) stops growing after the first; what is left is making and
        // removing the balls.
        gun.Spread = false;
        gun.Interval = 8;
        // The long warm-up lets the first balls fall out and fill the pool, so the measured frames
        // can run on reused objects.
        host.RunFrames(900);
        var firedBefore = gun.Fired.Count;

        // The counter covers the calling thread alone, so work done on another thread would not be
        // seen here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 240 frames at an interval of 8 hold 30 shots wherever the cycle stands. Without this
        // check, a gun that had stopped firing would also allocate nothing.
        Assert.Equal(30, gun.Fired.Count - firedBefore);
    }
}
