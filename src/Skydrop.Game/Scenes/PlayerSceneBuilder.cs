using Skydrop.Game.Cameras;
using Skydrop.Game.Heroes;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;

namespace Skydrop.Game.Scenes;

/// <summary>
/// Puts the player's cameras and controls into the gameplay scene: the follow cameras on the three camera
/// objects, the main camera's ride on the drop ship, the minimap in the radar, the touch look pad behind the
/// buttons, and the keyboard, mouse and gamepad controls.
/// </summary>
public static class PlayerSceneBuilder
{
    /// <summary>Layers the follow cameras cannot see through: the city's solid geometry (a scene value).</summary>
    public const int CitySolidLayers = 1 << 0;
    /// <summary>Names of the look pad's axes here, so the movement stick keeps "Horizontal"/"Vertical".</summary>
    public const string LookAxisX = "LookHorizontal";
    public const string LookAxisY = "LookVertical";
    public const int MinimapSize = 256;
    /// <summary>Half the ground the minimap shows across, in metres.</summary>
    public const float MinimapHalfSize = 22.5f;

    /// <summary>What the builder made, for tests and tools.</summary>
    public sealed class Parts
    {
        public PlayerCamera playerCamera = null!;
        public LookAtSpaceShip lookAtSpaceShip = null!;
        public SpaceshipCamera spaceshipCamera = null!;
        public HelicopterCamera helicopterCamera = null!;
        public MiniMapCamera minimap = null!;
        public Camera minimapCamera = null!;
        public RawImage minimapImage = null!;
        public DragController lookPad = null!;
        public DesktopControls desktop = null!;
        public List<SpaceShip1> escorts = new();
    }

    /// <summary>Builds the player's parts; call after the cameras, the ship and the HUD exist.</summary>
    public static Parts Build(GameObjectsContainer objects, UiObjectsContainer ui, GameControl driving)
    {
        var parts = new Parts();
        driving.controlMode = DesktopSettings.ControlMode;
        // the system pointer shows over the game only for touch control; with the mouse it looks around
        bool pointerShown = driving.controlMode == DesktopSettings.TouchControl;
        float fov = DesktopSettings.FieldOfView;

        // main camera: held on the ship until the jump, then the player camera follows the hero
        Camera main = objects.mainCamera;
        main.fieldOfView = fov;
        Transform ship = objects.spaceship.transform;
        main.transform.position = ship.position + new Vector3(0f, 30f, -60f);
        main.transform.LookAt(ship);
        var speedLines = new GameObject("Speed Particles");
        speedLines.transform.SetParent(main.transform, false);
        speedLines.transform.localPosition = new Vector3(0f, 0f, 5f);
        speedLines.SetActive(false);
        PlayerCamera pc = main.gameObject.AddComponent<PlayerCamera>();
        pc.particleEffectPosition = speedLines.transform;
        pc.lineOfSightMask = CitySolidLayers;
        pc.targetOffset = new Vector3(0f, 2f, 0f);
        pc.visibleMouseCursor = pointerShown;
        pc.enabled = false;
        parts.playerCamera = pc;
        LookAtSpaceShip hold = main.gameObject.AddComponent<LookAtSpaceShip>();
        hold.spaceship = ship;
        hold.pc = pc;
        parts.lookAtSpaceShip = hold;

        // the spaceship camera orbits the ship
        Camera shipCamera = objects.spaceshipCamera;
        shipCamera.fieldOfView = fov;
        SpaceshipCamera sc = shipCamera.gameObject.AddComponent<SpaceshipCamera>();
        sc.target = ship;
        sc.cameraDistance = 24f;
        sc.targetOffset = new Vector3(0f, -1f, 0f);
        sc.distance = 24f;
        sc.visibleMouseCursor = pointerShown;
        parts.spaceshipCamera = sc;

        // the helicopter camera follows the helicopter being flown
        Camera? heliCamera = objects.followCamera.GetComponent<Camera>();
        if (heliCamera != null) heliCamera.fieldOfView = fov;
        HelicopterCamera hc = objects.followCamera.AddComponent<HelicopterCamera>();
        hc.cameraDistance = 14f;
        hc.targetOffset = new Vector3(0f, 3f, 0f);
        hc.lineOfSightMask = CitySolidLayers;
        hc.visibleMouseCursor = pointerShown;
        parts.helicopterCamera = hc;

        BuildEscorts(ship, parts);
        BuildMinimap(ui, parts);
        BuildLookPad(ui, parts);
        HideOutsideTouchMode(ui);

        HeroAbilities.BuildAim(main, FindDeep(ui.allControls.transform, "Crosshair")!.gameObject);

        var desktop = new GameObject("Desktop Controls");
        parts.desktop = desktop.AddComponent<DesktopControls>();
        return parts;
    }

    /// <summary>Two small scout craft beside the drop ship that peel away to the right as the run begins.</summary>
    static void BuildEscorts(Transform ship, Parts parts)
    {
        Vector3[] offsets = { new(14f, 3f, 4f), new(22f, -2f, -10f) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var drone = new GameObject("Escort " + (i + 1));
            drone.transform.position = ship.position + offsets[i];
            drone.transform.localScale = new Vector3(0.35f, 0.35f, 0.35f);
            SpaceshipModel.Build(drone.transform);
            Rigidbody body = drone.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 1f;
            body.drag = 0.45f;
            body.freezeRotation = true;
            SpaceShip1 push = drone.AddComponent<SpaceShip1>();
            push.speed = 10f;
            parts.escorts.Add(push);
        }
    }

    static void BuildMinimap(UiObjectsContainer ui, Parts parts)
    {
        var rig = new GameObject("MiniMap Rig");
        parts.minimap = rig.AddComponent<MiniMapCamera>();
        var camObject = new GameObject("MiniMap Camera");
        camObject.transform.SetParent(rig.transform, false);
        // the rig turns the view straight down with the hero's yaw; the camera itself is held 20 units over the
        // hero. It draws a flat map: orthographic, about 45 m across, and its near plane reaches far above it so
        // towers taller than the camera's height still show their roofs.
        camObject.transform.localPosition = new Vector3(0f, 0f, -20f);
        camObject.AddComponent<RelocateCamera>();
        Camera cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = MinimapHalfSize;
        cam.nearClipPlane = -180f;
        cam.farClipPlane = 240f;
        cam.depth = -10f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.24f);
        cam.targetTexture = new RenderTexture(MinimapSize, MinimapSize);
        // the map moves a pixel or two a frame: drawn every third frame it looks the same and costs a third
        // (the level frame 0.92 of every other frame, side by side)
        cam.redrawInterval = 3;
        parts.minimapCamera = cam;

        // shown inside the radar of the HUD's navigation kit, under its rings and the hero's arrow
        Transform? radar = FindDeep(ui.playerControlsPanel.transform, "Radar");
        Component parent = radar != null ? radar : ui.playerControlsPanel.transform;
        RawImage map = Ui.RawImage(parent, "MiniMap", Vector2.zero, new Vector2(164f, 164f), cam.targetTexture);
        map.raycastTarget = false;
        map.round = true; // the radar is round: no square corners outside its ring
        map.color = new Color(1f, 1f, 1f, 0.85f);
        map.transform.SetAsFirstSibling();
        if (radar != null && radar.GetComponent<Image>() is Image back) back.color = new Color(back.color.r, back.color.g, back.color.b, 0.55f);
        parts.minimapImage = map;
    }

    static void BuildLookPad(UiObjectsContainer ui, Parts parts)
    {
        Image pad = Ui.Panel(ui.allControls.GetComponent<RectTransform>()!, "Look Pad", new Color(0f, 0f, 0f, 0f));
        pad.raycastTarget = true;
        // behind every button of the touch controls
        pad.transform.SetAsFirstSibling();
        DragController drag = pad.gameObject.AddComponent<DragController>();
        drag.cameraAxisX = LookAxisX;
        drag.cameraAxisY = LookAxisY;
        Image marker = Ui.Image(pad, "Touch Pointer", Vector2.zero, new Vector2(90f, 90f), new Color(1f, 1f, 1f, 0.35f), Sprites.Ring);
        marker.raycastTarget = false;
        drag.touchPointer = marker.rectTransform;
        pad.gameObject.AddComponent<ControlModeOnly>().mode = DesktopSettings.TouchControl;

        // the pause panel's camera-sensitivity slider feeds the look pad, which stores the value
        PausePannelSettings? pause = ui.pausePanel.GetComponentInChildren<PausePannelSettings>(true);
        if (pause != null && pause.s != null)
        {
            drag.slider = pause.s;
            pause.s.onValueChanged.RemoveAllListeners();
            pause.s.onValueChanged.AddListener(_ => drag.SliderChangesValue());
        }
        parts.lookPad = drag;
    }

    static void HideOutsideTouchMode(UiObjectsContainer ui)
    {
        // the movement stick is the HUD's first stick under the touch controls
        Transform? stick = FindDeep(ui.allControls.transform, "Joystick");
        if (stick != null) stick.gameObject.AddComponent<ControlModeOnly>().mode = DesktopSettings.TouchControl;
    }

    static Transform? FindDeep(Transform root, string name) => root.name == name ? root : root.FindDeep(name);
}
