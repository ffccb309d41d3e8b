namespace Salvo.Engine;

/// <summary>Shapes of a tween's progress over its normalised time.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    OutBack,
    InOutSine,
    OutElastic,
    InSine,
    OutSine,
    InQuart,
    OutQuart,
    InBack,
    OutBounce,
    InExpo,
    OutExpo,
}
