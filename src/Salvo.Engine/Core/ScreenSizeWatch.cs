namespace Salvo.Engine;

/// <summary>Notices the screen's size changing between two looks: for layouts worked out again only when it does.</summary>
public struct ScreenSizeWatch
{
    private int width;
    private int height;
    private bool seen;

    /// <summary>True on the first call and whenever the screen's size differs from the last call's.</summary>
    public bool Changed()
    {
        var w = Runtime.Current.ScreenWidth;
        var h = Runtime.Current.ScreenHeight;
        if (seen && w == width && h == height)
        {
            return false;
        }
        seen = true;
        width = w;
        height = h;
        return true;
    }
}
