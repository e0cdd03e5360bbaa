using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>
/// Lays out the canvases and routes the pointer to them, once per frame before the game's updates. Each
/// pointer hits the top-most graphic under it that is a raycast target (later canvases by sorting order,
/// then children over parents, later siblings over earlier); its events go to the nearest object on the
/// hit's parent chain that handles them. Touches are delivered by finger id; with no touches the mouse is
/// (left, right, middle as pointer -1, -2, -3). Installed on first use; drawn through the renderer's overlay.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    internal readonly CanvasList Canvases = new();
    readonly UiGraphics graphics = new();
    readonly List<PointerEventData> pointers = new(8);
    readonly List<int> seenTouches = new(8);
    internal readonly UiMesh mesh = new();
    GameObject? selected;
    bool disposed;

    /// <summary>Pixels a pointer moves before a press turns into a drag.</summary>
    public int pixelDragThreshold = 10;
    /// <summary>Seconds between two clicks that count as a double click.</summary>
    public float multiClickTime = 0.3f;
    /// <summary>False: the UI still draws but ignores the pointer.</summary>
    public bool enabled = true;

    public int Order => -1000;

    /// <summary>The running engine's event system (made on first use), or null with no engine running.</summary>
    public static EventSystem? current => Runtime.Current == null ? null : Require();

    internal static EventSystem Require() => Runtime.Require().GetSystem(static () => new EventSystem());
    internal static EventSystem? Existing => Runtime.Current?.FindSystem<EventSystem>();

    public EventSystem()
    {
        UiRenderer.Attach();
    }

    /// <summary>The object that Return submits to: the last interactable widget pressed.</summary>
    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;
    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>Whether the mouse pointer is over a UI raycast target this frame.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>Whether that pointer (-1 the mouse, or a finger id) is over a UI raycast target this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        PointerEventData? d = Find(pointerId);
        return d != null && d.pointerCurrentRaycast.IsAlive() && d.lastFrame == Time.frameCount;
    }

    /// <summary>The top-most raycast-target graphic's object at a game screen point, or null.</summary>
    public GameObject? RaycastTop(Vector2 screenPoint)
    {
        Collect();
        return graphics.Raycast(screenPoint);
    }

    /// <summary>Every raycast-target graphic's object at the point, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> results)
    {
        Collect();
        graphics.RaycastAll(screenPoint, results);
    }

    // ---- frame ----

    public void BeginFrame()
    {
        Collect();
        if (!enabled) return;
        ProcessPointers();
        ProcessSubmit();
    }

    public void SceneUnloaded(Scene scene)
    {
        for (int i = 0; i < pointers.Count; i++) ClearDead(pointers[i]);
        if (!selected.IsAlive()) selected = null;
    }

    public void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        UiRenderer.Detach();
    }

    /// <summary>Lays out every root canvas and lists its visible graphics in drawing order.</summary>
    internal void Collect() => graphics.Collect(Canvases);

    /// <summary>Builds the frame's UI mesh (after the game's updates, for drawing).</summary>
    internal UiMesh BuildMesh()
    {
        Collect();
        return graphics.BuildMesh(mesh);
    }

    // ---- pointers ----

    PointerEventData? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].pointerId == id) return pointers[i];
        return null;
    }

    PointerEventData Get(int id, PointerEventData.InputButton button)
    {
        PointerEventData? d = Find(id);
        if (d != null) return d;
        d = new PointerEventData { pointerId = id, button = button };
        pointers.Add(d);
        return d;
    }

    void ProcessPointers()
    {
        IReadOnlyList<Touch> touches = Input.touches;
        Vector2 mouse = Input.mousePosition;
        PointerEventData left = Get(-1, PointerEventData.InputButton.Left);
        if (touches.Count > 0)
        {
            // the mouse is only tracked for hover queries while fingers are down
            Move(left, mouse);
            seenTouches.Clear();
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                seenTouches.Add(t.fingerId);
                PointerEventData d = Get(t.fingerId, PointerEventData.InputButton.Left);
                bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                bool began = !d.pressed && !ended;
                Step(d, t.position, began, ended, isTouch: true);
            }
            ReleaseVanishedTouches();
            return;
        }
        ReleaseVanishedTouches();
        for (int b = 0; b < 3; b++)
        {
            PointerEventData d = b == 0 ? left : Get(-1 - b, (PointerEventData.InputButton)b);
            bool down = Input.GetMouseButton(b);
            bool began = down && !d.pressed && Input.GetMouseButtonDown(b);
            bool ended = !down && d.pressed;
            if (b == 0) Step(d, mouse, began, ended, isTouch: false);
            else if (began || ended || d.pressed) Step(d, mouse, began, ended, isTouch: false, hover: false);
        }
    }

    void ReleaseVanishedTouches()
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            PointerEventData d = pointers[i];
            if (d.pointerId < 0 || !d.pressed) continue;
            if (seenTouches.Contains(d.pointerId) && Input.touchCount > 0) continue;
            Step(d, d.position, false, true, isTouch: true);
        }
        seenTouches.Clear();
    }

    void Move(PointerEventData d, Vector2 pos)
    {
        d.delta = d.lastFrame == 0 ? Vector2.zero : pos - d.position;
        d.position = pos;
        d.pointerCurrentRaycast = graphics.Raycast(pos);
        d.lastFrame = Time.frameCount;
    }

    void Step(PointerEventData d, Vector2 pos, bool began, bool ended, bool isTouch, bool hover = true)
    {
        ClearDead(d);
        Move(d, pos);
        GameObject? hit = d.pointerCurrentRaycast;
        // a mouse hovers whether pressed or not; a finger enters on its press and leaves on its release
        if (!isTouch && hover) Hover(d, hit);

        if (began)
        {
            d.ResetUsed();
            d.pressed = true;
            d.eligibleForClick = true;
            d.delta = Vector2.zero;
            d.pressPosition = pos;
            d.pointerPressRaycast = hit;
            d.useDragThreshold = true;
            if (isTouch && hover) Hover(d, hit);

            GameObject? press = ExecuteHierarchy(hit, Kind.Down, d);
            GameObject? clickTarget = Handler(hit, Kind.Click);
            press ??= clickTarget;
            float now = Time.unscaledTime;
            if (press != null && press == d.lastPress && now - d.clickTime < multiClickTime) d.clickCount++;
            else d.clickCount = 1;
            d.clickTime = now;
            d.lastPress = press;
            d.pointerPress = press;
            d.rawPointerPress = hit;
            d.pointerDrag = Handler(hit, Kind.Drag);
            if (d.pointerDrag != null) Execute(d.pointerDrag, Kind.InitDrag, d);
            Select(hit);
        }

        if (d.pressed && !ended && d.pointerDrag.IsAlive())
        {
            if (!d.dragging && (!d.useDragThreshold || (pos - d.pressPosition).sqrMagnitude >= pixelDragThreshold * pixelDragThreshold))
            {
                Execute(d.pointerDrag!, Kind.BeginDrag, d);
                d.dragging = true;
            }
            if (d.dragging && (began || d.delta.sqrMagnitude > 0f))
            {
                if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
                {
                    Execute(d.pointerPress, Kind.Up, d);
                    d.eligibleForClick = false;
                    d.pointerPress = null;
                    d.rawPointerPress = null;
                }
                if (d.pointerDrag.IsAlive()) Execute(d.pointerDrag!, Kind.Drag, d);
            }
        }

        if (ended && d.pressed)
        {
            GameObject? press = d.pointerPress, drag = d.pointerDrag;
            bool dragging = d.dragging, click = d.eligibleForClick;
            // the pointer is up before any handler runs, so a handler that throws leaves no stuck press
            d.pressed = false;
            d.dragging = false;
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
            d.pointerDrag = null;
            if (press.IsAlive()) Execute(press!, Kind.Up, d);
            GameObject? clickTarget = Handler(hit, Kind.Click);
            if (press.IsAlive() && press == clickTarget && click) Execute(press!, Kind.Click, d);
            else if (dragging) ExecuteHierarchy(hit, Kind.Drop, d);
            if (dragging && drag.IsAlive()) Execute(drag!, Kind.EndDrag, d);
            if (isTouch && hover) Hover(d, null);
        }
    }

    static void ClearDead(PointerEventData d)
    {
        if (d.pointerEnter != null && !d.pointerEnter.IsAlive()) d.pointerEnter = null;
        if (d.pointerPress != null && !d.pointerPress.IsAlive()) d.pointerPress = null;
        if (d.pointerDrag != null && !d.pointerDrag.IsAlive()) { d.pointerDrag = null; d.dragging = false; }
        if (d.rawPointerPress != null && !d.rawPointerPress.IsAlive()) d.rawPointerPress = null;
        if (d.pointerCurrentRaycast != null && !d.pointerCurrentRaycast.IsAlive()) d.pointerCurrentRaycast = null;
        if (d.lastPress != null && !d.lastPress.IsAlive()) d.lastPress = null;
    }

    void Select(GameObject? hit)
    {
        for (Transform? t = hit?.transform; t != null; t = t.parent)
        {
            Selectable? s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.isActiveAndEnabled && s.IsInteractable()) { selected = t.gameObject; return; }
        }
        selected = null;
    }

    void ProcessSubmit()
    {
        if (!selected.IsAlive() || !selected!.activeInHierarchy) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) Execute(selected, Kind.Submit, null);
    }

    /// <summary>Sends exit to what the pointer left and enter to what it reached, up to their common parent.</summary>
    void Hover(PointerEventData d, GameObject? target)
    {
        GameObject? old = d.pointerEnter;
        if (old == target) return;
        Transform? common = CommonRoot(old, target);
        for (Transform? t = old?.transform; t != null && t != common; t = t.parent) Execute(t.gameObject, Kind.Exit, d);
        d.pointerEnter = target;
        for (Transform? t = target?.transform; t != null && t != common; t = t.parent) Execute(t.gameObject, Kind.Enter, d);
    }

    static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? x = a.transform; x != null; x = x.parent)
            for (Transform? y = b.transform; y != null; y = y.parent)
                if (x == y) return x;
        return null;
    }

    // ---- delivery ----

    internal enum Kind { Down, Up, Click, Enter, Exit, InitDrag, BeginDrag, Drag, EndDrag, Drop, Submit }

    static bool Handles(Component c, Kind k) => k switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.InitDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Drop => c is IDropHandler,
        _ => c is ISubmitHandler,
    };

    static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The nearest object on the parent chain with a live component handling the event.</summary>
    static GameObject? Handler(GameObject? go, Kind k)
    {
        for (Transform? t = go?.transform; t != null; t = t.parent)
        {
            GameObject o = t.gameObject;
            if (!o.activeInHierarchy) continue;
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], k) && Live(comps[i])) return o;
        }
        return null;
    }

    GameObject? ExecuteHierarchy(GameObject? go, Kind k, PointerEventData d)
    {
        GameObject? h = Handler(go, k);
        if (h != null) Execute(h, k, d);
        return h;
    }

    /// <summary>Calls the event on every live handler of the object; a handler that throws is reported and the rest still run.</summary>
    static bool Execute(GameObject go, Kind k, PointerEventData? d)
    {
        if (!go.IsAlive() || !go.activeInHierarchy) return false;
        bool any = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!Handles(c, k) || !Live(c)) continue;
            any = true;
            try
            {
                switch (k)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(d!); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(d!); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(d!); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d!); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(d!); break;
                    case Kind.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d!); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d!); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(d!); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d!); break;
                    case Kind.Drop: ((IDropHandler)c).OnDrop(d!); break;
                    case Kind.Submit: ((ISubmitHandler)c).OnSubmit(); break;
                }
            }
            catch (CallbackException) { throw; }
            catch (Exception ex) { Runtime.Require().Report(c, "On" + k, ex); }
        }
        return any;
    }

}

/// <summary>The switched-on canvases, kept in drawing order.</summary>
internal sealed class CanvasList
{
    readonly List<Canvas> items = new(8);
    int stamp;

    public int Count => items.Count;
    public Canvas this[int i] => items[i];

    public void Add(Canvas c)
    {
        if (items.Contains(c)) return;
        c.enableStamp = ++stamp;
        items.Add(c);
    }

    public void Remove(Canvas c) => items.Remove(c);

    /// <summary>Insertion sort by sorting order, then by when each was switched on: no allocation, few items.</summary>
    public void Sort()
    {
        for (int i = 1; i < items.Count; i++)
        {
            Canvas c = items[i];
            int j = i - 1;
            while (j >= 0 && Before(c, items[j])) { items[j + 1] = items[j]; j--; }
            items[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || a.sortingOrder == b.sortingOrder && a.enableStamp < b.enableStamp;
}
