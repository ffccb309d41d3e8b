using System.Numerics;
using Salvo.Engine;

namespace Salvo.Engine.Tests;

public class HierarchyTests
{
    /// <summary>Counts its enable hooks and switches another object along with its own.</summary>
    private sealed class Follower : Behaviour
    {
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

        void Switch(int times)
        {
            for (var i = 0; i < times; i++)
            {
                root.SetActive(false);
                root.SetActive(true);
            }
        }

        Switch(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Switch(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(111, leaf.Enables);
        Assert.Equal(110, leaf.Disables);
        Assert.Equal(110, otherFollower.Disables);
        Assert.True(other.ActiveInHierarchy);
    }
}
