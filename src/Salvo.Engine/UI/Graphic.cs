namespace Salvo.Engine;

/// <summary>A drawable UI element: a colour and whether pointer events hit it.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When true the element takes pointer events and hides what lies under it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private double tintStart;
    private float tintDuration;

    /// <summary>
    /// The tint a control's state lays over <see cref="Color"/>, fading in unscaled time. Worked out when read,
    /// so that a fade costs nothing per frame.
    /// </summary>
    public Color Tint
    {
        get
        {
            if (tintDuration <= 0f)
            {
                return tintTo;
            }
            var t = (float)((Runtime.Current.Clock.UnscaledTime - tintStart) / tintDuration);
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Fades <see cref="Tint"/> from its present value to <paramref name="target"/> over <paramref name="duration"/> unscaled seconds (0: at once).</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        var now = Tint;
        tintFrom = now;
        tintTo = target;
        tintDuration = Math.Max(0f, duration);
        tintStart = Runtime.CurrentOrNull?.Clock.UnscaledTime ?? 0;
    }
}
