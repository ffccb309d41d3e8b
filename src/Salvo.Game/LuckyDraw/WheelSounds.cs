using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The wheel's sounds: a tick each time a sector edge passes the pointer while the disc turns (so they come quickly
/// at first and slow with the wheel, a little lower in pitch as it slows), and a fanfare when it stops on the prize.
/// It follows the turning part from the angle every spin starts at (0) and counts the edges crossed from the turn
/// it has followed, so a frame that turns the disc past two edges ticks twice.
/// </summary>
public class WheelSounds : Behaviour
{
    /// <summary>Angle of one sector of the wheel.</summary>
    public const float SectorDegrees = 60f;

    /// <summary>The edges lie half a sector either side of each prize's rest angle.</summary>
    private const float EdgeOffset = SectorDegrees / 2f;

    /// <summary>Turning speed (degrees a second) at which the tick plays at its own pitch; slower ones play it lower.</summary>
    private const float FullSpeed = 1500f;

    public Transform? point;
    public AudioSource? tick;
    public AudioSource? fanfare;

    private bool turning;
    private float turned;
    private float lastAngle;

    /// <summary>Ticks played since the panel was made.</summary>
    public int Ticks { get; private set; }

    protected override void Update()
    {
        if (point is null)
        {
            return;
        }
        var now = Tweens.IsTweening(point);
        if (now && !turning)
        {
            // Every spin starts from rest at 0.
            turned = 0f;
            lastAngle = 0f;
        }
        if (now || turning)
        {
            Follow();
        }
        if (turning && !now)
        {
            fanfare?.Play();
        }
        turning = now;
    }

    private void Follow()
    {
        var angle = point!.LocalEulerAngles.Z;
        var step = ((angle - lastAngle + 540f) % 360f) - 180f;
        lastAngle = angle;
        if (step == 0f)
        {
            return;
        }
        var before = Edges(turned);
        turned += step;
        var crossed = Math.Abs(Edges(turned) - before);
        if (crossed == 0 || tick is null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        var speed = dt > 0f ? MathF.Abs(step) / dt : FullSpeed;
        tick.Pitch = 0.8f + (0.25f * MathF.Min(1f, speed / FullSpeed));
        for (var i = 0; i < crossed; i++)
        {
            tick.Play();
            Ticks++;
        }
    }

    /// <summary>How many sector edges lie between rest and <paramref name="degrees"/> turned (negative: clockwise).</summary>
    private static int Edges(float degrees)
    {
        var a = MathF.Abs(degrees);
        var n = a < EdgeOffset ? 0 : (int)MathF.Floor(((a - EdgeOffset) / SectorDegrees) + 1f + 1e-4f);
        return degrees < 0 ? -n : n;
    }

    /// <summary>Makes the tick and fanfare sources on <paramref name="go"/>, at levels under the game's other sounds.</summary>
    internal static WheelSounds AddTo(GameObject go, Transform point)
    {
        var sounds = go.AddComponent<WheelSounds>();
        sounds.point = point;
        sounds.tick = go.AddComponent<AudioSource>();
        sounds.tick.Clip = Sounds.Tick;
        sounds.tick.Volume = 0.55f;
        sounds.fanfare = go.AddComponent<AudioSource>();
        sounds.fanfare.Clip = Sounds.Fanfare;
        sounds.fanfare.Volume = 0.8f;
        return sounds;
    }
}
