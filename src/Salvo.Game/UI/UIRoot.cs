using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// The base of the level's full-screen panels. <see cref="SetWndState"/> is a panel's one state change;
/// the hooks initialise it (once per level), enter it (each later showing) and exit it (before hiding, when asked).
/// </summary>
public class UIRoot : Behaviour
{
    /// <summary>In this order: exit if asked, show or hide the object, initialise if asked, enter if asked.</summary>
    public virtual void SetWndState(bool active, bool init, bool exit, bool inter)
    {
        if (exit)
        {
            Exit();
        }
        GameObject.SetActive(active);
        if (init)
        {
            Init();
        }
        if (inter)
        {
            Inter();
        }
    }

    /// <summary>Logs the panel's name and marks it initialised in this level. Overrides end by calling this.</summary>
    public virtual void Init()
    {
        Log.Info(GameObject.Name);
        UIManager.Instance?.MarkInitialised(this);
    }

    public virtual void Inter()
    {
    }

    public virtual void Exit()
    {
    }
}

/// <summary>The level-won panel; its button leads to the next level.</summary>
public class WinGamePanel : UIRoot
{
    public Button? btn;

    public void BtnAddListener(Action cb) => btn?.onClick.AddListener(cb);
}

/// <summary>The level-lost panel; its button plays the level again.</summary>
public class LoseGamePanel : UIRoot
{
    public Button? btn;

    public void BtnAddListener(Action cb) => btn?.onClick.AddListener(cb);
}

/// <summary>
/// The tutorial overlay, shown at the start of every level until the tutorial is passed. On its first
/// active frame it wires its OK button to hide it and plays its hand animation.
/// </summary>
public class GuidancePanel : UIRoot
{
    public Button? btnOK;
    public Animator? ani;

    protected override void Start()
    {
        ani = Transform.Find("ImgGuidanceAni")?.GameObject.GetComponent<Animator>();
        btnOK = Transform.Find("Btn_OK")?.GameObject.GetComponent<Button>();
        btnOK?.onClick.AddListener(() => UIManager.Instance?.ClosePanel(Panel.GuidancePanel, false));
        ani?.Play(0);
    }

    public override void Inter() => base.Inter();

    public override void Exit() => base.Exit();
}

/// <summary>Keeps an object's rectangle inside the screen's safe area (clear of notches and rounded corners), once on its first frame.</summary>
public class MySafeArea : Behaviour
{
    public CanvasScaler? canvasScaler;
    public float bottomUnits;
    public float topUnits;
#pragma warning disable CS0649 // a label the scene may bind; nothing writes it
    public Text? log;
#pragma warning restore CS0649

    protected override void Start() => ApplyVerticalSafeArea();

    /// <summary>Insets the rectangle's bottom and top edges by the unsafe bands, converted to canvas units.</summary>
    public void ApplyVerticalSafeArea()
    {
        var safe = Screen.SafeArea;
        var h = (float)Screen.Height;
        var r = canvasScaler?.ReferenceResolution.Y ?? h;
        bottomUnits = safe.Y / h * r;
        topUnits = (h - (safe.Y + safe.Height)) / h * r;
        if (Transform is RectTransform rt)
        {
            rt.OffsetMin = new Vector2(rt.OffsetMin.X, bottomUnits);
            rt.OffsetMax = new Vector2(rt.OffsetMax.X, -topUnits);
        }
    }
}
