namespace Salvo.Engine;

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
