namespace Salvo.Engine;

public enum ScreenMatchMode
{
    /// <summary>A logarithmic blend of the width's and the height's scale, by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two scales: the whole reference layout fits on the screen, the canvas grows the other way.</summary>
    Expand,
    /// <summary>The larger of the two scales: the reference layout covers the screen, the canvas is cropped the other way.</summary>
    Shrink,
}
