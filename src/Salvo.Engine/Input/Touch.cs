/*
 * Plain value describing one touch; assigning it copies all three fields.
 */
namespace Salvo.Engine;

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public TouchPhase Phase;
}
