using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Lays the UI root out for the window's shape, again whenever its size changes.
/// <para>A portrait window (taller than wide) keeps the layout as the templates build it.</para>
/// <para>A landscape window (as wide as tall, or wider) shows the field as tall as it goes with wide space on both
/// sides, so there:</para>
/// <list type="bullet">
/// <item>the canvas is scaled so that the panels' design height (<see cref="PanelHeight"/> units, which every panel
/// keeps within) fits exactly above the banner strip;</item>
/// <item>the HUD's two columns (coins, shop and wheel; pause, retry and skip; the fast-forward button at the
/// bottom) move from the window's corners to beside the field's walls, mirrored so they hug the walls, and grow to
/// at least the size they have on a 540 × 960 window, more on tall windows, never wider than the space beside
/// the field;</item>
/// <item>the level's title and progress bar move from over the field's top to the head of the left column, so
/// that at that size they leave the gun in view; the left column's controls move down under them.</item>
/// </list>
/// </summary>
public class ScreenLayout : Behaviour
{
    /// <summary>Canvas units every panel's content keeps within from the top, above the banner strip.</summary>
    public const float PanelHeight = 1800f;

    /// <summary>The HUD's pixels per canvas unit on a 540 × 960 window: no landscape window shows it smaller.</summary>
    public const float MinHudScale = 0.5f;

    /// <summary>On taller landscape windows the HUD grows with the height: its pixels per unit are the height over this.</summary>
    public const float HudHeightUnits = 1500f;

    /// <summary>Width of a docked column in HUD units (the level's title, the widest, and its margins fit in it).</summary>
    public const float ColumnWidth = 400f;

    /// <summary>How far the left column's controls move down to make room for the level's title above them, in HUD units.</summary>
    public const float TitleBand = CanvasTemplate.TopBand + 20f;

    /// <summary>Space between a docked column and the field's edge, in canvas units.</summary>
    public const float ColumnGap = 8f;

    public CanvasScaler? scaler;
    public RectTransform? levels;
    public RectTransform? leftPin;
    public RectTransform? rightPin;
    public RectTransform? fastForward;

    private readonly List<(RectTransform Rect, Placement Home)> homes = new();
    private RectTransform[] pins = [];
    private Vector2 referenceHome;
    private ScreenSizeWatch size;

    /// <summary>True while the window is laid out as landscape.</summary>
    public bool Landscape { get; private set; }

    /// <summary>True when a window of this size takes the landscape layout.</summary>
    public static bool IsLandscape(int screenWidth, int screenHeight) => screenWidth >= screenHeight && screenHeight > 0;

    /// <summary>The canvas's reference height on a landscape window: it puts <see cref="PanelHeight"/> units above the banner.</summary>
    public static float LandscapeReferenceHeight(int screenHeight)
    {
        var usable = MathF.Max(1f, screenHeight - FieldFraming.BannerPixels(screenHeight));
        return PanelHeight * screenHeight / usable;
    }

    /// <summary>The HUD's pixels per canvas unit on a landscape window of this height.</summary>
    public static float LandscapeHudPixels(int screenHeight) => MathF.Max(MinHudScale, screenHeight / HudHeightUnits);

    protected override void Awake()
    {
        if (scaler is not null)
        {
            referenceHome = scaler.ReferenceResolution;
        }
        pins = Pins();
        foreach (var pin in pins)
        {
            homes.Add((pin, Placement.Of(pin)));
            for (var i = 0; i < pin.ChildCount; i++)
            {
                if (pin.GetChild(i) is RectTransform child)
                {
                    homes.Add((child, Placement.Of(child)));
                }
            }
        }
        size.Mark();
        Apply();
    }

    protected override void Update()
    {
        if (size.Changed())
        {
            Apply();
        }
    }

    /// <summary>Lays the root out for the current window size.</summary>
    public void Apply()
    {
        var width = Runtime.Current.ScreenWidth;
        var height = Runtime.Current.ScreenHeight;
        if (scaler is null || width <= 0 || height <= 0)
        {
            return;
        }
        foreach (var (rect, home) in homes)
        {
            home.Restore(rect);
        }
        Landscape = IsLandscape(width, height);
        scaler.ReferenceResolution = Landscape ? new Vector2(referenceHome.X, LandscapeReferenceHeight(height)) : referenceHome;
        if (Landscape)
        {
            Dock(width, height);
        }
        foreach (var pin in pins)
        {
            pin.GameObject.GetComponent<MySafeArea>()?.ApplyVerticalSafeArea();
        }
    }

    private void Dock(int width, int height)
    {
        var s = scaler!.ScaleFor(width, height);
        var fieldPixels = FieldFraming.PlayField.Width * FieldFraming.PixelsPerUnitFor(FieldFraming.PlayField, width, height);
        var side = (width - fieldPixels) / 2f / s;
        var fieldLeft = side;
        var fieldRight = width / s - side;
        var k = LandscapeHudPixels(height) / s;
        k = MathF.Max(0.1f, MathF.Min(k, (side - ColumnGap) / ColumnWidth));

        if (levels is not null)
        {
            // Its parts are centred in it: in a column as wide as the title, that lines them up with the rest.
            DockColumn(levels, fieldLeft - ColumnGap, toLeft: true, pivotY: 0f, k, mirror: false);
        }
        if (leftPin is not null)
        {
            DockColumn(leftPin, fieldLeft - ColumnGap, toLeft: true, pivotY: 0f, k, shiftDown: levels is null ? 0f : TitleBand);
        }
        if (rightPin is not null)
        {
            DockColumn(rightPin, fieldRight + ColumnGap, toLeft: false, pivotY: 0f, k);
        }
        if (fastForward is not null)
        {
            DockColumn(fastForward, fieldRight + ColumnGap, toLeft: false, pivotY: 1f - FieldFraming.BannerShare, k);
        }
    }

    /// <summary>
    /// Makes <paramref name="pin"/> a column <see cref="ColumnWidth"/> wide whose wall side is at canvas x
    /// <paramref name="edge"/>, scaled by <paramref name="k"/> about that side (at height <paramref name="pivotY"/>),
    /// and (with <paramref name="mirror"/>) mirrors its children, which were placed against the window's side, so
    /// that they sit against the wall side; <paramref name="shiftDown"/> moves them down.
    /// </summary>
    private static void DockColumn(RectTransform pin, float edge, bool toLeft, float pivotY, float k, bool mirror = true, float shiftDown = 0f)
    {
        pin.AnchorMin = Vector2.Zero;
        pin.AnchorMax = new Vector2(0f, 1f);
        pin.Pivot = new Vector2(toLeft ? 1f : 0f, pivotY);
        pin.SizeDelta = new Vector2(ColumnWidth, 0f);
        pin.AnchoredPosition = new Vector2(edge, 0f);
        pin.LocalScale = new Vector3(k, k, 1f);
        for (var i = 0; i < pin.ChildCount; i++)
        {
            if (pin.GetChild(i) is RectTransform child)
            {
                var p = child.AnchoredPosition;
                if (mirror)
                {
                    var min = child.AnchorMin;
                    var max = child.AnchorMax;
                    child.AnchorMin = new Vector2(1f - max.X, min.Y);
                    child.AnchorMax = new Vector2(1f - min.X, max.Y);
                    child.Pivot = new Vector2(1f - child.Pivot.X, child.Pivot.Y);
                    p.X = -p.X;
                }
                child.AnchoredPosition = new Vector2(p.X, p.Y + shiftDown);
            }
        }
    }

    private RectTransform[] Pins()
    {
        RectTransform?[] all = [levels, leftPin, rightPin, fastForward];
        return all.OfType<RectTransform>().ToArray();
    }

    /// <summary>What the layout changes of a rectangle, as the template built it.</summary>
    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta, Vector3 LocalScale)
    {
        public static Placement Of(RectTransform rt) => new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, rt.LocalScale);

        public void Restore(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.AnchoredPosition = AnchoredPosition;
            rt.SizeDelta = SizeDelta;
            rt.LocalScale = LocalScale;
        }
    }
}
