namespace Salvo.Desktop.Rendering;

/// <summary>
/// Spares the depth clear on most frames. The depth range is cut into <see cref="Count"/> slices, and each frame draws
/// in the slice just nearer than the last frame's, so every depth a frame writes lies in front of whatever earlier
/// frames left in the buffer. The depth test (less or equal) then passes over those leftovers as it would over a
/// cleared buffer, and the picture is the same. The buffer is cleared to the far end (1) when the slices run out, and
/// whenever its size changes, since a new buffer holds nothing defined.
/// </summary>
/// <remarks>
/// A software GL clears the depth buffer's 2 MB at 540 × 960 as a fill of its own, some 0.5 ms of a level-50 frame:
/// two slices save half of that. Each slice keeps half of the buffer's 24-bit steps. Four slices saved a little more,
/// but with a quarter of the steps each, faces that meet at one depth (where a field's bottom bar meets its wall)
/// came out differently from slice to slice, so that seam flickered.
/// </remarks>
internal sealed class DepthSlices
{
    public const int Count = 2;

    private int next;
    private int width = -1;
    private int height = -1;

    /// <summary>
    /// The next frame's depth range (window depths from <c>Near</c> to <c>Far</c>) for a <paramref name="width"/> ×
    /// <paramref name="height"/> buffer, and whether that frame must clear depth first.
    /// </summary>
    public (bool Clear, double Near, double Far) Next(int width, int height)
    {
        if (width != this.width || height != this.height)
        {
            this.width = width;
            this.height = height;
            next = 0;
        }
        var slice = next;
        next = (next + 1) % Count;
        return (slice == 0, 1.0 - (slice + 1.0) / Count, 1.0 - (double)slice / Count);
    }
}
