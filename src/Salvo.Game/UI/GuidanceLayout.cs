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

    /// <summary>Adds a part; the hand, given as <paramref name="handPart"/>, also moves its animation's home.</summary>
    public void Add(RectTransform rect, float worldY, bool handPart = false)
    {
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
        if (Camera.Main is not { IsAlive: true } cam || (Transform as RectTransform)?.Canvas is not { } canvas)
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
            parts[i].Rect.AnchoredPosition = Anchor(parts[i].Rect, parts[i].WorldY, cam, k);
        }
        if (handRect is not null)
        {
            // The hand moves itself about its home: it is given the home, not a place.
            var at = Anchor(handRect, handY, cam, k);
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

    /// <summary>
    /// Anchors <paramref name="rect"/> at the panel's top centre and returns the position that puts its pivot on the
    /// field's middle at height <paramref name="worldY"/>.
    /// </summary>
    private static Vector2 Anchor(RectTransform rect, float worldY, Camera cam, float k)
    {
        var screen = cam.WorldToScreenPoint(new Vector3(0, worldY, 0));
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 0f);
        return new Vector2((screen.X - Runtime.Current.ScreenWidth / 2f) / k, screen.Y / k);
    }
}
