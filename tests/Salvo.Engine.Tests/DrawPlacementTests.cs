/*
 * Tests two things apart: that draw offsets change where an object is drawn without moving it, and
 * that an audio source passes its volume and pitch to the output installed in the runtime. Each
 * test opens a FrameStepper before it makes objects. The audio test swaps one output double for
 * another on the same source.
 */
using System.Numerics;

namespace Salvo.Engine.Tests;

public class DrawPlacementTests
{
    [Fact]
    public void Draw_offsets_add_down_the_tree_less_the_views_and_leave_placement_and_colliders_alone()
    {
        using var host = new FrameStepper();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 0);
        parent.LocalRotation = MathUtil.AboutZ(90);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.GameObject.AddComponent<BoxCollider>();
        var camera = new GameObject("camera").Transform;
        host.RunFrames(1);
        // Read before the offsets are set, as the baseline for the drawn and the undrawn
        // placement.
        var world = child.LocalToWorld;
        var position = child.Position;

        parent.DrawOffset = new Vector3(0, -1, 0);
        child.DrawOffset = new Vector3(0.5f, 0, 0);
        camera.DrawOffset = new Vector3(0.25f, 0.25f, 0);
        host.RunFrames(1);

        // Offsets add in world axes: the parent's quarter turn does not turn the child's 0.5 along
        // x.
        Assert.Equal(new Vector3(0.5f, -1, 0), DrawPlacement.Offset(child));
        // The camera's own offset is taken away: 0.5 - 0.25 = 0.25 and -1 - 0.25 = -1.25.
        Assert.Equal(new Vector3(0.25f, -1.25f, 0), DrawPlacement.Offset(child, camera));
        Assert.Equal(position + new Vector3(0.25f, -1.25f, 0), DrawPlacement.Position(child, camera));
        var drawn = DrawPlacement.World(child, camera);
        Assert.Equal(world.Translation + new Vector3(0.25f, -1.25f, 0), drawn.Translation);
        // With translation blanked on both sides, this compares rotation and scale alone.
        Assert.Equal(world with { M41 = 0, M42 = 0, M43 = 0 }, drawn with { M41 = 0, M42 = 0, M43 = 0 });
        Assert.Equal(world, child.LocalToWorld);
        // Aimed at the position without offsets, where the collider must still be.
        Assert.True(Physics.Raycast(new Ray(new Vector3(position.X, position.Y, -5), Vector3.UnitZ), out var hit, 10, -1));
        Assert.Same(child, hit.Transform);
    }

    private sealed class Recorder : IAudioOutput
    {
        public readonly List<(float Volume, float Pitch)> Plays = new();

        public bool Available => true;

        public float MasterVolume { get; set; } = 1f;

        public void Play(AudioClip clip, float volume) => Plays.Add((volume, 1f));

        public void Play(AudioClip clip, float volume, float pitch) => Plays.Add((volume, pitch));
    }

    /// <summary>
    /// Leaves out the pitch overload, so a pitched play reaches this counter through the
    /// interface's default method.
    /// </summary>
    private sealed class PitchBlind : IAudioOutput
    {
        public int Plays;

        public bool Available => true;

        public float MasterVolume { get; set; } = 1f;

        public void Play(AudioClip clip, float volume) => Plays++;
    }

    [Fact]
    public void A_source_plays_at_its_pitch_and_an_output_without_pitch_still_plays()
    {
        using var host = new FrameStepper();
        var recorder = new Recorder();
        host.Runtime.Audio = recorder;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tick", new float[100], 44100);
        source.Play();
        source.Volume = 0.5f;
        source.Pitch = 1.25f;
        source.Play();
        Assert.Equal(new[] { (1f, 1f), (0.5f, 1.25f) }, recorder.Plays);

        var blind = new PitchBlind();
        host.Runtime.Audio = blind;
        // The source still has pitch 1.25 here, so this is a pitched play.
        source.Play();
        Assert.Equal(1, blind.Plays);
    }
}
