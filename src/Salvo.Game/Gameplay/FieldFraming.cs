using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Places the level's camera so that the play field fits the window whole and centred at any size and shape:
/// the field's walls, its ceiling and its exit stay in view, clear of the banner strip along the bottom edge.
/// On a portrait window as tall as the field or taller, the field fills the width; on wider ones it is as tall as
/// the window allows and the sides are left to the HUD's columns. The camera keeps its field of view and
/// looks straight along +z; only its distance and height change, recomputed when the window's size changes.
/// </summary>
public class FieldFraming : Behaviour
{
    /// <summary>Share of the window's height the banner strip takes at the bottom (at least <see cref="BannerMinPixels"/>).</summary>
    public const float BannerShare = 0.065f;

    public const float BannerMinPixels = 50f;

    /// <summary>The play field with its walls and a margin: what a level's camera frames.</summary>
    public static readonly RectF PlayField = new(-LevelScene.HalfWidth - 0.8f, LevelScene.ExitY - 0.4f, 2 * LevelScene.HalfWidth + 1.6f, LevelScene.CeilingY - LevelScene.ExitY + 0.4f);

    /// <summary>The world rectangle (x, y of its lower-left corner, width, height) in the plane z = 0 that must be seen.</summary>
    public RectF field = PlayField;

    private Camera? cam;
    private ScreenSizeWatch size;

    /// <summary>The banner strip's height in pixels on a window <paramref name="screenHeight"/> pixels high.</summary>
    public static float BannerPixels(int screenHeight) => MathF.Max(BannerMinPixels, screenHeight * BannerShare);

    /// <summary>Screen pixels per world unit in the plane z = 0 when the field is framed on a window of this size.</summary>
    public float PixelsPerUnit(int screenWidth, int screenHeight) => PixelsPerUnitFor(field, screenWidth, screenHeight);

    /// <summary>Screen pixels per world unit when <paramref name="framed"/> is framed on a window of this size.</summary>
    public static float PixelsPerUnitFor(RectF framed, int screenWidth, int screenHeight)
    {
        var usable = MathF.Max(1f, screenHeight - BannerPixels(screenHeight));
        return MathF.Min(screenWidth / framed.Width, usable / framed.Height);
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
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

    /// <summary>Frames the field for the current window size.</summary>
    public void Apply()
    {
        var width = Runtime.Current.ScreenWidth;
        var height = Runtime.Current.ScreenHeight;
        if (cam is null || width <= 0 || height <= 0)
        {
            return;
        }
        var bottom = BannerPixels(height);
        var usable = MathF.Max(1f, height - bottom);
        var pixelsPerUnit = PixelsPerUnit(width, height);
        var tan = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2f);
        var distance = height / (2f * pixelsPerUnit * tan);
        // The field's centre goes to the middle of the band above the banner.
        var bandCentre = usable / 2f;
        var centreY = field.Y + field.Height / 2f;
        var cameraY = centreY + (bandCentre - height / 2f) / pixelsPerUnit;
        Transform.Position = new Vector3(field.X + field.Width / 2f, cameraY, -distance);
    }
}
