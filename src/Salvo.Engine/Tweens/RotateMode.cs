namespace Salvo.Engine;

/// <summary>How a rotation tween gets from its start angles to its end angles.</summary>
public enum RotateMode
{
    /// <summary>Along the shortest arc between the two orientations (never more than half a turn).</summary>
    Shortest,

    /// <summary>
    /// Through the whole difference of the Euler angles, each axis on its own: from 0 to 2205 degrees turns six
    /// times and then an eighth. The start angles are the transform's local Euler angles (each 0 to 360) when the
    /// tween starts.
    /// </summary>
    FullAngle,
}
