using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>The prize wheel's panel, "LuckyDrawPanel", under the UI root.</summary>
internal static class WheelTemplate
{
    public static void Build(Transform root)
        => Ui.ComingSoon(root, "LuckyDrawPanel", "PRIZE WHEEL", Icons.Wheel, ButtonColor.Purple).AddComponent<LuckyDrawPanel>();
}
