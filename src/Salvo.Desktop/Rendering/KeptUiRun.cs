using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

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
    private RenderTexture2D target;

    /// <summary>A plain copy of the picture, drawn from: a software GL would finish all drawing so far before sampling a render target.</summary>
    private RTexture shown;
    private int width;
    private int height;
    private int from;
    private bool kept;

    /// <summary>Pictures made so far (for the tests).</summary>
    public int Made { get; private set; }

    public void Forget() => kept = false;

    /// <summary>True when the picture shows elements <paramref name="start"/> to <paramref name="end"/> (past the last) of <paramref name="now"/> as they look now.</summary>
    public bool Holds(UiElements now, int start, int end, int screenWidth, int screenHeight)
    {
        if (!kept || start != from || end - start != held.Count || screenWidth != width || screenHeight != height)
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
        Ensure(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Offscreen.BeginPremultiplied(target);
        Offscreen.ClearTransparent();
        coverage.Reset(width, height);
        draw(coverage);
        Rlgl.DrawRenderBatchActive();
        coverage.Rectangles(covered);
        var copied = Offscreen.CopyCovered(shown, covered, height);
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
        Offscreen.DrawCovered(shown, covered, height);
        Rlgl.DrawRenderBatchActive();
    }

    private void Ensure(int w, int h)
    {
        if (target.Id != 0 && w == width && h == height)
        {
            return;
        }
        Release();
        width = w;
        height = h;
        target = Raylib.LoadRenderTexture(w, h);
        shown = Offscreen.Blank(w, h, TextureFilter.Point);
    }

    private void Release()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(shown);
            target = default;
            shown = default;
        }
        kept = false;
    }

    public void Dispose() => Release();
}
