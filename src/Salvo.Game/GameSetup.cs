using Salvo.Engine;

namespace Salvo.Game;

/// <summary>Registers the game's scenes and resources with a runtime. The host then loads build index 0.</summary>
public static class GameSetup
{
    public static void Install(Runtime runtime)
    {
    }
}
