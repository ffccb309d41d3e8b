using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The prize wheel. Every spin is paid for by a rewarded video: the spin button asks the ads manager for one,
/// and only a video watched to the end takes a draw and turns the wheel (6 to 8 turns in 3 s onto a prize
/// drawn with fixed odds); when it stops, the reward-tips popup shows the prize and pays it. A player has 20
/// draws in each 24-hour period (saved in TC.json); after a paid spin the button sits under a 30-second
/// countdown. Two short tips answer a press that cannot spin: no draws left, or no video available.
/// </summary>
public class LuckyDrawPanel : UIRoot
{
    public const int MaxDraws = 20;
    private const int CooldownSeconds = 30;
    private const float SpinSeconds = 3f;
    private const float TipHalfSeconds = 0.4f;

    private static readonly WaitForSeconds FallbackDelay = new(3f);
    private static readonly Color Pressed = new(0.5f, 0.5f, 0.5f, 1f);

    public Sprite? spNoAD;
    public Sprite? spNoDraw;
    public Image? imgTip;
    private Text? txtCoin;
    private Button? btnClose;
    private Button? btnAdv;
    private Text? txtAdv;
    private Button? btnShop;
#pragma warning disable IDE0052 // the prize strip is held for the scene; no operation uses it
    private Transform? prizePanel;
#pragma warning restore IDE0052
    private Transform? point;
    public Text? txtTime;
    public Transform? cover;
    public Transform? btnCover;
#pragma warning disable CS0414, IDE0052 // set when a cooldown ends; nothing reads it yet
    private bool over;
#pragma warning restore CS0414, IDE0052
    private int count;
    private Prize prizeTemp;
    private int time = CooldownSeconds;
    private readonly ColorBlock clickCB = new(Color.White, Color.White, Pressed, Color.White, Color.White, 1f, 0.1f);

    private Action? spinDone;
    private TipPop? tipPop;

    /// <summary>Draws left in this period (never below 0 when read); writing keeps at most 20 and shows the draws used on the spin button.</summary>
    public int Count
    {
        get => count < 0 ? 0 : count;
        set
        {
            count = Math.Min(value, MaxDraws);
            if (txtAdv is not null)
            {
                txtAdv.Value = string.Format(CultureInfo.InvariantCulture, "({0}/20)", MaxDraws - count);
            }
        }
    }

    /// <summary>Whether <see cref="Count"/> holds the stored value (the wheel has loaded it in this level); only then is it saved at quit.</summary>
    public bool CountLoaded { get; private set; }

    /// <summary>The prize of the spin in progress; <see cref="Prize.None"/> when no spin is in progress.</summary>
    public Prize PrizeTemp
    {
        get => prizeTemp;
        set => prizeTemp = value;
    }

    /// <summary>The turning part of the wheel, once the panel has been opened.</summary>
    public Transform? Point => point;

    #region Panel hooks
    public override void Init()
    {
        var top = Transform.Find("TopPin");
        txtCoin = top?.Find("Img_Coin")?.Find("txtCoin")?.GameObject.GetComponent<Text>();
        btnClose = top?.Find("Btn_Close")?.GameObject.GetComponent<Button>();
        btnShop = top?.Find("Btn_Shop")?.GameObject.GetComponent<Button>();
        btnAdv = Transform.Find("Btn_Adv")?.GameObject.GetComponent<Button>();
        txtAdv = btnAdv is { Transform.ChildCount: > 0 } ? btnAdv.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        prizePanel = Transform.Find("ImgPrize");
        point = Transform.Find("Draw")?.Find("ImgPanel");
        SetBtn();
        prizeTemp = Prize.None;
        if (GameManager.Instance is { } gm)
        {
            gm.totalCoinAction += SetCoinText;
            SetCoinText(gm.TotalCoin);
        }
        Inter();
        base.Init();
    }

    public override void Inter()
    {
        imgTip?.GameObject.SetActive(false);
        if (UIManager.Instance is { } ui)
        {
            ui.IsOnUI = true;
        }
        if (GameManager.Instance is { } gm)
        {
            Count = gm.GetPrizeCount();
            CountLoaded = true;
        }
        CheckPrizeCount();
    }

    public override void Exit()
    {
        GameManager.Instance?.SavePrizeCount(Count);
        GameManager.Instance?.SetOnUIFalse();
    }
    #endregion

    #region Buttons
    private void SetBtn()
    {
        if (btnAdv is not null)
        {
            btnAdv.Colors = clickCB;
            btnAdv.onDown.AddListener(() => txtAdv?.Color = Pressed);
            btnAdv.onUp.AddListener(() => txtAdv?.Color = Color.White);
            btnAdv.onClick.AddListener(OnSpinPressed);
        }
        btnShop?.onClick.AddListener(() =>
        {
            UIManager.Instance?.OpenPanel(Panel.ShopPanel);
            SetWndState(false, false, true, false);
        });
        btnClose?.onClick.AddListener(() => SetWndState(false, false, true, false));
    }

    /// <summary>The spin button: with draws left it asks for a rewarded video, and the fallback frees the button after 3 s whatever comes of it.</summary>
    private void OnSpinPressed()
    {
        SetAdvEnabled(false);
        if (count <= 0)
        {
            SetAdvEnabled(true);
            SetTips(2);
            return;
        }
        if (KavoAdsManager.Instance is not { } ads)
        {
            Log.Warning("No ads manager exists; the spin is not granted.");
            SetNoAdTip();
            return;
        }
        try
        {
            ads.TessmarqSdk.Call(KavoAdsManager.updateLuckWheel);
        }
        catch (JavaException e)
        {
            Log.Error("updateLuckWheel could not be reported: " + e.Message);
        }
        StartRoutine(nameof(ActiveBtnAdv));
        ads.ShowRewardAd(OnVideoWatched, SetNoAdTip);
    }

    /// <summary>A video was watched to the end: the spin is paid, the wheel turns and the cooldown starts.</summary>
    private void OnVideoWatched()
    {
        cover?.GameObject.SetActive(true);
        btnCover?.GameObject.SetActive(true);
        BeginLuckyDraw();
        InvokeRepeating(nameof(UpdateTime), 0, 1);
    }

    private IEnumerator ActiveBtnAdv()
    {
        yield return FallbackDelay;
        SetAdvEnabled(true);
        SetTips(1);
    }

    /// <summary>One step of the cooldown, every second from the paid spin; the 31st step ends it.</summary>
    private void UpdateTime()
    {
        if (txtTime is not null)
        {
            txtTime.Value = string.Format(CultureInfo.InvariantCulture, "{0}s", time);
        }
        time--;
        if (time >= 0)
        {
            return;
        }
        txtTime?.Value = "0s";
        time = CooldownSeconds;
        over = true;
        SetAdvEnabled(true);
        CancelInvoke(nameof(UpdateTime));
        cover?.GameObject.SetActive(false);
        txtTime?.Value = "30s";
    }

    /// <summary>
    /// A new 24-hour period gives all the draws back: checked on opening the panel, and by the spin button when
    /// its count-down runs out while the panel is open.
    /// </summary>
    internal void CheckPrizeCount()
    {
        if (GameManager.Instance is { } gm && gm.CheckTime())
        {
            Count = MaxDraws;
        }
    }

    private void SetAdvEnabled(bool enabled)
    {
        if (btnAdv is not null)
        {
            btnAdv.Enabled = enabled;
        }
    }

    private void SetCoinText(int total)
    {
        if (txtCoin is not null)
        {
            txtCoin.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", total);
        }
    }
    #endregion

    #region Tips
    public void SetNoAdTip() => SetTips(1);

    /// <summary>Plays a tip: 1 no video available, 2 no draws left. The spin button is blocked while it plays (0.8 s).</summary>
    public void SetTips(int context)
    {
        SetAdvEnabled(false);
        var sprite = context switch
        {
            2 => spNoDraw,
            1 => spNoAD,
            _ => null,
        };
        if (sprite is null || imgTip is null)
        {
            return;
        }
        imgTip.Sprite = sprite;
        imgTip.SetNativeSize();
        SetAni(imgTip.Transform);
    }

    private void SetAni(Transform trans)
    {
        // A tip started while another plays takes over its tweens.
        Tweens.KillAll(trans);
        tipPop ??= new TipPop(trans, 2.5f, TipHalfSeconds, TipHalfSeconds, TipDone);
        tipPop.Play();
    }

    private void TipDone()
    {
        imgTip?.GameObject.SetActive(false);
        SetAdvEnabled(true);
    }
    #endregion

    #region The draw
    /// <summary>Takes one draw and turns the wheel onto a prize; the count is saved either way.</summary>
    internal void BeginLuckyDraw()
    {
        if (Count > 0)
        {
            Count--;
            PlayAni(GetRandRound());
        }
        GameManager.Instance?.SavePrizeCount(Count);
    }

    /// <summary>Draws the turns and the prize; see <see cref="GetRandRound(int, int)"/>.</summary>
    internal int GetRandRound() => GetRandRound(Rand.Range(6, 9), Rand.Range(0, 105));

    /// <summary>Records the prize of draw <paramref name="b"/> (0 to 104) and returns the angle that stops the wheel on it after <paramref name="turns"/> turns.</summary>
    internal int GetRandRound(int turns, int b)
    {
        prizeTemp = PrizeOfBand(b);
        return -(360 * turns + AngleOffset(prizeTemp));
    }

    /// <summary>True when <paramref name="min"/> ≤ <paramref name="num"/> &lt; <paramref name="max"/>.</summary>
    public bool IsInRange(int num, int min, int max) => num >= min && num < max;

    /// <summary>The prize whose band of 0 to 104 holds <paramref name="b"/>.</summary>
    internal Prize PrizeOfBand(int b)
    {
        if (IsInRange(b, 0, 10))
        {
            return Prize.Point5;
        }
        if (IsInRange(b, 10, 15))
        {
            return Prize.Point10;
        }
        if (IsInRange(b, 15, 25))
        {
            return Prize.Point20;
        }
        if (IsInRange(b, 25, 45))
        {
            return Prize.Point30;
        }
        if (IsInRange(b, 45, 85))
        {
            return Prize.Point50;
        }
        return IsInRange(b, 85, 105) ? Prize.Point100 : Prize.None;
    }

    /// <summary>How far short of a whole turn the wheel stops for <paramref name="p"/>: its rest angle is (360 − offset) mod 360, counter-clockwise.</summary>
    internal static int AngleOffset(Prize p) => p switch
    {
        Prize.Point10 => 300,
        Prize.Point20 => 240,
        Prize.Point30 => 180,
        Prize.Point50 => 120,
        Prize.Point100 => 60,
        _ => 0,
    };

    /// <summary>Turns the wheel from rest to <paramref name="deg"/> (negative: clockwise, through every turn) in 3 s.</summary>
    internal void PlayAni(int deg)
    {
        if (point is null)
        {
            return;
        }
        point.LocalEulerAngles = Vector3.Zero;
        spinDone ??= SpinDone;
        Tweens.RotateTo(point, new Vector3(0, 0, deg), SpinSeconds, RotateMode.FullAngle).OnComplete(spinDone);
    }

    private void SpinDone()
    {
        SetAdvEnabled(true);
        btnCover?.GameObject.SetActive(false);
        UpdatePrizePanel();
    }

    /// <summary>Hands the prize to the reward-tips popup, which shows it and pays it on its OK.</summary>
    private void UpdatePrizePanel()
    {
        if (UIManager.Instance?.tipMgr is { } tips)
        {
            tips.GameObject.SetActive(true);
            tips.ShowHint(GetPrizeListCount(prizeTemp), "", 1f);
        }
        prizeTemp = Prize.None;
    }

    /// <summary>The prize's index in the reward-tips popup (0 for 5 coins up to 5 for 100).</summary>
    internal static int GetPrizeListCount(Prize temp) => temp switch
    {
        Prize.Point5 => 0,
        Prize.Point10 => 1,
        Prize.Point20 => 2,
        Prize.Point30 => 3,
        Prize.Point50 => 4,
        Prize.Point100 => 5,
        _ => 0,
    };

    /// <summary>Credits the prize's coins to the wallet.</summary>
    public void GetPrize(Prize p) => GameManager.Instance?.AddCoin((int)p);
    #endregion
}
