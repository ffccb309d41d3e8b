using System.Runtime.InteropServices;
using Raylib_cs;

namespace Salvo.Desktop.Rendering;

/// <summary>What one copy of a mesh is drawn with: its model matrix (library space; read as the shader's column matrix), colour and surface (unlit, emission).</summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct Instance(Matrix4x4 model, Vector4 color, Vector4 surface)
{
    public const int Size = 24 * sizeof(float);

    public readonly Matrix4x4 Model = model;
    public readonly Vector4 Color = color;
    public readonly Vector4 Surface = surface;
}

/// <summary>
/// The per-instance data of a frame's instanced draws, in one buffer on the graphics card. Each pass of the
/// frame writes past the previous ones, so no draw's data is overwritten before the frame is presented; the
/// buffer grows when a frame needs more.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private uint buffer;
    private int capacity;
    private int used;

    /// <summary>Where a pass puts its instances before <see cref="Upload"/>.</summary>
    public Instance[] Staging { get; private set; } = new Instance[256];

    public void BeginFrame() => used = 0;

    /// <summary>Makes room for <paramref name="count"/> instances; returns the index the first of them will have.</summary>
    public int Reserve(int count)
    {
        if (Staging.Length < count)
        {
            Staging = new Instance[Math.Max(count, Staging.Length * 2)];
        }
        if (used + count > capacity)
        {
            // Draws already made keep the old buffer until they are done; this frame goes on in a new one.
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
            capacity = Math.Max(1024, Math.Max(count, capacity * 2));
            buffer = Rlgl.LoadVertexBuffer(null, capacity * Instance.Size, true);
            used = 0;
        }
        return used;
    }

    /// <summary>Copies the first <paramref name="count"/> staged instances to the buffer at <paramref name="first"/>.</summary>
    public void Upload(int first, int count)
    {
        if (count == 0)
        {
            return;
        }
        fixed (Instance* p = Staging)
        {
            Rlgl.UpdateVertexBuffer(buffer, p, count * Instance.Size, first * Instance.Size);
        }
        used = first + count;
    }

    /// <summary>Binds the mesh's vertex array with its instance attributes reading from instance <paramref name="first"/> on.</summary>
    public void Bind(uint vao, int first)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(buffer);
        var offset = first * Instance.Size;
        for (var c = 0; c < 4; c++)
        {
            Attribute(LitShader.ModelLocation + c, offset + c * 4 * sizeof(float));
        }
        Attribute(LitShader.ColorLocation, offset + 16 * sizeof(float));
        Attribute(LitShader.SurfaceLocation, offset + 20 * sizeof(float));
    }

    private static void Attribute(int location, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, 4, Rlgl.FLOAT, false, Instance.Size, offset);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(buffer);
            buffer = 0;
        }
    }
}
