/*
 * Answers ad requests without showing an ad: an interstitial request is only logged, a reward
 * request calls failedCB at once.
 */
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The persistent ads manager (being built).</summary>
public class KavoAdsManager : Behaviour
{
    public static KavoAdsManager? Instance;

    public void ShowInterPageAd()
    {
        Log.Info("Interstitial requested.");
    }

    public void ShowRewardAd(Action? actionCallback, Action? failedCB)
    {
        failedCB?.Invoke();
    }
}
