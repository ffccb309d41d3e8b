using System.Diagnostics;

namespace Salvo.Desktop.Hosting;

/// <summary>
/// Decides whether a frame needs drawing: when the signature of what it would show equals that of the frame
/// last presented, the window keeps that picture and the drawing (most of a frame's work on a software
/// renderer) is skipped. The game itself still runs every frame, so the first frame that changes anything
/// is drawn at once. An unchanged picture is presented again now and then (<see cref="RefreshSeconds"/>),
/// so that a window whose contents were lost (uncovered, restored) is repainted soon.
/// </summary>
internal sealed class IdleRedraw(bool enabled)
{
    public const double RefreshSeconds = 0.25;

    private static readonly long RefreshTicks = (long)(RefreshSeconds * Stopwatch.Frequency);

    private ulong drawn;
    private long drawnAt;
    private bool any;

    /// <summary>Whether the frame <see cref="ShouldDraw"/> last let through is only the unchanged picture presented again.</summary>
    public bool Refreshing { get; private set; }

    /// <summary>Frames skipped so far.</summary>
    public int Skipped { get; private set; }

    /// <summary>Whether unchanged frames are left undrawn at all; when not, a frame's signature is never needed.</summary>
    public bool Enabled => enabled;

    /// <summary>True when the frame with <paramref name="signature"/>, at <paramref name="now"/> (stopwatch ticks), must be drawn.</summary>
    public bool ShouldDraw(ulong signature, long now)
    {
        if (!enabled || !any || signature != drawn || now - drawnAt >= RefreshTicks)
        {
            Refreshing = enabled && any && signature == drawn;
            any = true;
            drawn = signature;
            drawnAt = now;
            return true;
        }
        Skipped++;
        return false;
    }
}
