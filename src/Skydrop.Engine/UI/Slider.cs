/*
 * Pointer-driven controls: a slider, an on/off switch, and the group that makes switches
 * exclusive. Slider values set by property or pointer go through Set, which clamps, compares,
 * stores, redraws and then notifies; DragTo feeds it by turning a screen point into a 0..1
 * fraction. A switch's Set first checks the group's rule, stores the state, lets the group turn
 * the others off, and calls its own listeners last. The group acts only on registered toggles, so
 * enabling, disabling and group assignment must keep that list current.
 */
using System;

namespace Skydrop.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill and a handle and changed
/// by pressing or dragging along it. Setting the value clamps it (and rounds it with <see cref="wholeNumbers"/>)
/// and calls the <see cref="onValueChanged"/> listeners only when it changes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names the `direction` value and its Direction enum")]
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float min, max = 1f, val;
    bool whole;
    Direction dir = Direction.LeftToRight;
    RectTransform? fill, handle;
    [NotCloned] UIEvent<float> changed = new();
    /// <summary>
    /// Screen offset from the handle's centre to the press point, set by OnPointerDown and
    /// subtracted by DragTo for the rest of the drag.
    /// </summary>
    [NotCloned] Vector2 grabOffset;

    public Slider() { changed.ownerName = "Slider.onValueChanged"; }

    public UIEvent<float> onValueChanged
    {
        get { changed.owner ??= this; return changed; }
        set { changed = value ?? new UIEvent<float>(); changed.owner = this; }
    }

    /// <summary>Stretched from the start to the value (or, if it is a filled image, its fill amount follows).</summary>
    public RectTransform? fillRect { get => fill; set { fill = value; UpdateVisuals(); } }
    /// <summary>Placed at the value along the slider.</summary>
    public RectTransform? handleRect { get => handle; set { handle = value; UpdateVisuals(); } }
    public Direction direction { get => dir; set { dir = value; UpdateVisuals(); } }

    /// <summary>
    /// Set returns early when the value still fits, yet its fraction has moved, hence the separate
    /// UpdateVisuals: value 5 in 0..10 sits at 0.5, and raising the minimum to 2.5 puts it at 0.33.
    /// </summary>
    public float minValue { get => min; set { if (min == value) return; min = value; Set(val, true); UpdateVisuals(); } }
    public float maxValue { get => max; set { if (max == value) return; max = value; Set(val, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => whole; set { if (whole == value) return; whole = value; Set(val, true); UpdateVisuals(); } }

    public float value
    {
        get => whole ? MathF.Round(val) : val;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float normalizedValue
    {
        // Nearly equal ends leave no span to measure along, so the slider shows as empty.
        get => Mathf.Approximately(min, max) ? 0f : Mathf.InverseLerp(min, max, value);
        set => this.value = Mathf.Lerp(min, max, value);
    }

    /// <summary>Sets the value (clamped) without calling the listeners.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    float Clamp(float v)
    {
        // The ends are ordered first, so a minimum above the maximum still gives a usable range.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Mathf.Clamp(v, lo, hi);
        // MathF.Round takes halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        return whole ? MathF.Round(v) : v;
    }

    void Set(float input, bool notify)
    {
        // NaN equals nothing, itself included, so it would pass the change test below and be
        // stored.
        if (float.IsNaN(input)) return;
        float v = Clamp(input);
        // The comparison uses the clamped value, so dragging on past an end does not notify again:
        // at 10 in 0..10, an input of 12 becomes 10 and stops here.
        if (v == val) return;
        val = v;
        UpdateVisuals();
        // Listeners run last, so one that reads the slider finds the new value already stored and
        // drawn.
        if (notify) onValueChanged.Invoke(v);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // Written straight to the field, so a value brought back into range on enabling calls no
        // listeners.
        val = Clamp(val);
        UpdateVisuals();
    }

    /// <summary>
    /// Index into a Vector2: 0 for x, 1 for y.
    /// </summary>
    int Axis => dir is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => dir is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (fill.IsAlive())
        {
            Image? img = fill!.gameObject.GetComponent<Image>();
            // A filled image keeps its anchors, and Reversed plays no part on this branch.
            if (img != null && img.type == Image.Type.Filled) img.fillAmount = t;
            else
            {
                Vector2 amin = Vector2.zero, amax = Vector2.one;
                // At t = 0.3 the fill spans 0..0.3 of its parent, or 0.7..1 when reversed.
                if (Reversed) amin[axis] = 1f - t; else amax[axis] = t;
                fill.SetAnchors(amin, amax);
            }
        }
        if (handle.IsAlive())
        {
            Vector2 amin = Vector2.zero, amax = Vector2.one;
            float p = Reversed ? 1f - t : t;
            // Equal anchors pin the handle to one point along the axis, while across it they keep
            // spanning 0..1.
            amin[axis] = p; amax[axis] = p;
            handle!.SetAnchors(amin, amax);
        }
    }

    /// <summary>
    /// The handle's anchors are fractions of its parent, so measuring the pointer in that same
    /// rectangle makes the two agree. The fill's parent comes next, then the slider's own
    /// rectangle.
    /// </summary>
    RectTransform ClickRect()
    {
        if (handle.IsAlive() && handle!.transform.parent != null)
        {
            RectTransform? area = handle.transform.parent.gameObject.GetComponent<RectTransform>();
            if (area != null) return area;
        }
        if (fill.IsAlive() && fill!.transform.parent != null)
        {
            RectTransform? area = fill.transform.parent.gameObject.GetComponent<RectTransform>();
            if (area != null) return area;
        }
        return rectTransform;
    }

    void DragTo(PointerEventData e)
    {
        RectTransform area = ClickRect();
        if (!area.ScreenPointToLocal(e.position - grabOffset, out Vector2 local)) return;
        Rect r = area.rect;
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        // An area without extent would mean dividing by zero, so the value stays as it is.
        if (size <= 0f) return;
        // With xMin -100 and width 200, local x 20 gives 120 / 200 = 0.6; right to left that
        // becomes 0.4, or a value of 4 in 0..10.
        float t = Mathf.Clamp01(((axis == 0 ? local.x - r.xMin : local.y - r.yMin)) / size);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        base.OnPointerDown(eventData);
        // Clears the previous drag's offset, which would otherwise shift a press on the track.
        grabOffset = Vector2.zero;
        // pressing the handle itself keeps it under the finger instead of jumping its centre there
        if (handle.IsAlive() && handle!.ContainsScreenPoint(eventData.position))
        {
            Rect hr = handle.screenRect;
            // A press 6 pixels right of the centre stores 6, so dragging to x = 126 aims the
            // handle at 120. The press itself leaves the value alone.
            grabOffset = eventData.position - hr.center;
            if (Axis == 0) grabOffset.y = 0f; else grabOffset.x = 0f;
        }
        else DragTo(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each move, so a slider that stops being interactable in mid-drag stops
        // following.
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        DragTo(eventData);
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides its check graphic and calls the listeners.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool on = true;
    ToggleGroup? toggleGroup;
    [NotCloned] UIEvent<bool> changed = new();
    /// <summary>Shown while on (the check mark).</summary>
    public Graphic? graphic;

    public Toggle() { changed.ownerName = "Toggle.onValueChanged"; }

    public UIEvent<bool> onValueChanged
    {
        get { changed.owner ??= this; return changed; }
        set { changed = value ?? new UIEvent<bool>(); changed.owner = this; }
    }

    public bool isOn { get => on; set => Set(value, true); }
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            // Leaves the old group first, so that one no longer counts or switches this toggle.
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            // An inactive toggle is not registered here; OnEnable does it later. One that joins
            // while on switches the others off and calls their listeners.
            if (value != null && isActiveAndEnabled) { value.Register(this); if (on) value.NotifyToggleOn(this, true); }
        }
    }

    void Set(bool value, bool notify)
    {
        if (on == value) return;
        // a group that may not be empty keeps its last toggle on
        if (!value && toggleGroup != null && toggleGroup.isActiveAndEnabled && !toggleGroup.allowSwitchOff && !toggleGroup.AnyOtherOn(this)) return;
        // Stored before the group is told, so listeners of the toggles being switched off already
        // see this one on. With A on, turning B on calls A's listeners with false, then B's with
        // true.
        on = value;
        if (on && toggleGroup != null && toggleGroup.isActiveAndEnabled) toggleGroup.NotifyToggleOn(this, notify);
        ShowCheck();
        if (notify) onValueChanged.Invoke(on);
    }

    void ShowCheck()
    {
        // A duration of 0 applies the alpha at once.
        if (graphic.IsAlive()) graphic!.CrossFadeAlpha(on ? 1f : 0f, 0f, true);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        toggleGroup?.Register(this);
        ShowCheck();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        // While disabled, the toggle neither counts as another one on nor gets switched off by the
        // group.
        toggleGroup?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        OnSubmit();
    }

    public void OnSubmit()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        // Set may refuse this: clicking the only toggle on in an active group that forbids
        // switching off changes nothing and calls no listener.
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (and, unless switching off is allowed, exactly one).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [NotCloned] readonly System.Collections.Generic.List<Toggle> toggles = new();

    /// <summary>
    /// Ignores a toggle already listed, since both the group setter and OnEnable may register it.
    /// </summary>
    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Listeners called in this loop may change the list, on which a foreach would throw.
        for (int i = 0; i < toggles.Count; i++)
        {
            Toggle t = toggles[i];
            if (t == on || !t.isOn) continue;
            // switch the other off directly: the group rule would refuse it while it is the only one on
            bool allow = allowSwitchOff;
            allowSwitchOff = true;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
            allowSwitchOff = allow;
        }
    }

    internal bool AnyOtherOn(Toggle except)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != except && toggles[i].isOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = allowSwitchOff;
        // Lifts the rule that would keep the last toggle on, so even a group that forbids
        // switching off ends with none on.
        allowSwitchOff = true;
        for (int i = 0; i < toggles.Count; i++)
        {
            // Toggles already off return early in Set, so their listeners stay silent.
            if (sendCallback) toggles[i].isOn = false; else toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = allow;
    }
}
