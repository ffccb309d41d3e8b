using Salvo.Engine;

namespace Salvo.Game;

/// <summary>The aiming guide: dots placed along the path a fired ball would take under gravity.</summary>
public class AimGuide : Behaviour
{
    public const int DotCount = 14;
    private const float DotSpacing = 0.07f;

    public float Speed = 16f;

    protected override void Update()
    {
        var origin = Transform.Position;
        var velocity = Transform.Forward * Speed;
        var g = Physics.Gravity;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var t = (i + 1) * DotSpacing;
            Transform.GetChild(i).Position = origin + velocity * t + g * (0.5f * t * t);
        }
    }
}
