using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The prize wheel's panel. Until the wheel arrives it shows a "coming soon" card with a close button;
/// entering it pauses the gameplay and leaving it resumes, as the real wheel will.
/// </summary>
public class LuckyDrawPanel : UIRoot
{
    private int count;

    /// <summary>Draws taken today, loaded from the save when the wheel is first opened in a level (0 before).</summary>
    public int Count
    {
        get => count;
        set => count = value;
    }

    /// <summary>Whether <see cref="Count"/> holds the stored value (the wheel has loaded it in this level); only then is it saved at quit.</summary>
    public bool CountLoaded { get; private set; }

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
        if (UIManager.Instance is { } ui)
        {
            ui.IsOnUI = true;
        }
    }

    public override void Exit() => GameManager.Instance?.SetOnUIFalse();
}
