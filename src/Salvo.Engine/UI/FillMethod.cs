/*
 * Chooses how an Image of type Filled applies its FillAmount; Horizontal is both the zero value
 * and Image's initial setting.
 */
namespace Salvo.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
