namespace Salvo.DeviceStandIn;

public enum OverlayKind
{
    None,
    RewardedVideo,
    Interstitial,
}

/// <summary>A rectangle in window pixels, origin at the top left.</summary>
public readonly record struct OverlayRect(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>What the stand-in shows at one moment: the full-window advertisement (if any) and the banner.</summary>
public readonly record struct OverlayView(
    OverlayKind Kind,
    string Network,
    double SecondsLeft,
    double TotalSeconds,
    bool BannerVisible,
    string BannerNetwork);

/// <summary>
/// The state of what the stand-in SDK shows over the game, shared between the SDK's thread (which opens and
/// ends advertisements) and the host's main thread (which draws it and passes on clicks). It holds no drawing
/// code: the desktop host draws <see cref="View"/> with <see cref="CloseButton"/> and <see cref="BannerStrip"/>.
/// </summary>
public sealed class AdOverlay
{
    private readonly object gate = new();
    private readonly StandInDevice device;
    private readonly Func<double> clock;
    private OverlayKind kind;
    private string network = "";
    private double endsAt;
    private double total;
    private bool bannerVisible;
    private string bannerNetwork = "";

    internal AdOverlay(StandInDevice device, Func<double> clock)
    {
        this.device = device;
        this.clock = clock;
    }

    public OverlayView View
    {
        get
        {
            lock (gate)
            {
                var left = kind == OverlayKind.RewardedVideo ? Math.Max(0, endsAt - clock()) : 0;
                return new OverlayView(kind, network, left, total, bannerVisible, bannerNetwork);
            }
        }
    }

    /// <summary>True while a full-window advertisement covers the game.</summary>
    public bool CoversGame
    {
        get
        {
            lock (gate)
            {
                return kind != OverlayKind.None;
            }
        }
    }

    /// <summary>The close button of a full-window advertisement, top right.</summary>
    public static OverlayRect CloseButton(int width, int height)
    {
        var s = MathF.Max(44f, MathF.Min(width, height) * 0.1f);
        var margin = s * 0.35f;
        return new OverlayRect(width - s - margin, margin, s, s);
    }

    /// <summary>The banner's strip along the bottom edge.</summary>
    public static OverlayRect BannerStrip(int width, int height)
    {
        var h = MathF.Max(50f, height * 0.065f);
        return new OverlayRect(0, height - h, width, h);
    }

    /// <summary>
    /// Takes the pointer: everything while a full-window advertisement is up (a release on the close button
    /// closes it), and presses on the banner. Returns true when the game must not see the pointer.
    /// </summary>
    public bool HandlePointer(float x, float y, bool pressed, bool released, int width, int height)
    {
        var v = View;
        if (v.Kind != OverlayKind.None)
        {
            if (released && CloseButton(width, height).Contains(x, y))
            {
                Close();
            }
            return true;
        }
        return v.BannerVisible && BannerStrip(width, height).Contains(x, y);
    }

    /// <summary>The close button: ends the advertisement now (a video not yet over counts as not watched).</summary>
    public void Close() => device.CloseShowing();

    /// <summary>Plays the rewarded video to its end at once, as if its time had run out.</summary>
    public void FinishVideo() => device.FinishVideo();

    internal void Open(OverlayKind what, string from, double seconds)
    {
        lock (gate)
        {
            kind = what;
            network = from;
            total = seconds;
            endsAt = clock() + seconds;
        }
    }

    internal void Shut()
    {
        lock (gate)
        {
            kind = OverlayKind.None;
            network = "";
        }
    }

    internal void SetBanner(bool visible, string from)
    {
        lock (gate)
        {
            bannerVisible = visible;
            bannerNetwork = visible ? from : "";
        }
    }
}
