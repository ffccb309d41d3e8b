using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// A rectangle of a buffer's pixels, in the GL's window coordinates (x from the left edge, y from the bottom), from
/// (<see cref="X0"/>, <see cref="Y0"/>) up to but not including (<see cref="X1"/>, <see cref="Y1"/>); empty when it has no pixel.
/// </summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => Math.Max(0, X1 - X0);

    public int Height => Math.Max(0, Y1 - Y0);

    /// <summary>The smallest rectangle holding both.</summary>
    public PixelRect Union(PixelRect other)
        => IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    /// <summary>The part inside a <paramref name="width"/> × <paramref name="height"/> buffer.</summary>
    public PixelRect Within(int width, int height)
    {
        var r = new PixelRect(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, width), Math.Min(Y1, height));
        return r.IsEmpty ? Empty : r;
    }
}

/// <summary>
/// Spares the depth clear on most frames, and most of the buffer on the others. The depth range is cut into
/// <see cref="Count"/> slices, and each frame draws in the slice just nearer than the last frame's, so every depth a
/// frame writes lies in front of whatever earlier frames left in the buffer. The depth test (less or equal) then passes
/// over those leftovers as it would over a cleared buffer, and the picture is the same. When the slices run out the
/// buffer is cleared to the far end (1), but only where depth was written since the last clear (<see cref="Written"/>):
/// everywhere else it still holds the far end. It is cleared whole whenever its size changes, since a new buffer holds
/// nothing defined.
/// </summary>
/// <remarks>
/// A software GL clears the depth buffer's 2 MB at 540 × 960 as a fill of its own, some 0.5 ms of a level-50 frame:
/// two slices save half of that. Each slice keeps half of the buffer's 24-bit steps. Four slices saved a little more,
/// but with a quarter of the steps each, faces that meet at one depth (where a field's bottom bar meets its wall)
/// came out differently from slice to slice, so that seam flickered. On a wide window the field, where the depth is
/// written, is a fifth of the screen: the clear of the rest, 8 MB at 1920 × 1080, is spared too.
/// </remarks>
internal sealed class DepthSlices
{
    public const int Count = 2;

    private int next;
    private int width = -1;
    private int height = -1;
    private PixelRect written;

    /// <summary>
    /// The next frame's depth range (window depths from <c>Near</c> to <c>Far</c>) for a <paramref name="width"/> ×
    /// <paramref name="height"/> buffer, and the part of the buffer that frame must clear to the far end before it draws
    /// (empty when none).
    /// </summary>
    public (PixelRect Clear, double Near, double Far) Next(int width, int height)
    {
        if (width != this.width || height != this.height)
        {
            this.width = width;
            this.height = height;
            next = 0;
            written = new PixelRect(0, 0, width, height);
        }
        var slice = next;
        next = (next + 1) % Count;
        var clear = PixelRect.Empty;
        if (slice == 0)
        {
            clear = written.Within(width, height);
            written = PixelRect.Empty;
        }
        return (clear, 1.0 - (slice + 1.0) / Count, 1.0 - (double)slice / Count);
    }

    /// <summary>Notes that depth may have been written within <paramref name="r"/> (window coordinates) since the last <see cref="Next"/>.</summary>
    public void Written(PixelRect r) => written = written.Union(r);

    /// <summary>
    /// Starts the slices again, with the whole buffer to be cleared by the next frame: after frames that drew over
    /// part of the buffer with a depth range and clear of their own.
    /// </summary>
    public void Restart()
    {
        next = 0;
        WrittenEverywhere();
    }

    /// <summary>Notes that depth may have been written anywhere (a clear of the whole buffer, say, followed by drawing).</summary>
    public void WrittenEverywhere() => written = new PixelRect(0, 0, Math.Max(width, 0), Math.Max(height, 0));
}

/// <summary>
/// Where boxes of the world land on a <c>width</c> × <c>height</c> screen seen through a camera, as the drawing
/// projects them (the field of view across the height, the screen's aspect), in the GL's window coordinates.
/// </summary>
internal readonly struct ScreenProjection
{
    /// <summary>Pixels added on every side, for the edges the rasteriser rounds outwards.</summary>
    private const int Margin = 2;

    private readonly Vector3 eye;
    private readonly Quaternion toView;
    private readonly bool orthographic;
    private readonly float halfHeight;
    private readonly float aspect;
    private readonly float near;
    private readonly int width;
    private readonly int height;

    public ScreenProjection(Camera camera, int width, int height)
    {
        eye = camera.Transform.Position;
        toView = Quaternion.Inverse(camera.Transform.Rotation);
        orthographic = camera.Orthographic;
        // Perspective: half the height of the view at one unit ahead; orthographic: half its height.
        halfHeight = orthographic ? camera.OrthographicSize : MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        aspect = height > 0 ? (float)width / height : 1f;
        near = Math.Max(camera.NearClipPlane, 0.001f);
        this.width = width;
        this.height = height;
    }

    /// <summary>
    /// The pixels that the box of <paramref name="half"/> sizes around <paramref name="center"/>, placed by
    /// <paramref name="world"/> (engine space), may cover; the whole screen when it reaches the eye's plane.
    /// </summary>
    public PixelRect Bounds(in Matrix4x4 world, Vector3 center, Vector3 half)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var view = Vector3.Transform(Vector3.Transform(center + local, world) - eye, toView);
            var depth = orthographic ? 1f : view.Z;
            if (!(depth >= near) || !float.IsFinite(view.X) || !float.IsFinite(view.Y))
            {
                return new PixelRect(0, 0, width, height);
            }
            var at = new Vector2(view.X / (depth * halfHeight * aspect), view.Y / (depth * halfHeight));
            // Kept a little beyond the screen's edges, so that the pixels stay within an int.
            at = Vector2.Clamp(at, new Vector2(-2f), new Vector2(2f));
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        return new PixelRect(
            (int)MathF.Floor((min.X + 1f) / 2f * width) - Margin,
            (int)MathF.Floor((min.Y + 1f) / 2f * height) - Margin,
            (int)MathF.Ceiling((max.X + 1f) / 2f * width) + Margin,
            (int)MathF.Ceiling((max.Y + 1f) / 2f * height) + Margin).Within(width, height);
    }
}
