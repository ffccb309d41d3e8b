using RColor = Raylib_cs.Color;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// The one place where engine conventions become the drawing library's. The engine's world has x to
/// the right, y up and z away from the viewer; the library's has z towards the viewer, so z flips.
/// Engine matrices use row vectors (world = local × M); the library's are stored for column vectors.
/// </summary>
internal static class Coords
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToLibrary(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A model matrix for geometry already in library space, from an engine world matrix.</summary>
    public static Matrix4x4 ToLibrary(Matrix4x4 engineWorld) => Matrix4x4.Transpose(FlipZ * engineWorld * FlipZ);

    public static RColor ToLibrary(Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RColor ToLibrary(Engine.Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
