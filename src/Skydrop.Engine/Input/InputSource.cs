using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>What a device reports for one frame. Screen positions have their origin at the bottom-left, y up.</summary>
public sealed class InputSnapshot
{
    public readonly bool[] keys = new bool[(int)KeyCode.Max];
    public Vector2 pointerPosition;
    /// <summary>Movement since the last frame (also while the pointer is captured).</summary>
    public Vector2 pointerDelta;
    public readonly bool[] buttons = new bool[3];
    public float scroll;
    public readonly List<Touch> touches = new(4);
    public bool gamepadConnected;
    public readonly float[] gamepadAxes = new float[6];
    public readonly bool[] gamepadButtons = new bool[14];
    public bool focused = true;
    public int screenWidth = 1280, screenHeight = 720;

    public void CopyTo(InputSnapshot o)
    {
        System.Array.Copy(keys, o.keys, keys.Length);
        o.pointerPosition = pointerPosition; o.pointerDelta = pointerDelta;
        System.Array.Copy(buttons, o.buttons, buttons.Length);
        o.scroll = scroll;
        o.touches.Clear(); o.touches.AddRange(touches);
        o.gamepadConnected = gamepadConnected;
        System.Array.Copy(gamepadAxes, o.gamepadAxes, gamepadAxes.Length);
        System.Array.Copy(gamepadButtons, o.gamepadButtons, gamepadButtons.Length);
        o.focused = focused; o.screenWidth = screenWidth; o.screenHeight = screenHeight;
    }
}

/// <summary>A device (the window, a script, a bot) that fills the input state once per frame.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot into, float realDelta);
}

/// <summary>
/// Input driven by code: tests and bots press keys, move and click the pointer, touch and tilt sticks.
/// Changes take effect at the next frame. Presses and releases keep their order and each key or button changes
/// at most once a frame, as the window's input does: a press and a release made in the same instant are a tap
/// that is down for one frame, and a tap holds for exactly one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly InputSnapshot state = new();
    readonly PressQueue keyQueue = new((int)KeyCode.Max);
    readonly PressQueue buttonQueue = new(3);
    readonly PressQueue padQueue = new(14);
    Vector2 pendingDelta;
    readonly Dictionary<int, Touch> touches = new();
    readonly List<int> endedTouches = new();
    readonly List<int> touchIds = new();
    readonly HashSet<int> endAfterBegan = new();

    public int ScreenWidth { get => state.screenWidth; set => state.screenWidth = value; }
    public int ScreenHeight { get => state.screenHeight; set => state.screenHeight = value; }

    public void Press(KeyCode k) => keyQueue.Push((int)k, true);
    public void Release(KeyCode k) => keyQueue.Push((int)k, false);
    /// <summary>Pressed and released in the same instant: down for the next frame, up the frame after.</summary>
    public void Tap(KeyCode k) { keyQueue.Push((int)k, true); keyQueue.Push((int)k, false); }
    public void ReleaseAll()
    {
        keyQueue.Clear();
        buttonQueue.Clear();
        System.Array.Clear(state.keys);
        System.Array.Clear(state.buttons);
    }

    public void SetPointer(float x, float y)
    {
        pendingDelta += new Vector2(x, y) - state.pointerPosition;
        state.pointerPosition = new Vector2(x, y);
    }
    public void MovePointer(float dx, float dy) { state.pointerPosition += new Vector2(dx, dy); pendingDelta += new Vector2(dx, dy); }
    /// <summary>Pointer movement without a position change, as a captured mouse reports it.</summary>
    public void LookDelta(float dx, float dy) => pendingDelta += new Vector2(dx, dy);
    public void PressButton(int button) => buttonQueue.Push(button, true);
    public void ReleaseButton(int button) => buttonQueue.Push(button, false);
    /// <summary>Moves the pointer there and presses and releases in the same instant: down for one frame.</summary>
    public void Click(float x, float y, int button = 0) { SetPointer(x, y); buttonQueue.Push(button, true); buttonQueue.Push(button, false); }
    public void Scroll(float amount) => state.scroll += amount;

    public void BeginTouch(int id, float x, float y) => touches[id] = new Touch { fingerId = id, position = new Vector2(x, y), phase = TouchPhase.Began, tapCount = 1 };
    public void MoveTouch(int id, float x, float y)
    {
        if (!touches.TryGetValue(id, out Touch t)) throw new System.InvalidOperationException($"Touch {id} was never begun");
        Vector2 p = new(x, y);
        t.deltaPosition += p - t.position;
        t.position = p;
        if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
        touches[id] = t;
    }
    /// <summary>Lifts the finger; a touch begun in the same instant still begins first and ends the frame after.</summary>
    public void EndTouch(int id)
    {
        if (!touches.TryGetValue(id, out Touch t)) return;
        if (t.phase == TouchPhase.Began) { endAfterBegan.Add(id); return; }
        t.phase = TouchPhase.Ended;
        touches[id] = t;
    }

    public void SetGamepad(bool connected) => state.gamepadConnected = connected;
    public void SetGamepadAxis(GamepadAxis a, float v) { state.gamepadConnected = true; state.gamepadAxes[(int)a] = v; }
    public void SetGamepadButton(GamepadButton b, bool down) { state.gamepadConnected = true; padQueue.Push((int)b, down); }
    public void SetFocus(bool focused) => state.focused = focused;

    public void Poll(InputSnapshot into, float realDelta)
    {
        keyQueue.Apply(state.keys);
        buttonQueue.Apply(state.buttons);
        padQueue.Apply(state.gamepadButtons);
        state.pointerDelta = pendingDelta;
        pendingDelta = Vector2.zero;
        state.touches.Clear();
        endedTouches.Clear();
        foreach (var kv in touches)
        {
            state.touches.Add(kv.Value);
            if (kv.Value.phase is TouchPhase.Ended or TouchPhase.Canceled) endedTouches.Add(kv.Key);
        }
        state.CopyTo(into);
        state.scroll = 0;
        foreach (int id in endedTouches) touches.Remove(id);
        touchIds.Clear();
        foreach (int id in touches.Keys) touchIds.Add(id);
        foreach (int id in touchIds)
        {
            Touch t = touches[id];
            t.deltaPosition = Vector2.zero;
            t.phase = endAfterBegan.Remove(id) ? TouchPhase.Ended : TouchPhase.Stationary;
            touches[id] = t;
        }
    }
}
