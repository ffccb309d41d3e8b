/*
 * Turns the frame's pointer state into enter, exit, down, drag, up and click calls on UI
 * components. Process does one frame's work: it hit-tests the pointer, updates the hover, then
 * handles press, drag start and release in that order, keeping press and click state in fields
 * between frames. HitTest searches the root canvases from front to back; FindHandlerObject climbs
 * from the graphic hit to the nearest object with an active handler, and Send calls the handlers
 * there. All sends share one PointerEventData, so a handler that needs its values later must copy
 * them.
 */
namespace Salvo.Engine;

/// <summary>What a UI handler learns of a pointer event.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>1 for a single click, 2 for the second click of a double click, and so on.</summary>
    public int ClickCount { get; internal set; }

    public int PointerId { get; internal set; }

    /// <summary>The object under the pointer that first took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>
    /// The object of the graphic under the pointer, or null. It changes between the exit and enter
    /// calls, so OnPointerExit still sees the old object.
    /// </summary>
    public GameObject? PointerEnter { get; internal set; }
}

/// <summary>
/// Like the other handler interfaces here, this only takes effect on a component that is an active,
/// enabled Behaviour; Send passes over the rest.
/// </summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface ISubmitHandler { void OnSubmit(PointerEventData e); }

/// <summary>
/// Sends pointer events to UI elements. The element hit is the last-drawn graphic under the pointer that
/// takes events (canvases by sorting order, then each tree depth-first, later children on top); the event
/// goes to the first handler on that element or its ancestors.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Two clicks closer together than this (unscaled seconds) make a double click.</summary>
    public const float DoubleClickTime = 0.3f;

    /// <summary>
    /// Distance from the press point, in the units of the input position, that must be exceeded:
    /// moving by (6, 8) is exactly 10 and starts no drag.
    /// </summary>
    private const float DragThreshold = 10f;

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new(4);
    private readonly PointerEventData data = new();
    /// <summary>
    /// Set by a press and cleared by the release; null after a press that hit no UI, which keeps
    /// drag, up and click from being sent.
    /// </summary>
    private GameObject? pressTarget;
    private GameObject? hovered;
    private GameObject? lastClickTarget;
    private double lastClickTime = double.NegativeInfinity;
    private int clickCount;
    private bool dragging;

    internal EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether the pointer is over a UI graphic that takes events.</summary>
    public bool IsPointerOverUI() => HitTest(runtime.Input.Position) is not null;

    public static bool IsPointerOverGameObject() => Runtime.Current.UiEvents.IsPointerOverUI();

    /// <summary>The topmost graphic under a screen point that takes pointer events, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        CollectCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTestTree(canvases[i].Transform, screen);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    /// <summary>
    /// Expects runtime.Input to hold the current frame's state. The press is handled before the
    /// release, so a tap that begins and ends within one frame still gets both.
    /// </summary>
    internal void Process()
    {
        var input = runtime.Input;
        var pos = input.Position;
        data.Position = pos;

        var over = HitTest(pos)?.GameObject;
        if (over != hovered)
        {
            if (hovered is not null && hovered.IsAlive)
            {
                Send<IPointerExitHandler>(hovered, static (h, e) => h.OnPointerExit(e));
            }
            hovered = over;
            data.PointerEnter = over;
            if (over is not null)
            {
                Send<IPointerEnterHandler>(over, static (h, e) => h.OnPointerEnter(e));
            }
        }

        if (input.PressedThisFrame)
        {
            data.PressPosition = pos;
            dragging = false;
            // Prefers the nearest down handler, then the nearest click handler, so pressing a
            // label inside a button targets the button. With neither, the graphic's own object is
            // kept, and drag and up events can still climb from it to an ancestor.
            pressTarget = over is null ? null : FindHandlerObject<IPointerDownHandler>(over) ?? FindHandlerObject<IPointerClickHandler>(over) ?? over;
            data.PointerPress = pressTarget;
            if (pressTarget is not null)
            {
                Send<IPointerDownHandler>(pressTarget, static (h, e) => h.OnPointerDown(e));
            }
        }

        if (input.Held && pressTarget is not null && !dragging && Vector2.Distance(pos, data.PressPosition) > DragThreshold)
        {
            dragging = true;
            Send<IBeginDragHandler>(pressTarget, static (h, e) => h.OnBeginDrag(e));
        }

        if (input.ReleasedThisFrame && pressTarget is not null)
        {
            var target = pressTarget;
            // Cleared before the handlers run, and even if the target was destroyed, so one press
            // is released only once.
            pressTarget = null;
            if (target.IsAlive)
            {
                Send<IPointerUpHandler>(target, static (h, e) => h.OnPointerUp(e));
                if (dragging)
                {
                    Send<IEndDragHandler>(target, static (h, e) => h.OnEndDrag(e));
                }
                // A click needs the press and the release to lead to the same click handler:
                // pressing one button and releasing over another sends up but no click.
                var clickObject = over is null ? null : FindHandlerObject<IPointerClickHandler>(over);
                var targetClick = FindHandlerObject<IPointerClickHandler>(target);
                if (clickObject is not null && clickObject == targetClick)
                {
                    var now = runtime.Clock.UnscaledTime;
                    // The gap is measured from the previous click, not the first: clicks on one
                    // object at 1.0, 1.2 and 1.4 s count 1, 2, 3, and one at 2.0 s starts again at
                    // 1.
                    clickCount = clickObject == lastClickTarget && now - lastClickTime <= DoubleClickTime ? clickCount + 1 : 1;
                    lastClickTime = now;
                    lastClickTarget = clickObject;
                    data.ClickCount = clickCount;
                    Send<IPointerClickHandler>(clickObject, static (h, e) => h.OnPointerClick(e));
                }
            }
            dragging = false;
        }
    }

    /// <summary>Sends a submit event to the handlers of <paramref name="target"/> (keyboard or gamepad confirm).</summary>
    public void Submit(GameObject target) => Send<ISubmitHandler>(target, static (h, e) => h.OnSubmit(e));

    private void CollectCanvases()
    {
        canvases.Clear();
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // Nested canvases are left out because HitTestTree reaches them through their root's
            // tree.
            if (go.IsAlive && go.ActiveInHierarchy && go.GetComponent<Canvas>() is { Enabled: true } c && c.IsRoot)
            {
                canvases.Add(c);
            }
        }
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            // The strict comparison keeps equal orders in object order, so of two canvases with
            // order 5 the later object ends up last and is hit first.
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Children are tried before the object's own graphics, last child first, the reverse of
    /// drawing order. The parent's rectangle does not limit them, so a child that sticks out can
    /// still be hit. ActiveSelf is enough here because the root was checked with ActiveInHierarchy
    /// and inactive branches are cut off on the way down.
    /// </summary>
    private static Graphic? HitTestTree(Transform t, Vector2 screen)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return null;
        }
        var children = t.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestTree(children[i], screen);
            if (hit is not null)
            {
                return hit;
            }
        }
        var list = t.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Graphic { Enabled: true, RaycastTarget: true } g && g.IsAlive && t is RectTransform rt && rt.ScreenRect.Contains(screen))
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the start object itself if it qualifies. An object whose handlers are all disabled
    /// is passed over and the climb goes on to its parent.
    /// </summary>
    private static GameObject? FindHandlerObject<T>(GameObject start) where T : class
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is T && list[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    return t.GameObject;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Calls the matching handlers on the one object found, and does not go on to its ancestors.
    /// </summary>
    private void Send<T>(GameObject start, Action<T, PointerEventData> send) where T : class
    {
        var target = FindHandlerObject<T>(start);
        if (target is null)
        {
            return;
        }
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            // Checked again just before each call, so a handler that an earlier one has disabled
            // is skipped.
            if (list[i] is T h && list[i] is Behaviour { IsActiveAndEnabled: true } b)
            {
                try
                {
                    send(h, data);
                }
                catch (Exception e)
                {
                    // Logging instead of rethrowing lets the remaining handlers and the rest of
                    // Process run, so one failing handler cannot leave the press state half
                    // updated.
                    Log.Error($"UI event {typeof(T).Name} on '{b.GameObject.Name}' failed: {e}");
                }
            }
        }
    }
}
