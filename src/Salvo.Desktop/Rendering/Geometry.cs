using Salvo.Engine;

namespace Salvo.Desktop.Rendering;

/// <summary>Triangle lists (positions, normals, texture coordinates) built in engine space and uploaded once.</summary>
internal sealed class Geometry
{
    private const int Segments = 16;
    private const int Rings = 10;

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();

    public int VertexCount => positions.Count;

    /// <summary>The corners, three a triangle.</summary>
    public IReadOnlyList<Vector3> Positions => positions;

    /// <summary>
    /// True when every corner lies in one plane and faces one way along its normal (a pattern of flat shapes): seen from
    /// that side no face covers another, so the mesh draws the same without the depth test, as a convex one does.
    /// </summary>
    public bool Planar
    {
        get
        {
            if (positions.Count == 0)
            {
                return false;
            }
            var n = normals[0];
            var p = positions[0];
            for (var i = 0; i < positions.Count; i++)
            {
                if (Vector3.DistanceSquared(normals[i], n) > 1e-6f || MathF.Abs(Vector3.Dot(positions[i] - p, n)) > 1e-5f)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
    }

    /// <summary>
    /// Copies the triangles to the graphics card as an indexed mesh in library space (z flipped). Corners
    /// shared by triangles are stored once; every triangle is wound counter-clockwise seen from the side its
    /// normals face, which is what lets the back faces of a <paramref name="closed"/> mesh be culled.
    /// <paramref name="flatFaces"/> tells that each face has one normal (cubes, quads, prisms), and
    /// <paramref name="convex"/> that the mesh is convex or one flat face (see <see cref="GpuMesh.Convex"/>).
    /// </summary>
    public GpuMesh Upload(bool closed, bool flatFaces, bool convex = false) => Pack(closed, flatFaces, convex).Upload();

    /// <summary>The mesh <see cref="Upload"/> copies to the graphics card, made ready for it; needs no window, so any thread may make it.</summary>
    public PackedMesh Pack(bool closed, bool flatFaces, bool convex = false)
    {
        var vertices = new List<float>(positions.Count * 8);
        var indices = new List<ushort>(positions.Count);
        var seen = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        for (var i = 0; i + 2 < positions.Count; i += 3)
        {
            var a = Coords.ToLibrary(positions[i]);
            var b = Coords.ToLibrary(positions[i + 1]);
            var c = Coords.ToLibrary(positions[i + 2]);
            var facing = Coords.ToLibrary(normals[i] + normals[i + 1] + normals[i + 2]);
            var turned = Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0;
            for (var k = 0; k < 3; k++)
            {
                var src = i + (turned && k > 0 ? 3 - k : k);
                var key = (Coords.ToLibrary(positions[src]), Coords.ToLibrary(normals[src]), uvs[src]);
                if (!seen.TryGetValue(key, out var index))
                {
                    if (seen.Count > ushort.MaxValue)
                    {
                        throw new InvalidOperationException("A mesh has more than 65536 distinct corners.");
                    }
                    index = (ushort)seen.Count;
                    seen[key] = index;
                    vertices.AddRange([key.Item1.X, key.Item1.Y, key.Item1.Z, key.Item2.X, key.Item2.Y, key.Item2.Z, key.Item3.X, key.Item3.Y]);
                }
                indices.Add(index);
            }
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var (center, half) = positions.Count > 0 ? ((min + max) / 2, (max - min) / 2) : (Vector3.Zero, Vector3.Zero);
        return new PackedMesh([.. vertices], [.. indices], closed, flatFaces, convex, center, half);
    }

    public static Geometry ForPrimitive(PrimitiveShape shape)
    {
        var g = new Geometry();
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                g.AddSphere(Segments, Rings);
                break;
            case PrimitiveShape.Cylinder:
                g.AddCylinder(0.5f, 0.5f);
                break;
            case PrimitiveShape.Cone:
                g.AddCylinder(0.5f, 0f);
                break;
            case PrimitiveShape.Quad:
                g.AddQuad(new Vector3(0, 0, 0), Vector3.UnitX, Vector3.UnitY);
                break;
            case PrimitiveShape.Torus:
                g.AddTorus(0.375f, 0.125f);
                break;
            default:
                g.AddCube();
                break;
        }
        return g;
    }

    /// <summary>
    /// The unit sphere with fewer faces (100 triangles instead of 288), for spheres drawn small: below some 20 pixels
    /// across its edges stay within a pixel of round, as the full sphere's do up to some 64 pixels, and the shading,
    /// worked out at every pixel, is the same.
    /// </summary>
    public static Geometry SmallSphere()
    {
        var g = new Geometry();
        g.AddSphere(10, 6);
        return g;
    }

    /// <summary>The triangles of a custom mesh, with flat normals turned away from the mesh's centre.</summary>
    public static Geometry ForCustom(Engine.Mesh mesh)
    {
        var g = new Geometry();
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        var count = idx.Length > 0 ? idx.Length : verts.Length;
        if (verts.Length == 0)
        {
            return g;
        }
        var centre = Vector3.Zero;
        for (var i = 0; i < verts.Length; i++)
        {
            centre += verts[i];
        }
        centre /= verts.Length;
        for (var i = 0; i + 2 < count; i += 3)
        {
            var a = verts[idx.Length > 0 ? idx[i] : i];
            var b = verts[idx.Length > 0 ? idx[i + 1] : i + 1];
            var c = verts[idx.Length > 0 ? idx[i + 2] : i + 2];
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, (a + b + c) / 3 - centre) < 0)
            {
                normal = -normal;
            }
            g.Add(a, normal, Planar(a));
            g.Add(b, normal, Planar(b));
            g.Add(c, normal, Planar(c));
        }
        return g;

        static Vector2 Planar(Vector3 p) => new(p.X + 0.5f, 0.5f - p.Y);
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        Add(a, na, ua);
        Add(b, nb, ub);
        Add(c, nc, uc);
    }

    /// <summary>A unit square centred at <paramref name="centre"/> spanning <paramref name="right"/> and <paramref name="up"/>; its normal is up × right.</summary>
    private void AddQuad(Vector3 centre, Vector3 right, Vector3 up)
    {
        var n = Vector3.Normalize(Vector3.Cross(up, right));
        var bl = centre - right / 2 - up / 2;
        var br = centre + right / 2 - up / 2;
        var tr = centre + right / 2 + up / 2;
        var tl = centre - right / 2 + up / 2;
        AddTriangle(bl, tl, tr, n, n, n, new(0, 1), new(0, 0), new(1, 0));
        AddTriangle(bl, tr, br, n, n, n, new(0, 1), new(1, 0), new(1, 1));
    }

    private void AddCube()
    {
        // Each face's normal points outwards: up × right of the face.
        AddQuad(new Vector3(0, 0, -0.5f), Vector3.UnitX, Vector3.UnitY);   // front, towards the viewer
        AddQuad(new Vector3(0, 0, 0.5f), -Vector3.UnitX, Vector3.UnitY);   // back
        AddQuad(new Vector3(0.5f, 0, 0), Vector3.UnitZ, Vector3.UnitY);    // right
        AddQuad(new Vector3(-0.5f, 0, 0), -Vector3.UnitZ, Vector3.UnitY);  // left
        AddQuad(new Vector3(0, 0.5f, 0), Vector3.UnitX, Vector3.UnitZ);    // top
        AddQuad(new Vector3(0, -0.5f, 0), Vector3.UnitX, -Vector3.UnitZ);  // bottom
    }

    private void AddSphere(int segments, int rings)
    {
        for (var r = 0; r < rings; r++)
        {
            var t0 = MathF.PI * r / rings;
            var t1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var p0 = 2 * MathF.PI * s / segments;
                var p1 = 2 * MathF.PI * (s + 1) / segments;
                var a = OnSphere(t0, p0);
                var b = OnSphere(t0, p1);
                var c = OnSphere(t1, p1);
                var d = OnSphere(t1, p0);
                Vector2 ua = new((float)s / segments, (float)r / rings), ub = new((float)(s + 1) / segments, (float)r / rings);
                Vector2 uc = new((float)(s + 1) / segments, (float)(r + 1) / rings), ud = new((float)s / segments, (float)(r + 1) / rings);
                if (r > 0)
                {
                    AddTriangle(a / 2, b / 2, c / 2, a, b, c, ua, ub, uc);
                }
                if (r < rings - 1)
                {
                    AddTriangle(a / 2, c / 2, d / 2, a, c, d, ua, uc, ud);
                }
            }
        }

        static Vector3 OnSphere(float theta, float phi) => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }

    /// <summary>A cylinder (or, with a zero top radius, a cone) of height 1 along y, centred on the origin, with caps.</summary>
    private void AddCylinder(float bottomRadius, float topRadius)
    {
        var slope = (bottomRadius - topRadius) / 1f;
        for (var s = 0; s < Segments; s++)
        {
            var a0 = 2 * MathF.PI * s / Segments;
            var a1 = 2 * MathF.PI * (s + 1) / Segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var b0 = d0 * bottomRadius - new Vector3(0, 0.5f, 0);
            var b1 = d1 * bottomRadius - new Vector3(0, 0.5f, 0);
            var t0 = d0 * topRadius + new Vector3(0, 0.5f, 0);
            var t1 = d1 * topRadius + new Vector3(0, 0.5f, 0);
            float u0 = (float)s / Segments, u1 = (float)(s + 1) / Segments;
            if (topRadius > 0)
            {
                AddTriangle(b0, t0, t1, n0, n0, n1, new(u0, 1), new(u0, 0), new(u1, 0));
                AddTriangle(new Vector3(0, 0.5f, 0), t1, t0, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, new(0.5f, 0.5f), Cap(d1), Cap(d0));
            }
            AddTriangle(b0, t1, b1, n0, n1, n1, new(u0, 1), new(u1, 0), new(u1, 1));
            AddTriangle(new Vector3(0, -0.5f, 0), b0, b1, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, new(0.5f, 0.5f), Cap(d0), Cap(d1));
        }

        static Vector2 Cap(Vector3 d) => new(0.5f + d.X / 2, 0.5f + d.Z / 2);
    }

    /// <summary>A ring round the z axis in the x–y plane.</summary>
    private void AddTorus(float major, float minor)
    {
        const int tube = 8;
        for (var s = 0; s < Segments; s++)
        {
            var a0 = 2 * MathF.PI * s / Segments;
            var a1 = 2 * MathF.PI * (s + 1) / Segments;
            for (var k = 0; k < tube; k++)
            {
                var b0 = 2 * MathF.PI * k / tube;
                var b1 = 2 * MathF.PI * (k + 1) / tube;
                var (p00, n00) = OnTorus(a0, b0);
                var (p10, n10) = OnTorus(a1, b0);
                var (p11, n11) = OnTorus(a1, b1);
                var (p01, n01) = OnTorus(a0, b1);
                Vector2 u00 = new((float)s / Segments, (float)k / tube), u10 = new((float)(s + 1) / Segments, (float)k / tube);
                Vector2 u11 = new((float)(s + 1) / Segments, (float)(k + 1) / tube), u01 = new((float)s / Segments, (float)(k + 1) / tube);
                AddTriangle(p00, p10, p11, n00, n10, n11, u00, u10, u11);
                AddTriangle(p00, p11, p01, n00, n11, n01, u00, u11, u01);
            }
        }

        (Vector3, Vector3) OnTorus(float a, float b)
        {
            var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var normal = ring * MathF.Cos(b) + new Vector3(0, 0, MathF.Sin(b));
            return (ring * major + normal * minor, normal);
        }
    }
}

/// <summary>An indexed mesh in library space (see <see cref="Geometry.Pack"/>), ready to be copied to the graphics card.</summary>
internal sealed record PackedMesh(float[] Vertices, ushort[] Indices, bool Closed, bool FlatFaces, bool Convex, Vector3 BoundsCenter, Vector3 BoundsHalf)
{
    public GpuMesh Upload() => GpuMesh.Upload(Vertices, Indices, Closed, FlatFaces, Convex, BoundsCenter, BoundsHalf);
}
