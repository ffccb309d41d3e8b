namespace Salvo.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed against its parent's rectangle by anchors, a pivot
/// and offsets. UI space has its origin at the top-left and y growing downwards, in canvas units.
/// Anchors and pivot run from (0, 0) at the top-left to (1, 1) at the bottom-right.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// The lower-left corner's offset from the lower-left anchor, with y growing upwards (as screens report
    /// their safe areas): a positive y lifts the bottom edge.
    /// </summary>
    public Vector2 OffsetMin
    {
        get
        {
            var (l, _, _, b) = Edges();
            return new Vector2(l, -b);
        }
        set
        {
            var (_, t, r, _) = Edges();
            SetEdges(value.X, t, r, -value.Y);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor, with y growing upwards: a negative y lowers the top edge.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            var (_, t, r, _) = Edges();
            return new Vector2(r, -t);
        }
        set
        {
            var (l, _, _, b) = Edges();
            SetEdges(l, -value.Y, value.X, b);
        }
    }

    /// <summary>Each edge's offset from its anchor in UI space (y down): left, top, right, bottom.</summary>
    private (float Left, float Top, float Right, float Bottom) Edges()
    {
        var l = AnchoredPosition.X - Pivot.X * SizeDelta.X;
        var t = AnchoredPosition.Y - Pivot.Y * SizeDelta.Y;
        return (l, t, l + SizeDelta.X, t + SizeDelta.Y);
    }

    private void SetEdges(float left, float top, float right, float bottom)
    {
        SizeDelta = new Vector2(right - left, bottom - top);
        AnchoredPosition = new Vector2(left + Pivot.X * (right - left), top + Pivot.Y * (bottom - top));
    }

    /// <summary>Stretches to fill the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent (pivot at the same point).</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>The rectangle in canvas units, before scale and rotation.</summary>
    public RectF Rect
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is { IsRoot: true } canvas)
            {
                return canvas.CanvasRect;
            }
            var parent = ParentRect();
            var aMin = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
            var aMax = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
            var size = aMax - aMin + SizeDelta;
            var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
            return new RectF(pivotPos.X - Pivot.X * size.X, pivotPos.Y - Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot point in canvas units.</summary>
    public Vector2 PivotPoint
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + Pivot.X * r.Width, r.Y + Pivot.Y * r.Height);
        }
    }

    /// <summary>The product of the UI scales from the canvas down to this element.</summary>
    public Vector2 UiScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            for (var p = Parent as RectTransform; p is not null && p.GameObject.GetComponent<Canvas>() is not { IsRoot: true }; p = p.Parent as RectTransform)
            {
                s *= new Vector2(p.LocalScale.X, p.LocalScale.Y);
            }
            return s;
        }
    }

    /// <summary>The canvas this element is drawn on (the nearest root canvas above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { } c)
                {
                    found = c;
                }
            }
            return found;
        }
    }

    /// <summary>The element's rectangle on the screen in pixels, with the scales and offsets of its ancestors applied (rotation ignored).</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var k = canvas?.ScaleFactor ?? 1f;
            var r = Rect;
            var corner0 = ApplyAncestorScales(new Vector2(r.X, r.Y));
            var corner1 = ApplyAncestorScales(new Vector2(r.XMax, r.YMax));
            var min = Vector2.Min(corner0, corner1) * k;
            var max = Vector2.Max(corner0, corner1) * k;
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Applies this element's and its ancestors' scales, each about its own pivot, to a point in canvas units.</summary>
    public Vector2 ApplyAncestorScales(Vector2 p)
    {
        for (Transform? t = this; t is RectTransform rt && rt.GameObject.GetComponent<Canvas>() is not { IsRoot: true }; t = t.Parent)
        {
            var pivot = rt.PivotPoint;
            p = pivot + (p - pivot) * new Vector2(rt.LocalScale.X, rt.LocalScale.Y);
        }
        return p;
    }

    private RectF ParentRect()
    {
        return Parent is RectTransform rt ? rt.Rect : new RectF(0, 0, Runtime.Current.ScreenWidth, Runtime.Current.ScreenHeight);
    }
}
