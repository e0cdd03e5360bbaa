using System;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Skydrop.Engine;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the engine's input. Positions are turned to the
/// bottom-left origin; the left mouse button also acts as touch 0. No tap is lost however short: key presses
/// come from raylib's pressed-key queue as well as its key state, mouse buttons from the X server's raw button
/// events (<see cref="RawPointerButtons"/>), and both go through a <see cref="PressQueue"/>, so a press and
/// release that fell between two frames are down for one frame and up the next.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    static readonly (KeyCode ours, RlKey theirs)[] KeyMap = BuildKeyMap();
    static readonly KeyCode[] FromRaylib = BuildReverseMap();
    readonly PressQueue keyQueue = new((int)KeyCode.Max);
    readonly PressQueue buttonQueue = new(3);
    readonly bool[] keyState = new bool[(int)KeyCode.Max];
    readonly bool[] keySampled = new bool[(int)KeyCode.Max];
    readonly int[] keyPresses = new int[(int)KeyCode.Max];
    readonly bool[] buttonState = new bool[3];
    readonly bool[] buttonSampled = new bool[3];
    RawPointerButtons? raw;
    readonly Action<int, bool> onRawButton;
    bool acceptPresses;
    bool touchDown;
    Vector2 touchStart, lastTouch;
    /// <summary>F12 went down this frame (raylib's own use of the key is shielded, see <see cref="ShieldF12"/>).</summary>
    public bool f12Pressed;
    public bool enterPressed, f11Pressed, f3Pressed;

    static (KeyCode, RlKey)[] BuildKeyMap()
    {
        var list = new System.Collections.Generic.List<(KeyCode, RlKey)>
        {
            (KeyCode.Backspace, RlKey.Backspace), (KeyCode.Tab, RlKey.Tab), (KeyCode.Return, RlKey.Enter), (KeyCode.Pause, RlKey.Pause),
            (KeyCode.Escape, RlKey.Escape), (KeyCode.Space, RlKey.Space), (KeyCode.Quote, RlKey.Apostrophe), (KeyCode.Comma, RlKey.Comma),
            (KeyCode.Minus, RlKey.Minus), (KeyCode.Period, RlKey.Period), (KeyCode.Slash, RlKey.Slash), (KeyCode.Semicolon, RlKey.Semicolon),
            (KeyCode.Equals, RlKey.Equal), (KeyCode.LeftBracket, RlKey.LeftBracket), (KeyCode.Backslash, RlKey.Backslash),
            (KeyCode.RightBracket, RlKey.RightBracket), (KeyCode.BackQuote, RlKey.Grave), (KeyCode.Delete, RlKey.Delete),
            (KeyCode.KeypadEnter, RlKey.KpEnter), (KeyCode.UpArrow, RlKey.Up), (KeyCode.DownArrow, RlKey.Down),
            (KeyCode.RightArrow, RlKey.Right), (KeyCode.LeftArrow, RlKey.Left), (KeyCode.Insert, RlKey.Insert), (KeyCode.Home, RlKey.Home),
            (KeyCode.End, RlKey.End), (KeyCode.PageUp, RlKey.PageUp), (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.RightShift, RlKey.RightShift), (KeyCode.LeftShift, RlKey.LeftShift), (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftControl, RlKey.LeftControl), (KeyCode.RightAlt, RlKey.RightAlt), (KeyCode.LeftAlt, RlKey.LeftAlt),
        };
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, RlKey.Kp0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RlKey.A + i));
        for (int i = 0; i < 11; i++) list.Add((KeyCode.F1 + i, RlKey.F1 + i)); // F12 comes from the press queue
        return list.ToArray();
    }

    static KeyCode[] BuildReverseMap()
    {
        var map = new KeyCode[512];
        foreach (var (ours, theirs) in KeyMap) map[(int)theirs] = ours;
        return map;
    }

    public RaylibInputSource() => onRawButton = OnRawButton;

    /// <summary>Whether mouse buttons come from the X server's raw events (false: from raylib's state once a frame).</summary>
    public bool RawButtons => raw?.Available == true;

    public void Poll(InputSnapshot into, float realDelta)
    {
        f12Pressed = false; enterPressed = false; f11Pressed = false; f3Pressed = false;
        Array.Clear(keyPresses);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k == (int)RlKey.F12) f12Pressed = true;
            else if (k == (int)RlKey.F11) f11Pressed = true;
            else if (k == (int)RlKey.F3) f3Pressed = true;
            else if (k == (int)RlKey.Enter || k == (int)RlKey.KpEnter) enterPressed = true;
            if ((uint)k < (uint)FromRaylib.Length && FromRaylib[k] != KeyCode.None) keyPresses[(int)FromRaylib[k]]++;
        }
        // the key state shows where each key ended; the queue shows the presses on the way there
        for (int i = 0; i < KeyMap.Length; i++)
        {
            int key = (int)KeyMap[i].ours;
            bool isDown = Raylib.IsKeyDown(KeyMap[i].theirs), was = keySampled[key];
            int presses = keyPresses[key];
            if (presses == 0) { if (isDown != was) keyQueue.Push(key, isDown); }
            else
            {
                for (int p = 0; p < presses; p++)
                {
                    if (was) keyQueue.Push(key, false);
                    keyQueue.Push(key, true);
                    was = true;
                }
                if (!isDown) keyQueue.Push(key, false);
            }
            keySampled[key] = isDown;
        }
        keyQueue.Apply(keyState);
        Array.Copy(keyState, into.keys, keyState.Length);
        into.keys[(int)KeyCode.F12] = f12Pressed;

        int h = Raylib.GetScreenHeight();
        System.Numerics.Vector2 mp = Raylib.GetMousePosition();
        System.Numerics.Vector2 md = Raylib.GetMouseDelta();
        var pos = new Vector2(mp.X, h - mp.Y);
        into.pointerPosition = pos;
        into.pointerDelta = new Vector2(md.X, -md.Y);
        raw ??= new RawPointerButtons();
        if (raw.Available)
        {
            // a press belongs to the game while the pointer is captured by the window, or over a window of ours
            // (raw events come from the device, wherever the pointer is: another program's window is not ours)
            if (raw.Pending)
            {
                acceptPresses = Raylib.IsCursorHidden() || raw.PointerOverOwnWindow();
                raw.Drain(onRawButton);
            }
        }
        else
        {
            SampleButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
            SampleButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            SampleButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        }
        buttonQueue.Apply(buttonState);
        into.buttons[0] = buttonState[0];
        into.buttons[1] = buttonState[1];
        into.buttons[2] = buttonState[2];
        into.keys[(int)KeyCode.Mouse0] = into.buttons[0];
        into.keys[(int)KeyCode.Mouse1] = into.buttons[1];
        into.keys[(int)KeyCode.Mouse2] = into.buttons[2];
        into.scroll = Raylib.GetMouseWheelMove();

        // the left button stands in for a finger
        into.touches.Clear();
        bool down = into.buttons[0];
        if (down && !touchDown)
        {
            touchDown = true; touchStart = pos; lastTouch = pos;
            into.touches.Add(new Touch { fingerId = 0, position = pos, phase = TouchPhase.Began, tapCount = 1 });
        }
        else if (down)
        {
            Vector2 d = pos - lastTouch;
            into.touches.Add(new Touch { fingerId = 0, position = pos, deltaPosition = d, phase = d.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary, tapCount = 1 });
            lastTouch = pos;
        }
        else if (touchDown)
        {
            touchDown = false;
            into.touches.Add(new Touch { fingerId = 0, position = pos, deltaPosition = pos - lastTouch, phase = TouchPhase.Ended, tapCount = 1 });
        }
        _ = touchStart;

        into.gamepadConnected = Raylib.IsGamepadAvailable(0);
        if (into.gamepadConnected)
        {
            into.gamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            into.gamepadAxes[(int)GamepadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            into.gamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            into.gamepadAxes[(int)GamepadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            into.gamepadAxes[(int)GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            into.gamepadAxes[(int)GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
            into.gamepadButtons[(int)GamepadButton.South] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceDown);
            into.gamepadButtons[(int)GamepadButton.East] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight);
            into.gamepadButtons[(int)GamepadButton.West] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceLeft);
            into.gamepadButtons[(int)GamepadButton.North] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceUp);
            into.gamepadButtons[(int)GamepadButton.LeftShoulder] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftTrigger1);
            into.gamepadButtons[(int)GamepadButton.RightShoulder] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightTrigger1);
            into.gamepadButtons[(int)GamepadButton.Back] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleLeft);
            into.gamepadButtons[(int)GamepadButton.Start] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleRight);
            into.gamepadButtons[(int)GamepadButton.LeftStick] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftThumb);
            into.gamepadButtons[(int)GamepadButton.RightStick] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightThumb);
            into.gamepadButtons[(int)GamepadButton.DpadUp] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceUp);
            into.gamepadButtons[(int)GamepadButton.DpadDown] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceDown);
            into.gamepadButtons[(int)GamepadButton.DpadLeft] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceLeft);
            into.gamepadButtons[(int)GamepadButton.DpadRight] = Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.LeftFaceRight);
        }
        else
        {
            Array.Clear(into.gamepadAxes);
            Array.Clear(into.gamepadButtons);
        }

        into.focused = Raylib.IsWindowFocused();
        into.screenWidth = Raylib.GetScreenWidth();
        into.screenHeight = h;
    }

    void SampleButton(int b, bool down)
    {
        if (down != buttonSampled[b]) buttonQueue.Push(b, down);
        buttonSampled[b] = down;
    }

    /// <summary>A raw press counts only while the pointer is the game's; a release always counts, so no button sticks.</summary>
    void OnRawButton(int button, bool down)
    {
        if (down && !acceptPresses) return;
        buttonQueue.Push(button, down);
    }

    public void Dispose()
    {
        raw?.Dispose();
        raw = null;
    }

    /// <summary>
    /// Keeps raylib's own F12 handling (a screenshot into the start-up folder, Ctrl+F12 screen recording) from
    /// ever seeing a press: the key is held down in raylib's key state before each poll, so a real press is no
    /// change to it. The press still reaches us through the pressed-key queue.
    /// </summary>
    public static void ShieldF12()
    {
        var e = new AutomationEvent { Type = 2 }; // input: key down
        unsafe { e.Params[0] = (int)RlKey.F12; }
        Raylib.PlayAutomationEvent(e);
    }
}
