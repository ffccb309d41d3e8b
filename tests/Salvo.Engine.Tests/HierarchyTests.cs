/*
 * Tests that the world values, versions and active state a Transform caches stay right when the
 * hierarchy changes. Each entry of Cases fills some caches of a fresh Tree and then changes it;
 * the theory runs the entry and has the tree recompute its values from the local placements,
 * walking up the parents. A separate test switches a subtree on and off and checks that this
 * allocates nothing and that the Follower hooks run once per switch. A FrameStepper must be open
 * before objects are made, and it runs the frame in which a destruction takes effect.
 */
using System.Numerics;

namespace Salvo.Engine.Tests;

public class HierarchyTests
{
    /// <summary>
    /// A grandparent, a parent and a child, each turned, scaled and moved off the origin, and a second root.
    /// Every world value read from a transform must equal the one worked out afresh from the local placements.
    /// </summary>
    private sealed class Tree
    {
        /// <summary>
        /// Each version is kept with the world matrix recomputed at that moment, so the final check
        /// can tell whether the transform has moved since.
        /// </summary>
        private readonly List<(Transform T, int Version, Matrix4x4 World)> versionReads = new();

        public Tree()
        {
            Grandparent = Make("grandparent", null, new Vector3(1, 2, 0), 30, 2);
            Parent = Make("parent", Grandparent, new Vector3(3, 0, 1), 45, 1);
            Child = Make("child", Parent, new Vector3(1, 1, 0), -20, 0.5f);
            Other = Make("other", null, new Vector3(-5, 0, 0), 90, 0.5f);
        }

        public Transform Grandparent { get; }
        public Transform Parent { get; }
        public Transform Child { get; }
        public Transform Other { get; }

        public IEnumerable<Transform> All => new[] { Grandparent, Parent, Child, Other };

        private static Transform Make(string name, Transform? parent, Vector3 position, float degrees, float scale)
        {
            var t = new GameObject(name).Transform;
            // The parent is set first and the local values after it, so they stand exactly as
            // given, relative to that parent.
            t.SetParent(parent, false);
            t.LocalPosition = position;
            t.LocalRotation = MathUtil.AboutZ(degrees);
            t.LocalScale = new Vector3(scale, scale, 1);
            return t;
        }

        /// <summary>Reads every world value of <paramref name="t"/>, filling its caches.</summary>
        public static void Read(Transform t)
        {
            // The results are dropped; what counts is that a later change which fails to clear a
            // cache leaves a stale value for the final check to find.
            _ = t.Position;
            _ = t.Rotation;
            _ = t.LossyScale;
            _ = t.LocalToWorld;
            _ = t.InverseTransformPoint(Vector3.One);
            _ = t.GameObject.ActiveInHierarchy;
        }

        /// <summary>Reads the version as physics does; <see cref="AssertMatchesDefinition"/> then checks it moved with the placement.</summary>
        public void ReadVersion(Transform t) => versionReads.Add((t, t.Version, WorldOf(t)));

        public void AssertMatchesDefinition()
        {
            foreach (var (t, version, world) in versionReads)
            {
                // A version must differ once the placement has changed; one that changes without a
                // move is accepted.
                if (WorldOf(t) != world)
                {
                    Assert.NotEqual(version, t.Version);
                }
            }
            foreach (var t in All)
            {
                var name = t.GameObject.Name;
                // Compared without tolerance, so the helpers below must do the same float
                // operations in the same order as Transform; an equivalent reordering could fail
                // by rounding.
                Assert.True(WorldOf(t) == t.LocalToWorld, name + " matrix");
                Assert.True(PositionOf(t) == t.Position, name + " position");
                Assert.True(RotationOf(t) == t.Rotation, name + " rotation");
                Assert.True(ScaleOf(t) == t.LossyScale, name + " scale");
                Matrix4x4.Invert(WorldOf(t), out var inverse);
                Assert.True(Vector3.Transform(new Vector3(1, 2, 3), inverse) == t.InverseTransformPoint(new Vector3(1, 2, 3)), name + " inverse");
                Assert.True(ActiveOf(t) == t.GameObject.ActiveInHierarchy, name + " active in hierarchy");
            }
        }

        private static Matrix4x4 WorldOf(Transform t)
        {
            // Vectors multiply from the left, so scale applies first, then rotation, then
            // translation, and the parent's matrix goes on the right.
            var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is null ? m : m * WorldOf(t.Parent);
        }

        private static Vector3 PositionOf(Transform t) => t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, WorldOf(t.Parent));

        private static Quaternion RotationOf(Transform t) => t.Parent is null ? t.LocalRotation : Quaternion.Normalize(RotationOf(t.Parent) * t.LocalRotation);

        /// <summary>
        /// Multiplies axis by axis and ignores rotation: the child starts at 0.5 * 1 * 2 = 1 in x
        /// and y.
        /// </summary>
        private static Vector3 ScaleOf(Transform t) => t.Parent is null ? t.LocalScale : t.LocalScale * ScaleOf(t.Parent);

        /// <summary>
        /// An object is active in the hierarchy when its own switch and those of its ancestors are
        /// on.
        /// </summary>
        private static bool ActiveOf(Transform t) => t.GameObject.ActiveSelf && (t.Parent is null || ActiveOf(t.Parent));
    }

    /// <summary>
    /// The second argument is the frame host, which only the destruction case uses.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree, FrameStepper>> Cases = new()
    {
        ["moving a parent after reading the child"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.Parent.LocalPosition += new Vector3(2, -1, 0);
        },
        ["moving the grandparent of a child written but not read since"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.Child.LocalPosition = new Vector3(4, 4, 0);
            // The child is already out of date here, and the grandparent's move must still reach
            // it.
            x.Grandparent.Position = new Vector3(-3, 1, 0);
        },
        ["moving the grandparent twice after only the child's version was read"] = (x, _) =>
        {
            x.Child.Position = new Vector3(2, 2, 0);
            // WorldOf works from local values, so the version is the one cached thing read. The
            // second move below finds the child already out of date, yet the version must still
            // end up different from this one.
            x.ReadVersion(x.Child);
            x.Grandparent.Position = new Vector3(-3, 1, 0);
            x.Grandparent.Position = new Vector3(-4, 1, 0);
        },
        ["turning and scaling the grandparent after reading the parent only"] = (x, _) =>
        {
            Tree.Read(x.Parent);
            x.ReadVersion(x.Child);
            x.Grandparent.LocalRotation = MathUtil.AboutZ(-60);
            // An uneven scale above a parent turned by 45 degrees skews the child's matrix, which
            // a position, rotation and scale alone could not reproduce.
            x.Grandparent.LocalScale = new Vector3(3, 1, 1);
        },
        ["world setters of a child under a turned and scaled parent"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.Child.Position = new Vector3(7, -2, 0);
            x.Child.Rotation = MathUtil.AboutZ(10);
            // Replaces the 10 degree rotation; each setter has to convert its world value into a
            // local one through the parent.
            x.Child.EulerAngles = new Vector3(0, 0, 75);
        },
        ["reparenting with the world placement kept"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.ReadVersion(x.Child);
            x.Child.SetParent(x.Other, worldPositionStays: true);
            // The grandparent is no longer an ancestor of the child, so this move must leave the
            // child where it is.
            x.Grandparent.Position = Vector3.Zero;
        },
        ["reparenting with the local placement kept, then moving the new parent"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.Child.SetParent(x.Other, worldPositionStays: false);
            // Fills the caches again under the new parent, so the move below has something to make
            // stale.
            Tree.Read(x.Child);
            x.ReadVersion(x.Child);
            x.Other.LocalPosition = new Vector3(0, 5, 0);
        },
        ["reparenting a subtree to the top level"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.Parent.SetParent(null);
            // The child left along with its parent, so neither may follow the old grandparent.
            x.Grandparent.Position = new Vector3(9, 9, 0);
        },
        ["deactivating and reactivating the grandparent"] = (x, _) =>
        {
            Tree.Read(x.Child);
            x.Grandparent.GameObject.SetActive(false);
            Assert.False(x.Child.GameObject.ActiveInHierarchy);
            // The parent is already inactive through the grandparent, but its own switch must be
            // remembered: with the grandparent back on, parent and child stay inactive.
            x.Parent.GameObject.SetActive(false);
            x.Grandparent.GameObject.SetActive(true);
        },
        ["reparenting under an inactive parent, then activating it"] = (x, _) =>
        {
            x.Other.GameObject.SetActive(false);
            // Caches the child as active, so moving it under the inactive parent has to overturn
            // that value.
            Tree.Read(x.Child);
            x.Child.SetParent(x.Other);
            Assert.False(x.Child.GameObject.ActiveInHierarchy);
            x.Other.GameObject.SetActive(true);
        },
        ["destroying the parent detaches it and its child"] = (x, host) =>
        {
            Tree.Read(x.Child);
            x.Grandparent.GameObject.SetActive(false);
            EngineObject.Destroy(x.Parent.GameObject);
            // The destruction is checked after a frame has run. The final comparison still reads
            // the destroyed transforms, whose world values must then match their detached state.
            host.RunFrames(1);
            Assert.False(x.Child.IsAlive);
            Assert.Null(x.Child.Parent);
        },
    };

    /// <summary>
    /// Takes its names from the dictionary, so a new entry in Cases becomes a test by itself.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Cached_world_placement_and_active_state_follow_every_change(string name)
    {
        using var host = new FrameStepper();
        var tree = new Tree();
        // Starts each case with full caches throughout the tree; the reads inside a case refill
        // what its own changes have cleared.
        foreach (var t in tree.All)
        {
            Tree.Read(t);
        }
        Cases[name](tree, host);
        tree.AssertMatchesDefinition();
    }

    /// <summary>Counts its enable hooks and switches another object along with its own.</summary>
    private sealed class Follower : Behaviour
    {
        /// <summary>
        /// Left null, the follower only counts; otherwise its hooks start a nested switch inside
        /// the one that called them.
        /// </summary>
        public GameObject? AlsoSwitch;
        public int Enables;
        public int Disables;

        protected override void OnEnable()
        {
            Enables++;
            AlsoSwitch?.SetActive(true);
        }

        protected override void OnDisable()
        {
            Disables++;
            AlsoSwitch?.SetActive(false);
        }
    }

    [Fact]
    public void Switching_a_warm_subtree_on_and_off_allocates_nothing_even_when_hooks_switch_other_objects()
    {
        using var host = new FrameStepper();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<BoxCollider>();
        var leaf = grandchild.AddComponent<Follower>();
        var other = new GameObject("other");
        var otherFollower = other.AddComponent<Follower>();
        // The child's hooks switch another object while the root's subtree is being walked.
        child.AddComponent<Follower>().AlsoSwitch = other;
        host.RunFrames(2);

        // Each round ends with the root on, so rounds can follow one another and the test finishes
        // active.
        void Switch(int times)
        {
            for (var i = 0; i < times; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
        }

        // Warm-up rounds let one-time work, such as compiling methods and growing buffers, happen
        // before the measurement.
        Switch(10);
        // Counts this thread's allocations alone, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Switch(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One enable from start-up, 10 from the warm-up and 100 measured make 111; start-up has no
        // disable, hence 110 below.
        Assert.Equal(111, leaf.Enables);
        Assert.Equal(110, leaf.Disables);
        // This object lies outside the root's subtree, so its 110 disables come from the child's
        // hook, once per round.
        Assert.Equal(110, otherFollower.Disables);
        Assert.True(other.ActiveInHierarchy);
    }
}
