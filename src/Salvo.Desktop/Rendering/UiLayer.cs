using Raylib_cs;
using Salvo.Engine;
using RTexture = Raylib_cs.Texture2D;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Keeps the UI, once it has stood still for a frame, as a picture of its own, and draws that picture where the UI
/// covers the screen instead of drawing every element again. Most frames of play change the world and not the UI,
/// and a software GL pays dearly for the UI's many small quads (each text is drawn nine times for its outline);
/// the picture costs one quad per covered stretch. A UI that changes every frame (an animation) is drawn directly,
/// as it would be without the picture; a one-off change is drawn directly on its frame and kept from the next.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    private readonly CoverageGrid coverage = new();
    private readonly List<Rectangle> covered = new(64);
    private RenderTexture2D target;

    /// <summary>A plain copy of the picture, drawn from: a software GL would finish all drawing so far before sampling a render target.</summary>
    private RTexture shown;
    private int width;
    private int height;
    private ulong signature;
    private bool signed;
    private bool kept;
    private bool unavailable;

    /// <summary>Frames drawn from the kept picture (for the frame statistics and the tests).</summary>
    public int FramesFromPicture { get; private set; }

    /// <summary>Drops the kept picture: the next frame draws the UI directly, and the one after keeps it again.</summary>
    public void Forget() => signed = false;

    /// <summary>What the UI looks like now: its elements as <see cref="UiRenderer.Sign"/> reads them, and the screen size.</summary>
    public static ulong Signature(Runtime runtime)
    {
        var sign = default(FrameSignature);
        sign.Add(runtime.ScreenWidth);
        sign.Add(runtime.ScreenHeight);
        UiRenderer.Sign(runtime, ref sign);
        return sign.Value;
    }

    /// <summary>Draws the UI; <paramref name="signedNow"/> is its <see cref="Signature"/> when already worked out for this frame.</summary>
    public void Draw(Runtime runtime, UiRenderer ui, ulong? signedNow = null)
    {
        var value = signedNow ?? Signature(runtime);
        if (unavailable || !signed || value != signature)
        {
            signature = value;
            signed = true;
            kept = false;
            ui.Draw(runtime);
            return;
        }
        if (!kept)
        {
            kept = Keep(runtime, ui);
            if (!kept)
            {
                unavailable = true;
                ui.Draw(runtime);
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < covered.Count; i++)
        {
            var r = covered[i];
            // The render target is stored bottom row first: a negative height reads it upright.
            Raylib.DrawTexturePro(shown, new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
        FramesFromPicture++;
    }

    /// <summary>Draws the UI into the picture, colours premultiplied by coverage, noting where it drew; false when the GL cannot copy it.</summary>
    private bool Keep(Runtime runtime, UiRenderer ui)
    {
        Ensure(runtime.ScreenWidth, runtime.ScreenHeight);
        Rlgl.DrawRenderBatchActive();
        Offscreen.BeginPremultiplied(target);
        Offscreen.ClearTransparent();
        coverage.Reset(width, height);
        ui.Coverage = coverage;
        try
        {
            ui.Draw(runtime);
        }
        finally
        {
            ui.Coverage = null;
        }
        Rlgl.DrawRenderBatchActive();
        coverage.Rectangles(covered);
        // Only the covered stretches are ever drawn from, so only they are copied: at level 50 a seventh of the screen.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(shown.Id);
        var copied = true;
        for (var i = 0; i < covered.Count && copied; i++)
        {
            var r = covered[i];
            // The render target counts rows from the bottom.
            copied = GlDirect.CopyToBoundTexture((int)r.X, height - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
        }
        Rlgl.DisableTexture();
        Raylib.EndBlendMode();
        PixelSpace.EndTextureMode();
        return copied;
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
    }

    public void Dispose() => Release();
}

/// <summary>
/// Which cells of a grid over the screen something was drawn in, and those cells as few rectangles: runs of
/// cells along each row, a run stacked onto the one above it when both span the same columns.
/// </summary>
internal sealed class CoverageGrid
{
    public const int Cell = 16;

    /// <summary>Pixels added around everything marked, for filtering and rounding at its edges.</summary>
    private const float Margin = 2f;

    private bool[] cells = [];
    private int columns;
    private int rows;
    private int width;
    private int height;
    private readonly List<(int Left, int Right, int Top, int Bottom)> open = new(32);

    public void Reset(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
        columns = (screenWidth + Cell - 1) / Cell;
        rows = (screenHeight + Cell - 1) / Cell;
        if (cells.Length < columns * rows)
        {
            cells = new bool[columns * rows];
        }
        Array.Clear(cells, 0, columns * rows);
    }

    public void Add(RectF r)
    {
        if (!(r.Width > 0 && r.Height > 0))
        {
            return;
        }
        var left = Math.Max(0, (int)MathF.Floor((r.X - Margin) / Cell));
        var top = Math.Max(0, (int)MathF.Floor((r.Y - Margin) / Cell));
        var right = Math.Min(columns - 1, (int)MathF.Floor((r.XMax + Margin) / Cell));
        var bottom = Math.Min(rows - 1, (int)MathF.Floor((r.YMax + Margin) / Cell));
        // Wholly off the screen: no cell to mark (and a run starting past a row's end would index past the grid).
        if (left > right || top > bottom)
        {
            return;
        }
        for (var y = top; y <= bottom; y++)
        {
            Array.Fill(cells, true, y * columns + left, right - left + 1);
        }
    }

    public void AddAll() => Array.Fill(cells, true, 0, columns * rows);

    /// <summary>The marked cells as rectangles in screen pixels, cut to the screen.</summary>
    public void Rectangles(List<Rectangle> into)
    {
        into.Clear();
        open.Clear();
        for (var y = 0; y < rows; y++)
        {
            var x = 0;
            while (x < columns)
            {
                if (!cells[y * columns + x])
                {
                    x++;
                    continue;
                }
                var start = x;
                while (x < columns && cells[y * columns + x])
                {
                    x++;
                }
                var stacked = false;
                for (var i = 0; i < open.Count; i++)
                {
                    var o = open[i];
                    if (o.Left == start && o.Right == x && o.Bottom == y)
                    {
                        open[i] = o with { Bottom = y + 1 };
                        stacked = true;
                        break;
                    }
                }
                if (!stacked)
                {
                    open.Add((start, x, y, y + 1));
                }
            }
            // Runs that did not go on into this row are finished.
            for (var i = open.Count - 1; i >= 0; i--)
            {
                if (open[i].Bottom <= y)
                {
                    Emit(open[i], into);
                    open.RemoveAt(i);
                }
            }
        }
        foreach (var o in open)
        {
            Emit(o, into);
        }
        open.Clear();
    }

    private void Emit((int Left, int Right, int Top, int Bottom) o, List<Rectangle> into)
    {
        var x = o.Left * Cell;
        var y = o.Top * Cell;
        into.Add(new Rectangle(x, y, Math.Min(width, o.Right * Cell) - x, Math.Min(height, o.Bottom * Cell) - y));
    }
}
