namespace Skydrop.Game.Hud;

/// <summary>A touch button with separate press and release events (sprint, laser, kick), squeezing while held.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public readonly UIEvent onDown = new();
    public readonly UIEvent onUp = new();
    public float pressedScale = 0.92f;
    [NotCloned] bool held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        transform.localScale = new Vector3(pressedScale, pressedScale, 1f);
        onDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!held) return;
        held = false;
        transform.localScale = Vector3.one;
        onUp.Invoke();
    }

    public override void OnDisable()
    {
        // a button hidden while held still lets go
        if (held) { held = false; transform.localScale = Vector3.one; onUp.Invoke(); }
    }
}

/// <summary>Hides its object a fixed time after each time it is shown (the coin flash, hints).</summary>
public sealed class TimedHide : Behaviour
{
    public float seconds = 1.3f;
    public override void OnEnable() => Invoke(nameof(Hide), seconds);
    public void Hide() => gameObject.SetActive(false);
}

/// <summary>
/// The movement stick: dragging the knob inside its ring writes the virtual axes "Horizontal" and "Vertical"
/// (-1..1), which the character's user control reads alongside the keyboard.
/// </summary>
public sealed class TouchJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform knob = null!;
    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float range = 110f;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    public override void OnEnable()
    {
        Ensure(horizontalAxis);
        Ensure(verticalAxis);
    }

    static void Ensure(string axis)
    {
        if (!VirtualInput.AxisExists(axis)) VirtualInput.RegisterVirtualAxis(new VirtualAxis(axis));
    }

    public void OnPointerDown(PointerEventData eventData) => Move(eventData.position);
    public void OnDrag(PointerEventData eventData) => Move(eventData.position);
    public void OnPointerUp(PointerEventData eventData) => Release();
    public override void OnDisable() => Release();

    void Move(Vector2 screen)
    {
        RectTransform rt = (RectTransform)transform.GetComponent<RectTransform>()!;
        if (!rt.ScreenPointToLocal(screen, out Vector2 local)) return;
        Vector2 offset = Vector2.ClampMagnitude(local, range);
        knob.anchoredPosition = offset;
        VirtualInput.SetAxis(horizontalAxis, offset.x / range);
        VirtualInput.SetAxis(verticalAxis, offset.y / range);
    }

    void Release()
    {
        if (knob.IsAlive()) knob.anchoredPosition = Vector2.zero;
        if (VirtualInput.AxisExists(horizontalAxis)) VirtualInput.SetAxis(horizontalAxis, 0f);
        if (VirtualInput.AxisExists(verticalAxis)) VirtualInput.SetAxis(verticalAxis, 0f);
    }
}

/// <summary>Plays the objective line's pop-in when its text changes: a quick overshoot in scale.</summary>
public sealed class TextPop : Behaviour
{
    public float seconds = 0.35f;
    [NotCloned] float age = 10f;

    public void Pop() => age = 0f;

    public override void Update()
    {
        if (age >= seconds) return;
        age += Time.unscaledDeltaTime;
        float t = Mathf.Clamp01(age / seconds);
        float s = t < 0.5f ? Mathf.Lerp(0.6f, 1.15f, t / 0.5f) : Mathf.Lerp(1.15f, 1f, (t - 0.5f) / 0.5f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
