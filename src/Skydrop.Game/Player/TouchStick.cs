namespace Skydrop.Game.Player;

/// <summary>
/// The on-screen movement stick of touch control: a finger pressed on the stick's area and dragged moves the
/// knob within the ring and writes the offset (−1..1 per axis) to two virtual axes, which the hero's user
/// control reads in touch mode. The look pad owns the "Horizontal"/"Vertical" axes the cameras read, so the
/// stick writes axes of its own names.
/// </summary>
public class TouchStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string HorizontalAxis = "MoveHorizontal";
    public const string VerticalAxis = "MoveVertical";

    public string horizontalAxisName = HorizontalAxis;
    public string verticalAxisName = VerticalAxis;
    /// <summary>The ring the knob moves in; its centre is the stick's rest point.</summary>
    public RectTransform ring = null!;
    public RectTransform knob = null!;
    /// <summary>Offsets smaller than this fraction of the radius read as zero.</summary>
    public float deadZone = 0.08f;

    [NotCloned] VirtualAxis? h, v;
    [NotCloned] int pointer = int.MinValue;

    public Vector2 value { get; private set; }
    public bool isHeld => pointer != int.MinValue;

    public override void OnEnable()
    {
        h = Take(horizontalAxisName);
        v = Take(verticalAxisName);
        Release();
    }

    public override void OnDisable() => Release();

    static VirtualAxis Take(string axisName)
    {
        VirtualAxis? a = VirtualInput.VirtualAxisReference(axisName);
        if (a != null) return a;
        a = new VirtualAxis(axisName);
        VirtualInput.RegisterVirtualAxis(a);
        return a;
    }

    public void OnPointerDown(PointerEventData data)
    {
        pointer = data.pointerId;
        Follow(data.position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (data.pointerId == pointer) Follow(data.position);
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (data.pointerId == pointer) Release();
    }

    void Follow(Vector2 screen)
    {
        if (!ring.ScreenPointToLocal(screen, out Vector2 local)) return;
        Rect r = ring.rect;
        float radius = MathF.Max(1f, MathF.Min(r.width, r.height) / 2f);
        Vector2 offset = (local - r.center) / radius;
        if (offset.magnitude > 1f) offset = offset.normalized;
        if (offset.magnitude < deadZone) offset = Vector2.zero;
        value = offset;
        knob.anchoredPosition = offset * radius;
        Write();
    }

    void Release()
    {
        pointer = int.MinValue;
        value = Vector2.zero;
        if (knob != null) knob.anchoredPosition = Vector2.zero;
        Write();
    }

    void Write()
    {
        h?.Update(value.x);
        v?.Update(value.y);
    }
}
