using Skydrop.Game.Prefs;

namespace Skydrop.Game.Cameras;

/// <summary>
/// The look pad: a finger (or the mouse) dragged over the full-area HUD element becomes two virtual axes,
/// scaled by the stored camera sensitivity, which the follow cameras read in touch mode.
/// </summary>
public class DragController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string cameraAxisX = "Horizontal";
    public string cameraAxisY = "Vertical";
    public float _sensitivityX = 0.1f;
    public float _sensitivityY = 0.1f;
    /// <summary>Optional marker that follows the finger while it is down.</summary>
    public RectTransform? touchPointer;
    /// <summary>The camera-sensitivity slider whose change event calls <see cref="SliderChangesValue"/>.</summary>
    public Slider slider = null!;
    public VirtualAxis m_CameraX_VirtualAxis = null!;
    public VirtualAxis m_CameraY_VirtualAxis = null!;

    public float Sensitivity_X { get; set; }
    public float Sensitivity_Y { get; set; }
    /// <summary>Pointer movement in pixels since the previous frame.</summary>
    public Vector2 touchDirection { get; set; }
    public Vector2 previoustouchPosition { get; set; }
    public int currentPointerID { get; set; }
    public bool isPressed { get; set; }

    public static DragController? Instance
    {
        get
        {
            // recorded in the run's services, so a new run looks again
            DragController? found = Runtime.CurrentServices.Find<DragController>();
            if (!found.IsAlive()) Runtime.CurrentServices.Set(found = FindFirst<DragController>());
            return found;
        }
    }

    public override void Start()
    {
        CreateVirtualAxes();
        if (touchPointer != null) touchPointer.gameObject.SetActive(false);
        float stored = PlayerPrefsHandler.SliderValue;
        Sensitivity_Y = stored;
        Sensitivity_X = stored;
    }

    public override void Update()
    {
        if (!isPressed) return;
        Vector2 current;
        int id = currentPointerID;
        if (id >= 0 && id < Input.touchCount) current = Input.GetTouch(id).position;
        else
        {
            Vector3 m = Input.mousePosition;
            current = new Vector2(m.x, m.y);
        }
        touchDirection = current - previoustouchPosition;
        if (touchPointer != null) touchPointer.transform.position = new Vector3(current.x, current.y, 0f);
        previoustouchPosition = current;
        UpdateVirtualAxes(new Vector3(touchDirection.x * _sensitivityX * Sensitivity_X, touchDirection.y * _sensitivityY * Sensitivity_Y, 0f));
    }

    public void OnPointerDown(PointerEventData data)
    {
        if (touchPointer != null)
        {
            touchPointer.transform.position = new Vector3(data.position.x, data.position.y, 0f);
            touchPointer.gameObject.SetActive(true);
        }
        isPressed = true;
        currentPointerID = data.pointerId;
        previoustouchPosition = data.position;
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (touchPointer != null)
        {
            touchPointer.transform.position = new Vector3(data.position.x, data.position.y, 0f);
            touchPointer.gameObject.SetActive(false);
        }
        isPressed = false;
        touchDirection = Vector2.zero;
        UpdateVirtualAxes(Vector3.zero);
    }

    /// <summary>Bound to the sensitivity slider: takes its value for both axes and stores it.</summary>
    public void SliderChangesValue()
    {
        float v = slider.value;
        Sensitivity_Y = v;
        Sensitivity_X = v;
        PlayerPrefsHandler.SliderValue = v;
        Debug.LogDebug("sensivity " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void UpdateVirtualAxes(Vector3 value)
    {
        if (m_CameraX_VirtualAxis == null || m_CameraY_VirtualAxis == null) CreateVirtualAxes();
        m_CameraX_VirtualAxis!.Update(value.x);
        m_CameraY_VirtualAxis!.Update(value.y);
    }

    /// <summary>Takes the registered axes of those names, registering new ones only where none exist yet.</summary>
    public void CreateVirtualAxes()
    {
        m_CameraX_VirtualAxis = TakeOrRegister(cameraAxisX);
        m_CameraY_VirtualAxis = TakeOrRegister(cameraAxisY);
    }

    static VirtualAxis TakeOrRegister(string axisName)
    {
        VirtualAxis? existing = VirtualInput.VirtualAxisReference(axisName);
        if (existing != null) return existing;
        var axis = new VirtualAxis(axisName);
        VirtualInput.RegisterVirtualAxis(axis);
        return axis;
    }
}
