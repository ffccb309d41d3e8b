using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The win panel's reward: the stars of the win (by turns against the level's par), the coins they pay shown as
/// "+N", and those coins bursting from the panel's coin into the HUD's coin counter, where they are credited.
/// Coins that have not arrived when the panel goes (the next level loads, the game quits) are credited then.
/// </summary>
public class WinPayout : Behaviour
{
    private static readonly Color EmptyStar = new(0.28f, 0.22f, 0.32f, 0.45f);
    private static readonly WaitForSecondsRealtime AfterPopIn = new(0.15f);

    public Image[] stars = [];
    public Text? coinLabel;
    public Text? bestLabel;
    public Transform? coinIcon;
    public Transform? hudCoin;
    public PanelIntro? intro;

    private int pending;
    private Action? credit;

    /// <summary>Coins of the last win that are not credited yet.</summary>
    public int Pending => pending;

    /// <summary>Stars and coins of the last win shown.</summary>
    public int Stars { get; private set; }

    public int Coins { get; private set; }

    /// <summary>Shows what a win of <paramref name="level"/> in <paramref name="turns"/> turns earned, keeps its best stars and sends its coins.</summary>
    public void Pay(int level, int turns)
    {
        Credit();
        // The daily level is judged by the par of the level of the rules it plays as.
        Stars = WinReward.StarsFor(level == PlayModes.DailyScene ? DailyLevel.LevelOf(DailyRun.Today()) : level, turns);
        Coins = WinReward.CoinsFor(Stars);
        // The modes beside the levels keep bests of their own (Modes.json), not stars.
        var best = PlayModes.IsMode(level) ? Stars : BestStarsStore.Record(level, Stars);
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i].Color = i < Stars ? Color.White : EmptyStar;
        }
        if (coinLabel is not null)
        {
            coinLabel.Value = "+" + Coins.ToString(CultureInfo.InvariantCulture);
        }
        if (bestLabel is not null)
        {
            bestLabel.Value = best > Stars ? "Best: " + best.ToString(CultureInfo.InvariantCulture) + " stars" : "";
        }
        pending = Coins;
        if (GameObject.ActiveInHierarchy)
        {
            StartRoutine(Fly());
        }
        else
        {
            Credit();
        }
    }

    private IEnumerator Fly()
    {
        while (intro is not null && !intro.IsShown)
        {
            yield return null;
        }
        yield return AfterPopIn;
        credit ??= Credit;
        if (UIManager.Instance?.tipMgr is { IsAlive: true } tips && coinIcon is not null && hudCoin is not null)
        {
            tips.FlyCoins(coinIcon, hudCoin, credit);
        }
        else
        {
            Credit();
        }
    }

    private void Credit()
    {
        if (pending == 0)
        {
            return;
        }
        var coins = pending;
        pending = 0;
        GameManager.CreditCoins(coins);
    }

    protected override void OnDisable() => Credit();

    protected override void OnApplicationQuit() => Credit();

    protected override void OnDestroy() => Credit();
}
