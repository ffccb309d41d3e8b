using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// A soft shot sound for each fired ball, each a little different in pitch and loudness. Within one salvo the
/// shots grow quieter down to a floor, so a long salvo is a patter rather than a wall of noise; the output's few
/// voices per clip bound how many overlap.
/// </summary>
public class ShotSound : Behaviour
{
    public const float FirstVolume = 0.32f;

    /// <summary>The quietest a late shot of a long salvo gets, as a share of the first.</summary>
    public const float Floor = 0.35f;

    /// <summary>How much each further shot keeps of the one before (above the floor).</summary>
    public const float Duck = 0.8f;

    private SpawnBalls? spawnBalls;
    private AudioSource? source;
    private Action<GameObject>? onFired;
    private int salvo = -1;
    private int shot;
    private LookNoise noise = new(0x5407u);

    /// <summary>The volume of shot number <paramref name="index"/> (from 0) of a salvo, before its small random change.</summary>
    public static float VolumeOf(int index) => FirstVolume * (Floor + (1f - Floor) * MathF.Pow(Duck, index));

    protected override void Awake()
    {
        spawnBalls = GetComponent<SpawnBalls>();
        source = GameObject.AddComponent<AudioSource>();
        source.Clip = Sounds.Shot;
        onFired = OnFired;
        if (spawnBalls is not null)
        {
            spawnBalls.Fired += onFired;
        }
    }

    protected override void OnDestroy()
    {
        if (spawnBalls is not null && onFired is not null)
        {
            spawnBalls.Fired -= onFired;
        }
    }

    private void OnFired(GameObject ball)
    {
        if (source is null || spawnBalls is null)
        {
            return;
        }
        if (spawnBalls.SalvoId != salvo)
        {
            salvo = spawnBalls.SalvoId;
            shot = 0;
        }
        source.Volume = VolumeOf(shot++) * noise.Range(0.85f, 1f);
        source.Pitch = noise.Range(0.92f, 1.1f);
        source.Play();
    }
}
