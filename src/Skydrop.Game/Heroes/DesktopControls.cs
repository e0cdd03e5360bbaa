using Skydrop.Game.Cameras;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Keyboard, mouse and gamepad on the gameplay HUD. Every key presses the on-screen button it stands for, so a
/// key does exactly what a click does: Space the jump button (in the spaceship the jump-from-spaceship button),
/// Shift sprint, E rope, Q or the right mouse button laser, F or the left mouse button kick, 1–5 the powers,
/// Esc pause and resume — as the player bound them on the Controls page (<see cref="KeyBindings"/>). In pointer mode the mouse is captured for looking while playing; holding Alt frees it
/// to click the HUD, and it is free whenever a panel (pause, win, fail, refill, loading) is up.
/// </summary>
public class DesktopControls : Behaviour
{
    /// <summary>Keys held for the cursor to be freed while playing.</summary>
    public KeyCode freeCursorKey = KeyCode.LeftAlt;
    public KeyCode freeCursorKeyAlt = KeyCode.RightAlt;

    sealed class Binding
    {
        public readonly GameAction action;
        /// <summary>A second key that works while the action keeps its default key (Right Shift, the keypad's digits).</summary>
        public readonly KeyCode defaultAltKey;
        public KeyCode key, altKey;
        public int mouseButton;
        public GamepadButton? pad;
        public readonly Func<UiObjectsContainer, GameObject?> button;
        public GameObject? pressed;

        public Binding(GameAction action, KeyCode altKey, Func<UiObjectsContainer, GameObject?> button)
        {
            this.action = action; defaultAltKey = altKey; this.button = button;
            Refresh();
        }

        /// <summary>Reads the player's bindings for the action.</summary>
        public void Refresh()
        {
            key = KeyBindings.Key(action);
            altKey = KeyBindings.IsDefaultKey(action) ? defaultAltKey : KeyCode.None;
            mouseButton = KeyBindings.Mouse(action);
            int p = KeyBindings.Pad(action);
            pad = p >= 0 ? (GamepadButton)p : null;
        }

        public bool Held(bool mouseCaptured) =>
            Input.GetKey(key) || altKey != KeyCode.None && Input.GetKey(altKey)
            || mouseCaptured && mouseButton >= 0 && Input.GetMouseButton(mouseButton)
            || pad.HasValue && Input.GetGamepadButton(pad.Value);
    }

    [NotCloned] Binding[] bindings = Array.Empty<Binding>();
    [NotCloned] Binding? pause;
    [NotCloned] int bindingsVersion = -1;

    /// <summary>Reads the player's bindings again (after a change on the Controls page).</summary>
    void RefreshBindings()
    {
        bindingsVersion = KeyBindings.Version;
        for (int i = 0; i < bindings.Length; i++) bindings[i].Refresh();
        pause?.Refresh();
        freeCursorKey = KeyBindings.Key(GameAction.FreePointer);
        freeCursorKeyAlt = KeyBindings.IsDefaultKey(GameAction.FreePointer) ? KeyCode.RightAlt : KeyCode.None;
        InputSystem axes = Runtime.Require().Input;
        axes.forwardKey = KeyBindings.Key(GameAction.MoveForward);
        axes.backKey = KeyBindings.Key(GameAction.MoveBack);
        axes.leftKey = KeyBindings.Key(GameAction.MoveLeft);
        axes.rightKey = KeyBindings.Key(GameAction.MoveRight);
        KeyHints.Show(bindings.Length == 0 ? null : UiObjectsContainer.Instance);
    }

    /// <summary>The key the HUD shows on the button of <paramref name="action"/>.</summary>
    public static string HintFor(GameAction action) => KeyBindings.KeyName(KeyBindings.Key(action));
    [NotCloned] readonly List<IPointerDownHandler> downHandlers = new();
    [NotCloned] readonly List<IPointerUpHandler> upHandlers = new();
    [NotCloned] bool pauseHeld;
    [NotCloned] bool captured;
    /// <summary>The pointer a key press stands in for (the left button).</summary>
    static PointerEventData KeyPointer => new();

    public override void Start()
    {
        bindings = new[]
        {
            new Binding(GameAction.Jump, KeyCode.None, ui => ui.spaceshipJump.activeInHierarchy ? ui.spaceshipJump : ui.jump),
            new Binding(GameAction.Sprint, KeyCode.RightShift, ui => ui.sprint),
            new Binding(GameAction.Rope, KeyCode.None, ui => ui.playerWeb),
            new Binding(GameAction.Laser, KeyCode.None, ui => ui.laserFire),
            new Binding(GameAction.Kick, KeyCode.None, ui => ui.kick),
            new Binding(GameAction.Power1, KeyCode.Keypad1, ui => ui.power_1),
            new Binding(GameAction.Power2, KeyCode.Keypad2, ui => ui.power_2),
            new Binding(GameAction.Power3, KeyCode.Keypad3, ui => ui.power_3),
            new Binding(GameAction.Power4, KeyCode.Keypad4, ui => ui.power_4),
            new Binding(GameAction.Power5, KeyCode.Keypad5, ui => ui.power_5),
        };
        pause = new Binding(GameAction.Pause, KeyCode.None, _ => null);
        RefreshBindings();
        if (GetComponent<PauseOnFocusLoss>() == null) gameObject.AddComponent<PauseOnFocusLoss>();
        ApplyFieldOfView();
        // start from a free pointer whatever the last scene left
        captured = true;
        SetCaptured(false);
    }

    /// <summary>Gives every gameplay camera the stored field of view.</summary>
    public static void ApplyFieldOfView()
    {
        float fov = DesktopSettings.FieldOfView;
        GameObjectsContainer? goc = GameObjectsContainer.Instance;
        if (goc == null) return;
        if (goc.mainCamera.IsAlive()) goc.mainCamera.fieldOfView = fov;
        if (goc.spaceshipCamera.IsAlive()) goc.spaceshipCamera.fieldOfView = fov;
        if (goc.followCamera.IsAlive() && goc.followCamera.GetComponent<Camera>() is Camera follow) follow.fieldOfView = fov;
    }

    public override void Update()
    {
        UiObjectsContainer ui = UiObjectsContainer.Instance;
        bool pointerMode = LookInput.ControlMode == LookInput.PointerMode;

        if (bindingsVersion != KeyBindings.Version) RefreshBindings();
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        if (hero.IsAlive() && hero.GetComponent<CharacterUserControl>() is CharacterUserControl walker) walker.walkKey = KeyBindings.Key(GameAction.Walk);
        bool pauseDown = pause != null && pause.Held(false);
        if (pauseDown && !pauseHeld) TogglePause(ui);
        pauseHeld = pauseDown;

        bool playing = IsPlaying(ui);
        for (int i = 0; i < bindings.Length; i++)
        {
            Binding b = bindings[i];
            bool held = playing && b.Held(captured);
            if (held && b.pressed == null)
            {
                GameObject? target = b.button(ui);
                if (target.IsAlive() && target!.activeInHierarchy)
                {
                    b.pressed = target;
                    PressDown(target);
                }
            }
            else if (!held && b.pressed != null)
            {
                GameObject was = b.pressed;
                b.pressed = null;
                if (was.IsAlive()) PressUp(was);
            }
        }

        bool wantCapture = pointerMode && playing && !Input.GetKey(freeCursorKey) && !(freeCursorKeyAlt != KeyCode.None && Input.GetKey(freeCursorKeyAlt)) && Input.hasFocus;
        SetCaptured(wantCapture);
    }

    /// <summary>A level is being played: no panel over it and the clock running.</summary>
    public static bool IsPlaying(UiObjectsContainer ui)
    {
        if (Time.timeScale < 0.5f) return false;
        return !Shown(ui.pausePanel) && !Shown(ui.levelWinPanel) && !Shown(ui.levelFailPanel)
            && !Shown(ui.watchAdsPanel) && !Shown(ui.loadingPanel);
    }

    static bool Shown(GameObject? panel) => panel.IsAlive() && panel!.activeInHierarchy;

    /// <summary>
    /// Escape and the pad's Start always open the pause panel while playing, whether or not the HUD shows its
    /// pause button (the car tutorial hides it), so the player can always leave a level.
    /// </summary>
    static void TogglePause(UiObjectsContainer ui)
    {
        GameController gc = GameController.Instance;
        if (Shown(ui.pausePanel)) gc.ResumeButtonPressed();
        else if (IsPlaying(ui)) gc.PauseButtonPressed();
    }

    void PressDown(GameObject target)
    {
        target.GetComponents(downHandlers);
        for (int i = 0; i < downHandlers.Count; i++) downHandlers[i].OnPointerDown(KeyPointer);
        target.GetComponent<Button>()?.OnSubmit();
    }

    void PressUp(GameObject target)
    {
        target.GetComponents(upHandlers);
        for (int i = 0; i < upHandlers.Count; i++) upHandlers[i].OnPointerUp(KeyPointer);
    }

    void SetCaptured(bool on)
    {
        if (on == captured) return;
        captured = on;
        Cursor.lockState = on ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !on;
    }

    public override void OnDisable() => SetCaptured(false);
    public override void OnDestroy()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }
}
