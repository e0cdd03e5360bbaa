using System;

namespace Skydrop.Engine;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors, a pivot, an anchored
/// position and a size delta. It rides on the object's <see cref="Transform"/>: the transform's local position
/// is the pivot's place in the parent's rectangle, so moving the transform (or setting its world position
/// to a screen point) moves the rectangle, and the anchored position follows. Units are canvas units; on a
/// screen-space canvas the world space is the screen in pixels, origin bottom-left, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    Vector2 anchorMinV = new(0.5f, 0.5f);
    Vector2 anchorMaxV = new(0.5f, 0.5f);
    Vector2 pivotV = new(0.5f, 0.5f);
    Vector2 anchoredPos;
    Vector2 sizeDeltaV = new(100f, 100f);

    // Layout results. Copied by a clone on purpose: they describe the transform values copied with them.
    Vector2 written;      // the local position this rectangle last wrote into the transform
    Vector2 anchorRef;    // the point the anchored position is measured from, in the parent's space
    Vector2 size;         // the laid-out size
    bool laidOut;
    Transform? laidOutUnder; // the parent the layout was made in

    public Vector2 anchorMin { get => anchorMinV; set { anchorMinV = value; Refresh(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { anchorMaxV = value; Refresh(); } }
    public Vector2 pivot { get => pivotV; set { pivotV = value; Refresh(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { sizeDeltaV = value; Refresh(); } }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { Absorb(); return anchoredPos; }
        set { Absorb(); anchoredPos = value; Refresh(); }
    }

    public Vector3 anchoredPosition3D
    {
        get { Absorb(); return new Vector3(anchoredPos.x, anchoredPos.y, transform.localPosition.z); }
        set
        {
            Absorb();
            anchoredPos = new Vector2(value.x, value.y);
            Vector3 lp = transform.localPosition;
            if (lp.z != value.z) transform.localPosition = new Vector3(lp.x, lp.y, value.z);
            Refresh();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Vector2 a = anchoredPosition; return new Vector2(a.x - sizeDeltaV.x * pivotV.x, a.y - sizeDeltaV.y * pivotV.y); }
        set
        {
            Vector2 d = value - offsetMin;
            sizeDeltaV -= d;
            anchoredPos += new Vector2(d.x * (1f - pivotV.x), d.y * (1f - pivotV.y));
            Refresh();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Vector2 a = anchoredPosition; return new Vector2(a.x + sizeDeltaV.x * (1f - pivotV.x), a.y + sizeDeltaV.y * (1f - pivotV.y)); }
        set
        {
            Vector2 d = value - offsetMax;
            sizeDeltaV += d;
            anchoredPos += new Vector2(d.x * pivotV.x, d.y * pivotV.y);
            Refresh();
        }
    }

    /// <summary>The rectangle in this element's own space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            // a fresh element, or one moved under another parent since the last layout, is laid out now
            if (!laidOut || owner != null && transform.parent != laidOutUnder) Refresh();
            return new Rect(-pivotV.x * size.x, -pivotV.y * size.y, size.x, size.y);
        }
    }

    /// <summary>The screen rectangle that holds the element (game screen pixels, origin bottom-left, y up).</summary>
    public Rect screenRect
    {
        get
        {
            Rect r = rect;
            var m = transform.localToWorldMatrix;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float lx = i is 0 or 1 ? r.xMin : r.xMax, ly = i is 0 or 3 ? r.yMin : r.yMax;
                float wx = lx * m.M11 + ly * m.M21 + m.M41, wy = lx * m.M12 + ly * m.M22 + m.M42;
                x0 = MathF.Min(x0, wx); y0 = MathF.Min(y0, wy); x1 = MathF.Max(x1, wx); y1 = MathF.Max(y1, wy);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Fills the four world (screen) corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException($"GetWorldCorners of '{name}' needs an array of 4");
        GetLocalCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = transform.TransformPoint(corners[i]);
    }

    /// <summary>Fills the four corners in this element's own space, in the same order as the world corners.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException($"GetLocalCorners of '{name}' needs an array of 4");
        Rect r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    // ---- helpers for code-built layouts ----

    /// <summary>Stretches over the parent with the given insets (in canvas units) from each edge.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Absorb();
        anchorMinV = Vector2.zero; anchorMaxV = Vector2.one;
        sizeDeltaV = new Vector2(-(left + right), -(bottom + top));
        anchoredPos = new Vector2(left - (left + right) * pivotV.x, bottom - (bottom + top) * pivotV.y);
        Refresh();
        return this;
    }

    /// <summary>
    /// Pins to one point of the parent (0..1 on each axis, see <see cref="UiAnchor"/>) with the pivot on the
    /// same point of this element unless given, placed <paramref name="position"/> away, sized <paramref name="size"/>.
    /// </summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Absorb();
        anchorMinV = anchorMaxV = anchor;
        pivotV = pivot ?? anchor;
        anchoredPos = position;
        sizeDeltaV = size;
        Refresh();
        return this;
    }

    /// <summary>Sets both anchors at once (one layout pass instead of two).</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        Absorb();
        anchorMinV = min; anchorMaxV = max;
        Refresh();
        return this;
    }

    /// <summary>Makes the laid-out size along one axis equal to <paramref name="value"/>, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect().size;
        Vector2 sd = sizeDeltaV;
        sd[i] = value - parentSize[i] * (anchorMaxV[i] - anchorMinV[i]);
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float value)
    {
        Absorb();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        Vector2 mn = anchorMinV, mx = anchorMaxV, sd = sizeDeltaV, ap = anchoredPos;
        mn[axis] = a; mx[axis] = a; sd[axis] = value;
        ap[axis] = end ? -inset - value * (1f - pivotV[axis]) : inset + value * pivotV[axis];
        anchorMinV = mn; anchorMaxV = mx; sizeDeltaV = sd; anchoredPos = ap;
        Refresh();
    }

    /// <summary>Whether a game screen point (origin bottom-left) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out Vector2 local) && rect.Contains(local);

    /// <summary>A game screen point in this element's own space; false if the element is squashed flat.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var m = transform.localToWorldMatrix;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float dx = screenPoint.x - m.M41, dy = screenPoint.y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    // ---- layout ----

    /// <summary>Takes in a move made to the transform directly since the last layout.</summary>
    void Absorb()
    {
        if (owner == null) return;
        Vector3 lp = transform.localPosition;
        if (lp.x != written.x || lp.y != written.y)
        {
            anchoredPos += new Vector2(lp.x - written.x, lp.y - written.y);
            written = new Vector2(lp.x, lp.y);
        }
    }

    internal Rect ParentRect()
    {
        Transform? p = owner == null ? null : transform.parent;
        RectTransform? prt = p?.gameObject.GetComponent<RectTransform>();
        return prt == null ? default : prt.rect;
    }

    /// <summary>Lays this element out inside its parent's current rectangle, then its children.</summary>
    internal void Refresh()
    {
        if (owner == null) return;
        Canvas? c = gameObject.GetComponent<Canvas>();
        if (c != null && c.isRootCanvas && c.enabled) { c.PlaceRoot(this); LayoutChildren(transform); return; }
        LayoutIn(ParentRect());
        LayoutChildren(transform);
    }

    internal void LayoutIn(in Rect parent)
    {
        Absorb();
        float aminx = parent.x + anchorMinV.x * parent.width, aminy = parent.y + anchorMinV.y * parent.height;
        float amaxx = parent.x + anchorMaxV.x * parent.width, amaxy = parent.y + anchorMaxV.y * parent.height;
        size = new Vector2(amaxx - aminx + sizeDeltaV.x, amaxy - aminy + sizeDeltaV.y);
        anchorRef = new Vector2(aminx + (amaxx - aminx) * pivotV.x, aminy + (amaxy - aminy) * pivotV.y);
        laidOut = true;
        laidOutUnder = transform.parent;
        float lx = anchorRef.x + anchoredPos.x, ly = anchorRef.y + anchoredPos.y;
        if (lx != written.x || ly != written.y)
        {
            Vector3 lp = transform.localPosition;
            transform.localPosition = new Vector3(lx, ly, lp.z);
            written = new Vector2(lx, ly);
        }
    }

    /// <summary>Used by a root canvas: the rectangle covers the screen in canvas units.</summary>
    internal void SetRootLayout(Vector2 canvasSize)
    {
        pivotV = new Vector2(0.5f, 0.5f);
        anchorMinV = anchorMaxV = Vector2.zero;
        sizeDeltaV = canvasSize;
        size = canvasSize;
        laidOut = true;
        laidOutUnder = transform.parent;
        Vector3 lp = transform.localPosition;
        written = new Vector2(lp.x, lp.y);
        anchoredPos = written;
    }

    internal static void LayoutChildren(Transform t)
    {
        RectTransform? self = t.gameObject.GetComponent<RectTransform>();
        Rect r = self == null ? default : self.rect;
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++)
        {
            Transform k = kids[i];
            RectTransform? krt = k.gameObject.GetComponent<RectTransform>();
            if (krt != null) krt.LayoutIn(r);
            LayoutChildren(k);
        }
    }
}

/// <summary>Anchor points for <see cref="RectTransform.Anchor"/> and the builder.</summary>
public static class UiAnchor
{
    public static Vector2 BottomLeft => new(0f, 0f);
    public static Vector2 Bottom => new(0.5f, 0f);
    public static Vector2 BottomRight => new(1f, 0f);
    public static Vector2 Left => new(0f, 0.5f);
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 Right => new(1f, 0.5f);
    public static Vector2 TopLeft => new(0f, 1f);
    public static Vector2 Top => new(0.5f, 1f);
    public static Vector2 TopRight => new(1f, 1f);
}
