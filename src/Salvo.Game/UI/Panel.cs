namespace Salvo.Game;

/// <summary>The panels that the UI manager opens and closes.</summary>
public enum Panel
{
    ShopPanel = 0,
    WinGamePanel = 1,
    LoseGamePanel = 2,
    LuckyDrawPanel = 3,
    PrizeTipPanel = 4,
    GuidancePanel = 5,
    All = 6,
    PausePanel = 7,
}
