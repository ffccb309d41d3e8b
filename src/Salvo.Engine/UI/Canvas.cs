namespace Salvo.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// Drawn in screen space, marked as seen through <see cref="Canvas.WorldCamera"/>. The 3D models in the UI are
    /// placed as in the overlay mode (see <see cref="UiModelPlacement"/>); the camera's placement does not move them.
    /// </summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen; a <see cref="CanvasScaler"/> on the same object
/// sets how many pixels one canvas unit takes.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public Camera? WorldCamera { get; set; }

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int SortingOrder { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>True for a canvas that is not nested in another canvas.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => GameObject.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;

    /// <summary>The screen in canvas units.</summary>
    public RectF CanvasRect
    {
        get
        {
            var k = ScaleFactor;
            return new RectF(0, 0, Runtime.Current.ScreenWidth / k, Runtime.Current.ScreenHeight / k);
        }
    }
}

public enum ScreenMatchMode
{
    /// <summary>A logarithmic blend of the width's and the height's scale, by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two scales: the whole reference layout fits on the screen, the canvas grows the other way.</summary>
    Expand,
    /// <summary>The larger of the two scales: the reference layout covers the screen, the canvas is cropped the other way.</summary>
    Shrink,
}

/// <summary>Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits any screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend of both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor => ScaleFor(Runtime.Current.ScreenWidth, Runtime.Current.ScreenHeight);

    /// <summary>Pixels per canvas unit on a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        var sx = Math.Max(1, screenWidth) / ReferenceResolution.X;
        var sy = Math.Max(1, screenHeight) / ReferenceResolution.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), MatchWidthOrHeight)),
        };
    }
}
