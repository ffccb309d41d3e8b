/*
 * Checks when hooks, scene loads, routines and calls by name run, counted in exact frames of a
 * FrameStepper. Small behaviours record what happened to them: Recorder writes hook names to a
 * list shared by its instances, while Waiter and Timed keep the frame numbers at which they
 * resumed. A frame lasts a sixtieth of a second here, so 0.1 seconds takes six frames at normal
 * speed, and the expected numbers follow from that. The last test covers reparenting a transform
 * and needs no frames.
 */
using System.Collections;
using System.Numerics;

namespace Salvo.Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static, so entries survive from one test to the next. A test must clear the list before
        /// it creates a Recorder.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";

        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() => Calls.Add(Id + ".Update");
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add(Id + ".Quit");
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<int> ResumedAtFrame = new();

        public IEnumerator WaitTwice()
        {
            ResumedAtFrame.Add(Time.FrameCount);
            yield return new WaitForSeconds(0.1f);
            ResumedAtFrame.Add(Time.FrameCount);
            yield return null;
            ResumedAtFrame.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Hooks_run_in_engine_order_and_destroy_waits_for_end_of_frame()
    {
        Recorder.Calls.Clear();
        using var host = new FrameStepper();
        var go = new GameObject("a");
        // The instance is made first and then added, because AddComponent runs Awake at once and
        // Awake already needs the Id.
        var r = new Recorder { Id = "a" };
        go.AddComponent(r);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);

        // Start waits for the first frame and runs just before that frame's Update, so two frames
        // give one Start and two Updates.
        host.RunFrames(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // Destroy only marks the object. It lives through the next frame, gets one more Update,
        // and is disabled and destroyed at that frame's end.
        EngineObject.Destroy(go);
        Assert.True(go.IsAlive);
        host.RunFrames(1);
        Assert.False(go.IsAlive);
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Scene_load_awakes_after_whole_scene_exists_and_keeps_persistent_objects()
    {
        Recorder.Calls.Clear();
        using var host = new FrameStepper();
        var rt = host.Runtime;
        GameObject? keeper = null;
        rt.Scenes.Add(0, "first", () =>
        {
            keeper = new GameObject("keeper");
            EngineObject.DontDestroyOnLoad(keeper);
            new GameObject("x").AddComponent(new Recorder { Id = "x" });
            // While the scene is being built, AddComponent holds Awake back, unlike in the test
            // above. Awake can therefore find objects made later in the builder, such as y.
            Assert.Empty(Recorder.Calls);
            new GameObject("y");
        });
        rt.Scenes.Add(1, "second", () => new GameObject("z"));
        rt.LoadSceneNow(0);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Calls);

        // LoadScene takes effect in the next frame, so x can still be found right after the call;
        // LoadSceneNow above did its work before returning.
        SceneLoader.LoadScene(1);
        Assert.NotNull(GameObject.Find("x"));
        host.RunFrames(1);
        Assert.Null(GameObject.Find("x"));
        Assert.NotNull(GameObject.Find("z"));
        Assert.True(keeper!.IsAlive);
        Assert.Equal(1, SceneLoader.ActiveBuildIndex);
        Assert.Contains("x.OnDestroy", Recorder.Calls);
    }

    [Fact]
    public void Routine_waits_scaled_seconds_and_ends_when_object_is_deactivated()
    {
        using var host = new FrameStepper();
        var go = new GameObject("w");
        var w = go.AddComponent<Waiter>();
        host.RunFrames(1);
        var routine = w.StartRoutine(w.WaitTwice());
        // StartRoutine runs the routine up to its first yield before it returns, hence the entry
        // for the current frame, 1.
        Assert.Equal(new[] { 1 }, w.ResumedAtFrame);
        // Six frames make up the 0.1 seconds, so the wait ends in frame 7. The routine then yields
        // null and would go on in frame 8.
        host.RunFrames(6);
        Assert.Equal(new[] { 1, 7 }, w.ResumedAtFrame);
        // Deactivated between frames 7 and 8: the routine is ended for good and the third entry is
        // never written.
        go.SetActive(false);
        host.RunFrames(3);
        Assert.True(routine!.IsDone);
        Assert.Equal(new[] { 1, 7 }, w.ResumedAtFrame);
    }

    private sealed class Timed : Behaviour
    {
        public int ResumedAt = -1;
        public int Calls;

        public IEnumerator WaitTenth()
        {
            yield return new WaitForSeconds(0.1f);
            ResumedAt = Time.FrameCount;
        }

        public void Tick() => Calls++;
    }

    /// <summary>
    /// The frames needed are 0.1 × 60 / timeScale: 6 at normal speed, 12 at half and 3 at double.
    /// The routine starts at frame 0, so the frame it resumes in equals the number of frames run.
    /// </summary>
    [Theory]
    [InlineData(1.0, 6)]
    [InlineData(0.5, 12)]
    [InlineData(2.0, 3)]
    public void A_wait_counts_scaled_seconds(double timeScale, int frames)
    {
        using var host = new FrameStepper();
        host.Runtime.Clock.TimeScale = timeScale;
        var t = new GameObject("t").AddComponent<Timed>();
        t.StartRoutine(t.WaitTenth());
        // Stopping one frame short shows that the wait does not end early.
        host.RunFrames(frames - 1);
        Assert.Equal(-1, t.ResumedAt);
        host.RunFrames(1);
        Assert.Equal(frames, t.ResumedAt);
    }

    [Fact]
    public void Calls_by_name_repeat_while_the_object_is_inactive_until_cancelled()
    {
        using var host = new FrameStepper();
        var t = new GameObject("t").AddComponent<Timed>();
        t.InvokeRepeating(nameof(Timed.Tick), 0.1f, 0.1f);
        // Unlike a routine, a repeating call goes on while its object is inactive. Thirty frames
        // are 0.5 seconds, which gives calls at 0.1, 0.2, 0.3, 0.4 and 0.5.
        t.GameObject.SetActive(false);
        host.RunFrames(30);
        Assert.Equal(5, t.Calls);
        t.CancelInvoke(nameof(Timed.Tick));
        Assert.False(t.IsInvoking(nameof(Timed.Tick)));
        host.RunFrames(30);
        Assert.Equal(5, t.Calls);
        // An unknown name does not throw; it leaves one warning that names the method.
        t.Invoke("NoSuchMethod", 0.1f);
        Assert.Single(host.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("NoSuchMethod"));
    }

    private sealed class FaultyWait : Behaviour
    {
        public IEnumerator WaitOnBrokenTest()
        {
            // The test answers false in the early frames and throws from frame 3 on, so the error
            // arises while the engine polls the wait, not inside the routine's own code.
            yield return new WaitUntil(() => Time.FrameCount > 2 ? throw new InvalidOperationException("boom") : false);
        }
    }

    [Fact]
    public void A_wait_test_that_throws_ends_its_routine_with_an_error_and_the_frame_goes_on()
    {
        using var host = new FrameStepper();
        var f = new GameObject("f").AddComponent<FaultyWait>();
        var routine = f.StartRoutine(f.WaitOnBrokenTest());
        host.RunFrames(4);
        Assert.True(routine!.IsDone);
        Assert.Single(host.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        // Frame 4 was still reached after the failure in frame 3.
        Assert.Equal(4, Time.FrameCount);
    }

    [Fact]
    public void Transform_keeps_world_position_when_reparented()
    {
        using var host = new FrameStepper();
        var parent = new GameObject("p");
        // The parent is both moved and turned, so the child's local position has to be worked out
        // anew for its world position to stay at (3, 3). Keeping the old numbers as local ones
        // would shift it.
        parent.Transform.Position = new Vector3(1, 2, 0);
        parent.Transform.LocalRotation = MathUtil.AboutZ(90);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(3, 3, 0);
        child.Transform.SetParent(parent.Transform);
        Assert.Equal(3f, child.Transform.Position.X, 4);
        Assert.Equal(3f, child.Transform.Position.Y, 4);
        Assert.Same(child.Transform, parent.Transform.Find("c"));
        Assert.Equal(90f, child.Transform.Parent!.EulerAngles.Z, 3);
    }
}
