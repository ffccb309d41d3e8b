using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Fits the aiming to the window, so that a drag feels the same at any size: the gun's degrees per pixel are
/// <see cref="referenceRate"/> on the reference window and scale with the field's width on the screen (a drag
/// across the same share of the field turns the gun as far), and the aiming field reaches past every edge of the
/// window, so that a press beside the field aims too. Neither changes while a press is held.
/// </summary>
public class AimScale : Behaviour
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;

    /// <summary>Degrees of turn per pixel of drag on the reference window.</summary>
    public float referenceRate = 0.5f;

    /// <summary>The trigger a press must land on to aim; sized to cover the window.</summary>
    public BoxCollider? aimField;

    private RotateGun? gun;
    private FieldFraming? framing;
    private int width = -1;
    private int height = -1;

    protected override void Start()
    {
        gun = GetComponent<RotateGun>();
        framing = Camera.Main?.GetComponent<FieldFraming>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        var w = Runtime.Current.ScreenWidth;
        var h = Runtime.Current.ScreenHeight;
        if ((w == width && h == height) || w <= 0 || h <= 0 || Input.GetMouseButton(0) || gun is null || framing is null)
        {
            return;
        }
        width = w;
        height = h;
        var pixelsPerUnit = framing.PixelsPerUnit(w, h);
        gun.rotationRate = referenceRate * (framing.PixelsPerUnit(ReferenceWidth, ReferenceHeight) / pixelsPerUnit);
        if (aimField is not null)
        {
            // Centred on the field, which the framing keeps on the screen: twice the window's extent in world units
            // (and a margin) covers the window whatever its shape.
            var centre = framing.field.Y + framing.field.Height / 2f;
            aimField.Transform.Position = new Vector3(framing.field.X + framing.field.Width / 2f, centre, aimField.Transform.Position.Z);
            aimField.Size = new Vector3(2f * w / pixelsPerUnit + 2f, 2f * h / pixelsPerUnit + 2f, 1f);
        }
    }
}
