using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Puts each drawn frame on the window: by copying what changed when a <see cref="PartPresent"/> can (the frame then
/// drawn over the last one), by swapping the buffers otherwise. <see cref="Begin"/> before the frame is drawn says
/// whether it may be drawn over the last; <see cref="End"/> after it presents it.
/// </summary>
internal sealed class FramePresenter(PartPresent? part)
{
    private PartPresent? part = part;

    private bool copied;
    private bool overLast;
    private (int Width, int Height) size;

    /// <summary>Presents by copying with <paramref name="presenter"/> from the next frame on (by swapping, when null).</summary>
    public void Use(PartPresent? presenter) => part = presenter;

    /// <summary>Frames presented by copying only part of the back buffer.</summary>
    public int FramesInPart => part?.FramesInPart ?? 0;

    /// <summary>
    /// Decides how the coming frame of a <paramref name="width"/> × <paramref name="height"/> window is presented; true
    /// when it is to be drawn over the last one (see <see cref="Renderer.Draw"/>); never with <paramref name="whole"/>.
    /// </summary>
    public bool Begin(int width, int height, bool whole = false)
    {
        size = (width, height);
        copied = part is not null && part.Usable(width, height);
        overLast = copied && part!.Holds(width, height) && !whole;
        return overLast;
    }

    /// <summary>
    /// Shows the last frame presented once more, without drawing, when the back buffer still holds it whole (after
    /// <see cref="Begin"/> said so); false when it must be drawn anew.
    /// </summary>
    public bool PresentAgain()
    {
        if (!overLast)
        {
            return false;
        }
        part!.PresentWhole(size.Width, size.Height);
        Raylib.PollInputEvents();
        return true;
    }

    /// <summary>Presents the frame <paramref name="renderer"/> has just drawn: where it changed, or whole.</summary>
    public void End(Renderer renderer)
    {
        if (!copied)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (renderer.ChangedWhole || !overLast)
        {
            part!.PresentWhole(size.Width, size.Height);
        }
        else
        {
            part!.Present(renderer.Places);
        }
        // Swapping the buffers is what reads the window's events; a copy leaves that to be done here.
        Raylib.PollInputEvents();
    }
}
