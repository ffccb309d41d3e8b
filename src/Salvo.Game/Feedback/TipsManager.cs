using System.Globalization;
using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The prize popup on "PrizeTipsPanel". After a spin of the prize wheel, <see cref="ShowHint"/> pops up the
/// card of the prize won; its OK button ("Btn_Ok") bursts a handful of coin images out of
/// <see cref="startPoint"/>, spreads them for a moment and flies them to <see cref="coinTargetTrans"/>, the
/// HUD's coin icon. Only when they arrive are the coins credited, the wheel panel reopened and this panel
/// closed. The same component runs the counting coin text (<see cref="ShowCoin"/>).
/// <para>
/// Positions. The burst works in canvas units (y down) with the drawn scales of the ancestors applied: the
/// position of a UI object is <see cref="CanvasPoint"/>, its pivot as drawn. The burst's images are UI images
/// under a container "parentOfCurrency" whose pivot sits on the start point, and each image is placed by its
/// <see cref="RectTransform.AnchoredPosition"/> from that pivot; every position the burst stores (spread
/// targets, flight starts, the target) is an offset from the container's pivot in canvas units.
/// </para>
/// <para>
/// A prize counts from the moment it is shown: if the application quits or the level unloads before the coins
/// have arrived, they are credited then, once (the burst, if any, only animates them).
/// </para>
/// </summary>
public class TipsManager : Behaviour
{
    /// <summary>Burst radius in canvas units when the UI root is drawn at a normal scale.</summary>
    internal const float BurstRange = 240f;

    /// <summary>Burst radius when the UI root is scaled down to world size (a root scale of 0.1 or less).</summary>
    internal const float BurstRangeWorld = 2.2f;

    private const int KindDiamond = 1;
    private const int KindCoin = 2;

    private static readonly int[] PrizeCoins = [5, 10, 20, 30, 50, 100];
    private static readonly Vector3 ImageScale = new(2f);
    private static readonly Vector3 HintStartScale = new(0.5f);
    private static readonly WaitForSeconds AttackDelay = new(0.1f);

    public List<GameObject> prizeLst = new();
    private Button? btnOK;
    public Transform? startPoint;
    public Image? imgCon;
    public Transform? imgGroup;
    public Transform? imgFlash;
    private int getCoin;
    /// <summary>The current run's tips manager.</summary>
    public static TipsManager? Instance
    {
        get => RunLocals.Get<TipsManager>();
        set => RunLocals.Set(value);
    }
    public Transform? TipsPanel;
    public Text? TipsTxt;
    public Text? CoinsTxt;
    private bool onShow;
    public int maxIcon = 18;
    public int minIcon = 5;
    public int maxCurrency = 8;
    public float range;
    public float timeToBoom = 0.3f;
    public float timeToStop = 0.3f;
    public float timeToCollect = 0.3f;
    public Transform? diaTargetTrans;
    public Transform? coinTargetTrans;
    public Image? diaPrefab;
    public Image? coinPrefab;
    private Vector3 _startPos;
    private Routine? ani;
    private Transform? parentOfCurrency;
    public float SizeNum = 150f;
    private Action? finshCallback;
    public List<Image> coinImgLst = new();

    /// <summary>Played once as the coins of a burst arrive (optional).</summary>
    public AudioSource? coinSound;

    // The prize shown last: its index chooses the burst's image, and it stays unpaid until the coins arrive
    // (or the application quits, or the level unloads).
    private int shownIndex;
    private bool prizeUnpaid;

    private Routine? countRoutine;
    private Image? panelImage;
    private Action? handOverDone;
    private float hold;
    private Action? flyDone;
    private Action? flyFinished;
    private float holdScratch;
    private Action? scaleInDone;
    private Action? holdDone;
    private Action? hideDone;

    /// <summary>True while a burst runs.</summary>
    public bool isPlaying => ani is not null;

    public Vector3 startPos
    {
        get => _startPos;
        set => _startPos = value;
    }

    /// <summary>The coins of the last hint, credited when its coins have arrived.</summary>
    public int GetCoinValue => getCoin;

    /// <summary>True while a hint is popping up or holding; a new hint is ignored meanwhile.</summary>
    public bool IsShowingHint => onShow;

    /// <summary>True while the prize shown last has not been credited yet.</summary>
    public bool IsPrizeUnpaid => prizeUnpaid;

    /// <summary>The container of the running burst's images (null between bursts).</summary>
    public Transform? CurrencyParent => parentOfCurrency;

    /// <summary>The OK button's object.</summary>
    public GameObject? OkButton => btnOK?.GameObject;

    /// <summary>The coins of a prize index; an index outside 0 to 5 gives 5.</summary>
    internal static int CoinsOf(int prizeIndex) => prizeIndex >= 0 && prizeIndex < PrizeCoins.Length ? PrizeCoins[prizeIndex] : PrizeCoins[0];

    protected override void Awake()
    {
        if (Instance is not { IsAlive: true })
        {
            Instance = this;
        }
        for (var i = 0; i < prizeLst.Count; i++)
        {
            prizeLst[i].SetActive(false);
        }
        btnOK = Transform.Find("Btn_Ok")?.GameObject.GetComponent<Button>();
        btnOK?.onClick.AddListener(OnOk);
        panelImage = GetComponent<Image>();
    }

    protected override void OnDisable()
    {
        // Routines end with the object: a burst cut short this way leaves no container behind and does not
        // keep the next burst out. Its completion stays pending for the next burst, as a stored action does.
        if (ani is not null)
        {
            ani = null;
            if (parentOfCurrency is not null)
            {
                Destroy(parentOfCurrency.GameObject);
                parentOfCurrency = null;
            }
            if (flyDone is not null)
            {
                // A win's coins cut short are credited all the same.
                finshCallback = null;
                EndFly();
            }
        }
    }

    protected override void OnApplicationQuit() => PayUnpaidPrize();

    protected override void OnDestroy()
    {
        PayUnpaidPrize();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    #region Hint
    /// <summary>Pops up the hint of prize <paramref name="i"/> and records its coins; ignored while the previous hint is still popping up or holding.</summary>
    public void ShowHint(int i, string tips, float delay)
    {
        if (onShow)
        {
            return;
        }
        if (i < 0 || i >= prizeLst.Count)
        {
            Log.Error("No prize hint " + i.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        getCoin = CoinsOf(i);
        shownIndex = i;
        prizeUnpaid = true;
        hold = delay * 0.5f;
        onShow = true;
        TipsPanel = prizeLst[i].Transform;
        prizeLst[i].SetActive(true);
        scaleInDone ??= StartHold;
        Tweens.ScaleFrom(TipsPanel, HintStartScale, 0.5f).OnComplete(scaleInDone);
    }

    // The hold timer runs on the tweens' clock, as a tween of a scratch value from 0 to 0.
    private void StartHold()
    {
        holdScratch = 0f;
        holdDone ??= () => onShow = false;
        Tweens.Float(() => holdScratch, v => holdScratch = v, 0f, hold).OnComplete(holdDone);
    }

    private void OnOk()
    {
        imgCon?.GameObject.SetActive(false);
        for (var i = 0; i < prizeLst.Count; i++)
        {
            if (prizeLst[i].ActiveSelf)
            {
                prizeLst[i].SetActive(false);
            }
        }
        StartFly();
        btnOK?.GameObject.SetActive(false);
        imgFlash?.GameObject.SetActive(false);
    }

    internal void HideHint()
    {
        if (TipsPanel is null)
        {
            return;
        }
        hideDone ??= HideDone;
        Tweens.ScaleTo(TipsPanel, Vector3.Zero, 0.5f).OnComplete(hideDone);
    }

    private void HideDone()
    {
        if (TipsPanel is { IsAlive: true })
        {
            TipsPanel.LocalScale = Vector3.One;
            TipsPanel.GameObject.SetActive(false);
        }
        onShow = false;
    }

    internal void GetCoin(int num) => getCoin = CoinsOf(num);

    // Credits the prize shown last if its coins have not arrived yet.
    private void PayUnpaidPrize()
    {
        if (!prizeUnpaid)
        {
            return;
        }
        prizeUnpaid = false;
        GameManager.CreditCoins(getCoin);
    }
    #endregion

    #region Counting coin text
    /// <summary>Counts <paramref name="coinText"/> (the text tagged "CoinsTxt" when none is given) from the number it shows to <paramref name="coinValue"/>; cuts short only a previous count.</summary>
    public void ShowCoin(Text? coinText, int coinValue, int changeCount, float spaceTime)
    {
        StopRoutine(countRoutine);
        countRoutine = null;
        coinText ??= GameObject.FindWithTag("CoinsTxt")?.GetComponent<Text>();
        if (coinText is null)
        {
            Log.Error("No coin text to count on.");
            return;
        }
        countRoutine = StartRoutine(ShowCoinAni(coinText, coinValue, changeCount, spaceTime));
    }

    /// <summary>The counting routine: <paramref name="changeCount"/> equal steps, <paramref name="spaceTime"/> scaled seconds apart, then the value itself.</summary>
    public IEnumerator ShowCoinAni(Text coinText, int coinValue, int changeCount, float spaceTime)
    {
        var lastGoldCount = 0f;
        var shown = coinText.Value;
        if (!string.IsNullOrEmpty(shown))
        {
            if (int.TryParse(shown, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            {
                lastGoldCount = parsed;
            }
            else
            {
                Log.Error("The coin text \"" + shown + "\" is not a whole number; counting from 0.");
            }
        }
        if (changeCount > 0)
        {
            var onceAddCount = (1f / changeCount) * (coinValue - lastGoldCount);
            var wait = new WaitForSeconds(spaceTime);
            for (var step = 0; step < changeCount; step++)
            {
                lastGoldCount += onceAddCount;
                coinText.Value = ((int)lastGoldCount).ToString(CultureInfo.InvariantCulture);
                yield return wait;
            }
        }
        coinText.Value = coinValue.ToString(CultureInfo.InvariantCulture);
    }
    #endregion

    #region Burst and fly
    private void StartFly()
    {
        SetPanelAlpha(0f);
        handOverDone ??= HandOverDone;
        StartPlay(startPoint, KindCoin, shownIndex, handOverDone);
    }

    private void HandOverDone()
    {
        SetPanelAlpha(1f);
        var ui = UIManager.Instance;
        ui?.OpenPanel(Panel.LuckyDrawPanel);
        btnOK?.GameObject.SetActive(true);
        ui?.ClosePanel(Panel.PrizeTipPanel, false);
        if (prizeUnpaid)
        {
            prizeUnpaid = false;
            GameManager.Instance?.AddCoin(getCoin);
        }
        imgCon?.GameObject.SetActive(true);
        imgFlash?.GameObject.SetActive(true);
    }

    /// <summary>
    /// A coin burst outside the prize popup (a level's win): the popup's object shows only the coins, which
    /// burst from <paramref name="from"/> and fly to <paramref name="to"/>; then the popup is put back as it was,
    /// hidden, and <paramref name="done"/> runs. While another burst runs, <paramref name="done"/> runs at once.
    /// </summary>
    public void FlyCoins(Transform from, Transform to, Action done)
    {
        if (ani is not null || flyDone is not null)
        {
            done();
            return;
        }
        flyDone = done;
        GameObject.SetActive(true);
        SetPanelAlpha(0f);
        imgCon?.GameObject.SetActive(false);
        btnOK?.GameObject.SetActive(false);
        imgFlash?.GameObject.SetActive(false);
        finshCallback = flyFinished ??= FlyFinished;
        BoombToCollectCurrency(10, CanvasPoint(to), KindCoin, 1, from);
    }

    private void FlyFinished()
    {
        imgCon?.GameObject.SetActive(true);
        btnOK?.GameObject.SetActive(true);
        imgFlash?.GameObject.SetActive(true);
        GameObject.SetActive(false);
        EndFly();
    }

    // Ends a win's coin fly: the popup's panel opaque again, and the fly's action run once.
    private void EndFly()
    {
        SetPanelAlpha(1f);
        var done = flyDone;
        flyDone = null;
        done?.Invoke();
    }

    private void SetPanelAlpha(float alpha)
    {
        if (panelImage is not null)
        {
            panelImage.Color = Color.White.WithAlpha(alpha);
        }
    }

    /// <summary>Records where <paramref name="StartPos"/> is and, after 0.1 s, bursts currency of kind <paramref name="moneyType"/> (1 or 2) from <see cref="startPoint"/>; <paramref name="callback"/> becomes the action run when the burst ends.</summary>
    public void StartPlay(Transform? StartPos, int moneyType, int con, Action? callback)
    {
        startPos = StartPos is null ? Vector3.Zero : CanvasPoint(StartPos);
        StartRoutine(PlayerAttack(moneyType, callback, con));
    }

    private IEnumerator PlayerAttack(int type, Action? action, int con)
    {
        if (type == KindCoin)
        {
            yield return AttackDelay;
            BoombToCollectCurrency(10, TargetPoint(coinTargetTrans), KindCoin, con);
        }
        else if (type == KindDiamond)
        {
            yield return AttackDelay;
            BoombToCollectCurrency(5, TargetPoint(diaTargetTrans), KindDiamond, con);
        }
        if (action is not null)
        {
            finshCallback = action;
        }
    }

    /// <summary>
    /// Bursts <paramref name="count"/> units of kind <paramref name="type"/> from <paramref name="from"/> (by default
    /// <see cref="startPoint"/>) towards the canvas point <paramref name="to"/>; ignored while a burst runs.
    /// </summary>
    public void BoombToCollectCurrency(int count, Vector3 to, int type, int con, Transform? from = null)
    {
        if (ani is not null)
        {
            return;
        }
        CreateParent(from ?? startPoint);
        var n = Math.Clamp(count / Math.Max(1, maxCurrency) * maxIcon, minIcon, maxIcon);
        ani = StartRoutine(_BoombToCollectCurrency(n, to, type, con));
    }

    private IEnumerator _BoombToCollectCurrency(int count, Vector3 to, int type, int con)
    {
        var images = new List<RectTransform>(count);
        for (var i = 0; i < count; i++)
        {
            if (CreateCurrencyObj(type, con) is { } image)
            {
                images.Add(image);
            }
        }
        var container = parentOfCurrency!;
        var target = to - CanvasPoint(container);
        yield return StartRoutine(ExporeOut(images));
        yield return StartRoutine(FlyToPos(images, target));
        coinSound?.Play();
        Destroy(container.GameObject);
        if (parentOfCurrency == container)
        {
            parentOfCurrency = null;
        }
        if (finshCallback is { } done)
        {
            done();
            finshCallback = null;
        }
        ani = null;
    }

    private IEnumerator ExporeOut(List<RectTransform> images)
    {
        range = UIManager.Instance?.Transform.LocalScale.X > 0.1f ? BurstRange : BurstRangeWorld;
        var targets = new List<Vector2>(images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var d = Rand.InsideUnitCircle;
            images[i].LocalScale = ImageScale;
            targets.Add(images[i].AnchoredPosition + d * range);
        }
        var t = 0f;
        while (t < timeToBoom)
        {
            t += Time.DeltaTime;
            var f = Math.Clamp(t / timeToBoom, 0f, 1f);
            for (var i = 0; i < images.Count; i++)
            {
                var image = images[i];
                image.LocalScale = ImageScale;
                var p = image.AnchoredPosition;
                image.AnchoredPosition = p + (targets[i] - p) * f;
            }
            yield return null;
        }
    }

    private IEnumerator FlyToPos(List<RectTransform> images, Vector3 to)
    {
        var target = new Vector2(to.X, to.Y);
        var starts = new List<Vector2>(images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            starts.Add(images[i].AnchoredPosition);
        }
        var t = 0f;
        while (t < timeToCollect)
        {
            t += Time.DeltaTime;
            var f = Math.Clamp(t / timeToCollect, 0f, 1f);
            for (var i = 0; i < images.Count; i++)
            {
                images[i].LocalScale = ImageScale;
                images[i].AnchoredPosition = starts[i] + (target - starts[i]) * f;
            }
            yield return null;
        }
    }

    // The container is a zero-size element under this object whose pivot sits on the drawn pivot of from (of this object without one).
    private void CreateParent(Transform? from)
    {
        var go = new GameObject("parentOfCurrency", ui: true);
        go.Transform.SetParent(Transform, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        var at = from is null ? CanvasPoint(Transform) : CanvasPoint(from);
        rt.AnchoredPosition = new Vector2(at.X, at.Y) - TopLeft((RectTransform)Transform);
        parentOfCurrency = rt;
    }

    // A copy of the kind's template image (sprite, colour, size), placed on the container's pivot.
    private RectTransform? CreateCurrencyObj(int type, int con)
    {
        var template = type == KindDiamond ? diaPrefab : con >= 0 && con < coinImgLst.Count ? coinImgLst[con] : null;
        if (template is null || parentOfCurrency is null)
        {
            Log.Error("No currency image for kind " + type.ToString(CultureInfo.InvariantCulture) + ", image " + con.ToString(CultureInfo.InvariantCulture) + ".");
            return null;
        }
        var go = new GameObject(template.Name + "(Clone)", ui: true);
        var image = go.AddComponent<Image>();
        image.Sprite = template.Sprite;
        image.Color = template.Color;
        image.PreserveAspect = template.PreserveAspect;
        image.RaycastTarget = false;
        var rt = (RectTransform)go.Transform;
        var size = template.RectTransform.Rect;
        rt.SizeDelta = new Vector2(size.Width, size.Height);
        rt.LocalScale = new Vector3(1f / SizeNum);
        go.SetActive(true);
        rt.SetParent(parentOfCurrency, false);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>The image index of a prize: <see cref="Prize.Point5"/> gives 0, <see cref="Prize.Point10"/> 1, … <see cref="Prize.Point100"/> 5, any other value 0.</summary>
    internal static int GetCoinImgType(Prize con)
    {
        var i = Array.IndexOf(PrizeCoins, (int)con);
        return i < 0 ? 0 : i;
    }
    #endregion

    #region Canvas positions
    /// <summary>Where a UI object's pivot is drawn, in canvas units (y down), with its ancestors' scales applied; a plain transform gives its position.</summary>
    internal static Vector3 CanvasPoint(Transform t)
    {
        if (t is not RectTransform rt)
        {
            return t.Position;
        }
        var p = rt.ApplyAncestorScales(rt.PivotPoint);
        return new Vector3(p.X, p.Y, 0f);
    }

    private static Vector2 TopLeft(RectTransform rt)
    {
        var r = rt.Rect;
        return rt.ApplyAncestorScales(new Vector2(r.X, r.Y));
    }

    private Vector3 TargetPoint(Transform? target) => target is null ? CanvasPoint(Transform) : CanvasPoint(target);
    #endregion
}
