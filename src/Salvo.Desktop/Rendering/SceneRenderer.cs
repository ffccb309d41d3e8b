using Raylib_cs;
using Salvo.Engine;
using Camera = Salvo.Engine.Camera;
using Material = Raylib_cs.Material;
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
    private Material material;

    public SceneRenderer(MeshCache meshes, TextureCache textures)
    {
        this.meshes = meshes;
        this.textures = textures;
        shader = new LitShader();
        material = Raylib.LoadMaterialDefault();
        if (shader.Valid)
        {
            material.Shader = shader.Shader;
        }
        whiteTexture = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Queues a renderer for the next <see cref="Flush"/>.</summary>
    public void Add(MeshRenderer renderer, Camera camera)
    {
        var world = DrawPlacement.World(renderer.Transform, camera.Transform);
        var color = renderer.SharedMaterial?.Color ?? Engine.Color.White;
        if (color.A <= 0.001f)
        {
            return;
        }
        var item = new DrawItem(renderer, world, Vector3.Dot(world.Translation - camera.Transform.Position, camera.Transform.Forward));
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
        var item = new DrawItem(renderer, screenFromPart, screenFromPart.Translation.Z);
        (color.A < 0.999f ? translucent : opaque).Add(item);
    }

    public bool HasWork => opaque.Count > 0 || translucent.Count > 0;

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
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        shader.SetScene(Coords.ToLibrary(LightDirection), view.Position);
        DrawQueued(Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Library space, y up from the bottom edge, the eye looking along −z from in front of the screen.
        Rlgl.Ortho(0, width, 0, height, -ScreenDepthRange, ScreenDepthRange);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // The eye far in front of the screen's centre: an orthographic view looks the same way at every pixel.
        shader.SetScene(Coords.ToLibrary(LightDirection), new Vector3(width / 2f, height / 2f, ScreenDepthRange * 50f));
        // Screen pixels (y down) to the engine's axes (y up), which the drawing turns into the library's.
        DrawQueued(Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, height, 0));
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Draws and empties the queues, each item's matrix followed by <paramref name="after"/>.</summary>
    private void DrawQueued(in Matrix4x4 after)
    {
        for (var i = 0; i < opaque.Count; i++)
        {
            Draw(opaque[i], after);
        }
        if (translucent.Count > 0)
        {
            translucent.Sort(FarToNear);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < translucent.Count; i++)
            {
                Draw(translucent[i], after);
            }
            Rlgl.EnableDepthMask();
        }
        opaque.Clear();
        translucent.Clear();
    }

    private void Draw(in DrawItem item, in Matrix4x4 after)
    {
        var r = item.Renderer;
        if (!meshes.TryGet(r.Mesh, out var mesh))
        {
            return;
        }
        var m = r.SharedMaterial;
        var map = material.Maps;
        map[0].Color = Coords.ToLibrary(m?.Color ?? Engine.Color.White);
        map[0].Texture = m?.Texture is { } t ? textures.Get(t) : whiteTexture;
        shader.SetSurface(m?.Unlit ?? false, m?.Emission ?? 0f);
        Raylib.DrawMesh(mesh, material, Coords.ToLibrary(item.World * after));
    }

    public void Dispose()
    {
        shader.Dispose();
        // The material's maps were allocated by the library; its shader and textures belong to others.
        Raylib.MemFree(material.Maps);
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 World, float Depth);
}
