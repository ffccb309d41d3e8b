namespace Salvo.Engine;

/// <summary>Geometry drawn by a <see cref="MeshRenderer"/>: one of the unit primitives, or custom triangles.</summary>
public sealed class Mesh
{
    private Mesh(string name, PrimitiveShape shape)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }
    public PrimitiveShape Shape { get; }

    /// <summary>Vertex positions of a custom mesh (triangles, counter-clockwise seen from the front).</summary>
    public Vector3[] Vertices { get; private init; } = Array.Empty<Vector3>();

    public int[] Indices { get; private init; } = Array.Empty<int>();

    private static readonly Dictionary<PrimitiveShape, Mesh> Primitives = new();

    /// <summary>The shared unit mesh of a primitive shape.</summary>
    public static Mesh Primitive(PrimitiveShape shape)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(shape, out var m))
            {
                m = new Mesh(shape.ToString(), shape);
                Primitives[shape] = m;
            }
            return m;
        }
    }

    /// <summary>A flat prism: the polygon <paramref name="outline"/> in the x–y plane extruded by <paramref name="depth"/> along z.</summary>
    public static Mesh Prism(string name, IReadOnlyList<Vector2> outline, float depth)
    {
        var n = outline.Count;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var h = depth / 2;
        // Front (z = -h, towards the viewer) and back faces, fanned from vertex 0 (outlines are convex).
        for (var i = 1; i < n - 1; i++)
        {
            AddTri(verts, idx, V(outline[0], -h), V(outline[i + 1], -h), V(outline[i], -h));
            AddTri(verts, idx, V(outline[0], h), V(outline[i], h), V(outline[i + 1], h));
        }
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            AddTri(verts, idx, V(a, -h), V(b, -h), V(b, h));
            AddTri(verts, idx, V(a, -h), V(b, h), V(a, h));
        }
        return new Mesh(name, PrimitiveShape.Custom) { Vertices = verts.ToArray(), Indices = idx.ToArray() };

        static Vector3 V(Vector2 p, float z) => new(p.X, p.Y, z);
    }

    /// <summary>
    /// Flat shapes in the plane z = 0 facing the viewer (-z), drawn together: each of <paramref name="outlines"/> is a
    /// convex polygon wound as a <see cref="Prism"/>'s outline. For patterns of many small shapes in one draw.
    /// </summary>
    public static Mesh Flat(string name, IReadOnlyList<IReadOnlyList<Vector2>> outlines)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        foreach (var outline in outlines)
        {
            for (var i = 1; i < outline.Count - 1; i++)
            {
                AddTri(verts, idx, V(outline[0]), V(outline[i + 1]), V(outline[i]));
            }
        }
        return new Mesh(name, PrimitiveShape.Custom) { Vertices = verts.ToArray(), Indices = idx.ToArray() };

        static Vector3 V(Vector2 p) => new(p.X, p.Y, 0f);
    }

    private static void AddTri(List<Vector3> verts, List<int> idx, Vector3 a, Vector3 b, Vector3 c)
    {
        idx.Add(verts.Count);
        verts.Add(a);
        idx.Add(verts.Count);
        verts.Add(b);
        idx.Add(verts.Count);
        verts.Add(c);
    }
}
