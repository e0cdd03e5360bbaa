using Skydrop.Game.Characters;
using Skydrop.Game.City;
using Skydrop.Game.Heroes;
using Skydrop.Game.Hud;
using Skydrop.Game.Menu;
using Skydrop.Game.Prefs;
using Skydrop.Game.Run;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Scenes;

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
    public static readonly Vector3 ShipStartBossMode = new(0f, 45f, -70f);
    public static readonly Vector3 ShipStartZombieMode = new(-26f, 60f, -90f);

    /// <summary>The pieces of one built scene, for tests and tools.</summary>
    public sealed class Parts
    {
        public GameObject manager = null!;
        public GameplayHud.Result hud = null!;
        public GameObject spaceship = null!;
        public GameObject routeEnd = null!;
        public GameController controller = null!;
        public PlayerSceneBuilder.Parts player = null!;
        public SideContentBuilder.Parts side = null!;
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

        BuildSky(objects);
        yield return 0.05f;

        foreach (float step in BuildEnvironments(objects, 0.05f, 0.6f)) yield return step;

        BuildTraffic(objects);
        yield return 0.55f;

        BuildCameras(objects);
        BuildSpaceship(objects, parts);
        yield return 0.7f;

        var hudObject = new GameObject("Vehicle HUD");
        GameUI hud = hudObject.AddComponent<GameUI>();
        parts.hud = GameplayHud.Build(ui, hud, driving, objects);
        driving.child.Add(ui.pauseButton);
        parts.player = PlayerSceneBuilder.Build(objects, ui, driving);
        DrivingSceneBuilder.Build(objects, hud, driving);
        parts.side = SideContentBuilder.Build(manager, objects, ui, parts.hud);
        yield return 0.9f;

        // last: its set-up spawns the level, which needs everything above
        var controllerObject = new GameObject("Game Controller");
        parts.controller = controllerObject.AddComponent<GameController>();
        Last = parts;
        yield return 1f;
    }

    /// <summary>The two sky materials; each environment brings its own sun, ambient light and fog.</summary>
    static void BuildSky(GameObjectsContainer objects)
    {
        objects.dayLight = Skybox.CreateDay();
        objects.nightLight = Skybox.CreateNight();
    }

    /// <summary>The city is the same every run: the levels' places are laid out on its streets.</summary>
    public const int CitySeed = 1;

    /// <summary>
    /// Builds the environment the stored mode plays in, and an empty stand-in for each of the other two, which
    /// this scene never shows; the build is the bulk of a level's loading time.
    /// </summary>
    static IEnumerable<float> BuildEnvironments(GameObjectsContainer objects, float from, float to)
    {
        int mode = PlayerPrefsHandler.SelectedEnvironment;
        var resetCity = new GameObject("Player Reset Zarn");
        resetCity.transform.position = new Vector3(0f, 60f, 0f);
        var resetBoss = new GameObject("Player Reset Boss Mode");
        resetBoss.transform.position = new Vector3(0f, 35f, -20f);
        objects.playerResetPositionZarn = resetCity.transform;
        objects.playerResetPositionBossMode = resetBoss.transform;

        // the city parks the vehicles' helicopters and piles their wrecks
        CityVehicles.Install();
        if (mode == 0 || mode == 1)
        {
            BuiltCity city = CityGenerator.Build(CitySeed);
            objects.ZarnEnv = city.root;
            resetCity.transform.position = city.resetPoint.position;
        }
        else objects.ZarnEnv = new GameObject("ZarnEnv");
        yield return Mathf.Lerp(from, to, 0.6f);

        if (mode == 3)
        {
            Arena zombie = ArenaBuilder.BuildZombieEnv();
            objects.zombieModeEnv = zombie.root;
            resetCity.transform.position = zombie.resetPoint.position;
        }
        else objects.zombieModeEnv = new GameObject("zombieModeEnv");
        if (mode != 0 && mode != 1 && mode != 3)
        {
            Arena boss = ArenaBuilder.BuildBossEnv();
            objects.BossEnv = boss.root;
            resetBoss.transform.position = boss.resetPoint.position;
        }
        else objects.BossEnv = new GameObject("BossEnv");

        objects.ZarnEnv.SetActive(false);
        objects.BossEnv.SetActive(false);
        objects.zombieModeEnv.SetActive(false);
        yield return to;
    }

    /// <summary>Vehicle entries: 0-2 motorbikes, 3-6 cars (the marker kinds), then the other car models.</summary>
    static readonly VehicleKind[] VehicleEntries =
    {
        VehicleKind.Motorbike, VehicleKind.Motorbike, VehicleKind.Motorbike,
        VehicleKind.Sedan, VehicleKind.Taxi, VehicleKind.Van, VehicleKind.Bus, VehicleKind.Hatchback, VehicleKind.SportsCar,
    };

    /// <summary>The traffic manager and its entries; the first child of each entry is its HUD marker.</summary>
    static void BuildTraffic(GameObjectsContainer objects)
    {
        var manager = new GameObject("AINavigation");
        AIContoller traffic = manager.AddComponent<AIContoller>();
        var shelf = new GameObject("Traffic Entries");
        shelf.transform.SetParent(manager.transform, false);
        // the entries are patterns the traffic copies, never live in the world themselves
        shelf.SetActive(false);
        WalkerEntries.Fill(shelf.transform, traffic.pedestrianTemplates);
        foreach (VehicleKind kind in VehicleEntries) traffic.vehicleTemplates.Add(VehicleEntry(shelf.transform, kind));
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

    /// <summary>A traffic vehicle model with its HUD marker as first child, above the roof.</summary>
    static GameObject VehicleEntry(Transform parent, VehicleKind kind)
    {
        GameObject vehicle = VehicleTemplates.Build(kind);
        vehicle.transform.SetParent(parent, false);
        var marker = new GameObject("HUD Marker");
        marker.transform.SetParent(vehicle.transform, false);
        marker.transform.SetSiblingIndex(0);
        HudMarker m = marker.AddComponent<HudMarker>();
        m.kind = HudMarkerKind.Vehicle;
        m.height = 2.5f;
        marker.SetActive(false);
        return vehicle;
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
        laserSound.AddComponent<SoundWhileActive>();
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
