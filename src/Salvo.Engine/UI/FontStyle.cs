/*
 * Chooses a Text's weight; Normal is the enum's zero value, yet a new Text starts as Bold.
 */
namespace Salvo.Engine;

public enum FontStyle
{
    Normal,
    Bold,
}
