using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Pictures drawn into a render target once and drawn from many times (the labels' atlas, the kept UI): the target
/// is drawn into with colours premultiplied by their coverage, and copied into a plain texture, which is what the
/// frames draw from, since a software GL finishes all drawing so far before it samples a texture that is also a
/// render target.
/// </summary>
internal static unsafe class Offscreen
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Starts drawing into <paramref name="target"/> so that its colours are left premultiplied, as drawing from it with
    /// <see cref="BlendMode.AlphaPremultiply"/> expects. End with <see cref="Raylib.EndBlendMode"/> and <see cref="PixelSpace.EndTextureMode"/>.
    /// </summary>
    public static void BeginPremultiplied(RenderTexture2D target)
    {
        PixelSpace.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Clears the render target being drawn into to transparent. Its depth is left alone: pictures are drawn without the
    /// depth test, and a 3D model inside the UI clears depth itself before it is drawn.
    /// </summary>
    public static void ClearTransparent() => GlDirect.ClearAll(new Color(0, 0, 0, 0), depth: false);

    /// <summary>An RGBA texture whose pixels are left undefined: only what copies fill is ever drawn from it.</summary>
    public static RTexture Blank(int width, int height, TextureFilter filter)
    {
        var texture = new RTexture
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(texture, filter);
        return texture;
    }

    /// <summary>
    /// Copies the stretches of the render target being drawn into (screen pixels from the top-left, on a target
    /// <paramref name="height"/> rows tall) into the same places of <paramref name="shown"/>; false when the GL cannot.
    /// </summary>
    public static bool CopyCovered(RTexture shown, List<Rectangle> covered, int height)
    {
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
        return copied;
    }

    /// <summary>Draws the stretches of a picture copied with <see cref="CopyCovered"/> in their places, blended as premultiplied colours.</summary>
    public static void DrawCovered(RTexture shown, List<Rectangle> covered, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < covered.Count; i++)
        {
            var r = covered[i];
            // The render target is stored bottom row first: a negative height reads it upright.
            Raylib.DrawTexturePro(shown, new Rectangle(r.X, height - r.Y - r.Height, r.Width, -r.Height), r, System.Numerics.Vector2.Zero, 0, Color.White);
        }
        Raylib.EndBlendMode();
    }
}

/// <summary>
/// A screen-sized render target drawn into with premultiplied colours, and the plain texture its covered stretches
/// are copied into and drawn from (see <see cref="Offscreen"/>): made on first use, and made again at a new size.
/// </summary>
internal sealed class PictureTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }

    public RTexture Shown { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Makes the target and its copy at <paramref name="width"/> × <paramref name="height"/> unless they already are.</summary>
    public void Ensure(int width, int height)
    {
        if (Target.Id != 0 && width == Width && height == Height)
        {
            return;
        }
        Dispose();
        Width = width;
        Height = height;
        Target = Raylib.LoadRenderTexture(width, height);
        Shown = Offscreen.Blank(width, height, TextureFilter.Point);
    }

    public void Dispose()
    {
        if (Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(Target);
            Raylib.UnloadTexture(Shown);
            Target = default;
            Shown = default;
        }
    }
}
