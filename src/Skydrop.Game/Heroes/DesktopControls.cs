using Skydrop.Game.Cameras;
using Skydrop.Game.Menu;
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Keyboard, mouse and gamepad on the gameplay HUD. Every key presses the on-screen button it stands for, so a
/// key does exactly what a click does: Space the jump button (in the spaceship the jump-from-spaceship button),
/// Shift sprint, E rope, Q or the right mouse button laser, F or the left mouse button kick, 1–4 the powers,
/// Esc pause and resume. In pointer mode the mouse is captured for looking while playing; holding Alt frees it
/// to click the HUD, and it is free whenever a panel (pause, win, fail, refill, loading) is up.
/// </summary>
public class DesktopControls : Behaviour
{
    /// <summary>Keys held for the cursor to be freed while playing.</summary>
    public KeyCode freeCursorKey = KeyCode.LeftAlt;
    public KeyCode freeCursorKeyAlt = KeyCode.RightAlt;

    sealed class Binding
    {
        public readonly KeyCode key;
        public readonly KeyCode altKey;
        public readonly int mouseButton;
        public readonly GamepadButton? pad;
        public readonly Func<UiObjectsContainer, GameObject?> button;
        public GameObject? pressed;

        public Binding(KeyCode key, KeyCode altKey, int mouseButton, GamepadButton? pad, Func<UiObjectsContainer, GameObject?> button)
        {
            this.key = key; this.altKey = altKey; this.mouseButton = mouseButton; this.pad = pad; this.button = button;
        }

        public bool Held(bool mouseCaptured) =>
            Input.GetKey(key) || altKey != KeyCode.None && Input.GetKey(altKey)
            || mouseCaptured && mouseButton >= 0 && Input.GetMouseButton(mouseButton)
            || pad.HasValue && Input.GetGamepadButton(pad.Value);
    }

    [NotCloned] Binding[] bindings = Array.Empty<Binding>();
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
            new Binding(KeyCode.Space, KeyCode.None, -1, GamepadButton.South,
                ui => ui.spaceshipJump.activeInHierarchy ? ui.spaceshipJump : ui.jump),
            new Binding(KeyCode.LeftShift, KeyCode.RightShift, -1, GamepadButton.RightShoulder, ui => ui.sprint),
            new Binding(KeyCode.E, KeyCode.None, -1, GamepadButton.North, ui => ui.playerWeb),
            new Binding(KeyCode.Q, KeyCode.None, 1, GamepadButton.LeftShoulder, ui => ui.laserFire),
            new Binding(KeyCode.F, KeyCode.None, 0, GamepadButton.West, ui => ui.kick),
            new Binding(KeyCode.Alpha1, KeyCode.Keypad1, -1, GamepadButton.DpadUp, ui => ui.power_1),
            new Binding(KeyCode.Alpha2, KeyCode.Keypad2, -1, GamepadButton.DpadRight, ui => ui.power_2),
            new Binding(KeyCode.Alpha3, KeyCode.Keypad3, -1, GamepadButton.DpadDown, ui => ui.power_3),
            new Binding(KeyCode.Alpha4, KeyCode.Keypad4, -1, GamepadButton.DpadLeft, ui => ui.power_4),
        };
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

        bool pauseDown = Input.GetKey(KeyCode.Escape) || Input.GetGamepadButton(GamepadButton.Start);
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

        bool wantCapture = pointerMode && playing && !Input.GetKey(freeCursorKey) && !Input.GetKey(freeCursorKeyAlt) && Input.hasFocus;
        SetCaptured(wantCapture);
    }

    static bool IsPlaying(UiObjectsContainer ui)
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
