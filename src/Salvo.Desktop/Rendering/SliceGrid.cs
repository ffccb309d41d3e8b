using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// The four cut lines across and down of a nine-slice sprite, in its texture (pixels) and on screen. The
/// sprite's border is in its own units: the texture cuts scale it by the sprite's pixels per unit, the screen
/// cuts by the canvas scale, so a sprite rasterised at 2× keeps the corners it was designed with.
/// </summary>
internal readonly struct SliceGrid
{
    private SliceGrid(Vector4 sourceX, Vector4 sourceY, Vector4 destX, Vector4 destY)
    {
        SourceX = sourceX;
        SourceY = sourceY;
        DestX = destX;
        DestY = destY;
    }

    public Vector4 SourceX { get; }
    public Vector4 SourceY { get; }
    public Vector4 DestX { get; }
    public Vector4 DestY { get; }

    /// <summary>The grid of <paramref name="sprite"/> drawn into <paramref name="r"/> (screen pixels) with the canvas scale <paramref name="scale"/>.</summary>
    public static SliceGrid Of(Sprite sprite, RectF r, float scale)
    {
        var border = sprite.Border;
        var ppu = sprite.PixelsPerUnit;
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        float dl = border.X * scale, dt = border.Y * scale, dr = border.Z * scale, db = border.W * scale;
        // Borders wider than the rectangle shrink in proportion.
        var kx = dl + dr > r.Width ? r.Width / (dl + dr) : 1f;
        var ky = dt + db > r.Height ? r.Height / (dt + db) : 1f;
        return new SliceGrid(
            new Vector4(0, border.X * ppu.X, w - border.Z * ppu.X, w),
            new Vector4(0, border.Y * ppu.Y, h - border.W * ppu.Y, h),
            new Vector4(r.X, r.X + dl * kx, r.XMax - dr * kx, r.XMax),
            new Vector4(r.Y, r.Y + dt * ky, r.YMax - db * ky, r.YMax));
    }
}
