using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The gun shop's panel. Until the shop's goods arrive it shows a "coming soon" card with a close button;
/// entering it pauses the gameplay and leaving it resumes, as the real shop will.
/// </summary>
public class ShopPanel : UIRoot
{
    private bool opened;

    public override void Init()
    {
        if (Transform.Find("Card/Btn_Close")?.GameObject.GetComponent<Button>() is { } close)
        {
            close.onClick.AddListener(() => SetWndState(false, false, true, false));
        }
        Inter();
        base.Init();
    }

    public override void Inter()
    {
        opened = true;
        if (UIManager.Instance is { } ui)
        {
            ui.IsOnUI = true;
        }
    }

    public override void Exit() => GameManager.Instance?.SetOnUIFalse();

    /// <summary>Saves the shop's gun flags at quit; a shop not opened in this level has nothing to save and touches nothing.</summary>
    public void BeforeExitSaveData()
    {
        if (!opened)
        {
            return;
        }
    }
}
