namespace Salvo.Engine;

/// <summary>Notices the screen's size changing between two looks: for layouts worked out again only when it does.</summary>
public struct ScreenSizeWatch
{
    private int width;
    private int height;
    private bool seen;

    /// <summary>
    /// Takes the screen's size now as seen, for a layout worked out at once: the next <see cref="Changed"/> is true
    /// only if the size differs from this one.
    /// </summary>
    public void Mark()
    {
        seen = true;
        width = Runtime.Current.ScreenWidth;
        height = Runtime.Current.ScreenHeight;
    }

    /// <summary>True on the first call (unless <see cref="Mark"/> came first) and whenever the screen's size differs from the last look's.</summary>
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
