/*
 * Ends the level on a trigger contact with a collider carrying one of three obstacle tags: it
 * opens the lose panel, then stops the aiming and the shooter, and latches IsLost, which nothing
 * here resets.
 */
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The lose line: the first obstacle that rises into it loses the level.</summary>
public class LoseGame : Behaviour
{
    public RotateGun? rotateGun;
    public SpawnBalls? spawnBalls;
#pragma warning disable IDE0052 // taken in Init as the record layout says; the loss opens the panel through the UI manager
    private GameObject? loseGamePanel;
#pragma warning restore IDE0052

    public bool IsLost { get; private set; }

    public void Init() => loseGamePanel = UIManager.Instance?.loseGamePanel?.GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("ObstacleBox") && !other.CompareTag("ObstacleLozenge") && !other.CompareTag("ObstacleCircle"))
        {
            return;
        }
        GameManager.Instance?.SetOnUITrue();
        UIManager.Instance?.OpenPanel(Panel.LoseGamePanel);
        if (rotateGun is not null)
        {
            // RotateGun checks this flag before it turns the gun by pointer, keys or pad.
            rotateGun.isRotating = false;
        }
        // CanFire needs the shooter active in the hierarchy, so a later Release starts no salvo.
        spawnBalls?.GameObject.SetActive(false);
        IsLost = true;
        Log.Info("You Lose!");
    }
}
