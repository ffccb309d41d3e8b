namespace Salvo.Headless;

/// <summary>
/// The sizes a screen may take, in pixels: the window's and a headless run's (<c>--window</c>), a script's
/// <c>resize</c> lines and a recording's <c>#! window</c>. Larger ones are more than the window library and a
/// display server can give a window; smaller ones leave the game's layout no room.
/// </summary>
public static class ScreenLimits
{
    public const int MinWidth = 180;
    public const int MaxWidth = 7680;
    public const int MinHeight = 240;
    public const int MaxHeight = 4320;

    /// <summary>The limits as messages and the help give them.</summary>
    public static readonly string Range = FormattableString.Invariant($"width {MinWidth} to {MaxWidth}, height {MinHeight} to {MaxHeight}");

    public static bool Contains(int width, int height)
        => width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight;
}
