/*
 * Selects which transform property or delegate pair TweenRunner reads, interpolates and finally
 * sets.
 */
namespace Salvo.Engine;

internal enum TweenKind : byte
{
    Scale,
    Move,
    Rotate,
    Float,
}
