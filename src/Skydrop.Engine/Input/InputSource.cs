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

/// <summary>The mind behind an <see cref="AutopilotInput"/>: asked once a frame, before the frame's input is read.</summary>
public interface IAutopilot
{
    void Think(AutopilotInput hands, float realDelta);
}

/// <summary>
/// Input played by a program the way a player's hands play it: keys and mouse buttons held down until let go,
/// taps, clicks on screen points and look movement of a captured mouse. Each frame it first asks its pilot what
/// to do and then hands the frame on, so what the pilot decides on a frame is what the game reads that frame.
/// It goes through the same input system as the window's devices, so nothing it does is beyond a player.
/// With a device behind it (the window), the screen size comes from the device; keys, buttons and the pointer
/// never do, and the hands count as focused, so a watcher clicking elsewhere does not pause the run.
/// </summary>
public sealed class AutopilotInput : IInputSource
{
    readonly ScriptedInput hands = new();
    readonly bool[] heldKeys = new bool[(int)KeyCode.Max];
    readonly bool[] heldButtons = new bool[3];
    readonly InputSnapshot device = new();
    Vector2 pointer;

    public AutopilotInput(IAutopilot? pilot = null, IInputSource? device = null)
    {
        Pilot = pilot;
        Device = device;
    }

    public IAutopilot? Pilot { get; set; }
    /// <summary>The real device the screen size is read from (the window), or none.</summary>
    public IInputSource? Device { get; set; }
    public int ScreenWidth { get => hands.ScreenWidth; set => hands.ScreenWidth = value; }
    public int ScreenHeight { get => hands.ScreenHeight; set => hands.ScreenHeight = value; }
    /// <summary>Where the pointer is now (pixels from the bottom-left).</summary>
    public Vector2 Pointer => pointer;

    /// <summary>Holds a key down or lets it go; asking for what already is changes nothing.</summary>
    public void Hold(KeyCode key, bool down)
    {
        if (key == KeyCode.None || heldKeys[(int)key] == down) return;
        heldKeys[(int)key] = down;
        if (down) hands.Press(key); else hands.Release(key);
    }

    public bool IsHeld(KeyCode key) => key != KeyCode.None && heldKeys[(int)key];

    /// <summary>A key pressed and let go: down for one frame. A held key is let go first and stays up.</summary>
    public void Tap(KeyCode key)
    {
        if (key == KeyCode.None) return;
        if (heldKeys[(int)key]) { heldKeys[(int)key] = false; hands.Release(key); return; }
        hands.Tap(key);
    }

    /// <summary>Holds a mouse button (0 left, 1 right, 2 middle) down or lets it go, where the pointer is.</summary>
    public void HoldButton(int button, bool down)
    {
        if (heldButtons[button] == down) return;
        heldButtons[button] = down;
        if (down) hands.PressButton(button); else hands.ReleaseButton(button);
    }

    public bool IsButtonHeld(int button) => heldButtons[button];

    /// <summary>Moves the pointer there and clicks: down for one frame.</summary>
    public void Click(float x, float y, int button = 0)
    {
        pointer = new Vector2(x, y);
        heldButtons[button] = false;
        hands.Click(x, y, button);
    }

    public void MovePointer(float x, float y)
    {
        pointer = new Vector2(x, y);
        hands.SetPointer(x, y);
    }

    /// <summary>Turns the look as a captured mouse moved by this many pixels does.</summary>
    public void Look(float dx, float dy) => hands.LookDelta(dx, dy);

    /// <summary>Lets go of every key and button.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < heldKeys.Length; i++)
            if (heldKeys[i]) { heldKeys[i] = false; hands.Release((KeyCode)i); }
        for (int b = 0; b < heldButtons.Length; b++)
            if (heldButtons[b]) { heldButtons[b] = false; hands.ReleaseButton(b); }
    }

    public void Poll(InputSnapshot into, float realDelta)
    {
        if (Device != null)
        {
            Device.Poll(device, realDelta);
            hands.ScreenWidth = device.screenWidth;
            hands.ScreenHeight = device.screenHeight;
        }
        Pilot?.Think(this, realDelta);
        hands.Poll(into, realDelta);
        into.focused = true;
    }
}
