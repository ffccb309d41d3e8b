using Raylib_cs;
using Salvo.Engine;
using RTexture = Raylib_cs.Texture2D;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Textures made by code, uploaded on first use and again when their version changes. Entries not
/// drawn for a while are released, so textures of earlier scenes do not pile up.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int SweepEvery = 300;
    private const int KeepUnused = 600;

    private readonly Dictionary<Engine.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> stale = new();
    private int frame;

    public unsafe RTexture Get(Engine.Texture2D source)
    {
        if (entries.TryGetValue(source, out var e))
        {
            if (e.Version != source.Version)
            {
                fixed (byte* p = source.Pixels)
                {
                    Raylib.UpdateTexture(e.Texture, p);
                }
                e.Version = source.Version;
                ApplyFilter(ref e.Texture, source.Smooth);
            }
            e.LastUsed = frame;
            return e.Texture;
        }
        RTexture texture;
        if (source.Smooth)
        {
            texture = PreparedTextures.TryTake(source, out var chain)
                ? MipChain.Upload(chain, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8)
                : MipChain.Load(source.Pixels, source.Width, source.Height, PixelFormat.UncompressedR8G8B8A8);
        }
        else
        {
            fixed (byte* p = source.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            ApplyFilter(ref texture, smooth: false);
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        entries[source] = new Entry { Texture = texture, Version = source.Version, LastUsed = frame };
        return texture;
    }

    /// <summary>Called once a frame: releases textures not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % SweepEvery != 0)
        {
            return;
        }
        stale.Clear();
        foreach (var kv in entries)
        {
            if (frame - kv.Value.LastUsed > KeepUnused)
            {
                stale.Add(kv.Key);
            }
        }
        for (var i = 0; i < stale.Count; i++)
        {
            Raylib.UnloadTexture(entries[stale[i]].Texture);
            entries.Remove(stale[i]);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            Raylib.UnloadTexture(e.Texture);
        }
        entries.Clear();
    }

    /// <summary>
    /// Smooth textures get mipmaps (made again from the current pixels) and trilinear sampling: sprites are
    /// often stored at several pixels per canvas unit and drawn much smaller, where plain bilinear sampling
    /// would skip texels and leave jagged edges.
    /// </summary>
    private static void ApplyFilter(ref RTexture texture, bool smooth)
    {
        if (!smooth)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            return;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    private sealed class Entry
    {
        public RTexture Texture;
        public int Version;
        public int LastUsed;
    }
}

/// <summary>The unit primitives, built once, and custom meshes, uploaded once each (released when unused for a while).</summary>
internal sealed class MeshCache : IDisposable
{
    private const int SweepEvery = 300;
    private const int KeepUnused = 600;

    private readonly GpuMesh[] primitives = new GpuMesh[PrimitiveCount];
    private readonly Dictionary<Engine.Mesh, Entry> custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Mesh> stale = new();
    private int frame;

    /// <summary>The primitives' meshes (in <see cref="PrimitiveShape"/> order) and then the small sphere, packed ahead of time, if begun.</summary>
    private static Task<PackedMesh[]>? packing;

    /// <summary>
    /// Starts packing the primitives' meshes on a thread of its own while the window opens (it needs none), so that the
    /// cache made once the window is open only uploads them.
    /// </summary>
    public static void BeginPacking()
    {
        var task = new Task<PackedMesh[]>(PackPrimitives);
        packing = task;
        new Thread(() => task.RunSynchronously()) { IsBackground = true, Name = "Meshes" }.Start();
    }

    private static PackedMesh[] PackPrimitives()
    {
        var packed = new PackedMesh[PrimitiveCount + 1];
        for (var i = 0; i < PrimitiveCount; i++)
        {
            // A quad is one-sided: it stays visible from behind.
            packed[i] = Geometry.ForPrimitive((PrimitiveShape)i).Pack(closed: (PrimitiveShape)i != PrimitiveShape.Quad, flatFaces: (PrimitiveShape)i is PrimitiveShape.Cube or PrimitiveShape.Quad, convex: (PrimitiveShape)i != PrimitiveShape.Torus);
        }
        packed[PrimitiveCount] = Geometry.SmallSphere().Pack(closed: true, flatFaces: false, convex: true);
        return packed;
    }

    private const int PrimitiveCount = 6;

    public MeshCache()
    {
        var begun = Interlocked.Exchange(ref packing, null);
        // A packing that failed is done again here, where its fault reaches the caller as it would have.
        var packed = begun is not null && ((IAsyncResult)begun).AsyncWaitHandle.WaitOne() && begun.IsCompletedSuccessfully ? begun.Result : PackPrimitives();
        for (var i = 0; i < primitives.Length; i++)
        {
            primitives[i] = packed[i].Upload();
        }
        SmallSphere = packed[PrimitiveCount].Upload();
    }

    /// <summary>The unit sphere with fewer faces, for spheres drawn a few pixels across.</summary>
    public GpuMesh SmallSphere { get; }

    /// <summary>The uploaded mesh, or false for a custom mesh with no triangles.</summary>
    public bool TryGet(Engine.Mesh mesh, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GpuMesh? uploaded)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            uploaded = primitives[(int)mesh.Shape];
            return true;
        }
        if (!custom.TryGetValue(mesh, out var e))
        {
            var g = Geometry.ForCustom(mesh);
            e = new Entry { Empty = g.VertexCount == 0 };
            if (!e.Empty)
            {
                // Custom meshes are closed prisms with flat faces, or flat shapes in one plane.
                e.Mesh = g.Upload(closed: true, flatFaces: true, convex: g.Planar);
            }
            custom[mesh] = e;
        }
        e.LastUsed = frame;
        uploaded = e.Mesh;
        return !e.Empty;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % SweepEvery != 0)
        {
            return;
        }
        stale.Clear();
        foreach (var kv in custom)
        {
            if (frame - kv.Value.LastUsed > KeepUnused)
            {
                stale.Add(kv.Key);
            }
        }
        for (var i = 0; i < stale.Count; i++)
        {
            Unload(custom[stale[i]]);
            custom.Remove(stale[i]);
        }
    }

    public void Dispose()
    {
        foreach (var e in custom.Values)
        {
            Unload(e);
        }
        custom.Clear();
        for (var i = 0; i < primitives.Length; i++)
        {
            primitives[i].Dispose();
        }
        SmallSphere.Dispose();
    }

    private static void Unload(Entry e)
    {
        e.Mesh?.Dispose();
    }

    private sealed class Entry
    {
        public GpuMesh? Mesh;
        public bool Empty;
        public int LastUsed;
    }
}
