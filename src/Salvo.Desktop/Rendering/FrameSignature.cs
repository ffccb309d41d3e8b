using System.Runtime.CompilerServices;
using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of what a frame would show, built from every value the drawing reads (matrices, colours,
/// texts, rectangles, texture versions). Two frames with the same digest draw the same picture, so the
/// window may keep the one it presented. References count by identity, images also by their version.
/// </summary>
internal struct FrameSignature
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;

    private ulong hash;

    public readonly ulong Value => hash ^ (hash >> 29);

    public void Add(ulong value) => hash = (System.Numerics.BitOperations.RotateLeft(hash ^ (value * Prime2), 31) * Prime1) + 0x27D4EB2F165667C5UL;

    public void Add(int value) => Add((ulong)(uint)value);

    public void Add(bool value) => Add(value ? 1UL : 2UL);

    public void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(Engine.Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(RectF r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11);
        Add(m.M12);
        Add(m.M13);
        Add(m.M14);
        Add(m.M21);
        Add(m.M22);
        Add(m.M23);
        Add(m.M24);
        Add(m.M31);
        Add(m.M32);
        Add(m.M33);
        Add(m.M34);
        Add(m.M41);
        Add(m.M42);
        Add(m.M43);
        Add(m.M44);
    }

    /// <summary>A text by its characters (two different strings with the same characters draw alike).</summary>
    public void Add(string? s)
    {
        Add(s is null ? 0 : s.Length + 1);
        if (s is not null)
        {
            Add(string.GetHashCode(s, StringComparison.Ordinal));
        }
    }

    /// <summary>An object by identity (meshes, sprites), or nothing.</summary>
    public void AddReference(object? o) => Add(o is null ? 0 : RuntimeHelpers.GetHashCode(o) + 1);

    /// <summary>An image by identity and by the version of its pixels.</summary>
    public void Add(Engine.Texture2D? texture)
    {
        AddReference(texture);
        if (texture is not null)
        {
            Add(texture.Version);
        }
    }

    public void Add(Material? m)
    {
        AddReference(m);
        if (m is not null)
        {
            Add(m.Color);
            Add(m.Texture);
            Add(m.Unlit);
            Add(m.Emission);
        }
    }
}
