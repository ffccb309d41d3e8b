/*
 * Checks the tween engine by stepping a simulated game frame by frame and comparing values,
 * handles and callbacks after a known number of frames. Each test makes its own FrameStepper
 * before it touches any engine object, because tweens, scenes and time belong to the running host,
 * and disposes it at the end. Frame counts in the tests rest on 60 frames to a second, so 0.5 s is
 * 30 frames. Plain numbers are tweened through the Value helper, transforms through the ScaleTo,
 * MoveTo and RotateTo calls. Completion callbacks add to counters or lists, which shows both
 * whether and how often they ran.
 */
using System.Numerics;

namespace Salvo.Engine.Tests;

public class TweenTests
{
    /// <summary>A number behind a getter and a setter made once, as game code caches them.</summary>
    private sealed class Value
    {
        public float Current;
        /// <summary>
        /// Counts writes made through Set only; a test that assigns Current directly leaves it
        /// unchanged, so a standing count proves that the tween has stopped writing.
        /// </summary>
        public int Sets;
        public readonly Func<float> Get;
        public readonly Action<float> Set;

        public Value(float start)
        {
            Current = start;
            Get = () => Current;
            Set = v =>
            {
                Current = v;
                Sets++;
            };
        }
    }

    /// <summary>
    /// An empty component that can be destroyed on its own while its game object lives on.
    /// </summary>
    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// The filter is lazy: it reads the host's logs when the result is enumerated, not when this is
    /// called.
    /// </summary>
    private static IEnumerable<LogEntry> Errors(FrameStepper host) => host.Logs.Where(l => l.Level == LogLevel.Error);

    /// <summary>
    /// The frame count is (duration + delay) × 60, but at least 1: 0.5 s + 0.5 s gives 60 frames,
    /// while a tween with neither still needs one tick to write its end value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0.1f, 0f, 6)]
    [InlineData(1f, 0f, 60)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(0f, 0.25f, 15)]
    public void Tween_lands_exactly_on_its_end_value_in_the_frame_its_time_is_up(float duration, float delay, int frames)
    {
        using var host = new FrameStepper();
        var value = new Value(2f);
        var completions = 0;
        var tween = Tweens.Float(value.Get, value.Set, 7.3f, duration).SetDelay(delay).OnComplete(() => completions++);

        // Stops one frame short of the end. For the one-frame case this runs no frame at all, so
        // the asserts below show that creating a tween of zero length neither writes the value nor
        // completes it.
        host.RunFrames(frames - 1);
        Assert.True(tween.IsActive);
        Assert.NotEqual(7.3f, value.Current);
        Assert.Equal(0, completions);

        host.RunFrames(1);
        Assert.False(tween.IsActive);
        // Compared without tolerance: the last write must be the end value itself, not an
        // interpolation that comes close to it.
        Assert.Equal(7.3f, value.Current);
        Assert.Equal(1, completions);

        host.RunFrames(5);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Each number is the eased progress at a quarter of the time. InQuad gives 0.25² = 0.0625 and
    /// OutQuad 1 − 0.75² = 0.4375; the null row sets no ease and expects the OutQuad number, which
    /// pins the default.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    [InlineData(Ease.InCubic, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.0625f)]
    [InlineData(Ease.OutBack, 0.8174097f)]
    [InlineData(Ease.InOutSine, 0.1464466f)]
    [InlineData(Ease.OutElastic, 0.9116117f)]
    [InlineData(null, 0.4375f)]
    public void Ease_shapes_the_value_along_the_way(Ease? ease, float expectedAtQuarter)
    {
        using var host = new FrameStepper();
        var value = new Value(10f);
        var tween = Tweens.Float(value.Get, value.Set, 14f, 1f);
        if (ease is { } e)
        {
            tween.SetEase(e);
        }

        host.RunFrames(15);
        // 15 frames are 0.25 s of the 1 s tween from 10 to 14, so InQuad expects 10 + 4 × 0.0625 =
        // 10.25.
        Assert.Equal(10f + 4f * expectedAtQuarter, value.Current, 3);
    }

    [Fact]
    public void Start_values_are_read_when_the_tween_starts_and_scale_from_sets_its_start_at_once()
    {
        using var host = new FrameStepper();
        var t = new GameObject("icon").Transform;
        t.LocalScale = new Vector3(2, 2, 1);
        var value = new Value(0f);

        Tweens.ScaleFrom(t, Vector3.Zero, 0.5f);
        Tweens.Float(value.Get, value.Set, 20f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // No frame has run yet, so the zero scale can only come from the ScaleFrom call itself.
        // Its end is the scale the transform had before, (2, 2, 1).
        Assert.Equal(Vector3.Zero, t.LocalScale);

        // Changed after the tween was made but before its delay is over. At frame 45 it is halfway
        // through its own 0.5 s: from 10 to 20 that is 15, whereas a start read at creation would
        // give 10.
        value.Current = 10f;
        host.RunFrames(45);
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
        Assert.Equal(15f, value.Current, 3);
    }

    [Fact]
    public void Completion_chains_start_their_tweens_in_the_next_tick_and_may_kill_others()
    {
        using var host = new FrameStepper();
        var t = new GameObject("badge").Transform;
        t.LocalScale = new Vector3(0.1f);
        var events = new List<string>();
        var other = Tweens.MoveTo(t, new Vector3(5, 0, 0), 10f).OnComplete(() => events.Add("other done"));
        var frameOfSecondStart = 0;
        // 0.8 s are 48 frames. The callback runs inside the tick that ends the first tween, and
        // there it kills one running tween and adds another, so the engine's update must bear both
        // changes while it is under way.
        Tweens.ScaleTo(t, new Vector3(2.5f), 0.8f).OnComplete(() =>
        {
            events.Add($"grown to {t.LocalScale.X}");
            other.Kill();
            frameOfSecondStart = Time.FrameCount;
            Tweens.ScaleTo(t, new Vector3(0.1f), 0.8f).OnComplete(() => events.Add($"shrunk to {t.LocalScale.X} at {Time.FrameCount - frameOfSecondStart}"));
        });

        host.RunFrames(48);
        Assert.Equal(["grown to 2.5"], events);
        // The shrinking tween already exists here but has not written yet; it takes its first step
        // in the next tick and therefore ends exactly 48 frames after this one.
        Assert.Equal(new Vector3(2.5f), t.LocalScale);
        Assert.False(other.IsActive);
        Assert.True(Tweens.IsTweening(t));

        host.RunFrames(48);
        // The list never gets "other done": a plain Kill ends a tween without running its
        // completion.
        Assert.Equal(["grown to 2.5", "shrunk to 0.1 at 48"], events);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Tween_runs_on_while_its_object_is_inactive()
    {
        using var host = new FrameStepper();
        var parent = new GameObject("panel");
        var child = new GameObject("label");
        child.Transform.SetParent(parent.Transform);
        // Deactivating the parent makes the child inactive in the hierarchy too, yet its tween
        // must still end on time, after 30 frames.
        parent.SetActive(false);
        var done = false;
        Tweens.MoveTo(child.Transform, new Vector3(1, 2, 3), 0.5f).OnComplete(() => done = true);

        host.RunFrames(30);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
    }

    public enum Death
    {
        ObjectDestroyed,
        TargetComponentDestroyed,
        SceneUnloaded,
    }

    [Theory]
    [InlineData(Death.ObjectDestroyed)]
    [InlineData(Death.TargetComponentDestroyed)]
    [InlineData(Death.SceneUnloaded)]
    public void Tween_ends_silently_when_its_target_dies_while_a_tween_without_target_goes_on(Death death)
    {
        using var host = new FrameStepper();
        var rt = host.Runtime;
        GameObject thing = null!;
        rt.Scenes.Add(0, "first", () => thing = new GameObject("thing"));
        rt.Scenes.Add(1, "second", () => new GameObject("other"));
        // Runs the first scene's builder, which assigns thing; the lines below would meet a null
        // without it.
        rt.LoadSceneNow(0);
        var marker = thing.AddComponent<Marker>();

        var value = new Value(0f);
        var free = new Value(0f);
        var completions = 0;
        // The component case needs a tween tied to the marker alone, since the object and its
        // transform survive there. The other cases use the transform's own tween.
        var onThing = death == Death.TargetComponentDestroyed
            ? Tweens.Float(value.Get, value.Set, 1f, 1f).SetTarget(marker)
            : Tweens.ScaleTo(thing.Transform, new Vector3(3f), 1f);
        onThing.OnComplete(() => completions++);
        // Adds 100 rather than 1, so that the single total tells the two tweens apart: 100 means
        // this one completed once and the one on the dying target not at all.
        var freeTween = Tweens.Float(free.Get, free.Set, 1f, 1f).OnComplete(() => completions += 100);
        host.RunFrames(20);

        switch (death)
        {
            case Death.ObjectDestroyed:
                EngineObject.Destroy(thing);
                break;
            case Death.TargetComponentDestroyed:
                EngineObject.Destroy(marker);
                break;
            case Death.SceneUnloaded:
                SceneLoader.LoadScene(1);
                break;
        }
        // One frame lets the destruction or scene load take effect before the snapshot. The 60
        // frames after it would bring both tweens past their 1 s, so any further write or
        // completion would show.
        host.RunFrames(1);
        var setsAtDeath = value.Sets;
        var scaleAtDeath = thing.Transform.LocalScale;

        host.RunFrames(60);
        Assert.False(onThing.IsActive);
        Assert.Equal(setsAtDeath, value.Sets);
        Assert.Equal(scaleAtDeath, thing.Transform.LocalScale);
        Assert.False(freeTween.IsActive);
        Assert.Equal(1f, free.Current);
        Assert.Equal(100, completions);
        Assert.Empty(Errors(host));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        using var host = new FrameStepper();
        var scaled = new Value(0f);
        var unscaled = new Value(0f);
        var delayed = new Value(0f);
        Tweens.Float(scaled.Get, scaled.Set, 1f, 0.5f);
        Tweens.Float(delayed.Get, delayed.Set, 1f, 0.1f).SetDelay(0.1f);
        Tweens.Float(unscaled.Get, unscaled.Set, 1f, 0.5f).SetUnscaled();
        // Three frames are 0.05 s: the scaled tween is under way, while the delayed one is still
        // inside its 0.1 s delay. The freeze is thus tested both on running time and on waiting
        // time.
        host.RunFrames(3);
        var scaledBefore = scaled.Current;

        Time.TimeScale = 0;
        host.RunFrames(60);
        Assert.Equal(scaledBefore, scaled.Current);
        Assert.Equal(0f, delayed.Current);
        Assert.Equal(1f, unscaled.Current);

        Time.TimeScale = 1;
        // 3 frames before the freeze plus 27 now make the 30 that 0.5 s needs, so the frozen
        // frames must not have counted.
        host.RunFrames(27);
        Assert.Equal(1f, scaled.Current);
    }

    [Fact]
    public void A_stale_handle_changes_nothing_once_its_record_runs_another_tween()
    {
        using var host = new FrameStepper();
        var first = new Value(0f);
        var second = new Value(0f);
        var calls = new List<string>();
        var stale = Tweens.Float(first.Get, first.Set, 1f, 0f).OnComplete(() => calls.Add("first"));
        host.RunFrames(1);
        var live = Tweens.Float(second.Get, second.Set, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => calls.Add("second"));
        // The finished first tween is no longer counted, only the live one.
        Assert.Equal(1, host.Runtime.Tweens.Count);

        Assert.False(stale.IsActive);
        // Every call through the old handle must be ignored. If one reached the live tween, the
        // cubic ease would give 0.125 instead of 0.5 at half time, the delay would hold it back,
        // and the kill would end it at once.
        stale.SetEase(Ease.InCubic).SetDelay(5f).SetUnscaled().OnComplete(() => calls.Add("stale")).Kill(complete: true);
        default(Tween).SetEase(Ease.OutBack).Kill();
        Assert.False(default(Tween).IsActive);
        Assert.True(live.IsActive);

        host.RunFrames(15);
        Assert.Equal(0.5f, second.Current, 3);
        host.RunFrames(15);
        Assert.Equal(["first", "second"], calls);
    }

    /// <summary>
    /// Shortest drops whole turns and goes the nearer way: 270 becomes −90, and 2205 = 6 × 360 + 45
    /// becomes 45. FullAngle turns through the whole number given.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.FullAngle, 2205f, 2205f)]
    [InlineData(RotateMode.FullAngle, 270f, 270f)]
    [InlineData(RotateMode.FullAngle, -720f, -720f)]
    [InlineData(RotateMode.Shortest, 270f, -90f)]
    [InlineData(RotateMode.Shortest, 2205f, 45f)]
    public void Rotation_turns_through_the_angle_its_mode_asks_and_rests_at_the_end_angle(RotateMode mode, float endZ, float expectedTurn)
    {
        using var host = new FrameStepper();
        var t = new GameObject("wheel").Transform;
        Tweens.RotateTo(t, new Vector3(0, 0, endZ), 1f, mode).SetEase(Ease.Linear);

        var turned = 0f;
        var previous = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            host.RunFrames(1);
            var z = t.LocalEulerAngles.Z;
            // Sums the signed change of each frame, because the angle read back may wrap round.
            // This works only while a frame turns less than half a circle; the fastest case turns
            // 2205 / 60 = 36.75 degrees.
            turned += MathUtil.Signed(z - previous);
            previous = z;
        }
        Assert.Equal(expectedTurn, turned, 0.05f);
        var rest = t.LocalEulerAngles;
        Assert.Equal(0f, MathUtil.Signed(rest.X), 0.01f);
        Assert.Equal(0f, MathUtil.Signed(rest.Y), 0.01f);
        Assert.Equal(0f, MathUtil.Signed(rest.Z - endZ), 0.01f);
        Assert.False(Tweens.IsTweening(t));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillAll_ends_every_tween_on_an_object_and_completes_them_when_asked(bool complete)
    {
        using var host = new FrameStepper();
        var go = new GameObject("card");
        var bystander = new GameObject("bystander").Transform;
        var value = new Value(0f);
        var completions = 0;
        Tweens.ScaleTo(go.Transform, new Vector3(2f), 1f).OnComplete(() => completions++);
        Tweens.MoveTo(go.Transform, new Vector3(4, 0, 0), 1f).OnComplete(() => completions++);
        Tweens.Float(value.Get, value.Set, 1f, 1f).SetTarget(go).OnComplete(() => completions++);
        var untouched = Tweens.MoveTo(bystander, Vector3.One, 1f);
        host.RunFrames(10);

        // The object is named here, but two of the three tweens run on its transform and one has
        // the object itself as target; all three must be found and counted.
        Assert.Equal(3, Tweens.KillAll(go, complete));
        Assert.False(Tweens.IsTweening(go));
        Assert.True(untouched.IsActive);
        // Checked before another frame runs, so completing must set the end values and run the
        // callbacks within the KillAll call.
        Assert.Equal(complete ? 3 : 0, completions);
        Assert.Equal(complete, go.Transform.LocalScale == new Vector3(2f));
        Assert.Equal(complete, value.Current == 1f);

        host.RunFrames(60);
        Assert.Equal(complete ? 3 : 0, completions);
        Assert.Equal(Vector3.One, bystander.LocalPosition);
    }

    [Fact]
    public void A_failing_setter_or_completion_is_logged_with_its_target_and_ends_only_its_own_tween()
    {
        using var host = new FrameStepper();
        var broken = new GameObject("broken");
        var noisy = new GameObject("noisy").Transform;
        var healthy = new Value(0f);
        var completions = new List<string>();
        var throwing = Tweens.Float(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f)
            .SetTarget(broken)
            .OnComplete(() => completions.Add("broken"));
        Tweens.ScaleTo(noisy, new Vector3(2f), 0.25f).OnComplete(() => throw new InvalidOperationException("completion"));
        Tweens.Float(healthy.Get, healthy.Set, 1f, 0.5f).OnComplete(() => completions.Add("healthy"));

        host.RunFrames(31);
        Assert.False(throwing.IsActive);
        Assert.Equal(["healthy"], completions);
        Assert.Equal(1f, healthy.Current);
        Assert.Equal(new Vector3(2f), noisy.LocalScale);
        var errors = Errors(host).Select(l => l.Message).ToList();
        // The setter throws at its first write. Exactly two errors after 31 frames show that its
        // tween was ended then, not tried again in each frame, and that the other failure was
        // logged once.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("'broken'", StringComparison.Ordinal) && m.Contains("setter", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("'noisy'", StringComparison.Ordinal) && m.Contains("completion", StringComparison.Ordinal));
    }
}
