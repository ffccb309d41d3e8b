namespace Salvo.Engine;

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
