namespace Salvo.Engine;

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
