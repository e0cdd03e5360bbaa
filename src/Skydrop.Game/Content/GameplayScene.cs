using Skydrop.Game.Content.Effects;
using Skydrop.Game.Content.Hud;
using Skydrop.Game.Content.Templates;
using Skydrop.Game.Driving;
using Skydrop.Game.Frontend;
using Skydrop.Game.Run.Hud;

namespace Skydrop.Game.Content;

/// <summary>
/// Builds the gameplay scene "GamePlay": the registries, the environments, the traffic manager, the three
/// cameras, the drop ship with its route end, reset points, sky, the HUD, and last the gameplay controller,
/// which spawns the selected level when the scene goes live.
/// </summary>
public static class GameplayScene
{
    public const string Name = "GamePlay";

    /// <summary>Where the drop ship starts in the city, and how far along +Z its route ends.</summary>
    public static readonly Vector3 ShipStart = new(0f, 110f, -260f);
    public const float RouteLength = 480f;
    public static readonly Vector3 ShipStartBossMode = new(0f, 55f, -50f);
    public static readonly Vector3 ShipStartZombieMode = new(0f, 70f, -110f);

    /// <summary>The pieces of one built scene, for tests and tools.</summary>
    public sealed class Parts
    {
        public GameObject manager = null!;
        public GameplayHud.Result hud = null!;
        public GameObject spaceship = null!;
        public GameObject routeEnd = null!;
        public GameController controller = null!;
    }

    /// <summary>The parts of the scene built last, while it is being loaded.</summary>
    public static Parts? Last { get; private set; }

    public static void Register() => SceneManager.Register(Name, Build);

    static IEnumerable<float> Build(Scene scene)
    {
        var parts = new Parts();
        PrefabsContainer assets = AssetTable.Shared;

        // registries first: everything below reaches them as it wakes
        var manager = new GameObject("Game Manager");
        parts.manager = manager;
        manager.AddComponent<GameStateHandler>();
        GameObjectsContainer objects = manager.AddComponent<GameObjectsContainer>();
        UiObjectsContainer ui = manager.AddComponent<UiObjectsContainer>();
        GameControl driving = manager.AddComponent<GameControl>();
        objects.prefabsContainer = assets;
        new GameObject("Data Container").AddComponent<DataContainerNorvik>();

        BuildLightAndSky(objects);
        yield return 0.1f;

        BuildEnvironments(objects);
        yield return 0.45f;

        BuildTraffic(objects);
        yield return 0.55f;

        BuildCameras(objects);
        BuildSpaceship(objects, parts);
        yield return 0.7f;

        var hudObject = new GameObject("Vehicle HUD");
        GameUI hud = hudObject.AddComponent<GameUI>();
        parts.hud = GameplayHud.Build(ui, hud, driving, objects);
        driving.child.Add(ui.pauseButton);
        yield return 0.9f;

        // last: its set-up spawns the level, which needs everything above
        var controllerObject = new GameObject("Game Controller");
        parts.controller = controllerObject.AddComponent<GameController>();
        Last = parts;
        yield return 1f;
    }

    static void BuildLightAndSky(GameObjectsContainer objects)
    {
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);
        Light l = sun.AddComponent<Light>();
        l.type = LightType.Directional;
        l.intensity = 1.15f;
        l.color = new Color(1f, 0.95f, 0.86f);
        RenderSettings.sun = l;
        RenderSettings.ambientLight = new Color(0.46f, 0.5f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.68f, 0.78f, 0.9f);
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 180f;
        RenderSettings.fogEndDistance = 650f;
        objects.dayLight = Skybox.CreateDay();
        objects.nightLight = Skybox.CreateNight();
        RenderSettings.skybox = objects.dayLight;
    }

    /// <summary>Seed of the city every run plays in.</summary>
    public const int CitySeed = 1234;

    /// <summary>
    /// The three environments, all standing at the origin. Only the selected mode's is shown during a run, so
    /// only that one is generated in full; the other two stay empty stand-ins (the scene is loaded afresh for
    /// every level, so a mode never changes within one scene).
    /// </summary>
    static void BuildEnvironments(GameObjectsContainer objects)
    {
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        GameObject Empty(string name) => new(name);

        Transform? cityReset = null, bossReset = null;
        if (mode is 0 or 1)
        {
            City city = CityGenerator.Build(CitySeed);
            objects.ZarnEnv = city.root;
            cityReset = city.resetPoint;
        }
        else objects.ZarnEnv = Empty("ZarnEnv");
        if (mode == 3)
        {
            Arena zombies = ArenaBuilder.BuildZombieEnv();
            objects.zombieModeEnv = zombies.root;
            cityReset = zombies.resetPoint;
        }
        else objects.zombieModeEnv = Empty("zombieModeEnv");
        if (mode is not (0 or 1 or 3))
        {
            Arena boss = ArenaBuilder.BuildBossEnv();
            objects.BossEnv = boss.root;
            bossReset = boss.resetPoint;
        }
        else objects.BossEnv = Empty("BossEnv");
        objects.ZarnEnv.SetActive(false);
        objects.BossEnv.SetActive(false);
        objects.zombieModeEnv.SetActive(false);

        // The drop's reset points: over the shown environment (the zombie district resets like the city).
        if (cityReset == null)
        {
            var resetCity = new GameObject("Player Reset Zarn");
            resetCity.transform.position = new Vector3(0f, 60f, 0f);
            cityReset = resetCity.transform;
        }
        if (bossReset == null)
        {
            var resetBoss = new GameObject("Player Reset Boss Mode");
            resetBoss.transform.position = new Vector3(0f, 40f, 0f);
            bossReset = resetBoss.transform;
        }
        objects.playerResetPositionZarn = cityReset;
        objects.playerResetPositionBossMode = bossReset;
    }

    static readonly string[] PedestrianEntries = { "Prisoner A", "Prisoner B", "Jacket Man A", "Jacket Man B", "Rock Star A", "Rock Star B", "Police Gunman", "Zombie" };
    static readonly string[] VehicleEntries = { "Motorbike Sport", "Motorbike Cruiser", "Motorbike Scooter", "Car Sedan", "Car Taxi", "Bus", "Van" };

    /// <summary>The traffic manager and its entries; the first child of each entry is its HUD marker.</summary>
    static void BuildTraffic(GameObjectsContainer objects)
    {
        var manager = new GameObject("AINavigation");
        AIContoller traffic = manager.AddComponent<AIContoller>();
        var shelf = new GameObject("Traffic Entries");
        shelf.transform.SetParent(manager.transform, false);
        // the entries are patterns the traffic copies, never live in the world themselves
        shelf.SetActive(false);
        foreach (string n in PedestrianEntries) traffic.pedestrianTemplates.Add(Entry(shelf.transform, n, HudMarkerKind.Target));
        foreach (string n in VehicleEntries) traffic.vehicleTemplates.Add(Entry(shelf.transform, n, HudMarkerKind.Vehicle));
        objects.AINavigation = manager;
    }

    static GameObject Entry(Transform parent, string name, HudMarkerKind kind)
    {
        var entry = new GameObject(name);
        entry.transform.SetParent(parent, false);
        var marker = new GameObject("HUD Marker");
        marker.transform.SetParent(entry.transform, false);
        marker.AddComponent<HudMarker>().kind = kind;
        marker.SetActive(false);
        return entry;
    }

    static void BuildCameras(GameObjectsContainer objects)
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.transform.position = ShipStart + new Vector3(0f, -40f, -30f);
        main.transform.rotation = Quaternion.Euler(20f, 0f, 0f);
        Camera cam = main.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 900f;
        CreateAI spawner = main.AddComponent<CreateAI>();
        spawner.enabled = false;
        objects.mainCamera = cam;

        var follow = new GameObject("Helicopter Camera");
        Camera heliCam = follow.AddComponent<Camera>();
        heliCam.farClipPlane = 900f;
        follow.SetActive(false);
        objects.followCamera = follow;

        var laserSound = new GameObject("Laser Sound");
        laserSound.SetActive(false);
        objects.laserSoundObject = laserSound;
    }

    static void BuildSpaceship(GameObjectsContainer objects, Parts parts)
    {
        var ship = new GameObject("Spaceship");
        ship.transform.position = ShipStart;
        parts.spaceship = ship;
        objects.spaceship = ship;

        // first child: where the player rides
        var seat = new GameObject("Player Start Point");
        seat.transform.SetParent(ship.transform, false);
        seat.transform.localPosition = new Vector3(0f, -1.2f, 1f);

        MeshRenderer hull = SpaceshipModel.Build(ship.transform);

        var left = new GameObject("Left Fire Position");
        left.transform.SetParent(ship.transform, false);
        left.transform.localPosition = new Vector3(-2.1f, -0.4f, -5.8f);
        left.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        var right = new GameObject("Right Fire Position");
        right.transform.SetParent(ship.transform, false);
        right.transform.localPosition = new Vector3(2.1f, -0.4f, -5.8f);
        right.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);

        // the spaceship camera rides behind and above the ship
        var camObject = new GameObject("Spaceship Camera");
        camObject.transform.SetParent(ship.transform, false);
        camObject.transform.localPosition = new Vector3(0f, 7f, -24f);
        camObject.transform.localRotation = Quaternion.Euler(14f, 0f, 0f);
        Camera shipCam = camObject.AddComponent<Camera>();
        shipCam.farClipPlane = 900f;
        camObject.SetActive(false);
        objects.spaceshipCamera = shipCam;

        Rigidbody body = ship.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 1f;
        body.drag = 0.6f;
        body.freezeRotation = true;
        BoxCollider volume = ship.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(14f, 4f, 14f);

        var bossStart = new GameObject("Ship Start Boss Mode");
        bossStart.transform.position = ShipStartBossMode;
        var zombieStart = new GameObject("Ship Start Zombie Mode");
        zombieStart.transform.position = ShipStartZombieMode;

        SpaceShip s = ship.AddComponent<SpaceShip>();
        s.skin = hull;
        s.spaceshipCamera = shipCam;
        s.LeftFirePosition = left.transform;
        s.RightFirePosition = right.transform;
        s.startPositionForBossMode = bossStart.transform;
        s.startPositionForZombieMode = zombieStart.transform;

        var end = new GameObject("Route End") { tag = "FinishSpaceship" };
        end.transform.position = ShipStart + new Vector3(0f, 0f, RouteLength);
        BoxCollider endVolume = end.AddComponent<BoxCollider>();
        endVolume.isTrigger = true;
        endVolume.size = new Vector3(600f, 300f, 6f);
        parts.routeEnd = end;
    }
}
