namespace Salvo.Engine;

public enum PrimitiveShape
{
    /// <summary>A cube of side 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A cylinder of diameter 1 and height 1 along y.</summary>
    Cylinder,
    /// <summary>A cone of base diameter 1 and height 1 along y, tip up.</summary>
    Cone,
    /// <summary>A flat square of side 1 facing the viewer (normal -z).</summary>
    Quad,
    /// <summary>A ring in the x–y plane: outer diameter 1, tube diameter 0.25.</summary>
    Torus,
    /// <summary>Custom triangles in <see cref="Mesh.Vertices"/> and <see cref="Mesh.Indices"/>.</summary>
    Custom,
}
