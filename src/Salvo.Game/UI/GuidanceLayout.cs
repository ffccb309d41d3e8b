using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Keeps the tutorial's parts in the free bands of the play field, whatever the window's size and shape: each
/// part stands at a height of the field given in world units (centred on the field's middle), so that it moves
/// with the camera's framing rather than with the canvas. The words and the hand sit between the lose line and
/// the first level's obstacles, the OK button under them, so that the overlay hides nothing the first shot aims
/// at. Placed again every frame the overlay shows: the framing may change in any frame (a resize), and the
/// few parts cost next to nothing.
/// </summary>
public class GuidanceLayout : Behaviour
{
    /// <summary>A part of the overlay and the field height (world y) its pivot stands at.</summary>
    public struct Part
    {
        public RectTransform Rect;
        public float WorldY;
    }

    public Part[] parts = [];
    public GuidanceHand? hand;

    private RectTransform? handRect;
    private float handY;
    private Camera? cam;
    private Canvas? canvas;

    /// <summary>
    /// Adds a part, anchoring it at the panel's bottom centre (where <see cref="Apply"/> measures its place from);
    /// the hand, given as <paramref name="handPart"/>, also moves its animation's home.
    /// </summary>
    public void Add(RectTransform rect, float worldY, bool handPart = false)
    {
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        if (handPart)
        {
            handRect = rect;
            handY = worldY;
            return;
        }
        Array.Resize(ref parts, parts.Length + 1);
        parts[^1] = new Part { Rect = rect, WorldY = worldY };
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    /// <summary>Puts every part at its field height for the camera's framing now.</summary>
    public void Apply()
    {
        // Both are looked up again only while missing: the level's camera and the overlay's canvas stay while it shows.
        if (cam is not { IsAlive: true })
        {
            cam = Camera.Main;
        }
        canvas ??= (Transform as RectTransform)?.Canvas;
        if (cam is null || canvas is null)
        {
            return;
        }
        var k = canvas.ScaleFactor;
        if (k <= 0f)
        {
            return;
        }
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].Rect.AnchoredPosition = At(parts[i].WorldY, cam, k);
        }
        if (handRect is not null)
        {
            // The hand moves itself about its home: it is given the home, not a place.
            var at = At(handY, cam, k);
            if (hand is null)
            {
                handRect.AnchoredPosition = at;
            }
            else
            {
                hand.SetHome(at);
            }
        }
    }

    /// <summary>The position, from the panel's bottom centre, that puts a part's pivot on the field's middle at height <paramref name="worldY"/>.</summary>
    private static Vector2 At(float worldY, Camera cam, float k)
    {
        var screen = cam.WorldToScreenPoint(new Vector3(0, worldY, 0));
        return new Vector2((screen.X - Runtime.Current.ScreenWidth / 2f) / k, screen.Y / k);
    }
}
