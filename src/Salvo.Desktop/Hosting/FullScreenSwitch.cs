using Raylib_cs;
using Salvo.Engine;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Puts the window in and out of full screen as the game asks (<see cref="Runtime.FullScreen"/>): a borderless
/// window over the whole monitor, which changes no display mode and so switches at once; leaving it gives the
/// window its old size and place back.
/// </summary>
internal sealed class FullScreenSwitch
{
    private bool? applied;

    /// <summary>Switches the window when the game's request has changed since the last frame.</summary>
    public void Follow(Runtime runtime)
    {
        var wanted = runtime.FullScreen;
        if (applied == wanted)
        {
            return;
        }
        applied = wanted;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != wanted)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != wanted)
        {
            Log.Warning(wanted ? "The window could not be made full screen." : "The window could not leave full screen.");
        }
    }
}
