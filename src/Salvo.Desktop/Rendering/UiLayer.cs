using Raylib_cs;
using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Keeps the UI, once it has stood still for a frame, as a picture of its own, and draws that picture where the UI
/// covers the screen instead of drawing every element again. Most frames of play change the world and not the UI,
/// and a software GL pays dearly for the UI's many small quads (each text is drawn nine times for its outline);
/// the picture costs one quad per covered stretch. When the same elements are there and only some of them changed
/// (a tutorial's hand, turning rays, a turning model), only the region they left and the region they now take are
/// drawn again into the picture, every element that reaches them in its order, and the frame is drawn from it.
/// Elements that come or go, or changes over much of the screen, are drawn directly on their frame, as they would
/// be without the picture, and kept from the next frame that stands still.
/// </summary>
internal sealed class UiLayer : IDisposable
{
    /// <summary>The most of the screen a frame's changes may cover and still be drawn into the picture.</summary>
    public const float MostRedrawn = 0.5f;

    /// <summary>Regions drawn again a frame at most: more are joined into one.</summary>
    private const int MostRegions = 4;

    private readonly CoverageGrid coverage = new();
    private readonly List<Rectangle> covered = new(64);
    private readonly UiElements elements = new();
    private readonly List<RectF> damage = new(16);
    private readonly List<(int Left, int Top, int Right, int Bottom)> regions = new(16);
    /// <summary>The picture, and the plain copy of it drawn from: a software GL would finish all drawing so far before sampling a render target.</summary>
    private readonly PictureTarget picture = new();
    private ulong signature;
    private bool signed;
    private bool kept;
    private bool fromPicture;
    private bool churning;
    private int framesSinceKept;
    private bool unavailable;

    /// <summary>Frames drawn from the kept picture (for the frame statistics and the tests).</summary>
    public int FramesFromPicture { get; private set; }

    /// <summary>Of <see cref="FramesFromPicture"/>, those whose changes were first drawn into the picture.</summary>
    public int FramesRedrawnInPart { get; private set; }

    /// <summary>True when <see cref="Prepare"/> decided that this frame's UI is drawn from the picture.</summary>
    public bool FromPicture => fromPicture;

    /// <summary>How many times the picture has been made anew: a picture of the finished frame made from an older one is out of date.</summary>
    public int PicturesMade { get; private set; }

    /// <summary>
    /// The places (left, top, right, bottom in screen pixels) drawn again into the picture by this frame's
    /// <see cref="Prepare"/>; none when the picture was made anew or did not change.
    /// </summary>
    public IReadOnlyList<(int Left, int Top, int Right, int Bottom)> Changed => redrawnNow ? regions : [];

    private bool redrawnNow;

    /// <summary>Drops the kept picture: the next frame draws the UI directly, and the one after keeps it again.</summary>
    public void Forget()
    {
        signed = false;
        kept = false;
        churning = false;
    }

    /// <summary>What the UI looks like now: its elements as <see cref="UiRenderer.Sign"/> reads them, and the screen size.</summary>
    public static ulong Signature(Runtime runtime)
    {
        var sign = default(FrameSignature);
        sign.Add(runtime.ScreenWidth);
        sign.Add(runtime.ScreenHeight);
        UiRenderer.Sign(runtime, ref sign);
        return sign.Value;
    }

    /// <summary>
    /// Decides how this frame's UI is drawn and brings the picture up to date for it: call before anything else of the
    /// frame is drawn (a software GL then finishes the picture's work before it starts on the frame's), then
    /// <see cref="Draw"/> where the UI goes. <paramref name="signedNow"/> is the UI's <see cref="Signature"/> when
    /// already worked out for this frame.
    /// </summary>
    public void Prepare(Runtime runtime, UiRenderer ui, ulong? signedNow = null)
    {
        redrawnNow = false;
        fromPicture = Decide(runtime, ui, signedNow ?? Signature(runtime));
    }

    /// <summary>Draws the UI as <see cref="Prepare"/> decided: from the picture, or directly.</summary>
    public void Draw(Runtime runtime, UiRenderer ui)
    {
        if (!fromPicture)
        {
            ui.Draw(runtime);
            return;
        }
        DrawPicture();
        FramesFromPicture++;
    }

    /// <summary>
    /// Draws the picture where it covers the screen inside the given place (screen pixels from the top-left), blended
    /// as <see cref="Draw"/> blends it, into the framebuffer or render target being drawn into: the finished frame's
    /// picture brought up to date there. Only valid when <see cref="FromPicture"/>.
    /// </summary>
    public void DrawPictureWithin(int left, int top, int right, int bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < covered.Count; i++)
        {
            var r = covered[i];
            var x0 = Math.Max(left, (int)r.X);
            var y0 = Math.Max(top, (int)r.Y);
            var x1 = Math.Min(right, (int)(r.X + r.Width));
            var y1 = Math.Min(bottom, (int)(r.Y + r.Height));
            if (x0 >= x1 || y0 >= y1)
            {
                continue;
            }
            var part = new Rectangle(x0, y0, x1 - x0, y1 - y0);
            Raylib.DrawTexturePro(picture.Shown, new Rectangle(x0, picture.Height - y1, x1 - x0, -(y1 - y0)), part, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    /// <summary>Counts a frame whose UI came from the picture by way of the finished frame's picture.</summary>
    public void CountFromPicture() => FramesFromPicture++;

    /// <summary>True when the frame's UI is to be drawn from the picture (made or brought up to date here).</summary>
    private bool Decide(Runtime runtime, UiRenderer ui, ulong value)
    {
        if (unavailable)
        {
            return false;
        }
        if (kept)
        {
            framesSinceKept++;
            if (value == signature)
            {
                return true;
            }
            if (Redraw(runtime, ui))
            {
                redrawnNow = true;
                signature = value;
                FramesRedrawnInPart++;
                return true;
            }
            // A picture that was of no use on the frame after it was made: the UI changes too much for it, and
            // is kept again only once it stands still.
            churning = framesSinceKept == 1;
            kept = false;
            signature = value;
            return false;
        }
        var still = signed && value == signature;
        churning &= !still;
        signature = value;
        // A change is drawn directly; the frame after it keeps the picture, whether it changed again (an animation,
        // which the picture then follows) or not.
        if (!signed || churning)
        {
            signed = true;
            return false;
        }
        kept = Keep(runtime, ui);
        PicturesMade++;
        if (!kept)
        {
            unavailable = true;
            return false;
        }
        framesSinceKept = 0;
        return true;
    }

    private void DrawPicture() => Offscreen.DrawCovered(picture.Shown, covered, picture.Height);

    /// <summary>Draws the UI into the picture, colours premultiplied by coverage, noting where it drew; false when the GL cannot copy it.</summary>
    private bool Keep(Runtime runtime, UiRenderer ui)
    {
        picture.Ensure(runtime.ScreenWidth, runtime.ScreenHeight);
        Rlgl.DrawRenderBatchActive();
        Offscreen.BeginPremultiplied(picture.Target);
        Offscreen.ClearTransparent();
        coverage.Reset(picture.Width, picture.Height);
        ui.Coverage = coverage;
        try
        {
            ui.DrawRecorded(runtime, elements);
        }
        finally
        {
            ui.Coverage = null;
        }
        Rlgl.DrawRenderBatchActive();
        coverage.Rectangles(covered);
        // Only the covered stretches are ever drawn from, so only they are copied: at level 50 a seventh of the screen.
        var copied = Offscreen.CopyCovered(picture.Shown, covered, picture.Height);
        Raylib.EndBlendMode();
        PixelSpace.EndTextureMode();
        return copied;
    }

    /// <summary>
    /// Draws what changed since the picture was last brought up to date into it, region by region, when the same
    /// elements are there and their changes cover little of the screen; false (and the picture no longer of use)
    /// otherwise.
    /// </summary>
    private bool Redraw(Runtime runtime, UiRenderer ui)
    {
        damage.Clear();
        if (runtime.ScreenWidth != picture.Width || runtime.ScreenHeight != picture.Height || !ui.Survey(runtime, elements, damage))
        {
            return false;
        }
        Regions();
        var area = 0L;
        foreach (var (left, top, right, bottom) in regions)
        {
            area += (long)(right - left) * (bottom - top);
        }
        if (area > MostRedrawn * picture.Width * picture.Height)
        {
            return false;
        }
        if (regions.Count == 0)
        {
            return true;
        }
        Rlgl.DrawRenderBatchActive();
        Offscreen.BeginPremultiplied(picture.Target);
        Rlgl.EnableScissorTest();
        foreach (var (left, top, right, bottom) in regions)
        {
            // The render target counts rows from the bottom.
            Rlgl.Scissor(left, picture.Height - bottom, right - left, bottom - top);
            Offscreen.ClearTransparent();
            ui.DrawClipped(runtime, elements, new RectF(left, top, right - left, bottom - top));
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.DisableScissorTest();
        // Where the changed elements now are is covered too; what they left stays covered (transparent there) until the UI is kept anew.
        foreach (var r in damage)
        {
            coverage.Add(r);
        }
        coverage.Rectangles(covered);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(picture.Shown.Id);
        var copied = true;
        foreach (var (left, top, right, bottom) in regions)
        {
            copied &= GlDirect.CopyToBoundTexture(left, picture.Height - bottom, right - left, bottom - top);
        }
        Rlgl.DisableTexture();
        Raylib.EndBlendMode();
        PixelSpace.EndTextureMode();
        return copied;
    }

    /// <summary>
    /// The damaged places as regions of whole cells of the coverage grid (so that every cell the changes mark is
    /// drawn and copied whole), those that meet joined, and all of them joined when there are too many.
    /// </summary>
    private void Regions()
    {
        regions.Clear();
        foreach (var r in damage)
        {
            if (CoverageGrid.Cells(r, picture.Width, picture.Height) is { } cells)
            {
                regions.Add(cells);
            }
        }
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var i = 0; i < regions.Count && !joined; i++)
            {
                for (var j = i + 1; j < regions.Count; j++)
                {
                    var (a, b) = (regions[i], regions[j]);
                    if (a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom)
                    {
                        regions[i] = Join(a, b);
                        regions.RemoveAt(j);
                        joined = true;
                        break;
                    }
                }
            }
        }
        while (regions.Count > MostRegions)
        {
            regions[0] = Join(regions[0], regions[^1]);
            regions.RemoveAt(regions.Count - 1);
        }
        for (var i = 0; i < regions.Count; i++)
        {
            var (left, top, right, bottom) = regions[i];
            regions[i] = (left * CoverageGrid.Cell, top * CoverageGrid.Cell, Math.Min(picture.Width, right * CoverageGrid.Cell), Math.Min(picture.Height, bottom * CoverageGrid.Cell));
        }
    }

    private static (int Left, int Top, int Right, int Bottom) Join((int Left, int Top, int Right, int Bottom) a, (int Left, int Top, int Right, int Bottom) b)
        => (Math.Min(a.Left, b.Left), Math.Min(a.Top, b.Top), Math.Max(a.Right, b.Right), Math.Max(a.Bottom, b.Bottom));

    public void Dispose() => picture.Dispose();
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
        if (Cells(r, width, height) is not { } marked)
        {
            return;
        }
        var (left, top, right, bottom) = marked;
        for (var y = top; y < bottom; y++)
        {
            Array.Fill(cells, true, y * columns + left, right - left);
        }
    }

    /// <summary>
    /// The cells <paramref name="r"/> marks on a screen of the given size, as columns and rows from the first to past
    /// the last; null for none (no area, or wholly off the screen).
    /// </summary>
    public static (int Left, int Top, int Right, int Bottom)? Cells(RectF r, int screenWidth, int screenHeight)
    {
        if (!(r.Width > 0 && r.Height > 0))
        {
            return null;
        }
        var left = Math.Max(0, (int)MathF.Floor((r.X - Margin) / Cell));
        var top = Math.Max(0, (int)MathF.Floor((r.Y - Margin) / Cell));
        var right = Math.Min((screenWidth + Cell - 1) / Cell - 1, (int)MathF.Floor((r.XMax + Margin) / Cell));
        var bottom = Math.Min((screenHeight + Cell - 1) / Cell - 1, (int)MathF.Floor((r.YMax + Margin) / Cell));
        // Wholly off the screen: no cell to mark (and a run starting past a row's end would index past the grid).
        return left > right || top > bottom ? null : (left, top, right + 1, bottom + 1);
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

/// <summary>
/// The UI's elements (images, texts, models) in the order they are drawn, each with a digest of what its drawing
/// reads and the screen rectangle it covered (empty when it drew nothing); reused from frame to frame.
/// </summary>
internal sealed class UiElements
{
    private object?[] keys = new object?[64];
    private ulong[] looks = new ulong[64];
    private RectF[] places = new RectF[64];

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(keys, 0, Count);
        Count = 0;
    }

    public void Add(object key, ulong look, RectF place)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref looks, Count * 2);
            Array.Resize(ref places, Count * 2);
        }
        keys[Count] = key;
        looks[Count] = look;
        places[Count] = place;
        Count++;
    }

    public object? Key(int i) => keys[i];

    public ulong Look(int i) => looks[i];

    public RectF Place(int i) => places[i];

    public void SetLook(int i, ulong look) => looks[i] = look;

    public void SetPlace(int i, RectF place) => places[i] = place;
}
