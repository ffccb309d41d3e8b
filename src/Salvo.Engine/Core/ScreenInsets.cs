namespace Salvo.Engine;

/// <summary>How far the unsafe edges of the screen reach in, in pixels: a notch at the top, a bar at the bottom, rounded sides.</summary>
public readonly record struct ScreenInsets(int Top, int Bottom, int Left, int Right)
{
    /// <summary>No insets: the whole screen is safe.</summary>
    public static readonly ScreenInsets None = default;

    /// <summary>
    /// The safe rectangle of a <paramref name="width"/> × <paramref name="height"/> screen, origin at the bottom-left,
    /// y up. Insets larger than a screen that has shrunk leave an empty rectangle, never a negative one.
    /// </summary>
    public RectF SafeArea(int width, int height)
    {
        var left = Math.Clamp(Left, 0, Math.Max(width, 0));
        var bottom = Math.Clamp(Bottom, 0, Math.Max(height, 0));
        var w = Math.Max(width - left - Math.Max(Right, 0), 0);
        var h = Math.Max(height - bottom - Math.Max(Top, 0), 0);
        return new RectF(left, bottom, w, h);
    }
}
