namespace Skydrop.Game.Menu;

/// <summary>
/// Moves a focus ring over the buttons of the topmost showing panel with the arrow keys and Tab (Shift+Tab
/// back); Return (through the event system) or Space presses the focused button. The ring shows only while
/// the keyboard is in use and hides at the next mouse press.
/// </summary>
public class MenuKeyboardFocus : Behaviour
{
    /// <summary>The panels whose buttons can take focus, topmost first (the same order as Escape uses).</summary>
    public List<GameObject> panels = new();
    /// <summary>While this shows (the loading panel), the keys do nothing.</summary>
    public GameObject? blocker;
    /// <summary>The ring drawn over the focused button.</summary>
    public RectTransform ring = null!;

    [NotCloned] Button? focused;
    readonly List<Button> candidates = new();
    readonly List<Button> found = new();

    public Button? Focused => focused.IsAlive() && focused!.isActiveAndEnabled ? focused : null;

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) { Hide(); return; }
        if (blocker.IsAlive() && blocker!.activeInHierarchy) { Hide(); return; }
        if (Services.HouseAdOverlay.FullscreenUp) { Hide(); return; } // nothing under a full-screen ad is pressed

        Vector2 dir = Vector2.zero;
        bool tab = Input.GetKeyDown(KeyCode.Tab);
        if (Input.GetKeyDown(KeyCode.RightArrow)) dir = Vector2.right;
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) dir = Vector2.left;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) dir = Vector2.up;
        else if (Input.GetKeyDown(KeyCode.DownArrow)) dir = Vector2.down;

        if (Input.GetKeyDown(KeyCode.Space) && Focused != null)
        {
            focused!.OnSubmit();
            return;
        }
        if (!tab && dir == Vector2.zero) return;

        Gather();
        if (candidates.Count == 0) { Hide(); return; }
        Button? current = Focused != null && candidates.Contains(focused!) ? focused : null;
        Button next;
        if (current == null) next = candidates[0];
        else if (tab)
        {
            int i = candidates.IndexOf(current);
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            next = candidates[(i + (back ? candidates.Count - 1 : 1)) % candidates.Count];
        }
        else next = Nearest(current, dir) ?? current;
        Focus(next);
    }

    /// <summary>Focuses a button: the ring moves onto it and Return will press it.</summary>
    public void Focus(Button button)
    {
        focused = button;
        ring.transform.SetParent(button.transform, false);
        ring.Stretch(-10f, -10f, -10f, -10f);
        ring.transform.SetAsLastSibling();
        ring.gameObject.SetActive(true);
        EventSystem.current?.SetSelectedGameObject(button.gameObject);
    }

    void Hide()
    {
        if (ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
    }

    /// <summary>The interactable buttons of the topmost showing panel, top row first, left to right.</summary>
    void Gather()
    {
        candidates.Clear();
        GameObject? top = null;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i].IsAlive() && panels[i].activeInHierarchy) { top = panels[i]; break; }
        if (top == null) return;
        found.Clear();
        found.AddRange(top.GetComponentsInChildren<Button>());
        for (int i = 0; i < found.Count; i++)
            if (found[i].isActiveAndEnabled && found[i].IsInteractable() && !Covered(found[i], top)) candidates.Add(found[i]);
        candidates.Sort((a, b) =>
        {
            Rect ra = a.rectTransform.screenRect, rb = b.rectTransform.screenRect;
            if (MathF.Abs(ra.center.y - rb.center.y) > MathF.Min(ra.height, rb.height) * 0.5f) return rb.center.y.CompareTo(ra.center.y);
            return ra.center.x.CompareTo(rb.center.x);
        });
    }

    /// <summary>True for a button under a pop-up that is itself one of the listed panels (a warning over its panel).</summary>
    bool Covered(Button b, GameObject top)
    {
        for (Transform? t = b.transform.parent; t != null && t.gameObject != top; t = t.parent)
            if (panels.Contains(t.gameObject)) return true;
        return false;
    }

    /// <summary>The candidate nearest to <paramref name="from"/> in a direction, favouring ones in line with it.</summary>
    Button? Nearest(Button from, Vector2 dir)
    {
        Vector2 c = from.rectTransform.screenRect.center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Button b = candidates[i];
            if (b == from) continue;
            Vector2 d = b.rectTransform.screenRect.center - c;
            float along = d.x * dir.x + d.y * dir.y;
            if (along <= 1f) continue;
            float across = MathF.Abs(d.x * dir.y - d.y * dir.x);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }
}
