/*
 * Tells three platforms apart; Desktop, being zero, is an unset field's value.
 */
namespace Salvo.Engine;

public enum PlatformKind
{
    Desktop,
    Android,
    IPhone,
}
