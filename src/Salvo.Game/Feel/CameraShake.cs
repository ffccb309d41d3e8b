using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// A small decaying shake of the camera's picture on breaks. It moves only the drawing (the camera's
/// <see cref="Transform.DrawOffset"/>), so the camera stays where the framing puts it and aiming reads it unmoved.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The largest shake, in world units, however many breaks come together.</summary>
    public const float MaxAmplitude = 0.12f;

    /// <summary>What one break adds.</summary>
    public const float KickAmplitude = 0.07f;

    /// <summary>Seconds for the shake to fall to about a third.</summary>
    public const float DecaySeconds = 0.12f;

    private float amplitude;
    private float phase;
    private LookNoise noise = new(0xC0FFEEu);

    public float Amplitude => amplitude;

    /// <summary>Starts or strengthens the shake.</summary>
    public void Kick()
    {
        amplitude = MathF.Min(MaxAmplitude, amplitude + KickAmplitude);
        phase = noise.Range(0f, 2f * MathF.PI);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (amplitude <= 0f)
        {
            return;
        }
        amplitude *= MathF.Exp(-dt / DecaySeconds);
        phase += dt * 55f;
        if (amplitude < 0.002f)
        {
            amplitude = 0f;
            Transform.DrawOffset = Vector3.Zero;
            return;
        }
        Transform.DrawOffset = new Vector3(MathF.Sin(phase) * amplitude, MathF.Cos(phase * 1.3f) * amplitude * 0.8f, 0f);
    }

    protected override void OnDisable()
    {
        amplitude = 0f;
        Transform.DrawOffset = Vector3.Zero;
    }
}
