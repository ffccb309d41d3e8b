namespace Salvo.Engine;

/// <summary>A drawable UI element: a colour and whether pointer events hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the element takes pointer events and hides what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private double tintStart;
    private float tintDuration;

    /// <summary>
    /// The tint a control's state lays over <see cref="Color"/>, fading in unscaled time. Worked out when read,
    /// so that a fade costs nothing per frame.
    /// </summary>
    public Color Tint
    {
        get
        {
            if (tintDuration <= 0f)
            {
                return tintTo;
            }
            var t = (float)((Runtime.Current.Clock.UnscaledTime - tintStart) / tintDuration);
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Fades <see cref="Tint"/> from its present value to <paramref name="target"/> over <paramref name="duration"/> unscaled seconds (0: at once).</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        var now = Tint;
        tintFrom = now;
        tintTo = target;
        tintDuration = Math.Max(0f, duration);
        tintStart = Runtime.CurrentOrNull?.Clock.UnscaledTime ?? 0;
    }
}

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part given by <see cref="Image.FillAmount"/> is drawn.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (or a plain rectangle of its colour when it has none) drawn in its rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Share drawn when filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for a plain (sprite-less) rectangle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Sizes the rectangle to the sprite's designed size (<see cref="Sprite.Size"/>), whatever its texture's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null)
        {
            RectTransform.SizeDelta = Sprite.Size;
        }
    }
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>A UI text label. Rich-text colour tags (&lt;color=#RRGGBB&gt;…&lt;/color&gt;) are drawn when <see cref="RichText"/> is on.</summary>
public sealed class Text : Graphic
{
    private string text = "";

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>
    /// The font the label asks for. The desktop renderer draws every label in the game's one font and lays it
    /// out afresh each frame, so a label never holds a stale layout.
    /// </summary>
    public Font? Font { get; set; }

    /// <summary>Glyph height in canvas units.</summary>
    public float FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public FontStyle Style { get; set; } = FontStyle.Bold;

    public bool RichText { get; set; } = true;

    /// <summary>Outline width in canvas units (0 for none).</summary>
    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Offset of a drop shadow in canvas units (zero for none).</summary>
    public Vector2 Shadow { get; set; }
}
