using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Keeps a rectangle stretched down its parent clear of the banner strip: its bottom edge stays <see cref="bottom"/>
/// canvas units above the screen's bottom, or higher where the strip is taller than that (on short windows the
/// strip keeps a least height in pixels, so it takes more canvas units).
/// </summary>
public class BannerClearance : Behaviour
{
    /// <summary>The least distance of the bottom edge from the screen's bottom, in canvas units.</summary>
    public float bottom;

    /// <summary>Room left between the edge and the strip, in canvas units.</summary>
    public const float Gap = 8f;

    private ScreenSizeWatch size;
    private float scale = -1f;
    private Canvas? canvas;

    protected override void Start()
    {
        size.Mark();
        Apply();
    }

    protected override void Update()
    {
        if (size.Changed() || OwnCanvas()?.ScaleFactor != scale)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var height = Runtime.Current.ScreenHeight;
        if (Transform is not RectTransform rt || OwnCanvas() is not { } own || height <= 0)
        {
            return;
        }
        scale = own.ScaleFactor;
        var strip = FieldFraming.BannerPixels(height) / scale + Gap;
        rt.OffsetMin = new Vector2(rt.OffsetMin.X, MathF.Max(bottom, strip));
    }

    /// <summary>The canvas the rectangle is drawn on, looked up once it is found, not every frame.</summary>
    private Canvas? OwnCanvas() => canvas ??= (Transform as RectTransform)?.Canvas;
}
