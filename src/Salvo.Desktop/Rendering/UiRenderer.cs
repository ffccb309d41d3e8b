using Raylib_cs;
using Salvo.Engine;
using Image = Salvo.Engine.Image;
using Mesh = Salvo.Engine.Mesh;
using RTexture = Raylib_cs.Texture2D;
using Transform = Salvo.Engine.Transform;

namespace Salvo.Desktop.Rendering;

/// <summary>
/// Draws the UI: every root canvas by sorting order (ties in creation order), each tree depth-first so
/// later children land on top. Images (plain, rounded, sprite, nine-slice, filled) and texts follow
/// their rectangle's screen placement. A 3D model inside the UI (see <see cref="UiModelPlacement"/>) is drawn,
/// all its parts at once, when the walk reaches its root: over the UI drawn before it, under the UI drawn
/// after. That holds in both render modes; a canvas's camera only marks its mode.
/// Sprites, glyphs and plain rectangles come from the shared <see cref="UiAtlas"/> where they fit, and every
/// element is drawn as quads, so a run of elements between two models is one batch of the library's.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int RadialCorners = 4;

    private readonly TextureCache textures;
    private readonly UiAtlas atlas;
    private readonly TextDrawer text;
    private readonly SceneRenderer models;
    private readonly List<Canvas> canvases = new(8);
    private readonly Vector2[] fan = new Vector2[RadialCorners + 3];
    private readonly AtlasRegion plainWhite;

    /// <summary>While set, every element drawn marks where it lands on screen in it.</summary>
    public CoverageGrid? Coverage { get; set; }

    /// <summary>The elements <see cref="Draw"/> notes (when recording) or reads its places from (when clipping).</summary>
    private UiElements? elements;
    private bool clipping;
    private RectF clip;

    /// <summary>The next element of <see cref="elements"/> the walk reaches.</summary>
    private int cursor;

    private readonly Dictionary<Mesh, (Vector3 Min, Vector3 Max)> meshBoxes = new();
    private static readonly (Vector3 Min, Vector3 Max)?[] PrimitiveBoxes = new (Vector3, Vector3)?[Enum.GetValues<PrimitiveShape>().Length];

    public UiRenderer(TextureCache textures, UiAtlas atlas, TextDrawer text, SceneRenderer models)
    {
        this.textures = textures;
        this.atlas = atlas;
        this.text = text;
        this.models = models;
        plainWhite = new AtlasRegion(new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, Vector2.Zero);
    }

    /// <summary>Draws the UI, noting each element it reaches in <paramref name="into"/> (cleared first): what it looks like and where it landed.</summary>
    public void DrawRecorded(Runtime runtime, UiElements into)
    {
        into.Clear();
        elements = into;
        try
        {
            Walk(runtime);
        }
        finally
        {
            elements = null;
        }
    }

    /// <summary>
    /// Draws only the elements whose place in <paramref name="recorded"/> (as <see cref="Survey"/> left it) meets
    /// <paramref name="region"/>: what lies outside it is cut off by the caller's scissor anyway.
    /// </summary>
    public void DrawClipped(Runtime runtime, UiElements recorded, RectF region)
    {
        elements = recorded;
        clipping = true;
        clip = region;
        try
        {
            Walk(runtime);
        }
        finally
        {
            elements = null;
            clipping = false;
        }
    }

    /// <summary>
    /// Draws the UI directly (as on a frame the kept UI picture does not serve). The elements are noted with their
    /// looks and compared with the last such frame's: when the same elements are there and only some of them changed,
    /// each run of still elements between the changed ones is drawn from a picture of its own (see
    /// <see cref="KeptUiRun"/>), made on the second frame in a row on which the same elements changed, and only the
    /// changed elements are drawn one by one.
    /// </summary>
    public void Draw(Runtime runtime)
    {
        var (w, h) = (runtime.ScreenWidth, runtime.ScreenHeight);
        Note(runtime, noted);
        if (changed.Length < noted.Count)
        {
            changed = new bool[noted.Count * 2];
            lastChanged = new bool[noted.Count * 2];
            lastCount = -1;
        }
        var any = Changing(noted, last, changed);
        if (any <= 0 || Coverage is not null)
        {
            // Elements came or went, nothing changed, or the walk is marking coverage: everything is drawn directly.
            Walk(runtime);
            lastCount = -1;
        }
        else
        {
            var n = noted.Count;
            var stable = lastCount == n && changed.AsSpan(0, n).SequenceEqual(lastChanged.AsSpan(0, n));
            var kept = 0;
            for (var i = 0; i < n;)
            {
                var still = !changed[i];
                var j = i + 1;
                while (j < n && changed[j] != still)
                {
                    j++;
                }
                if (still && j - i >= FewestKept && kept < runs.Length)
                {
                    DrawRun(runtime, runs[kept++] ??= new KeptUiRun(), i, j, w, h, stable);
                }
                else
                {
                    DrawRange(runtime, i, j);
                }
                i = j;
            }
            changed.AsSpan(0, n).CopyTo(lastChanged);
            lastCount = n;
        }
        (noted, last) = (last, noted);
    }

    /// <summary>The fewest elements a run must hold to be kept as a picture: drawing one costs about a full quad of its own.</summary>
    public const int FewestKept = 4;

    /// <summary>The most runs kept as pictures (each as large as the screen); runs past them are drawn element by element.</summary>
    private const int MostKept = 4;

    private UiElements noted = new();
    private UiElements last = new();
    private readonly KeptUiRun?[] runs = new KeptUiRun?[MostKept];
    private bool[] changed = new bool[64];
    private bool[] lastChanged = new bool[64];
    private int lastCount = -1;
    private int rangeStart;
    private int rangeEnd;
    private bool ranged;
    private Runtime? making;
    private Action<CoverageGrid>? drawMaking;

    /// <summary>Pictures of still runs made so far (for the tests).</summary>
    public int RunPicturesMade
    {
        get
        {
            var made = 0;
            foreach (var run in runs)
            {
                made += run?.Made ?? 0;
            }
            return made;
        }
    }

    /// <summary>
    /// Marks in <paramref name="changed"/> each element whose look differs between <paramref name="now"/> and
    /// <paramref name="before"/>, and returns how many did; -1 when the elements are not the same ones in the same order.
    /// </summary>
    internal static int Changing(UiElements now, UiElements before, bool[] changed)
    {
        if (now.Count != before.Count)
        {
            return -1;
        }
        var count = 0;
        for (var i = 0; i < now.Count; i++)
        {
            if (!ReferenceEquals(now.Key(i), before.Key(i)))
            {
                return -1;
            }
            changed[i] = now.Look(i) != before.Look(i);
            count += changed[i] ? 1 : 0;
        }
        return count;
    }

    private void DrawRun(Runtime runtime, KeptUiRun run, int start, int end, int w, int h, bool stable)
    {
        if (end - start < FewestKept)
        {
            run.Forget();
            DrawRange(runtime, start, end);
            return;
        }
        if (run.Holds(noted, start, end, w, h))
        {
            run.Show();
            return;
        }
        if (stable)
        {
            rangeStart = start;
            rangeEnd = end;
            making = runtime;
            drawMaking ??= grid =>
            {
                Coverage = grid;
                try
                {
                    DrawRange(making!, rangeStart, rangeEnd);
                }
                finally
                {
                    Coverage = null;
                }
            };
            var made = run.Make(noted, start, end, w, h, drawMaking);
            making = null;
            if (made)
            {
                run.Show();
                return;
            }
        }
        DrawRange(runtime, start, end);
    }

    /// <summary>Draws only the elements from <paramref name="start"/> to <paramref name="end"/> (past the last) in the walk's order.</summary>
    private void DrawRange(Runtime runtime, int start, int end)
    {
        if (end <= start)
        {
            return;
        }
        rangeStart = start;
        rangeEnd = end;
        ranged = true;
        try
        {
            Walk(runtime);
        }
        finally
        {
            ranged = false;
        }
    }

    /// <summary>Notes every element the walk reaches, with its look, in <paramref name="into"/> (cleared first); draws nothing.</summary>
    private void Note(Runtime runtime, UiElements into)
    {
        into.Clear();
        GatherCanvases(runtime);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            NoteTree(canvas.Transform, canvas, into);
        }
    }

    private static void NoteTree(Transform t, Canvas canvas, UiElements into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }
        if (go.GetComponent<Image>() is { Enabled: true } image && t is RectTransform irt)
        {
            into.Add(image, ImageLook(image, irt, canvas), default);
        }
        else if (go.GetComponent<Text>() is { Enabled: true } label && t is RectTransform trt)
        {
            into.Add(label, TextLook(label, trt, canvas), default);
        }
        if (t is not RectTransform && t.Parent is RectTransform)
        {
            into.Add(t, ModelLook(t), default);
            return;
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            NoteTree(t.GetChild(i), canvas, into);
        }
    }

    private void Walk(Runtime runtime)
    {
        cursor = 0;
        GatherCanvases(runtime);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            DrawTree(canvas.Transform, canvas, runtime);
        }
    }

    /// <summary>
    /// Compares the UI as it stands with <paramref name="recorded"/>, the elements noted when it was drawn: true when
    /// the same elements are there in the same order, and then each one that changed has its place before and after
    /// added to <paramref name="damage"/> and its record brought up to date; false when elements came or went (the
    /// record is then of no further use).
    /// </summary>
    public bool Survey(Runtime runtime, UiElements recorded, List<RectF> damage)
    {
        cursor = 0;
        GatherCanvases(runtime);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!SurveyTree(canvas.Transform, canvas, recorded, damage))
            {
                return false;
            }
        }
        return cursor == recorded.Count;
    }

    private bool SurveyTree(Transform t, Canvas canvas, UiElements recorded, List<RectF> damage)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.GetComponent<Canvas>() is { Enabled: false })
        {
            return true;
        }
        if (go.GetComponent<Image>() is { Enabled: true } image && t is RectTransform irt)
        {
            if (!Check(recorded, image, ImageLook(image, irt, canvas), damage, out var changed))
            {
                return false;
            }
            if (changed)
            {
                Changed(recorded, damage, ImageDrawn(image, irt) ? Bounds(irt) : default);
            }
        }
        else if (go.GetComponent<Text>() is { Enabled: true } label && t is RectTransform trt)
        {
            if (!Check(recorded, label, TextLook(label, trt, canvas), damage, out var changed))
            {
                return false;
            }
            if (changed)
            {
                text.MeasureOnly = true;
                try
                {
                    Changed(recorded, damage, DrawText(label, trt, canvas) && text.TryGetLastDrawn(out var drawn) ? drawn : default);
                }
                finally
                {
                    text.MeasureOnly = false;
                }
            }
        }
        if (t is not RectTransform && t.Parent is RectTransform)
        {
            if (!Check(recorded, t, ModelLook(t), damage, out var changed))
            {
                return false;
            }
            if (changed)
            {
                Changed(recorded, damage, ModelBounds(t));
            }
            return true;
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            if (!SurveyTree(t.GetChild(i), canvas, recorded, damage))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>False when the element at the cursor is not <paramref name="key"/>; else whether its look changed (the cursor then stays on it).</summary>
    private bool Check(UiElements recorded, object key, ulong look, List<RectF> damage, out bool changed)
    {
        changed = false;
        if (cursor >= recorded.Count || !ReferenceEquals(recorded.Key(cursor), key))
        {
            return false;
        }
        if (recorded.Look(cursor) == look)
        {
            cursor++;
            return true;
        }
        changed = true;
        damage.Add(recorded.Place(cursor));
        recorded.SetLook(cursor, look);
        return true;
    }

    private void Changed(UiElements recorded, List<RectF> damage, RectF place)
    {
        damage.Add(place);
        recorded.SetPlace(cursor, place);
        cursor++;
    }

    private void GatherCanvases(Runtime runtime)
    {
        canvases.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.GetComponent<Canvas>() is { Enabled: true } c && go.ActiveInHierarchy && c.IsRoot)
            {
                // Insertion keeps creation order among canvases of equal sorting order.
                var at = canvases.Count;
                while (at > 0 && canvases[at - 1].SortingOrder > c.SortingOrder)
                {
                    at--;
                }
                canvases.Insert(at, c);
            }
        }
    }

    /// <summary>Adds to the signature what <see cref="Draw"/> reads, walking the canvases as it does.</summary>
    public static void Sign(Runtime runtime, ref FrameSignature signature)
    {
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsAlive && go.GetComponent<Canvas>() is { Enabled: true } c && go.ActiveInHierarchy && c.IsRoot)
            {
                signature.Add(i);
                signature.Add(c.SortingOrder);
                signature.Add(c.ScaleFactor);
                SignTree(c.Transform, ref signature);
            }
        }
    }

    private static void SignTree(Transform t, ref FrameSignature signature)
    {
        var go = t.GameObject;
        signature.Add(go.ActiveSelf);
        if (!go.ActiveSelf || go.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }
        if (t is RectTransform rt)
        {
            signature.Add(rt.ScreenRect);
            signature.Add(rt.UiScale);
            signature.Add(rt.Rotation);
            signature.Add(rt.Pivot);
        }
        if (go.GetComponent<Image>() is { Enabled: true } image)
        {
            SignImage(image, ref signature);
        }
        else if (go.GetComponent<Text>() is { Enabled: true } label)
        {
            SignText(label, ref signature);
        }
        if (t is not RectTransform && t.Parent is RectTransform)
        {
            // A model root: where it lands on screen and every part below it.
            signature.Add(UiModelPlacement.RootMatrix(t, out var screenFromRoot));
            signature.Add(screenFromRoot);
            SignParts(t, ref signature);
            return;
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            SignTree(t.GetChild(i), ref signature);
        }
    }

    private static void SignImage(Image image, ref FrameSignature signature)
    {
        signature.Add(image.DrawColor);
        signature.AddReference(image.Sprite);
        signature.Add(image.Sprite?.Texture);
        signature.Add((int)image.Type);
        signature.Add((int)image.FillMethod);
        signature.Add(image.FillAmount);
        signature.Add(image.PreserveAspect);
        signature.Add(image.CornerRadius);
    }

    private static void SignText(Text label, ref FrameSignature signature)
    {
        signature.Add(label.Value);
        signature.Add(label.DrawColor);
        signature.Add(label.FontSize);
        signature.Add((int)label.Alignment);
        signature.Add(label.RichText);
        signature.Add(label.Outline);
        signature.Add(label.OutlineColor);
        signature.Add(label.Shadow);
    }

    private static void SignParts(Transform t, ref FrameSignature signature)
    {
        var go = t.GameObject;
        signature.Add(go.ActiveSelf);
        if (!go.ActiveSelf)
        {
            return;
        }
        signature.Add(UiModelPlacement.LocalMatrix(t));
        if (go.GetComponent<MeshRenderer>() is { Enabled: true } part)
        {
            signature.AddReference(part.Mesh);
            signature.Add(part.SharedMaterial);
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            SignParts(t.GetChild(i), ref signature);
        }
    }

    private void DrawTree(Transform t, Canvas canvas, Runtime runtime)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }
        if (go.GetComponent<Image>() is { Enabled: true } image && t is RectTransform irt)
        {
            var place = Reached() && DrawImage(image, irt, canvas) ? Bounds(irt) : default;
            Coverage?.Add(place);
            if (Recording)
            {
                elements!.Add(image, ImageLook(image, irt, canvas), place);
            }
        }
        else if (go.GetComponent<Text>() is { Enabled: true } label && t is RectTransform trt)
        {
            var place = Reached() && DrawText(label, trt, canvas) && text.TryGetLastDrawn(out var drawn) ? drawn : default;
            Coverage?.Add(place);
            if (Recording)
            {
                elements!.Add(label, TextLook(label, trt, canvas), place);
            }
        }
        if (t is not RectTransform && t.Parent is RectTransform)
        {
            // A model root: its whole tree is 3D and drawn now; nothing below it is UI.
            var reached = Reached();
            if (reached)
            {
                DrawModel(t, runtime);
            }
            if ((Coverage is not null && reached) || Recording)
            {
                var place = ModelBounds(t);
                Coverage?.Add(place);
                if (Recording)
                {
                    elements!.Add(t, ModelLook(t), place);
                }
            }
            return;
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            DrawTree(t.GetChild(i), canvas, runtime);
        }
    }

    /// <summary>
    /// Whether the element the walk has reached is drawn: always, except while clipping, when its place (as the
    /// survey left it) must meet the region. Moves the cursor on while clipping.
    /// </summary>
    private bool Reached()
    {
        if (ranged)
        {
            var at = cursor++;
            return at >= rangeStart && at < rangeEnd;
        }
        if (!clipping || elements is null)
        {
            return true;
        }
        var place = elements.Place(cursor++);
        return place.Width > 0 && place.Height > 0 && place.X < clip.XMax && place.XMax > clip.X && place.Y < clip.YMax && place.YMax > clip.Y;
    }

    /// <summary>Whether the walk notes each element it reaches (see <see cref="DrawRecorded"/>).</summary>
    private bool Recording => elements is not null && !clipping;

    /// <summary>A digest of what an image element's drawing reads (see <see cref="SignTree"/>), with its canvas's scale.</summary>
    private static ulong ImageLook(Image image, RectTransform rt, Canvas canvas)
    {
        var sign = default(FrameSignature);
        SignRect(rt, canvas, ref sign);
        SignImage(image, ref sign);
        return sign.Value;
    }

    private static ulong TextLook(Text label, RectTransform rt, Canvas canvas)
    {
        var sign = default(FrameSignature);
        SignRect(rt, canvas, ref sign);
        SignText(label, ref sign);
        return sign.Value;
    }

    private static ulong ModelLook(Transform root)
    {
        var sign = default(FrameSignature);
        sign.Add(UiModelPlacement.RootMatrix(root, out var screenFromRoot));
        sign.Add(screenFromRoot);
        SignParts(root, ref sign);
        return sign.Value;
    }

    private static void SignRect(RectTransform rt, Canvas canvas, ref FrameSignature signature)
    {
        signature.Add(canvas.ScaleFactor);
        signature.Add(rt.ScreenRect);
        signature.Add(rt.UiScale);
        signature.Add(rt.Rotation);
        signature.Add(rt.Pivot);
    }

    /// <summary>Whether <see cref="DrawImage"/> draws anything of the image.</summary>
    private static bool ImageDrawn(Image image, RectTransform rt)
        => image.DrawColor.A > 0.001f && rt.ScreenRect is { Width: > 0, Height: > 0 };

    /// <summary>
    /// The screen rectangle a model inside the UI can reach: the boxes of its active parts' meshes, placed as
    /// <see cref="QueueParts"/> places them, and a pixel more each way; empty when nothing of it is placed.
    /// </summary>
    private RectF ModelBounds(Transform root)
    {
        if (!UiModelPlacement.RootMatrix(root, out var screenFromRoot))
        {
            return default;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        AddPartBounds(root, screenFromRoot, ref min, ref max);
        if (!(max.X >= min.X && max.Y >= min.Y))
        {
            return default;
        }
        return new RectF(min.X - 1, min.Y - 1, max.X - min.X + 2, max.Y - min.Y + 2);
    }

    private void AddPartBounds(Transform t, in Matrix4x4 screenFromPart, ref Vector2 min, ref Vector2 max)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { } mesh })
        {
            var (lo, hi) = MeshBox(mesh);
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(corner, screenFromPart);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            AddPartBounds(child, UiModelPlacement.LocalMatrix(child) * screenFromPart, ref min, ref max);
        }
    }

    /// <summary>The box round a mesh's vertices in its own coordinates (a primitive's: that of the geometry drawn for it).</summary>
    private (Vector3 Min, Vector3 Max) MeshBox(Mesh mesh)
    {
        if (mesh.Shape != PrimitiveShape.Custom)
        {
            ref var box = ref PrimitiveBoxes[(int)mesh.Shape];
            box ??= Box(Geometry.ForPrimitive(mesh.Shape).Positions);
            return box.Value;
        }
        if (!meshBoxes.TryGetValue(mesh, out var found))
        {
            found = Box(mesh.Vertices);
            meshBoxes[mesh] = found;
        }
        return found;
    }

    private static (Vector3 Min, Vector3 Max) Box(IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var i = 0; i < points.Count; i++)
        {
            lo = Vector3.Min(lo, points[i]);
            hi = Vector3.Max(hi, points[i]);
        }
        return (lo, hi);
    }

    /// <summary>Draws the active mesh renderers of a model inside the UI in one pass, depth-tested among themselves.</summary>
    private void DrawModel(Transform root, Runtime runtime)
    {
        if (!UiModelPlacement.RootMatrix(root, out var screenFromRoot))
        {
            return;
        }
        QueueParts(root, screenFromRoot);
        models.FlushScreen(runtime.ScreenWidth, runtime.ScreenHeight);
    }

    private void QueueParts(Transform t, in Matrix4x4 screenFromPart)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<MeshRenderer>() is { Enabled: true } part)
        {
            models.AddScreen(part, screenFromPart);
        }
        var count = t.ChildCount;
        for (var i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            QueueParts(child, UiModelPlacement.LocalMatrix(child) * screenFromPart);
        }
    }

    /// <summary>Draws the image; false when there was nothing to draw (transparent, or no area).</summary>
    private bool DrawImage(Image image, RectTransform rt, Canvas canvas)
    {
        var color = image.DrawColor;
        if (color.A <= 0.001f)
        {
            return false;
        }
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return false;
        }
        var tint = Coords.ToLibrary(color);
        var sprite = image.Sprite;
        var region = sprite is null ? (atlas.Available ? atlas.White : plainWhite) : Region(sprite.Texture);
        var texture = region.Texture;
        var source = sprite is null
            ? new Rectangle(region.Origin.X, region.Origin.Y, 1, 1)
            : new Rectangle(region.Origin.X, region.Origin.Y, sprite.Texture.Width, sprite.Texture.Height);
        if (sprite is not null && image.PreserveAspect && image.Type != ImageType.Sliced)
        {
            r = FitAspect(r, sprite.Size.X, sprite.Size.Y);
        }

        if (image.Type == ImageType.Filled)
        {
            DrawFilled(image, r, texture, source, tint, sprite is null ? image.CornerRadius * canvas.ScaleFactor * MathF.Abs(rt.UiScale.Y) : 0);
            return true;
        }
        if (sprite is null && image.CornerRadius > 0)
        {
            var radius = image.CornerRadius * canvas.ScaleFactor * MathF.Abs(rt.UiScale.Y);
            var roundness = Math.Clamp(radius * 2 / MathF.Min(r.Width, r.Height), 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height), roundness, 8, tint);
            return true;
        }
        if (sprite is not null && image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            DrawSliced(texture, region.Origin, sprite, r, canvas.ScaleFactor * MathF.Abs(rt.UiScale.Y), tint);
            return true;
        }
        var angle = ScreenAngle(rt);
        if (angle != 0)
        {
            var pivot = new Vector2(r.X + rt.Pivot.X * r.Width, r.Y + rt.Pivot.Y * r.Height);
            var origin = new Vector2(rt.Pivot.X * r.Width, rt.Pivot.Y * r.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(pivot.X, pivot.Y, r.Width, r.Height), origin, angle, tint);
            return true;
        }
        Raylib.DrawTexturePro(texture, source, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, tint);
        return true;
    }

    /// <summary>The screen rectangle an image can reach: its rectangle, or that rectangle's bounds turned about its pivot.</summary>
    private static RectF Bounds(RectTransform rt)
    {
        var r = rt.ScreenRect;
        var angle = ScreenAngle(rt);
        if (angle == 0)
        {
            return r;
        }
        var pivot = new Vector2(r.X + rt.Pivot.X * r.Width, r.Y + rt.Pivot.Y * r.Height);
        var turn = Matrix3x2.CreateRotation(angle * MathUtil.Deg2Rad, pivot);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        ReadOnlySpan<Vector2> corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, turn);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Where a sprite's texture is drawn from: its place in the atlas, else a texture of its own.</summary>
    private AtlasRegion Region(Engine.Texture2D texture) =>
        atlas.TryGet(texture, out var region) ? region : new AtlasRegion(textures.Get(texture), Vector2.Zero);

    /// <summary>Clockwise degrees on screen of the element's turn about z (the engine turns counter-clockwise for positive angles).</summary>
    private static float ScreenAngle(RectTransform rt)
    {
        var q = rt.Rotation;
        if (MathF.Abs(q.Z) < 1e-5f)
        {
            return 0;
        }
        return -2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
    }

    private static RectF FitAspect(RectF r, float width, float height)
    {
        if (width <= 0 || height <= 0)
        {
            return r;
        }
        var aspect = width / height;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>Nine-slice: corners keep their size (scaled with the canvas), edges stretch one way, the middle both.</summary>
    private static void DrawSliced(RTexture texture, Vector2 origin, Sprite sprite, RectF r, float scale, Raylib_cs.Color tint)
    {
        var g = SliceGrid.Of(sprite, r, scale);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                Patch(texture, origin.X + g.SourceX[col], origin.Y + g.SourceY[row], origin.X + g.SourceX[col + 1], origin.Y + g.SourceY[row + 1],
                    g.DestX[col], g.DestY[row], g.DestX[col + 1], g.DestY[row + 1], tint);
            }
        }
    }

    private static void Patch(RTexture texture, float sx0, float sy0, float sx1, float sy1, float dx0, float dy0, float dx1, float dy1, Raylib_cs.Color tint)
    {
        if (sx1 <= sx0 || sy1 <= sy0 || dx1 <= dx0 || dy1 <= dy0)
        {
            return;
        }
        Raylib.DrawTexturePro(texture, new Rectangle(sx0, sy0, sx1 - sx0, sy1 - sy0), new Rectangle(dx0, dy0, dx1 - dx0, dy1 - dy0), Vector2.Zero, 0, tint);
    }

    /// <summary>Horizontal fills grow from the left, vertical ones from the bottom, radial ones clockwise from the top.</summary>
    private void DrawFilled(Image image, RectF r, RTexture texture, Rectangle source, Raylib_cs.Color tint, float cornerRadius)
    {
        var f = image.FillAmount;
        if (f <= 0)
        {
            return;
        }
        if (cornerRadius > 0 && image.FillMethod != FillMethod.Radial360)
        {
            // A rounded bar: the filled part is itself a rounded rectangle.
            var part = image.FillMethod == FillMethod.Horizontal
                ? new Rectangle(r.X, r.Y, r.Width * f, r.Height)
                : new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f);
            var roundness = Math.Clamp(cornerRadius * 2 / MathF.Min(part.Width, part.Height), 0f, 1f);
            Raylib.DrawRectangleRounded(part, roundness, 8, tint);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                Raylib.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.Width * f, source.Height), new Rectangle(r.X, r.Y, r.Width * f, r.Height), Vector2.Zero, 0, tint);
                break;
            case FillMethod.Vertical:
                Raylib.DrawTexturePro(texture, new Rectangle(source.X, source.Y + source.Height * (1 - f), source.Width, source.Height * f), new Rectangle(r.X, r.Y + r.Height * (1 - f), r.Width, r.Height * f), Vector2.Zero, 0, tint);
                break;
            default:
                DrawRadial(r, f, texture, source, tint);
                break;
        }
    }

    private void DrawRadial(RectF r, float fill, RTexture texture, Rectangle source, Raylib_cs.Color tint)
    {
        // Points on the rectangle's edge from the top centre, clockwise, with the corners passed on the
        // way, so that every triangle of the fan lies along one edge.
        var centre = r.Center;
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var end = fill * MathF.Tau;
        var corner = MathF.Atan2(hw, hh);
        var n = 0;
        fan[n++] = EdgePoint(0, hw, hh);
        ReadOnlySpan<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        for (var i = 0; i < corners.Length; i++)
        {
            if (corners[i] < end)
            {
                fan[n++] = EdgePoint(corners[i], hw, hh);
            }
        }
        fan[n++] = EdgePoint(end, hw, hh);

        // Each triangle is a quad with one corner doubled: the batch then stays in the one mode the
        // rest of the UI is drawn in, which a switch to triangles would break.
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var uv = new Vector4(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height);
        for (var i = 0; i + 1 < n; i++)
        {
            // Counter-clockwise on screen, as the library's 2D drawing expects.
            Vertex(centre, r, uv);
            Vertex(centre + fan[i + 1], r, uv);
            Vertex(centre + fan[i + 1], r, uv);
            Vertex(centre + fan[i], r, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(float angle, float hw, float hh)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy));
        return new Vector2(dx * t, dy * t);
    }

    /// <summary>A point of <paramref name="r"/> on screen, sampling the same point of the source's texture rectangle <paramref name="uv"/> (x, y, width, height).</summary>
    private static void Vertex(Vector2 p, RectF r, Vector4 uv)
    {
        Rlgl.TexCoord2f(uv.X + (p.X - r.X) / r.Width * uv.Z, uv.Y + (p.Y - r.Y) / r.Height * uv.W);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Draws the text; false when there was nothing to draw.</summary>
    private bool DrawText(Text label, RectTransform rt, Canvas canvas)
    {
        if (label.Value.Length == 0 || label.DrawColor.A <= 0.001f)
        {
            return false;
        }
        var r = rt.ScreenRect;
        var scale = canvas.ScaleFactor * MathF.Abs(rt.UiScale.Y);
        var size = label.FontSize * scale;
        text.Draw(label.Value, r, size, label.Alignment, label.DrawColor, label.RichText,
            label.Outline * scale, label.OutlineColor, label.Shadow * scale, new Engine.Color(0, 0, 0, 0.5f));
        return true;
    }

    public void Dispose()
    {
        foreach (var run in runs)
        {
            run?.Dispose();
        }
    }
}
