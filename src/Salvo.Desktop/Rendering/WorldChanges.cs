using System.Runtime.InteropServices;
using Salvo.Engine;
using Camera = Salvo.Engine.Camera;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Where on the screen the world changed since the last frame: the places that each mesh and label drawn now or
/// then took, for every one that came, went, moved or looks otherwise. What did not change covers the same pixels as
/// before, so a frame drawn over the last one need only draw those places again. A new camera view or screen makes
/// the whole screen a change.
/// </summary>
internal sealed class WorldChanges
{
    private readonly Dictionary<Component, Entry> entries = new(512, ReferenceEqualityComparer.Instance);
    private ulong view;
    private bool viewKnown;
    private int stamp;

    /// <summary>The changed places' bounds after <see cref="Update"/>, in the GL's window coordinates (rows from the bottom).</summary>
    public PixelRect Changed { get; private set; }

    /// <summary>False when the last <see cref="Update"/> found the whole screen changed (a new view, or no earlier frame).</summary>
    public bool Known { get; private set; }

    /// <summary>Forgets every place: the next <see cref="Update"/> counts the whole screen as changed.</summary>
    public void Forget()
    {
        viewKnown = false;
        entries.Clear();
    }

    /// <summary>
    /// Notes where each mesh and label the world pass draws now lies (those <see cref="Renderer.WorldDrawn"/> names) and works out <see cref="Changed"/> and <see cref="Known"/>.
    /// </summary>
    public void Update(Runtime runtime, Camera? camera, int width, int height, MeshCache meshes)
    {
        var sign = default(FrameSignature);
        sign.Add(width);
        sign.Add(height);
        Renderer.SignView(camera, ref sign);
        Known = viewKnown && sign.Value == view;
        view = sign.Value;
        viewKnown = true;
        if (!Known)
        {
            entries.Clear();
        }
        var changed = PixelRect.Empty;
        stamp++;
        if (camera is not null)
        {
            var screen = new ScreenProjection(camera, width, height);
            var objects = runtime.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var (renderer, label) = Renderer.WorldDrawn(objects[i]);
                if (renderer is not null)
                {
                    var look = default(FrameSignature);
                    Renderer.SignLook(renderer, ref look);
                    var world = DrawnWorld.Of(renderer.Transform, camera.Transform);
                    look.Add(world);
                    var place = renderer.Mesh is { } mesh && meshes.TryGet(mesh, out var uploaded)
                        ? screen.Bounds(world, uploaded.BoundsCenter, uploaded.BoundsHalf)
                        : new PixelRect(0, 0, width, height);
                    changed = Note(renderer, look.Value, place, changed);
                }
                if (label is not null)
                {
                    var look = default(FrameSignature);
                    Renderer.SignLook(label, ref look);
                    var at = DrawnWorld.Of(label.Transform, camera.Transform).Translation;
                    look.Add(at);
                    changed = Note(label, look.Value, LabelPlace(camera, label, at, width, height), changed);
                }
            }
        }
        foreach (var (key, entry) in entries)
        {
            if (entry.Stamp != stamp)
            {
                changed = changed.Union(entry.Place);
                entries.Remove(key);
            }
        }
        Changed = Known ? changed : new PixelRect(0, 0, width, height);
    }

    private PixelRect Note(Component key, ulong look, PixelRect place, PixelRect changed)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out var existed);
        if (!existed || entry.Look != look || entry.Place != place)
        {
            if (existed)
            {
                changed = changed.Union(entry.Place);
            }
            changed = changed.Union(place);
        }
        entry = new Entry(look, place, stamp);
        return changed;
    }

    /// <summary>
    /// Pixels a label may cover, generously: its text's length in glyphs as wide as they are tall to either side of
    /// its point (whatever its alignment), with its outline, and one and a half glyphs' height up and down.
    /// </summary>
    private static PixelRect LabelPlace(Camera camera, TextLabel3D label, Vector3 at, int width, int height)
    {
        var screen = camera.WorldToScreenPoint(at);
        if (!(screen.Z > camera.NearClipPlane) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            return PixelRect.Empty;
        }
        var tan = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        var pixelsPerUnit = camera.Orthographic ? height / (2f * camera.OrthographicSize) : height / (2f * screen.Z * tan);
        var size = label.Size * pixelsPerUnit * (1f + 2f * Math.Max(label.Outline, 0f));
        var across = size * (label.Text.Length + 1);
        var up = size * 1.5f;
        // Screen points count rows from the top; the GL's window coordinates from the bottom.
        var y = height - screen.Y;
        var x0 = Math.Clamp(screen.X - across, -1f, width + 1f);
        var x1 = Math.Clamp(screen.X + across, -1f, width + 1f);
        var y0 = Math.Clamp(y - up, -1f, height + 1f);
        var y1 = Math.Clamp(y + up, -1f, height + 1f);
        return new PixelRect((int)MathF.Floor(x0) - 2, (int)MathF.Floor(y0) - 2, (int)MathF.Ceiling(x1) + 2, (int)MathF.Ceiling(y1) + 2).Within(width, height);
    }

    private readonly record struct Entry(ulong Look, PixelRect Place, int Stamp);
}
