using Salvo.Engine;

namespace Salvo.Game;

/// <summary>
/// Turns the large models of the shop's show area about their upright axis: slowly by itself, and with the hand
/// while a press that began on the show area is held (a drag across the area's width turns the gun half round).
/// Let go, the turn keeps the hand's swing and eases back to the slow turn of its own. The models keep the
/// rotation the shop gave them; the turn is added about the vertical. Runs on unscaled time, as the UI does.
/// </summary>
public class PreviewTurntable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The turn of its own, in degrees a second (positive turns the gun's front to the right).</summary>
    public float idleSpeed = 30f;

    /// <summary>How quickly a swing settles back to the idle turn: the share left after one second is e to the minus this.</summary>
    public float settle = 2.5f;

    /// <summary>The most a swing turns, in degrees a second.</summary>
    public float maxSpeed = 720f;

    private float angle;
    private float speed;
    private bool held;
    private float lastX;

    /// <summary>How far the models have turned from their base rotation, in degrees (0 to 360).</summary>
    public float Angle => angle;

    /// <summary>Whether the hand holds the turn now.</summary>
    public bool IsHeld => held;

    protected override void Start()
    {
        speed = idleSpeed;
    }

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        lastX = e.Position.X;
        speed = 0;
    }

    public void OnPointerUp(PointerEventData e) => held = false;

    protected override void OnDisable()
    {
        held = false;
        speed = idleSpeed;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (held && !Input.GetMouseButton(0))
        {
            held = false;
        }
        if (held)
        {
            var x = Input.MousePosition.X;
            var width = Transform is RectTransform rt ? rt.ScreenRect.Width : 0f;
            var turn = width > 1f ? (x - lastX) / width * 180f : 0f;
            lastX = x;
            angle += turn;
            // The swing the hand gives: the last frames' speed, kept for the let-go.
            var now = dt > 0 ? turn / dt : 0f;
            speed = Math.Clamp(speed + (now - speed) * 0.5f, -maxSpeed, maxSpeed);
        }
        else
        {
            speed = idleSpeed + (speed - idleSpeed) * MathF.Exp(-settle * dt);
            angle += speed * dt;
        }
        angle %= 360f;
        if (angle < 0)
        {
            angle += 360f;
        }
        // The turn is added to the rotation the shop gives every large model.
        var rotation = ShopPanel.LargeRotation + new Vector3(0, angle, 0);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child is not RectTransform && child.GameObject.ActiveSelf)
            {
                child.EulerAngles = rotation;
            }
        }
    }
}
