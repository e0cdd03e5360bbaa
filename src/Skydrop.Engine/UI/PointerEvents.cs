namespace Skydrop.Engine;

/// <summary>What the event system knows of one pointer (a mouse button or a finger) at the moment of an event.</summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>-1, -2, -3 for the mouse's left, right and middle buttons; the finger id for a touch.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Game screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    public InputButton button { get; internal set; }
    /// <summary>The object under the pointer (the top graphic hit), or null.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }
    /// <summary>The object hit when the pointer went down.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object hit at the press, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    /// <summary>The object being dragged.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The object the pointer is over, for enter and exit.</summary>
    public GameObject? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    /// <summary>A click follows the release when true (cleared once the pointer starts a drag elsewhere).</summary>
    public bool eligibleForClick { get; set; }
    /// <summary>Clicks in quick succession (double click = 2).</summary>
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    /// <summary>Start the drag at once instead of after the pointer has moved a few pixels.</summary>
    public bool useDragThreshold { get; set; } = true;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;

    /// <summary>Whether the pointer is down at the moment.</summary>
    public bool pressed { get; internal set; }
    internal int lastFrame;
    internal GameObject? lastPress;

    public override string ToString() => $"pointer {pointerId} at {position} ({(pressed ? "down" : "up")})";
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
/// <summary>Called at the press on the object that will be dragged, before any movement.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Called on the object under the pointer when a drag ends over it.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
/// <summary>Called on the selected object when the Submit key (Return) is pressed.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(); }
