using Raylib_cs;
using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// How a player's window stands with the desktop, as the game hears it (<see cref="Runtime.Focus"/>): minimised, in
/// front with the focus, or behind another window. A window that has never had the focus has not lost it: under a
/// desktop without a window manager (a bare virtual screen) no window is ever given the focus, and such a window
/// counts as focused.
/// </summary>
internal sealed class WindowFocus
{
    private bool hadFocus;

    /// <summary>The window's state now; main thread only.</summary>
    public AppFocus Read()
    {
        if (Raylib.IsWindowMinimized())
        {
            return AppFocus.Minimised;
        }
        if (Raylib.IsWindowFocused())
        {
            hadFocus = true;
            return AppFocus.Focused;
        }
        return hadFocus ? AppFocus.Unfocused : AppFocus.Focused;
    }
}
