namespace Salvo.Engine;

/// <summary>A drawable UI element: a colour and whether pointer events hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the element takes pointer events and hides what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;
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
