using System.Globalization;
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// Shows on the spin button whether a spin can be had. With draws left it is green with the video mark and "SPIN!";
/// with none left it turns grey, drops the mark and counts down to the new period ("MORE IN 5:12:03"), after which
/// the wheel gives its draws back as it does on opening. A press then still answers with the no-draws tip.
/// </summary>
public class SpinButtonLook : Behaviour
{
    public LuckyDrawPanel? wheel;
    public Image? face;
    public Image? badge;
    public Text? word;

    private static readonly Color Dim = new(0.85f, 0.87f, 0.9f, 1f);

    private bool? available;
    private float refillAt;
    private int shownSeconds = -1;

    protected override void OnEnable()
    {
        available = null;
    }

    protected override void Update()
    {
        if (wheel is null)
        {
            return;
        }
        var now = wheel.Count > 0;
        if (now != available)
        {
            available = now;
            Show(now);
        }
        if (now)
        {
            return;
        }
        var left = refillAt - Time.UnscaledTime;
        if (left <= 0f)
        {
            wheel.CheckPrizeCount();
            // A check that comes a hair early tries again a second later.
            refillAt = Time.UnscaledTime + 1f;
            return;
        }
        var seconds = (int)MathF.Ceiling(left);
        if (seconds != shownSeconds && word is not null)
        {
            shownSeconds = seconds;
            word.Value = string.Format(CultureInfo.InvariantCulture, "MORE IN {0}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
        }
    }

    private void Show(bool canSpin)
    {
        face?.Sprite = Sprites.Button(canSpin ? ButtonColor.Green : ButtonColor.Gray);
        badge?.GameObject.SetActive(canSpin);
        shownSeconds = -1;
        if (word is null)
        {
            return;
        }
        // Without the video mark the words have the button's whole width.
        ((RectTransform)word.Transform).Stretch(canSpin ? 150 : 30, 6, canSpin ? 40 : 30, 66);
        word.FontSize = canSpin ? 86 : 54;
        word.Color = canSpin ? Color.White : Dim;
        if (canSpin)
        {
            word.Value = "SPIN!";
            return;
        }
        var hours = GameManager.Instance?.HoursToNextPeriod() ?? double.NaN;
        // Without the day's time stamp the wheel cannot say when; it says the rule.
        refillAt = double.IsNaN(hours) ? float.PositiveInfinity : Time.UnscaledTime + (float)(hours * 3600.0);
        word.Value = "MORE TOMORROW";
    }
}
