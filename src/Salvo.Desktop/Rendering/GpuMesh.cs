using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Indexed geometry on the graphics card, set up for instanced drawing: one interleaved vertex buffer
/// (position, normal, texture coordinate, in library space) and 16-bit indices, wound counter-clockwise
/// seen from the side its normals face, so that back faces of a closed mesh can be culled.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    private const int Stride = 8 * sizeof(float);

    private static int nextId;
    private readonly uint vertexBuffer;
    private readonly uint indexBuffer;

    private GpuMesh(uint vao, uint vertexBuffer, uint indexBuffer, int indexCount, bool closed, bool flatFaces, bool convex, Vector3 boundsCenter, Vector3 boundsHalf)
    {
        FlatFaces = flatFaces;
        Convex = convex;
        BoundsCenter = boundsCenter;
        BoundsHalf = boundsHalf;
        Vao = vao;
        this.vertexBuffer = vertexBuffer;
        this.indexBuffer = indexBuffer;
        IndexCount = indexCount;
        Closed = closed;
        Id = ++nextId;
    }

    public uint Vao { get; }

    public int IndexCount { get; }

    /// <summary>True when the surface has no holes: faces turned away from the eye are hidden and may be culled.</summary>
    public bool Closed { get; }

    /// <summary>True when every face is flat (one normal across it), so lighting its corners lights it all.</summary>
    public bool FlatFaces { get; }

    /// <summary>
    /// True for a convex solid or a single flat face: none of the faces drawn from one side covers another, so the mesh
    /// draws correctly without the depth test.
    /// </summary>
    public bool Convex { get; }

    /// <summary>The centre of the box around the corners, in engine space.</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>Half the size of the box around the corners, in engine space.</summary>
    public Vector3 BoundsHalf { get; }

    /// <summary>A small number unique among meshes, for sorting draws by mesh.</summary>
    public int Id { get; }

    /// <summary>
    /// Uploads interleaved vertices (8 floats each: position, normal, texture coordinate) and their indices, with what
    /// the mesh's maker knows of its shape: whether it is convex, and the box around its corners in engine space.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<float> vertices, ReadOnlySpan<ushort> indices, bool closed, bool flatFaces, bool convex, Vector3 boundsCenter, Vector3 boundsHalf)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ibo;
        fixed (float* v = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        }
        Rlgl.SetVertexAttribute(PositionLocation, 3, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, Rlgl.FLOAT, false, Stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, Rlgl.FLOAT, false, Stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        fixed (ushort* i = indices)
        {
            ibo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return new GpuMesh(vao, vbo, ibo, indices.Length, closed, flatFaces, convex, boundsCenter, boundsHalf);
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(vertexBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
    }
}
