namespace Salvo.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen space.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in screen space through <see cref="Canvas.WorldCamera"/>: 3D models under the canvas are drawn by that camera.</summary>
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

/// <summary>Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits any screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend of both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public float ScaleFactor
    {
        get
        {
            var w = Math.Max(1, Runtime.Current.ScreenWidth);
            var h = Math.Max(1, Runtime.Current.ScreenHeight);
            var lw = MathF.Log2(w / ReferenceResolution.X);
            var lh = MathF.Log2(h / ReferenceResolution.Y);
            return MathF.Pow(2, MathUtil.Lerp(lw, lh, MatchWidthOrHeight));
        }
    }
}
