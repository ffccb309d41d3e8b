using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The reward-tips popup, "PrizeTipsPanel", under the UI root; the coins it pays fly to the HUD's coin icon.</summary>
internal static class TipsTemplate
{
#pragma warning disable IDE0060 // the coin burst's target, used once the burst is built
    public static void Build(Transform root, Transform coinTarget)
#pragma warning restore IDE0060
    {
        var tips = Ui.Element("PrizeTipsPanel", root);
        Ui.Rect(tips).Stretch();
        tips.AddComponent<TipsManager>();
        tips.SetActive(false);
    }
}
