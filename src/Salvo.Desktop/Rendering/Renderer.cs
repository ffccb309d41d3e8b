using Raylib_cs;
using Salvo.Engine;
using Camera = Salvo.Engine.Camera;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Draws one frame of the engine's world: the 3D scene through the main camera, the 3D text labels
/// over it, then the UI canvases. Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Engine.Color NoCameraBackground = Engine.Color.FromHex(0x1E2A3A);

    private readonly TextureCache textures = new();
    private readonly UiAtlas atlas = new();
    private readonly MeshCache meshes = new();
    private readonly SceneRenderer scene;
    private readonly TextDrawer text;
    private readonly UiRenderer ui;
    private readonly UiLayer uiLayer = new();
    private readonly NumberLabels numberLabels;
    private readonly List<TextLabel3D> labels = new(64);
    private readonly DepthSlices depthSlices = new();
    private readonly KeptFrame kept = new();
    private readonly WorldChanges changes = new();
    private readonly List<(int Left, int Top, int Right, int Bottom)> places = new(8);
    private LastFrame last;
    private int framesDrawn;

    /// <summary>
    /// The frame drawn with the UI's atlas (and the 3D labels' atlas) first. Making the atlas takes some 20 ms (the GL
    /// clears a new texture's memory, and the glyphs move in), which would hold up a start: the atlas waits until the
    /// first pictures of a start (the first game frame, or the loader's picture and then it) have been shown. Frames
    /// before draw from textures of their own, which look the same.
    /// </summary>
    private const int AtlasFrame = 3;

    /// <summary>Frames so far whose UI came from the picture kept of it (see <see cref="UiLayer"/>).</summary>
    public int UiFramesFromPicture => uiLayer.FramesFromPicture;

    /// <summary>Frames so far put on the screen from the picture kept of the world (see <see cref="KeptFrame"/>).</summary>
    public int FramesFromWorldPicture => kept.FramesFromWorldPicture;

    public Renderer()
    {
        scene = new SceneRenderer(meshes, textures, depthSlices);
        text = new TextDrawer(Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf"));
        ui = new UiRenderer(textures, atlas, text, scene);
        numberLabels = new NumberLabels(text);
    }

    /// <summary>
    /// Draws the frame; <paramref name="uiSignature"/> is the UI's signature when <see cref="Sign"/> has just worked it
    /// out. With <paramref name="overLast"/>, the framebuffer still holds the last frame this renderer drew (a
    /// <see cref="PartPresent"/> presents by copying), and only what changed since is drawn: <see cref="Places"/> then
    /// says where, unless <see cref="DrewWhole"/>.
    /// </summary>
    public void Draw(Runtime runtime, ulong? uiSignature = null, bool overLast = false)
    {
        if (++framesDrawn == AtlasFrame)
        {
            PreparedTextures.Clear();
            if (atlas.Open())
            {
                text.MoveInto(atlas);
                // The UI moves into the atlas on this frame, while little else happens, and not on the frame of its
                // first change, which would then pay for every sprite at once.
                uiLayer.Forget();
            }
        }
        scene.BeginFrame();
        uiLayer.Prepare(runtime, ui, uiSignature);
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The frame's world, and whether a picture of it may be kept: not before the labels' atlas has come (they
        // look the same without it, but not to the last bit), and not when the game's screen is not the framebuffer.
        var world = WorldSignature(runtime, width, height);
        var screenIsBuffer = framesDrawn > AtlasFrame && width == runtime.ScreenWidth && height == runtime.ScreenHeight;
        var keepable = GlDirect.CanBlit && screenIsBuffer;
        var camera = Camera.Main;
        places.Clear();
        DrewWhole = true;
        ChangedWhole = true;
        // Drawn over the last frame, with its UI from the same picture: what is there stays where nothing changed.
        var overSame = overLast && screenIsBuffer && last.Valid && uiLayer.FromPicture && last.UiFromPicture
            && last.Pictures == uiLayer.PicturesMade && last.Width == width && last.Height == height;
        if (overLast)
        {
            changes.Update(runtime, camera, width, height, meshes);
        }
        else
        {
            changes.Forget();
        }
        if (keepable && kept.Holds(world, width, height))
        {
            // The world stands still: its picture stands in for it, and the caches' sweep waits for a frame that draws it.
            if (uiLayer.FromPicture)
            {
                if (overSame && last.World == world)
                {
                    var changed = uiLayer.Changed;
                    for (var i = 0; i < changed.Count; i++)
                    {
                        kept.ShowPart(uiLayer, changed[i]);
                        places.Add(changed[i]);
                    }
                    DrewWhole = false;
                    ChangedWhole = false;
                }
                else
                {
                    kept.ShowComposed(uiLayer);
                }
                uiLayer.CountFromPicture();
            }
            else
            {
                kept.ShowWorld();
                uiLayer.Draw(runtime, ui);
            }
            Remember(world, width, height);
            return;
        }
        var part = overSame && world != last.World && changes.Known ? Part(width, height, MostInPart) : null;
        if (part is { } r)
        {
            DrawPart(runtime, camera, r, height);
            kept.WorldDrawnInPart(world);
        }
        else
        {
            DrawWhole(runtime, camera);
            if (keepable)
            {
                kept.WorldDrawn(world, width, height);
            }
            else
            {
                kept.Forget();
            }
            uiLayer.Draw(runtime, ui);
            // Drawn whole over a frame of the same UI picture: only what changed since differs from what the window shows.
            if (overSame && changes.Known && Part(width, height, 1f) is { } changedIn)
            {
                places.Add(changedIn);
                ChangedWhole = false;
            }
        }
        textures.EndFrame();
        meshes.EndFrame();
        Remember(world, width, height);
    }

    /// <summary>Whether the last frame drew all of the framebuffer, or only <see cref="Places"/> (screen pixels from the top-left).</summary>
    public bool DrewWhole { get; private set; } = true;

    /// <summary>
    /// Whether the last frame may differ anywhere from the one before, or only in <see cref="Places"/> (a frame drawn
    /// whole over the last one, when the world comes to rest, say, changes only where something changed).
    /// </summary>
    public bool ChangedWhole { get; private set; } = true;

    /// <summary>Where the last frame, drawn over the one before, drew or changed (see <see cref="Draw"/>); empty when nothing changed.</summary>
    public IReadOnlyList<(int Left, int Top, int Right, int Bottom)> Places => places;

    private void Remember(ulong world, int width, int height)
        => last = new LastFrame(true, world, width, height, uiLayer.FromPicture, uiLayer.PicturesMade);

    /// <summary>
    /// The one place a frame over the last needs drawn, in screen pixels from the top-left: around everything of the
    /// world that changed and every place the UI's picture was drawn again; null when that is most of the screen,
    /// which is drawn whole for less (more than <paramref name="most"/> of it).
    /// </summary>
    private (int Left, int Top, int Right, int Bottom)? Part(int width, int height, float most)
    {
        var gl = changes.Changed;
        var (left, top, right, bottom) = gl.IsEmpty ? (width, height, 0, 0) : (gl.X0, height - gl.Y1, gl.X1, height - gl.Y0);
        var changed = uiLayer.Changed;
        for (var i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            (left, top, right, bottom) = (Math.Min(left, c.Left), Math.Min(top, c.Top), Math.Max(right, c.Right), Math.Max(bottom, c.Bottom));
        }
        if (right <= left || bottom <= top)
        {
            return (0, 0, 0, 0);
        }
        return (long)(right - left) * (bottom - top) > most * width * height ? null : (left, top, right, bottom);
    }

    /// <summary>The most of the screen a frame drawn over the last one draws: over more, a whole frame costs about as much.</summary>
    private const float MostInPart = 0.6f;

    /// <summary>Draws the whole world, cleared first, its labels over it: the UI goes on top.</summary>
    private void DrawWhole(Runtime runtime, Camera? camera)
    {
        ClearFrame(Coords.ToLibrary(camera?.BackgroundColor ?? NoCameraBackground));
        if (camera is not null)
        {
            CollectWorld(runtime, camera);
            scene.Flush(camera);
            DrawLabels(camera);
        }
        // The UI needs no depth cleared: it draws without the depth test, and each model in it clears depth itself.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the frame inside one place only (screen pixels from the top-left) over the last frame: cleared there, the
    /// world, its labels and the UI's picture, all cut to the place. Depth there is cleared whole and the depth range's
    /// slices start again on the next whole frame, since what this frame leaves outside the place is older.
    /// </summary>
    private void DrawPart(Runtime runtime, Camera? camera, (int Left, int Top, int Right, int Bottom) place, int height)
    {
        places.Add(place);
        DrewWhole = false;
        ChangedWhole = false;
        var (left, top, right, bottom) = place;
        if (right <= left || bottom <= top)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // The GL counts rows from the bottom.
        PixelSpace.BeginScissor(left, height - bottom, right - left, bottom - top);
        GlDirect.DepthRange(0, 1);
        GlDirect.ClearAll(Coords.ToLibrary(camera?.BackgroundColor ?? NoCameraBackground));
        depthSlices.Restart();
        if (camera is not null)
        {
            CollectWorld(runtime, camera);
            scene.Flush(camera);
            DrawLabels(camera);
        }
        Rlgl.DrawRenderBatchActive();
        uiLayer.Draw(runtime, ui);
        Rlgl.DrawRenderBatchActive();
        PixelSpace.EndScissor();
    }

    /// <summary>The signature of what the world pass draws (the world part of <see cref="Sign"/>) on a framebuffer of the given size.</summary>
    private static ulong WorldSignature(Runtime runtime, int width, int height)
    {
        var signature = default(FrameSignature);
        signature.Add(width);
        signature.Add(height);
        SignWorld(runtime, ref signature);
        return signature.Value;
    }

    /// <summary>
    /// Clears the colour, and the depth only where and when the frame's slice of the depth range calls for it (see
    /// <see cref="DepthSlices"/>), or always and everywhere when the range cannot be set.
    /// </summary>
    private void ClearFrame(Raylib_cs.Color background)
    {
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var slice = depthSlices.Next(width, height);
        var sliced = GlDirect.DepthRange(slice.Near, slice.Far);
        // A clear of part of the buffer is drawn as a rectangle, which costs a software GL more a pixel than the fill
        // of a whole clear: over most of the buffer the whole clear is the cheaper.
        var whole = !sliced || (long)slice.Clear.Width * slice.Clear.Height * 2 > (long)width * height;
        GlDirect.ClearAll(background, depth: whole);
        if (!whole && !slice.Clear.IsEmpty)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(slice.Clear.X0, slice.Clear.Y0, slice.Clear.Width, slice.Clear.Height);
            GlDirect.ClearDepth();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// Adds to <paramref name="signature"/> everything <see cref="Draw"/> would read: the screen, the camera,
    /// each drawn mesh renderer and label, and the UI. Visits what <see cref="CollectWorld"/> and the UI walk visit.
    /// </summary>
    /// <returns>The UI's part of it (see <see cref="UiLayer.Signature"/>), which <see cref="Draw"/> can be given.</returns>
    public static ulong Sign(Runtime runtime, ref FrameSignature signature)
    {
        signature.Add(runtime.ScreenWidth);
        signature.Add(runtime.ScreenHeight);
        SignWorld(runtime, ref signature);
        var ui = UiLayer.Signature(runtime);
        signature.Add(ui);
        return ui;
    }

    /// <summary>Adds the camera, or that there is none, and everything of it the world pass's view depends on.</summary>
    internal static void SignView(Camera? camera, ref FrameSignature signature)
    {
        signature.AddReference(camera);
        if (camera is not null)
        {
            signature.Add(DrawnWorld.Of(camera.Transform));
            signature.Add(camera.BackgroundColor);
            signature.Add(camera.FieldOfView);
            signature.Add(camera.Orthographic);
            signature.Add(camera.OrthographicSize);
            signature.Add(camera.NearClipPlane);
            signature.Add(camera.FarClipPlane);
        }
    }

    /// <summary>Adds the world's part of <see cref="Sign"/>: the camera, and each mesh renderer and label the world pass draws.</summary>
    private static void SignWorld(Runtime runtime, ref FrameSignature signature)
    {
        var camera = Camera.Main;
        SignView(camera, ref signature);
        if (camera is not null)
        {
            var objects = runtime.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var (renderer, label) = WorldDrawn(objects[i]);
                if (renderer is not null)
                {
                    signature.Add(i);
                    SignLook(renderer, ref signature);
                    signature.Add(DrawnWorld.Of(renderer.Transform));
                }
                if (label is not null)
                {
                    signature.Add(-i);
                    SignLook(label, ref signature);
                    signature.Add(DrawnWorld.Of(label.Transform).Translation);
                }
            }
        }
    }

    /// <summary>Adds what the world pass reads of a mesh renderer, but for where it is drawn.</summary>
    internal static void SignLook(MeshRenderer renderer, ref FrameSignature signature)
    {
        signature.AddReference(renderer.Mesh);
        signature.Add(renderer.SharedMaterial);
    }

    /// <summary>Adds what the world pass reads of a 3D label, but for where it is drawn.</summary>
    internal static void SignLook(TextLabel3D label, ref FrameSignature signature)
    {
        signature.Add(label.Text);
        signature.Add(label.Color);
        signature.Add(label.OutlineColor);
        signature.Add(label.Outline);
        signature.Add(label.Size);
        signature.Add((int)label.Alignment);
    }

    /// <summary>Queues every active renderer outside the UI's models, and gathers the 3D labels.</summary>
    private void CollectWorld(Runtime runtime, Camera camera)
    {
        labels.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var (renderer, label) = WorldDrawn(objects[i]);
            if (renderer is not null)
            {
                scene.Add(renderer, camera);
            }
            if (label is not null)
            {
                labels.Add(label);
            }
        }
    }

    /// <summary>
    /// What of <paramref name="go"/> the world pass draws: its mesh renderer (none for models inside the UI, which
    /// the UI pass draws in their place among the UI's elements) and its 3D label (none without text). The one
    /// test both the drawing and its signature use, so that they always visit the same things.
    /// </summary>
    internal static (MeshRenderer? Mesh, TextLabel3D? Label) WorldDrawn(GameObject go)
    {
        if (!go.IsAlive)
        {
            return default;
        }
        var renderer = go.GetComponent<MeshRenderer>();
        var label = go.GetComponent<TextLabel3D>();
        if ((renderer is not { Enabled: true } && label is not { Enabled: true }) || !go.ActiveInHierarchy)
        {
            return default;
        }
        return (renderer is { Enabled: true } && !UiModelPlacement.TryFindRoot(go.Transform, out _) ? renderer : null,
            label is { Enabled: true } && label.Text.Length > 0 ? label : null);
    }

    private void DrawLabels(Camera camera)
    {
        var tan = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        var height = Runtime.Current.ScreenHeight;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var screen = camera.WorldToScreenPoint(DrawnWorld.Of(label.Transform, camera.Transform).Translation);
            if (screen.Z <= camera.NearClipPlane || screen.Z >= camera.FarClipPlane)
            {
                continue;
            }
            var pixelsPerUnit = camera.Orthographic ? height / (2f * camera.OrthographicSize) : height / (2f * screen.Z * tan);
            var size = label.Size * pixelsPerUnit;
            // The labels' atlas waits for the atlas frame too: making it, and the blending its images are drawn
            // with, costs the first frame some 30 ms on a software GL. Until then labels are drawn glyph by glyph.
            if (framesDrawn < AtlasFrame || !numberLabels.Queue(label, new Vector2(screen.X, screen.Y), size))
            {
                text.Draw(label.Text, new RectF(screen.X, screen.Y, 0, 0), size, label.Alignment, label.Color, rich: true,
                    label.Outline * size, label.OutlineColor, Vector2.Zero, default);
            }
        }
        numberLabels.Flush();
    }

    /// <summary>What the framebuffer holds from the last frame drawn: its world, its size and the UI picture it showed.</summary>
    private readonly record struct LastFrame(bool Valid, ulong World, int Width, int Height, bool UiFromPicture, int Pictures);

    public void Dispose()
    {
        scene.Dispose();
        kept.Dispose();
        uiLayer.Dispose();
        ui.Dispose();
        numberLabels.Dispose();
        text.Dispose();
        atlas.Dispose();
        meshes.Dispose();
        textures.Dispose();
    }
}
