using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The reward-tips popup on "PrizeTipsPanel": shows what the prize wheel paid. The UI manager only shows and hides its object.</summary>
public class TipsManager : Behaviour
{
    public static TipsManager? Instance;

    protected override void Awake() => Instance ??= this;

    public void ShowHint(int i, string tips, float delay) { }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
