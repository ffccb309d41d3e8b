using System.Globalization;
using Salvo.Engine;
using Salvo.Game.Art;

namespace Salvo.Game;

/// <summary>
/// The gun shop. For each of the nine guns it has a goods button with a show button (selects an owned gun:
/// the gun in play changes at once; on a locked gun it shows the gun large with its price) and a buy button
/// (200 coins; a gun bought is put in play at once). The gun states live in memory while the
/// panel is open and the whole goods record is written when the panel is left and when the application
/// quits; coins go through the wallet, which saves them at once. The guns are shown as 3D models: a
/// thumbnail on every unlocked gun's button, and the selected gun large in the show area, drawn through a
/// UI camera that the shop loads once per scene.
/// </summary>
public class ShopPanel : UIRoot
{
    public const int Price = 200;


    // Where the models sit, in canvas units relative to their UI parent; a model faces the viewer turned 180° about y.
    private static readonly Vector3 ThumbGun0 = new(0, 14, -100);
    private static readonly Vector3 ThumbGun4 = new(0, 26, -100);
    private static readonly Vector3 ThumbOther = new(0, 22, -100);
    private static readonly Vector3 ThumbRotation = new(0, 180, 12);
    private static readonly Vector3 ThumbScale = new(100);
    private static readonly Vector3 LargeLow = new(0, -78, -150);
    private static readonly Vector3 LargeHigh = new(0, -64, -150);
    internal static readonly Vector3 LargeRotation = new(0, 180, 0);
    private static readonly Vector3 LargeScale = new(210);

    private Transform? goodszone;
    private GameObject[]? goodsBtnLst;
    private Transform? goodsGroup;
    private Transform[]? goodsGroupLst;
    private Transform? uiCam;
    public Button? btnClose;
    public Button? btnLuckyDraw;
    public Text? txtCoin;
    public Sprite? showBtnBG;
    public Sprite? showBtnSelect;
    public Sprite? buyBtnBG;
    public Sprite? buyBtnBought;
    public Transform? imgTip;
    public Sprite? spSucc;
    public Sprite? spFail;
    private bool isLockBtn;
    private Transform? img_ShowPanel;
    public Action<int>? gunSelectCB;
    private int gunSelectID;
    private List<GoodsState>? goodsStateLst;
    private Dictionary<int, GoodsState>? btnStateDic;
    private List<Button>? showBtnLst;
    private List<Button>? buyBtnLst;
    private readonly ColorBlock clickCB = new(
        Color.White, Color.White, new Color(0.5f, 0.5f, 0.5f, 1f), Color.White, Color.White, 1f, 0.1f);
    private Dictionary<int, Transform>? showPanelModsDic;

    private TipPop? tipPop;

    /// <summary>The caption of the show area: the name of the gun shown there.</summary>
    public Text? previewName;

    /// <summary>Shown under the name while the show area holds a gun for sale: the coin and its price.</summary>
    public GameObject? previewPrice;

    /// <summary>Shown under the name while the show area holds the gun in play.</summary>
    public GameObject? previewInPlay;

    private int previewID;

    public Transform? GoodsGroup
    {
        get => goodsGroup;
        set => goodsGroup = value;
    }

    public int GunSelectID
    {
        get => gunSelectID;
        set
        {
            gunSelectID = value;
            if (gunSelectCB is not null)
            {
                Log.Info("1");
                gunSelectCB(value);
                Log.Info("3");
            }
        }
    }

    /// <summary>The large models loaded in this visit, by gun ID (for tests and tools).</summary>
    public IReadOnlyDictionary<int, Transform>? ShowPanelModels => showPanelModsDic;

    /// <summary>The gun the show area shows: the gun in play, or a gun for sale the player tapped.</summary>
    public int PreviewID => previewID;

    /// <summary>The thumbnail models by gun ID, once the shop has been entered.</summary>
    public IReadOnlyList<Transform>? Thumbnails => goodsGroupLst;

    #region Panel hooks
    public override void Init()
    {
        goodszone = Transform.Find("GoodsZone");
        goodsBtnLst = new GameObject[goodszone?.ChildCount ?? 0];
        for (var i = 0; i < goodsBtnLst.Length; i++)
        {
            goodsBtnLst[i] = goodszone!.GetChild(i).GameObject;
        }
        img_ShowPanel = Transform.Find("Img_ShowPanel");
        var top = Transform.Find("TopPin");
        txtCoin = top?.Find("Img_Coin")?.Find("txtCoin")?.GameObject.GetComponent<Text>();
        btnClose = top?.Find("Btn_Close")?.GameObject.GetComponent<Button>();
        btnLuckyDraw = top?.Find("Btn_luckyDraw")?.GameObject.GetComponent<Button>();
        var gm = GameManager.Instance!;
        SetCoinText(gm.TotalCoin);
        gm.totalCoinAction += SetCoinText;
        gunSelectCB = gm.gunSelectCB;
        SetNormalBtnAction();
        InitGoodsBtnData();
        showPanelModsDic = new Dictionary<int, Transform>();
        Inter();
        SetGoodsBtnAction(showBtnLst!, buyBtnLst!, null);
        base.Init();
    }

    public override void Inter()
    {
        imgTip?.GameObject.SetActive(false);
        isLockBtn = false;
        if (UIManager.Instance is { } ui)
        {
            ui.IsOnUI = true;
        }
        ShowGoods();
        InitGoodsBtn();
    }

    public override void Exit()
    {
        goodsGroup?.GameObject.SetActive(false);
        GameManager.Instance?.SetOnUIFalse();
        BeforeExitSaveData();
        if (goodsGroupLst is not null)
        {
            for (var i = 0; i < goodsGroupLst.Length; i++)
            {
                goodsGroupLst[i]?.GameObject.SetActive(false);
            }
        }
        if (img_ShowPanel is not null)
        {
            for (var i = 0; i < img_ShowPanel.ChildCount; i++)
            {
                img_ShowPanel.GetChild(i).GameObject.SetActive(false);
            }
        }
        ClearData();
    }
    #endregion

    /// <summary>
    /// Copies the gun states into the UI manager's goods record and writes it to Goods.json. A shop not opened in
    /// this level has no states: there is nothing to copy and nothing is written, so the stored guns stay as they are.
    /// </summary>
    public void BeforeExitSaveData()
    {
        if (btnStateDic is null || UIManager.Instance?.Goods is not { } goods || GameManager.Instance is not { } gm)
        {
            return;
        }
        ChangeGoodsState(goods, btnStateDic);
        gm.SaveJson(goods);
    }

    /// <summary>Plays the purchase tip: 1 shows the success image, 2 the failure image; buy presses wait until it has gone (1.1 s).</summary>
    public void SetTips(int i)
    {
        if (imgTip is null)
        {
            isLockBtn = false;
            return;
        }
        if (imgTip.GameObject.GetComponent<Image>() is { } image)
        {
            if (i == 1)
            {
                image.Sprite = spSucc;
            }
            else if (i == 2)
            {
                image.Sprite = spFail;
            }
        }
        Tweens.KillAll(imgTip);
        tipPop ??= new TipPop(imgTip, 2f, 0.5f, 0.6f, TipDone);
        tipPop.Play();
    }

    private void TipDone()
    {
        imgTip?.GameObject.SetActive(false);
        isLockBtn = false;
    }

    private void SetCoinText(int total)
    {
        if (txtCoin is not null)
        {
            txtCoin.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", total);
        }
    }

    #region Buttons
    private void SetNormalBtnAction()
    {
        btnClose?.onClick.AddListener(() => SetWndState(false, false, true, false));
        btnLuckyDraw?.onClick.AddListener(() =>
        {
            SetWndState(false, false, true, false);
            UIManager.Instance?.OpenPanel(Panel.LuckyDrawPanel);
        });
    }

    private void InitGoodsBtnData()
    {
        goodsStateLst = UIManager.Instance?.Goods?.state ?? new List<GoodsState>();
        showBtnLst = new List<Button>();
        btnStateDic = new Dictionary<int, GoodsState>();
        buyBtnLst = new List<Button>();
    }

    private void InitGoodsBtn()
    {
        showBtnLst = GetShowBtnLst();
        buyBtnLst = GetBuyBtnLst();
        if (UIManager.Instance is { } ui && !ui.IsInitialised(this))
        {
            for (var i = 0; i < goodsStateLst!.Count; i++)
            {
                btnStateDic![goodsStateLst[i].ID] = goodsStateLst[i];
            }
        }
        for (var index = 0; index < btnStateDic!.Count; index++)
        {
            SetShowBtnImg(btnStateDic[index], index);
        }
        for (var index = 0; index < btnStateDic.Count; index++)
        {
            SetBuyBtnImg(btnStateDic[index], index);
        }
        SetShowPanel(btnStateDic);
    }

    private List<Button> GetShowBtnLst() => ChildButtons("Img_BG");

    private List<Button> GetBuyBtnLst() => ChildButtons("ImgCoinBG");

    private List<Button> ChildButtons(string child)
    {
        var list = new List<Button>(goodsBtnLst!.Length);
        for (var i = 0; i < goodsBtnLst.Length; i++)
        {
            if (goodsBtnLst[i].Transform.Find(child)?.GameObject.GetComponent<Button>() is { } b)
            {
                list.Add(b);
            }
        }
        return list;
    }

    /// <summary>Not interactable, its component off, and the shop's colours, with which a disabled button keeps its normal look.</summary>
    private void MakeInactive(Button b)
    {
        b.Interactable = false;
        b.Enabled = false;
        b.Colors = clickCB;
    }

    private static void MakeActive(Button b)
    {
        b.Interactable = true;
        b.Enabled = true;
    }

    private void SetShowBtnImg(GoodsState state, int index)
    {
        var b = showBtnLst![index];
        // A locked gun's card stays pressable: a tap shows the gun in the show area with its price.
        MakeActive(b);
        b.Transform.Find("Img_Lock")?.GameObject.SetActive(state.isLock);
        if (goodsGroupLst is not null && index < goodsGroupLst.Length)
        {
            goodsGroupLst[index]?.GameObject.SetActive(!state.isLock);
        }
        var image = b.GameObject.GetComponent<Image>();
        if (state.isSelect)
        {
            MakeInactive(b);
            image?.Sprite = showBtnSelect;
        }
        else
        {
            image?.Sprite = showBtnBG;
        }
        SetMarks(b.Transform, state);
    }

    /// <summary>
    /// Tells the gun in play from the other owned guns: its card carries the "IN PLAY" check badge and its tag reads
    /// IN PLAY; an owned gun's tag reads OWNED, plain.
    /// </summary>
    private static void SetMarks(Transform card, GoodsState state)
    {
        card.Find("Img_InPlay")?.GameObject.SetActive(state.isSelect);
        if (card.Parent?.Find("txtOwned") is { } tag)
        {
            tag.GameObject.SetActive(state.buy);
            if (tag.GameObject.GetComponent<Text>() is { } text)
            {
                text.Value = state.isSelect ? InPlayWord : OwnedWord;
                text.Color = state.isSelect ? InPlayColor : OwnedColor;
            }
        }
    }

    public const string InPlayWord = "IN PLAY";
    public const string OwnedWord = "OWNED";
    private static readonly Color InPlayColor = Color.FromHex(0x1F8A45);
    private static readonly Color OwnedColor = Color.FromHex(0x6B7591);

    private void SetPreviewInfo(int id, GoodsState state)
    {
        previewID = id;
        if (previewName is not null)
        {
            previewName.Value = id < AnimalGuns.Names.Count ? AnimalGuns.Names[id].ToUpperInvariant() : "";
        }
        previewPrice?.SetActive(!state.buy);
        previewInPlay?.SetActive(state.isSelect);
    }

    private void SetBuyBtnImg(GoodsState state, int index)
    {
        var b = buyBtnLst![index];
        var image = b.GameObject.GetComponent<Image>();
        if (state.buy)
        {
            MakeInactive(b);
            if (image is not null)
            {
                image.Sprite = buyBtnBought;
                image.SetNativeSize();
            }
            SetChildrenActive(b.Transform, false);
        }
        else
        {
            MakeActive(b);
            image?.Sprite = buyBtnBG;
            SetChildrenActive(b.Transform, true);
        }
    }

    private static void SetChildrenActive(Transform t, bool active)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(active);
        }
    }

    private void SetGoodsBtnAction(List<Button> showBtns, List<Button> buyBtns, Action? buyCB)
    {
        for (var i = 0; i < showBtns.Count; i++)
        {
            var button = showBtns[i];
            button.onClick.AddListener(() => OnShow(button));
        }
        for (var i = 0; i < buyBtns.Count; i++)
        {
            var button = buyBtns[i];
            button.onClick.AddListener(() => OnBuy(button, buyCB));
        }
    }

    /// <summary>The gun ID of a goods button's child: the last character of the goods button's name.</summary>
    private static int KeyOf(Button b)
    {
        var name = b.Transform.Parent?.GameObject.Name ?? "";
        return name.Length > 0 ? int.Parse(name[^1..], NumberStyles.None, CultureInfo.InvariantCulture) : 0;
    }

    private void OnShow(Button button)
    {
        var key = KeyOf(button);
        var state = btnStateDic![key];
        if (state.isLock)
        {
            // Not the player's yet: shown with its price, selected by nothing; the price button buys it.
            SetShowPanel(img_ShowPanel!, key);
            SetPreviewInfo(key, state);
            return;
        }
        state.isSelect = !state.isSelect;
        Select(key, state);
    }

    /// <summary>
    /// Shows an owned gun's new selection: every card redrawn (a selected gun is the only selected one), the gun
    /// shown large, and the gun in play told.
    /// </summary>
    private void Select(int key, GoodsState state)
    {
        RefreshShowBtnUI(key, state);
        SetShowPanel(img_ShowPanel!, key);
        SetPreviewInfo(key, state);
        gunSelectCB?.Invoke(key);
    }

    private void OnBuy(Button button, Action? buyCB)
    {
        if (isLockBtn)
        {
            return;
        }
        isLockBtn = true;
        var key = KeyOf(button);
        var state = btnStateDic![key];
        var gm = GameManager.Instance!;
        int kind;
        if (gm.TotalCoin >= Price)
        {
            state.buy = true;
            state.isLock = false;
            gm.AddCoin(-Price);
            RefreshBuyBtnUI();
            // A gun just bought is put in play at once.
            state.isSelect = true;
            Select(key, state);
            kind = 1;
        }
        else
        {
            kind = 2;
        }
        SetTips(kind);
        buyCB?.Invoke();
    }

    private void RefreshShowBtnUI(int id, GoodsState state)
    {
        foreach (var (k, v) in btnStateDic!)
        {
            if (k == id)
            {
                SetShowBtnImg(state, id);
            }
            else
            {
                v.isSelect = !state.isSelect;
                SetShowBtnImg(v, k);
            }
        }
    }

    private void RefreshBuyBtnUI()
    {
        foreach (var (k, v) in btnStateDic!)
        {
            SetBuyBtnImg(v, k);
        }
    }

    private static void ChangeGoodsState(Goods oldOne, Dictionary<int, GoodsState> newOne)
    {
        var gm = GameManager.Instance!;
        foreach (var (k, v) in newOne)
        {
            gm.ChangeGoodsState(k, oldOne, v);
        }
    }

    private void ClearData()
    {
        showBtnLst?.Clear();
        buyBtnLst?.Clear();
        showPanelModsDic?.Clear();
        if (img_ShowPanel is not null)
        {
            for (var i = 0; i < img_ShowPanel.ChildCount; i++)
            {
                Destroy(img_ShowPanel.GetChild(i).GameObject);
            }
        }
    }
    #endregion

    #region Preview models
    private void ShowGoods()
    {
        var ui = UIManager.Instance!;
        var camera = ui.MainCam?.Transform;
        if (uiCam is not { IsAlive: true })
        {
            uiCam = ui.LoadPrefab("UICam", camera);
            if (uiCam is not null)
            {
                uiCam.LocalPosition = Vector3.Zero;
            }
            if (camera?.Find("UICam(Clone)")?.GameObject.GetComponent<Camera>() is { } cam)
            {
                GameManager.Instance?.ChangeCamera(cam);
            }
        }
        else
        {
            uiCam.GameObject.SetActive(true);
        }
        if (goodsGroup is not { IsAlive: true })
        {
            goodsGroup = ui.LoadPrefab("ShopUIModelGroup", camera);
            if (goodsGroup is not null)
            {
                goodsGroup.Position = new Vector3(0, 0, 15);
            }
            ui.ShopUIModelGroup = goodsGroup;
        }
        else
        {
            goodsGroup.GameObject.SetActive(true);
        }
        if (goodsGroupLst is null && goodsGroup is not null)
        {
            goodsGroupLst = new Transform[AnimalGunCount];
            for (var i = 0; i < AnimalGunCount && i < goodsGroup.ChildCount; i++)
            {
                goodsGroupLst[i] = goodsGroup.GetChild(i);
            }
        }
        if (goodsGroupLst is not null)
        {
            GetGoodsPosAtParent(goodsGroupLst);
        }
    }

    private const int AnimalGunCount = 9;

    private void GetGoodsPosAtParent(Transform[] posLst)
    {
        for (var i = 0; i < posLst.Length && i < goodsBtnLst!.Length; i++)
        {
            var model = posLst[i];
            if (model is null)
            {
                continue;
            }
            model.SetParent(goodsBtnLst[i].Transform, true);
            model.LocalPosition = i == 4 ? ThumbGun4 : i == 0 ? ThumbGun0 : ThumbOther;
            model.EulerAngles = ThumbRotation;
            model.LocalScale = ThumbScale;
        }
    }

    private void SetShowPanel(Dictionary<int, GoodsState> stateLst)
    {
        for (var key = 0; key < stateLst.Count; key++)
        {
            var item = stateLst[key];
            if (item.buy && LoadAndsetPos(img_ShowPanel!, item.ID) is { } model)
            {
                SaveShowPanel(item.ID, model);
            }
            if (item.isSelect)
            {
                GetShowPanelMod(item.ID);
                SetPreviewInfo(item.ID, item);
            }
        }
    }

    private void SetShowPanel(Transform parent, int index)
    {
        if (!showPanelModsDic!.ContainsKey(index) && LoadAndsetPos(parent, index) is { } model)
        {
            SaveShowPanel(index, model);
        }
        GetShowPanelMod(index);
    }

    private static Transform? LoadAndsetPos(Transform parent, int id)
    {
        var model = UIManager.Instance?.LoadPrefab(string.Format(CultureInfo.InvariantCulture, "Gun/{0}", id), parent);
        if (model is null)
        {
            return null;
        }
        model.EulerAngles = LargeRotation;
        model.LocalPosition = id is 0 or 6 or 7 ? LargeLow : LargeHigh;
        model.LocalScale = LargeScale;
        model.GameObject.SetActive(false);
        return model;
    }

    private void SaveShowPanel(int id, Transform trans) => showPanelModsDic!.TryAdd(id, trans);

    private void GetShowPanelMod(int id)
    {
        foreach (var (key, model) in showPanelModsDic!)
        {
            model.GameObject.SetActive(key == id);
        }
    }
    #endregion
}
