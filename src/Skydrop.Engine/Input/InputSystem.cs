/*
 * Turns what an input source reports into the per-frame state that game code queries by key,
 * button or axis name. InputSystem keeps two snapshots, and BeginFrame must run once per frame
 * before anything reads input: it copies the current snapshot to the previous one, polls the
 * source, then advances the two smoothed movement axes. The static Input class reads the current
 * runtime's InputSystem, and finds presses and releases by comparing the two snapshots.
 * VirtualInput stands apart from this flow: its named axes hold whatever value was last set, and
 * neither polling nor smoothing touches them.
 */
using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

/// <summary>The input of the current frame, read from the runtime's source at the start of each frame.</summary>
public sealed class InputSystem
{
    IInputSource? source;
    readonly InputSnapshot now = new();
    readonly InputSnapshot before = new();
    readonly Dictionary<string, AxisState> axes = new(StringComparer.Ordinal);

    /// <summary>
    /// A class rather than a bare float, so UpdateAxis can change the value in place without a
    /// second dictionary write.
    /// </summary>
    sealed class AxisState { public float value; }

    /// <summary>Sensitivity and return speed of the keyboard axes, per second.</summary>
    public float axisSensitivity = 3f, axisGravity = 3f;
    /// <summary>Pointer delta to "Mouse X"/"Mouse Y" units.</summary>
    public float mouseSensitivity = 0.1f;
    /// <summary>Right-stick degrees-per-frame-ish units added to the look axes.</summary>
    public float stickLookScale = 1.5f;
    /// <summary>
    /// Compared with each stick axis's absolute value, for movement and look alike. Values at or
    /// above it pass through without rescaling, so the output jumps from 0 straight to 0.2 at the
    /// edge.
    /// </summary>
    public float stickDeadZone = 0.2f;
    /// <summary>The keys of the "Horizontal" and "Vertical" axes besides the arrow keys (the player may rebind them).</summary>
    public KeyCode rightKey = KeyCode.D, leftKey = KeyCode.A, forwardKey = KeyCode.W, backKey = KeyCode.S;

    /// <summary>
    /// A new source is first read at the next BeginFrame; until then queries still answer from the
    /// last snapshot.
    /// </summary>
    public IInputSource? Source { get => source; set => source = value; }

    internal InputSnapshot Now => now;
    internal InputSnapshot Before => before;

    internal void BeginFrame(float realDelta)
    {
        // Must come before the poll, which overwrites the current snapshot; copied afterwards,
        // both would be equal and no press or release would ever be seen. With no source, keys and
        // buttons keep their last state and only pointer movement is zeroed.
        now.CopyTo(before);
        if (source != null) source.Poll(now, realDelta);
        else now.pointerDelta = Vector2.zero;
        UpdateAxis("Horizontal", Raw("Horizontal"), realDelta);
        UpdateAxis("Vertical", Raw("Vertical"), realDelta);
    }

    /// <summary>
    /// Ramps a key-driven axis toward its raw target. With the default speed of 3 and frames of 0.1
    /// s, a held key gives 0.3, 0.6, 0.9, then 1. Reversing from 0.6 restarts at zero, so that same
    /// frame already yields -0.3.
    /// </summary>
    void UpdateAxis(string name, float target, float dt)
    {
        if (!axes.TryGetValue(name, out AxisState? a)) axes[name] = a = new AxisState();
        float v = a.value;
        // snap back to zero when the direction reverses, then move toward the target
        if (target != 0f && MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f;
        float speed = target == 0f ? axisGravity : axisSensitivity;
        v = Mathf.MoveTowards(v, target, speed * dt);
        float stick = StickFor(name);
        // A stick stronger than the ramp takes over at once, so analog movement has no lag. Its
        // value is stored, so after the stick is let go the axis falls from there at axisGravity.
        a.value = MathF.Abs(stick) > MathF.Abs(v) ? stick : v;
    }

    float StickFor(string name)
    {
        if (!now.gamepadConnected) return 0f;
        float s = name == "Horizontal" ? now.gamepadAxes[(int)GamepadAxis.LeftX] : name == "Vertical" ? now.gamepadAxes[(int)GamepadAxis.LeftY] : 0f;
        return MathF.Abs(s) < stickDeadZone ? 0f : s;
    }

    float Key(KeyCode k) => now.keys[(int)k] ? 1f : 0f;

    internal float Raw(string name)
    {
        switch (name)
        {
            case "Horizontal":
                {
                    // Each side is clamped, so D and the right arrow together still count as 1.
                    // Opposite directions cancel to 0, which lets the stick decide below.
                    float k = Mathf.Clamp(Key(rightKey) + Key(KeyCode.RightArrow), 0, 1) - Mathf.Clamp(Key(leftKey) + Key(KeyCode.LeftArrow), 0, 1);
                    float s = StickFor(name);
                    return k != 0 ? k : s;
                }
            case "Vertical":
                {
                    float k = Mathf.Clamp(Key(forwardKey) + Key(KeyCode.UpArrow), 0, 1) - Mathf.Clamp(Key(backKey) + Key(KeyCode.DownArrow), 0, 1);
                    float s = StickFor(name);
                    return k != 0 ? k : s;
                }
            // Mouse and stick add up: 10 pixels and a stick at 0.5 give 1 + 0.75 = 1.75 with the
            // defaults. Neither part is multiplied by frame time.
            case "Mouse X": return now.pointerDelta.x * mouseSensitivity + Look(GamepadAxis.RightX);
            case "Mouse Y": return now.pointerDelta.y * mouseSensitivity + Look(GamepadAxis.RightY);
            case "Mouse ScrollWheel": return now.scroll;
            default: throw new ArgumentException($"Input axis '{name}' is not set up (known: Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel)");
        }
    }

    float Look(GamepadAxis a)
    {
        if (!now.gamepadConnected) return 0f;
        float v = now.gamepadAxes[(int)a];
        return MathF.Abs(v) < stickDeadZone ? 0f : v * stickLookScale;
    }

    internal float Smoothed(string name)
    {
        // Only the two movement axes are smoothed. Before the first BeginFrame they have no entry
        // and fall through to Raw, which also throws for unknown names.
        if ((name == "Horizontal" || name == "Vertical") && axes.TryGetValue(name, out AxisState? a)) return a.value;
        return Raw(name);
    }
}

/// <summary>The current frame's keys, pointer, touches and axes.</summary>
public static class Input
{
    static InputSystem Sys => Runtime.Require().Input;

    public static bool GetKey(KeyCode k) => Sys.Now.keys[(int)k];
    public static bool GetKeyDown(KeyCode k) => Sys.Now.keys[(int)k] && !Sys.Before.keys[(int)k];
    public static bool GetKeyUp(KeyCode k) => !Sys.Now.keys[(int)k] && Sys.Before.keys[(int)k];
    public static bool anyKey
    {
        // Counts the left and right mouse buttons besides the keys, but not the middle one,
        // touches or the gamepad.
        get { var k = Sys.Now.keys; for (int i = 0; i < k.Length; i++) if (k[i]) return true; return Sys.Now.buttons[0] || Sys.Now.buttons[1]; }
    }
    public static bool anyKeyDown
    {
        get
        {
            var n = Sys.Now.keys; var b = Sys.Before.keys;
            for (int i = 0; i < n.Length; i++) if (n[i] && !b[i]) return true;
            return GetMouseButtonDown(0) || GetMouseButtonDown(1);
        }
    }

    public static bool GetMouseButton(int b) => Sys.Now.buttons[b];
    public static bool GetMouseButtonDown(int b) => Sys.Now.buttons[b] && !Sys.Before.buttons[b];
    public static bool GetMouseButtonUp(int b) => !Sys.Now.buttons[b] && Sys.Before.buttons[b];
    /// <summary>Pointer in screen pixels, origin bottom-left, y up.</summary>
    public static Vector3 mousePosition => Sys.Now.pointerPosition;
    public static Vector2 mouseDelta => Sys.Now.pointerDelta;
    public static Vector2 mouseScrollDelta => new(0, Sys.Now.scroll);

    public static int touchCount => Sys.Now.touches.Count;
    public static Touch GetTouch(int index)
    {
        var t = Sys.Now.touches;
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)t.Count) throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for, {t.Count} touching");
        return t[index];
    }
    /// <summary>
    /// The snapshot's own list, not a copy; a reference kept past this frame shows later contents.
    /// </summary>
    public static IReadOnlyList<Touch> touches => Sys.Now.touches;

    public static float GetAxis(string name) => Sys.Smoothed(name);
    public static float GetAxisRaw(string name) => Sys.Raw(name);

    /// <summary>"Jump" (Space or the gamepad's south button), "Fire1" (left button or left Ctrl), "Submit", "Cancel".</summary>
    public static bool GetButton(string name) => Button(name, Sys.Now);
    /// <summary>
    /// Compares the combined state of all bindings, so pressing the gamepad's south button while
    /// Space is held gives no second "Jump" press.
    /// </summary>
    public static bool GetButtonDown(string name) => Button(name, Sys.Now) && !Button(name, Sys.Before);
    public static bool GetButtonUp(string name) => !Button(name, Sys.Now) && Button(name, Sys.Before);

    static bool Button(string name, InputSnapshot s) => name switch
    {
        "Jump" => s.keys[(int)KeyCode.Space] || s.gamepadConnected && s.gamepadButtons[(int)GamepadButton.South],
        "Fire1" => s.buttons[0] || s.keys[(int)KeyCode.LeftControl],
        "Fire2" => s.buttons[1] || s.keys[(int)KeyCode.LeftAlt],
        "Submit" => s.keys[(int)KeyCode.Return] || s.keys[(int)KeyCode.KeypadEnter],
        "Cancel" => s.keys[(int)KeyCode.Escape] || s.gamepadConnected && s.gamepadButtons[(int)GamepadButton.Start],
        _ => throw new ArgumentException($"Input button '{name}' is not set up (known: Jump, Fire1, Fire2, Submit, Cancel)"),
    };

    public static bool gamepadConnected => Sys.Now.gamepadConnected;
    /// <summary>
    /// The axis as the source reported it, with no dead zone applied, unlike GetAxis and
    /// GetAxisRaw.
    /// </summary>
    public static float GetGamepadAxis(GamepadAxis a) => Sys.Now.gamepadConnected ? Sys.Now.gamepadAxes[(int)a] : 0f;
    public static bool GetGamepadButton(GamepadButton b) => Sys.Now.gamepadConnected && Sys.Now.gamepadButtons[(int)b];
    public static bool GetGamepadButtonDown(GamepadButton b) => GetGamepadButton(b) && !Sys.Before.gamepadButtons[(int)b];

    public static bool hasFocus => Sys.Now.focused;
    internal static int ScreenWidth => Sys.Now.screenWidth;
    internal static int ScreenHeight => Sys.Now.screenHeight;
}

/// <summary>A named axis written by one component and read by others.</summary>
public sealed class VirtualAxis
{
    public string name { get; }
    float value;
    public VirtualAxis(string name) { this.name = name; }
    public float GetValue => value;
    public void Update(float v) => value = v;
    /// <summary>
    /// Removes by name, so it drops whichever axis is registered under that name. This object keeps
    /// its value but is no longer found through VirtualInput.
    /// </summary>
    public void Remove() => VirtualInput.UnRegisterVirtualAxis(name);
}

/// <summary>The registry of virtual axes, shared by name within a run (a new runtime starts with none).</summary>
public static class VirtualInput
{
    sealed class Registry { public readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal); }
    /// <summary>
    /// Looked up on each use from the current runtime's services, so axes never carry over through
    /// a static field.
    /// </summary>
    static Dictionary<string, VirtualAxis> Axes => Runtime.CurrentServices.GetOrCreate<Registry>().axes;

    public static bool AxisExists(string name) => Axes.ContainsKey(name);
    public static void RegisterVirtualAxis(VirtualAxis axis)
    {
        if (Axes.ContainsKey(axis.name)) throw new InvalidOperationException($"There is already a virtual axis named {axis.name} registered");
        Axes[axis.name] = axis;
    }
    public static void UnRegisterVirtualAxis(string name) => Axes.Remove(name);
    public static VirtualAxis? VirtualAxisReference(string name) => Axes.TryGetValue(name, out VirtualAxis? a) ? a : null;
    /// <summary>
    /// An unregistered name reads as 0, where Input.GetAxis throws for a name it does not know.
    /// </summary>
    public static float GetAxis(string name) => Axes.TryGetValue(name, out VirtualAxis? a) ? a.GetValue : 0f;
    /// <summary>
    /// Registers the axis on first use, so a writer need not call RegisterVirtualAxis; doing that
    /// afterwards with the same name throws.
    /// </summary>
    public static void SetAxis(string name, float value)
    {
        if (!Axes.TryGetValue(name, out VirtualAxis? a)) RegisterVirtualAxis(a = new VirtualAxis(name));
        a.Update(value);
    }
    /// <summary>Forgets every axis of the current run.</summary>
    public static void Clear() => Axes.Clear();
}
