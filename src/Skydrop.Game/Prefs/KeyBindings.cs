using System.Globalization;

namespace Skydrop.Game.Prefs;

/// <summary>What the player does in a level, each with a key, a mouse button and a pad button of its own.</summary>
public enum GameAction
{
    MoveForward, MoveBack, MoveLeft, MoveRight, Jump, Sprint, Walk, Rope, Laser, Kick, Power1, Power2, Power3, Power4, Power5, Board, FlyDown, Pause, FreePointer,
}

/// <summary>
/// The player's bindings, kept in the store beside the other settings: "Bind.{Action}.Key" (a key code),
/// "Bind.{Action}.Mouse" (0 left, 1 right, 2 middle, -1 none) and "Bind.{Action}.Pad" (a pad button, -1 none).
/// An action with nothing stored has its default. Two actions may share an input; <see cref="Conflicts"/> names
/// them and the Controls page shows them.
/// </summary>
public static class KeyBindings
{
    public const int None = -1;

    public readonly record struct Default(GameAction action, string label, KeyCode key, int mouse, int pad);

    /// <summary>The actions in the order the Controls page lists them, with their defaults.</summary>
    public static readonly Default[] Defaults =
    {
        new(GameAction.MoveForward, "Move forward", KeyCode.W, None, None),
        new(GameAction.MoveBack, "Move back", KeyCode.S, None, None),
        new(GameAction.MoveLeft, "Move left", KeyCode.A, None, None),
        new(GameAction.MoveRight, "Move right", KeyCode.D, None, None),
        new(GameAction.Jump, "Jump", KeyCode.Space, None, (int)GamepadButton.South),
        new(GameAction.Sprint, "Sprint", KeyCode.LeftShift, None, (int)GamepadButton.RightShoulder),
        new(GameAction.Walk, "Walk slowly", KeyCode.LeftControl, None, None),
        new(GameAction.Rope, "Rope", KeyCode.E, None, (int)GamepadButton.North),
        new(GameAction.Laser, "Laser", KeyCode.Q, 1, (int)GamepadButton.LeftShoulder),
        new(GameAction.Kick, "Kick", KeyCode.F, 0, (int)GamepadButton.West),
        new(GameAction.Power1, "Power 1", KeyCode.Alpha1, None, (int)GamepadButton.DpadUp),
        new(GameAction.Power2, "Power 2", KeyCode.Alpha2, None, (int)GamepadButton.DpadRight),
        new(GameAction.Power3, "Power 3", KeyCode.Alpha3, None, (int)GamepadButton.DpadDown),
        new(GameAction.Power4, "Power 4", KeyCode.Alpha4, None, (int)GamepadButton.DpadLeft),
        new(GameAction.Power5, "Power 5", KeyCode.Alpha5, None, None),
        new(GameAction.Board, "Get in / out, hook (hold)", KeyCode.G, None, (int)GamepadButton.Back),
        new(GameAction.FlyDown, "Helicopter down (Jump lifts)", KeyCode.C, None, None),
        new(GameAction.Pause, "Pause", KeyCode.Escape, None, (int)GamepadButton.Start),
        new(GameAction.FreePointer, "Free the pointer (hold)", KeyCode.LeftAlt, None, None),
    };

    static Default Of(GameAction a) => Defaults[(int)a];

    static readonly string[] StoreKeys = BuildStoreKeys();

    static string[] BuildStoreKeys()
    {
        string[] parts = { "Key", "Mouse", "Pad" };
        var keys = new string[Defaults.Length * 3];
        foreach (Default d in Defaults)
            for (int i = 0; i < 3; i++) keys[(int)d.action * 3 + i] = "Bind." + d.action.ToString() + "." + parts[i];
        return keys;
    }

    static string StoreKey(GameAction a, string part) => StoreKeys[(int)a * 3 + (part == "Key" ? 0 : part == "Mouse" ? 1 : 2)];

    public static KeyCode Key(GameAction a)
    {
        int k = PlayerPrefs.GetInt(StoreKey(a, "Key"), (int)Of(a).key);
        return k > 0 && k < (int)KeyCode.Max && Enum.IsDefined((KeyCode)k) ? (KeyCode)k : Of(a).key;
    }

    public static int Mouse(GameAction a)
    {
        int m = PlayerPrefs.GetInt(StoreKey(a, "Mouse"), Of(a).mouse);
        return m is >= 0 and <= 2 ? m : None;
    }

    public static int Pad(GameAction a)
    {
        int p = PlayerPrefs.GetInt(StoreKey(a, "Pad"), Of(a).pad);
        return p >= 0 && p <= (int)GamepadButton.DpadRight ? p : None;
    }

    public static bool IsDefaultKey(GameAction a) => Key(a) == Of(a).key;

    public static void SetKey(GameAction a, KeyCode k) { PlayerPrefs.SetInt(StoreKey(a, "Key"), (int)k); Changed(); }
    public static void SetMouse(GameAction a, int button) { PlayerPrefs.SetInt(StoreKey(a, "Mouse"), button is >= 0 and <= 2 ? button : None); Changed(); }
    public static void SetPad(GameAction a, int button) { PlayerPrefs.SetInt(StoreKey(a, "Pad"), button); Changed(); }

    /// <summary>Every action back to its default (the stored choices are removed).</summary>
    public static void ResetToDefaults()
    {
        foreach (Default d in Defaults)
        {
            PlayerPrefs.DeleteKey(StoreKey(d.action, "Key"));
            PlayerPrefs.DeleteKey(StoreKey(d.action, "Mouse"));
            PlayerPrefs.DeleteKey(StoreKey(d.action, "Pad"));
        }
        Changed();
    }

    /// <summary>Counts every change, so those who cache bindings know to read them again.</summary>
    public static int Version => Runtime.CurrentServices.GetOrCreate<Counter>().n;
    sealed class Counter { public int n; }
    static void Changed() => Runtime.CurrentServices.GetOrCreate<Counter>().n++;

    /// <summary>The other actions that use the same key, mouse button or pad button as <paramref name="a"/>.</summary>
    public static List<GameAction> Conflicts(GameAction a)
    {
        var list = new List<GameAction>();
        KeyCode k = Key(a); int m = Mouse(a), p = Pad(a);
        foreach (Default d in Defaults)
        {
            if (d.action == a) continue;
            if (Key(d.action) == k || m != None && Mouse(d.action) == m || p != None && Pad(d.action) == p) list.Add(d.action);
        }
        return list;
    }

    public static string Label(GameAction a) => Of(a).label;

    /// <summary>A key's name as a player reads it: "SPACE", "SHIFT", "E", "1", "ESC".</summary>
    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "—",
        KeyCode.Space => "SPACE",
        KeyCode.LeftShift => "SHIFT",
        KeyCode.RightShift => "R SHIFT",
        KeyCode.LeftControl => "CTRL",
        KeyCode.RightControl => "R CTRL",
        KeyCode.LeftAlt => "ALT",
        KeyCode.RightAlt => "R ALT",
        KeyCode.Escape => "ESC",
        KeyCode.Return => "ENTER",
        KeyCode.KeypadEnter => "PAD ENTER",
        KeyCode.Backspace => "BACKSPACE",
        KeyCode.Tab => "TAB",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "PAD " + ((int)(k - KeyCode.Keypad0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (k - KeyCode.A))).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    public static string MouseName(int b) => b switch { 0 => "LEFT CLICK", 1 => "RIGHT CLICK", 2 => "MIDDLE CLICK", _ => "—" };

    public static string PadName(int p) => p < 0 ? "—" : (GamepadButton)p switch
    {
        GamepadButton.South => "A / CROSS",
        GamepadButton.East => "B / CIRCLE",
        GamepadButton.West => "X / SQUARE",
        GamepadButton.North => "Y / TRIANGLE",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "BACK",
        GamepadButton.Start => "START",
        GamepadButton.LeftStick => "L STICK",
        GamepadButton.RightStick => "R STICK",
        GamepadButton.DpadUp => "D-PAD UP",
        GamepadButton.DpadDown => "D-PAD DOWN",
        GamepadButton.DpadLeft => "D-PAD LEFT",
        GamepadButton.DpadRight => "D-PAD RIGHT",
        _ => "—",
    };

    /// <summary>Keys a player may bind (the ones the window reports; F11 and F12 stay the window's own).</summary>
    public static readonly KeyCode[] Bindable = BuildBindable();

    static KeyCode[] BuildBindable()
    {
        var list = new List<KeyCode>();
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && k != KeyCode.Max && k < KeyCode.Mouse0 && k != KeyCode.F11 && k != KeyCode.F12 && k != KeyCode.F3) list.Add(k);
        return list.ToArray();
    }

    /// <summary>Whether the action is held now through any of its inputs (the mouse only when <paramref name="mouse"/>).</summary>
    public static bool Held(GameAction a, bool mouse)
    {
        if (Input.GetKey(Key(a))) return true;
        int m = Mouse(a);
        if (mouse && m != None && Input.GetMouseButton(m)) return true;
        int p = Pad(a);
        return p != None && Input.GetGamepadButton((GamepadButton)p);
    }
}
