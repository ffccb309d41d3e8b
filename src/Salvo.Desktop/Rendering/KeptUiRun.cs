using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// A picture of a run of the UI's elements, in their order, that stand still while elements before or after them
/// change (a dim and the HUD under a turning wheel, the buttons and texts over it): drawn once into a render target of
/// its own, colours premultiplied by coverage as the kept UI picture is, and then drawn as one quad per stretch it
/// covers, blended as the elements would have been, for as long as the same elements are there with the same look.
/// </summary>
internal sealed class KeptUiRun : IDisposable
{
    private readonly CoverageGrid coverage = new();
    private readonly List<Rectangle> covered = new(64);
    private readonly UiElements held = new();
    /// <summary>The picture, and the plain copy of it drawn from: a software GL would finish all drawing so far before sampling a render target.</summary>
    private readonly PictureTarget picture = new();
    private int from;
    private bool kept;

    /// <summary>Pictures made so far (for the tests).</summary>
    public int Made { get; private set; }

    public void Forget() => kept = false;

    /// <summary>True when the picture shows elements <paramref name="start"/> to <paramref name="end"/> (past the last) of <paramref name="now"/> as they look now.</summary>
    public bool Holds(UiElements now, int start, int end, int screenWidth, int screenHeight)
    {
        if (!kept || start != from || end - start != held.Count || screenWidth != picture.Width || screenHeight != picture.Height)
        {
            return false;
        }
        for (var i = 0; i < held.Count; i++)
        {
            if (!ReferenceEquals(held.Key(i), now.Key(start + i)) || held.Look(i) != now.Look(start + i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Draws the run's elements into the picture with <paramref name="draw"/> (which draws them, marking where each
    /// lands in the coverage grid it is given) and notes which they are; false when the GL cannot copy the picture.
    /// </summary>
    public bool Make(UiElements now, int start, int end, int screenWidth, int screenHeight, Action<CoverageGrid> draw)
    {
        picture.Ensure(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Offscreen.BeginPremultiplied(picture.Target);
        Offscreen.ClearTransparent();
        coverage.Reset(picture.Width, picture.Height);
        draw(coverage);
        Rlgl.DrawRenderBatchActive();
        coverage.Rectangles(covered);
        var copied = Offscreen.CopyCovered(picture.Shown, covered, picture.Height);
        Raylib.EndBlendMode();
        PixelSpace.EndTextureMode();
        held.Clear();
        for (var i = start; i < end; i++)
        {
            held.Add(now.Key(i)!, now.Look(i), default);
        }
        from = start;
        kept = copied;
        Made++;
        return copied;
    }

    /// <summary>Draws the picture where it covers the screen, into what is being drawn into. Only after <see cref="Holds"/> or a <see cref="Make"/> that succeeded.</summary>
    public void Show()
    {
        Offscreen.DrawCovered(picture.Shown, covered, picture.Height);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        picture.Dispose();
        kept = false;
    }
}
