using Raylib_cs;
using Salvo.Engine;
using Camera = Salvo.Engine.Camera;
using RTexture = Raylib_cs.Texture2D;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Draws mesh renderers through an engine camera, or the parts of a model inside the UI in screen pixels:
/// opaque ones first, then translucent ones from far to near without depth writes. Geometry and textures
/// come from the caches.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Where the light travels, in engine space: from the upper left, in front of the scene.</summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.55f));

    /// <summary>How far in front of and behind the screen a model inside the UI may reach, in pixels.</summary>
    private const float ScreenDepthRange = 20000f;

    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly LitShader shader;
    private readonly List<DrawItem> opaque = new(256);
    private readonly List<DrawItem> translucent = new(64);
    /// <summary>Cached: sorting through an IComparer would make a new delegate on every sort.</summary>
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.Depth.CompareTo(a.Depth);
    private readonly RTexture whiteTexture;
    private readonly InstanceBuffer instances = new();
    private readonly DepthSlices depth;

    /// <summary>Draws with the caches' meshes and textures, telling <paramref name="depth"/> where it writes depth.</summary>
    public SceneRenderer(MeshCache meshes, TextureCache textures, DepthSlices depth)
    {
        this.meshes = meshes;
        this.textures = textures;
        this.depth = depth;
        shader = new LitShader();
        whiteTexture = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Queues a renderer for the next <see cref="Flush"/>.</summary>
    public void Add(MeshRenderer renderer, Camera camera)
    {
        var world = DrawnWorld.Of(renderer.Transform, camera.Transform);
        var color = renderer.SharedMaterial?.Color ?? Engine.Color.White;
        if (color.A <= 0.001f)
        {
            return;
        }
        var depth = Vector3.Dot(world.Translation - camera.Transform.Position, camera.Transform.Forward);
        var item = new DrawItem(renderer, world, depth);
        if (renderer.Mesh?.Shape == PrimitiveShape.Sphere)
        {
            var height = Runtime.Current.ScreenHeight;
            var pixelsPerUnit = camera.Orthographic
                ? height / (2f * camera.OrthographicSize)
                : height / (2f * MathF.Max(depth, camera.NearClipPlane) * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f));
            item.Pixels = LargestScale(world) * pixelsPerUnit;
        }
        (color.A < 0.999f ? translucent : opaque).Add(item);
    }

    /// <summary>
    /// Queues a part of a model inside the UI for the next <see cref="FlushScreen"/>, at its matrix from local
    /// coordinates to screen pixels (y down, z a depth in pixels; see <see cref="UiModelPlacement"/>).
    /// </summary>
    public void AddScreen(MeshRenderer renderer, in Matrix4x4 screenFromPart)
    {
        var color = renderer.SharedMaterial?.Color ?? Engine.Color.White;
        if (color.A <= 0.001f)
        {
            return;
        }
        var item = new DrawItem(renderer, screenFromPart, screenFromPart.Translation.Z) { Pixels = renderer.Mesh?.Shape == PrimitiveShape.Sphere ? LargestScale(screenFromPart) : 0 };
        (color.A < 0.999f ? translucent : opaque).Add(item);
    }

    /// <summary>Spheres drawn fewer pixels across than this are drawn with the sphere of fewer faces.</summary>
    public const float SmallSphereBelow = 20f;

    /// <summary>How long the longest of a matrix's three axes is: the size it gives a unit mesh, before the view.</summary>
    private static float LargestScale(in Matrix4x4 m)
        => MathF.Sqrt(MathF.Max(MathF.Max(
            (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
            (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)),
            (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33)));

    public bool HasWork => opaque.Count > 0 || translucent.Count > 0;

    /// <summary>Called once a frame before any drawing: the instance data of the last frame may be overwritten.</summary>
    public void BeginFrame() => instances.BeginFrame();

    /// <summary>Draws everything queued through <paramref name="camera"/> and empties the queue.</summary>
    public void Flush(Camera camera)
    {
        if (!HasWork)
        {
            return;
        }
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = new Camera3D
        {
            Position = Coords.ToLibrary(position),
            Target = Coords.ToLibrary(position + Vector3.Transform(Vector3.UnitZ, rotation)),
            Up = Coords.ToLibrary(Vector3.Transform(Vector3.UnitY, rotation)),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // An orthographic view may start behind the camera (a negative near plane); a perspective one cannot.
        var near = camera.Orthographic ? camera.NearClipPlane : Math.Max(camera.NearClipPlane, 0.001f);
        Rlgl.SetClipPlanes(near, Math.Max(camera.FarClipPlane, near + 0.01f));
        viewEye = position;
        viewForward = camera.Transform.Forward;
        screen = new ScreenProjection(camera, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginMode3D(view);
        DrawQueued(Matrix4x4.Identity, view.Position, world: true);
        PixelSpace.EndMode3D();
    }

    /// <summary>
    /// Draws the queued parts of one model inside the UI, orthographically in screen pixels of a
    /// <paramref name="width"/> × <paramref name="height"/> screen, over what is drawn so far. The depth buffer
    /// is cleared first, so the model is depth-tested against itself only, and it is left for the next model.
    /// </summary>
    public void FlushScreen(int width, int height)
    {
        if (!HasWork)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlDirect.ClearDepth();
        depth.WrittenEverywhere();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Library space, y up from the bottom edge, the eye looking along −z from in front of the screen.
        Rlgl.Ortho(0, width, 0, height, -ScreenDepthRange, ScreenDepthRange);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // Screen pixels (y down) to the engine's axes (y up), which the drawing turns into the library's. The eye
        // far in front of the screen's centre: an orthographic view looks the same way at every pixel.
        DrawQueued(Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, height, 0), new Vector3(width / 2f, height / 2f, ScreenDepthRange * 50f), world: false);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Draws and empties the queues, each item's matrix followed by <paramref name="after"/>: the opaque items
    /// grouped by mesh, texture and culling, near to far within a group, one instanced draw a group; then the
    /// translucent ones far to near, consecutive items of one group in one draw. For the <paramref name="world"/> seen
    /// through its camera (not a model inside the UI), its backdrop (see <see cref="Backdrop"/>) is drawn first without
    /// the depth test, and the GL is flushed after the first opaque run (see <see cref="DrawRuns"/>).
    /// </summary>
    private void DrawQueued(in Matrix4x4 after, Vector3 eye, bool world)
    {
        if (shader.Valid)
        {
            var view = Rlgl.GetMatrixModelview();
            var projection = Rlgl.GetMatrixProjection();
            shader.Begin(view, projection, Coords.ToLibrary(LightDirection), eye);
            Prepare(opaque, after, translucent: false);
            Prepare(translucent, after, translucent: true);
            if (world)
            {
                MarkBackdrop();
                depth.Written(DepthWritten());
            }
            opaque.Sort(ByGroupNearFirst);
            // Opaque surfaces replace what lies behind them: blending would only cost a read of every pixel.
            Rlgl.DisableColorBlend();
            DrawRuns(opaque, world);
            Rlgl.EnableColorBlend();
            if (translucent.Count > 0)
            {
                translucent.Sort(FarToNear);
                Rlgl.DisableDepthMask();
                DrawRuns(translucent, flushAfterFirst: false);
                Rlgl.EnableDepthMask();
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            Rlgl.SetCullFace(CullBack);
        }
        opaque.Clear();
        translucent.Clear();
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// The group that marks the backdrop's farthest item: below every other, so that it is drawn first, keeping the
    /// culling bits. Its nearer items follow it, a group each (see <see cref="BackdropLayers"/>).
    /// </summary>
    private const long BackdropGroup = long.MinValue;

    /// <summary>At most this many items make the backdrop (a floor and what lies flat in front of it).</summary>
    private const int BackdropLayers = 4;

    private ScreenProjection screen;

    /// <summary>The world camera's position and forward axis (engine space), which the depth spans are measured along.</summary>
    private Vector3 viewEye;
    private Vector3 viewForward;
    private DepthSpan[] opaqueSpans = new DepthSpan[256];
    private DepthSpan[] translucentSpans = new DepthSpan[64];

    /// <summary>An item that is not drawn: it reaches nowhere, so it neither is the backdrop nor lies behind it.</summary>
    private static readonly DepthSpan NotDrawn = new(float.NegativeInfinity, float.NegativeInfinity, Convex: false);

    /// <summary>Gives the items of the world's backdrop, if it has one, the groups drawn first, far to near, without the depth test.</summary>
    private void MarkBackdrop()
    {
        Span<int> layers = stackalloc int[BackdropLayers];
        var found = Backdrop.Find(FillSpans(opaque, ref opaqueSpans), FillSpans(translucent, ref translucentSpans), layers);
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque);
        for (var k = 0; k < found; k++)
        {
            ref var item = ref items[layers[k]];
            item.Group = BackdropGroup + ((long)k << 4) + (item.Group & 0xF);
        }
    }

    /// <summary>
    /// Where on the screen the opaque items drawn with the depth test (all but the backdrop) may write depth; translucent
    /// ones write none.
    /// </summary>
    private PixelRect DepthWritten()
    {
        var r = PixelRect.Empty;
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque))
        {
            if (item.Mesh is { } mesh && item.Group >= 0)
            {
                r = r.Union(screen.Bounds(item.World, mesh.BoundsCenter, mesh.BoundsHalf));
            }
        }
        return r;
    }

    /// <summary>The depth span of each item, in the items' order.</summary>
    private ReadOnlySpan<DepthSpan> FillSpans(List<DrawItem> items, ref DepthSpan[] spans)
    {
        if (spans.Length < items.Count)
        {
            spans = new DepthSpan[items.Count * 2];
        }
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Mesh is not { } mesh)
            {
                spans[i] = NotDrawn;
                continue;
            }
            var (near, far) = Backdrop.Span(item.World, mesh.BoundsCenter, mesh.BoundsHalf, viewEye, viewForward);
            spans[i] = new DepthSpan(near, far, mesh.Convex);
        }
        return spans.AsSpan(0, items.Count);
    }

    /// <summary>Works out each item's instance (model matrix in library space, colour, surface) and its group.</summary>
    private void Prepare(List<DrawItem> items, in Matrix4x4 after, bool translucent)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            var r = item.Renderer;
            if (!meshes.TryGet(r.Mesh, out var mesh))
            {
                item.Mesh = null;
                continue;
            }
            if (r.Mesh.Shape == PrimitiveShape.Sphere && item.Pixels < SmallSphereBelow)
            {
                // Spheres a few pixels across (balls in flight, a face's eyes) look the same with fewer faces, which a
                // software GL sets up one by one.
                mesh = meshes.SmallSphere;
            }
            var m = r.SharedMaterial;
            var texture = m?.Texture is { } t ? textures.Get(t).Id : whiteTexture.Id;
            var model = Coords.FlipZ * item.World * after * Coords.FlipZ;
            // A mirroring matrix turns the winding round, so the faces to cull are then the front ones.
            var cull = translucent || !mesh.Closed ? CullNone : model.GetDeterminant() < 0 ? CullFrontFaces : CullBackFaces;
            item.Mesh = mesh;
            item.Texture = texture;
            item.Group = ((long)mesh.Id << 40) | ((long)texture << 4) | (long)cull;
            var c = m?.Color ?? Engine.Color.White;
            item.Instance = new Instance(model, new Vector4(c.R, c.G, c.B, c.A), new Vector4(m?.Unlit ?? false ? 1f : 0f, m?.Emission ?? 0f, 0, 0));
        }
    }

    /// <summary>
    /// Draws the items, one draw a run of one group, the backdrop's without the depth test. With
    /// <paramref name="flushAfterFirst"/> the GL is flushed after the first run. A software GL rasterises only what has
    /// been flushed, so until then its raster thread waits while this thread sets up every triangle of the frame;
    /// flushed early, it fills the first run's pixels while the rest is set up. The first run is the backdrop (the
    /// floor) when there is one, else the boxes, the first mesh made, which hold a scene's largest surfaces (floors,
    /// walls). Flushing after every run instead costs more than it overlaps.
    /// </summary>
    private void DrawRuns(List<DrawItem> items, bool flushAfterFirst)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        var first = instances.Reserve(span.Length);
        var staged = instances.Staging;
        var n = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i].Mesh is not null)
            {
                staged[n++] = span[i].Instance;
            }
        }
        instances.Upload(first, n);
        var at = first;
        for (var i = 0; i < span.Length;)
        {
            var head = span[i];
            var end = i + 1;
            while (end < span.Length && span[end].Group == head.Group)
            {
                end++;
            }
            if (head.Mesh is { } mesh)
            {
                if (shader.Use(head.Texture != whiteTexture.Id, mesh.FlatFaces))
                {
                    SetCulling((int)(head.Group & 0xF));
                    Rlgl.ActiveTextureSlot(0);
                    Rlgl.EnableTexture(head.Texture);
                    instances.Bind(mesh.Vao, at);
                    // The backdrop: nothing drawn after an item of it lies behind it, so testing depth would change no
                    // pixel; nor is depth written for it (the test off, the GL writes none), which nothing reads.
                    var backdrop = head.Group < 0;
                    if (backdrop)
                    {
                        Rlgl.DisableDepthTest();
                    }
                    Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, end - i);
                    if (backdrop)
                    {
                        Rlgl.EnableDepthTest();
                    }
                    if (flushAfterFirst)
                    {
                        GlDirect.Flush();
                        flushAfterFirst = false;
                    }
                }
                at += end - i;
            }
            i = end;
        }
    }

    private const int CullNone = 0;
    private const int CullBackFaces = 1;
    private const int CullFrontFaces = 2;

    private static void SetCulling(int cull)
    {
        if (cull == CullNone)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(cull == CullFrontFaces ? CullFront : CullBack);
    }

    /// <summary>Opaque items: by group, then near to far so that the depth test spares the shading of hidden pixels.</summary>
    private static readonly Comparison<DrawItem> ByGroupNearFirst = static (a, b) => a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Depth.CompareTo(b.Depth);

    public void Dispose()
    {
        shader.Dispose();
        instances.Dispose();
    }

    private struct DrawItem(MeshRenderer renderer, Matrix4x4 world, float depth)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Matrix4x4 World = world;
        public readonly float Depth = depth;

        /// <summary>For spheres, how many pixels across the drawing makes them (unused for other meshes).</summary>
        public float Pixels;
        public GpuMesh? Mesh;
        public uint Texture;
        public long Group;
        public Instance Instance;
    }
}
