using Skydrop.Game.Run;

namespace Skydrop.Game.Menu;

/// <summary>
/// Moves a focus ring over the controls (buttons, check boxes, sliders) of the topmost showing panel with the
/// arrow keys and Tab (Shift+Tab back); Return (through the event system) or Space presses the focused button
/// or flips the focused check box, and Left/Right move a focused slider (Up/Down move on to the next control).
/// The first key press rings the panel's first control (its back or close button only when it has nothing
/// else). The ring shows only while the keyboard is in use and hides at the next mouse press.
/// </summary>
public class MenuKeyboardFocus : Behaviour
{
    /// <summary>The panels whose controls can take focus, topmost first (the same order as Escape uses).</summary>
    public List<GameObject> panels = new();
    /// <summary>Each panel's back or close button (same order; may be shorter): the ring starts elsewhere.</summary>
    public List<Button> backButtons = new();
    /// <summary>While this shows (the loading panel), the keys do nothing.</summary>
    public GameObject? blocker;
    /// <summary>The ring drawn over the focused control.</summary>
    public RectTransform ring = null!;
    /// <summary>Steps a slider takes from one end to the other with the arrow keys.</summary>
    public int sliderSteps = 20;

    [NotCloned] Selectable? focused;
    [NotCloned] GameObject? lastTop;
    [NotCloned] bool keyboardInUse;
    readonly List<Selectable> candidates = new();
    readonly List<Selectable> found = new();

    /// <summary>While true (a key is being captured for rebinding), the keys do nothing here.</summary>
    public static bool Suspended
    {
        get => Time.frameCount <= Runtime.CurrentServices.GetOrCreate<SuspendFlag>().until;
        // let go, it stays suspended to the end of this frame, so the key that ended the capture does nothing here
        set => Runtime.CurrentServices.GetOrCreate<SuspendFlag>().until = value ? int.MaxValue : Time.frameCount;
    }
    sealed class SuspendFlag { public int until = -1; }

    public Selectable? FocusedControl => focused.IsAlive() && focused!.isActiveAndEnabled ? focused : null;
    public Button? Focused => FocusedControl as Button;

    public override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) { keyboardInUse = false; Hide(); return; }
        if (blocker.IsAlive() && blocker!.activeInHierarchy) { Hide(); return; }
        if (IHouseAdOverlay.FullscreenUp) { Hide(); return; } // nothing under a full-screen ad is pressed
        if (Suspended) return;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) keyboardInUse = true;

        // a panel that opens while the keyboard is in use (Escape paused the game, Enter opened a page) gets
        // the ring on its first control at once
        GameObject? showing = TopPanel();
        if (showing != lastTop)
        {
            lastTop = showing;
            if (keyboardInUse && showing != null)
            {
                Gather();
                if (candidates.Count > 0) { Focus(First(showing)); return; }
            }
        }

        Vector2 dir = Vector2.zero;
        bool tab = Input.GetKeyDown(KeyCode.Tab);
        if (Input.GetKeyDown(KeyCode.RightArrow)) dir = Vector2.right;
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) dir = Vector2.left;
        else if (Input.GetKeyDown(KeyCode.UpArrow)) dir = Vector2.up;
        else if (Input.GetKeyDown(KeyCode.DownArrow)) dir = Vector2.down;

        Selectable? current0 = FocusedControl;
        if (current0 != null && !ring.gameObject.activeInHierarchy) current0 = null;
        if (Input.GetKeyDown(KeyCode.Space) && current0 != null)
        {
            if (current0 is Button b) b.OnSubmit();
            else if (current0 is Toggle t) t.OnSubmit();
            return;
        }
        if (current0 is Slider s && dir.x != 0f && s.IsInteractable())
        {
            float step = s.wholeNumbers ? MathF.Max(1f, MathF.Round((s.maxValue - s.minValue) / sliderSteps)) : (s.maxValue - s.minValue) / sliderSteps;
            s.value = Mathf.Clamp(s.value + dir.x * step, s.minValue, s.maxValue);
            return;
        }
        if (!tab && dir == Vector2.zero) return;

        GameObject? top = Gather();
        if (candidates.Count == 0) { Hide(); return; }
        Selectable? current = current0 != null && candidates.Contains(current0) ? current0 : null;
        Selectable next;
        if (current == null) next = First(top);
        else if (tab)
        {
            int i = candidates.IndexOf(current);
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            next = candidates[(i + (back ? candidates.Count - 1 : 1)) % candidates.Count];
        }
        else next = Nearest(current, dir) ?? current;
        Focus(next);
    }

    /// <summary>The panel's first control in reading order that is not its back or close button.</summary>
    Selectable First(GameObject? top)
    {
        int p = top == null ? -1 : panels.IndexOf(top);
        Button? back = p >= 0 && p < backButtons.Count ? backButtons[p] : null;
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i] != back) return candidates[i];
        return candidates[0];
    }

    GameObject? TopPanel()
    {
        for (int i = 0; i < panels.Count; i++)
            if (panels[i].IsAlive() && panels[i].activeInHierarchy) return panels[i];
        return null;
    }

    /// <summary>Focuses a control: the ring moves onto it and Return will press it.</summary>
    public void Focus(Selectable control)
    {
        keyboardInUse = true;
        focused = control;
        ring.transform.SetParent(control.transform, false);
        ring.Stretch(-10f, -10f, -10f, -10f);
        ring.transform.SetAsLastSibling();
        ring.gameObject.SetActive(true);
        EventSystem.current?.SetSelectedGameObject(control.gameObject);
    }

    void Hide()
    {
        if (ring.gameObject.activeSelf) ring.gameObject.SetActive(false);
    }

    /// <summary>The interactable controls of the topmost showing panel, top row first, left to right.</summary>
    GameObject? Gather()
    {
        candidates.Clear();
        GameObject? top = null;
        for (int i = 0; i < panels.Count; i++)
            if (panels[i].IsAlive() && panels[i].activeInHierarchy) { top = panels[i]; break; }
        if (top == null) return null;
        found.Clear();
        found.AddRange(top.GetComponentsInChildren<Selectable>());
        for (int i = 0; i < found.Count; i++)
            if (found[i].isActiveAndEnabled && found[i].IsInteractable() && !Covered(found[i], top)) candidates.Add(found[i]);
        candidates.Sort((a, b) =>
        {
            Rect ra = a.rectTransform.screenRect, rb = b.rectTransform.screenRect;
            if (MathF.Abs(ra.center.y - rb.center.y) > MathF.Min(ra.height, rb.height) * 0.5f) return rb.center.y.CompareTo(ra.center.y);
            return ra.center.x.CompareTo(rb.center.x);
        });
        return top;
    }

    /// <summary>True for a control under a pop-up that is itself one of the listed panels (a warning over its panel).</summary>
    bool Covered(Selectable b, GameObject top)
    {
        for (Transform? t = b.transform.parent; t != null && t.gameObject != top; t = t.parent)
            if (panels.Contains(t.gameObject)) return true;
        return false;
    }

    /// <summary>The candidate nearest to <paramref name="from"/> in a direction, favouring ones in line with it.</summary>
    Selectable? Nearest(Selectable from, Vector2 dir)
    {
        Vector2 c = from.rectTransform.screenRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable b = candidates[i];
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
