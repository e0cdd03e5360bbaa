/*
 * Plays boarding, riding and leaving a car, a motorbike and the helicopter in a loaded level, with
 * the keys pressed through the host's input. A test loads its level through the fixture, moves the
 * hero's rigidbody to a handle or pad, taps the board key and runs frames until the hero's
 * DriveVehicle or the HelicopterController shows the new state. The hero, the HUD and the goal
 * counters are reached through static members, so the level must be loaded before they are read.
 * The checks then compare flags, parenting, cameras and buttons on both sides of the ride.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Vehicles;

/// <summary>Boarding, driving and leaving vehicles in the real gameplay scene, through the keys.</summary>
public sealed class BoardingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one has its own fixture,
    /// and Dispose ends it before the next case of this class starts.
    /// </summary>
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up again on each use, so it follows whatever object is the player now. It needs a
    /// loaded level.
    /// </summary>
    static DriveVehicle Hero => Objects.playerGameObject.GetComponent<DriveVehicle>()!;

    /// <summary>Puts the hero on foot at a vehicle's handle (as if it had walked there).</summary>
    void StandAt(Transform handle)
    {
        // The rigidbody is moved, not the transform, and ends 5 cm above the handle, facing the
        // same way. The handle's position is read at the moment of the call, so a moving vehicle
        // is met where it is now. The three frames give the handle time to notice the hero before
        // the caller looks at the button or taps a key.
        GameObject player = Objects.playerGameObject;
        Rigidbody body = player.GetComponent<Rigidbody>()!;
        body.position = handle.position + Vector3.up * 0.05f;
        body.rotation = handle.rotation;
        f.host.RunFrames(3);
    }

    void Tap(KeyCode key)
    {
        // The key is down for two frames and up for one before returning, so code that polls input
        // sees both changes and a second Tap of the same key counts as a new press.
        f.host.Input.Press(key);
        f.host.RunFrames(2);
        f.host.Input.Release(key);
        f.host.RunFrames(1);
    }

    /// <summary>
    /// Any one of the four flags will do, so cars and bikes share the check. The gettingOn flags
    /// cannot stand in for it: gettingOnCar is already true right after the tap, while the hero is
    /// still climbing in.
    /// </summary>
    bool Seated(DriveVehicle d) => d.driveVehicle || d.driveBuss || d.driveVan || d.driveBike;

    [Fact]
    public void The_car_tutorial_is_won_by_stealing_the_car_parked_beside_the_hero()
    {
        f.LoadCustom(Level(1, t => t.snatchCar = 1, carTutorial: true));
        // The fall of _check is the sign that the empty car has been parked.
        // lastCreatedEmptyVehicle is read only after it.
        Assert.True(f.host.RunUntil(() => !Level0._check, 30f), "no empty car was parked for the tutorial");
        GameObject car = Objects.mainCamera.GetComponent<CreateAI>()!.lastCreatedEmptyVehicle;
        CarComponents parts = car.GetComponent<CarComponents>()!;
        GameControl game = GameControl.Instance;
        // The button must be hidden before the hero moves, otherwise seeing it at the handle would
        // prove nothing.
        Assert.False(game.getInButton.activeSelf);

        StandAt(parts.handleTrigger);
        Assert.True(game.getInButton.activeSelf, "the get-in button shows at the handle");
        f.host.RunSeconds(3.5f);   // the re-use timer of the scene start has run out
        Tap(KeyCode.G);
        Assert.True(Hero.gettingOnCar);
        Assert.False(game.getInButton.activeSelf);
        // Getting in takes many frames. The failure message carries playerCarStatus to show at
        // which step it stalled.
        Assert.True(f.host.RunUntil(() => Seated(Hero), 10f), $"not seated: {Hero.playerCarStatus}");
        // The level asks for one car and the counter stands at 0 once the hero is seated. The win
        // may follow a little later, so it is waited for below and not checked here.
        Assert.Equal(0, State.snatchCars);
        Assert.Equal(AIVehicle.StatusPlayer, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.True(GameUI.Instance.vehicleControlPanel.activeSelf);
        Assert.True(AIContoller.Current!.vehicleCamera!.enabled);
        Assert.True(f.host.RunUntil(() => State.isGameWin, 3f), "stealing the car wins the tutorial");
    }

    [Fact]
    public void A_traffic_car_is_boarded_driven_and_left_through_the_keys()
    {
        f.Load(1, 1);
        // skip the drop: the hero stands in the street and a traffic car comes by
        Controller.SpaceShipJump();
        // The drop has to be over before the hero's body can be placed at a handle, and
        // getCollided is taken as the touch-down.
        f.host.RunUntil(() => Objects.playerGameObject.GetComponent<SpaceshipMode>()!.getCollided, 30f);
        CreateAI spawner = Objects.mainCamera.GetComponent<CreateAI>()!;
        Assert.True(f.host.RunUntil(() => CarOf(spawner) != null, 20f), "no traffic car was made");
        // No frame runs between the wait and this second search, so it finds the same car.
        AIVehicle traffic = CarOf(spawner)!;
        CarComponents parts = traffic.GetComponent<CarComponents>()!;
        f.host.RunSeconds(3.5f);   // the re-use timer of the scene start has run out
        // The car was chosen 3.5 s ago and may have driven on since, so the handle must be read
        // now and not when the car was found.
        StandAt(parts.handleTrigger);
        Tap(KeyCode.G);
        Assert.True(f.host.RunUntil(() => Seated(Hero), 10f), $"not seated: {Hero.playerCarStatus}");
        // its own driver was thrown out as a rag doll
        Assert.NotNull(GameObject.Find("Thrown Driver"));
        Assert.False(parts.driving);
        // Fails only if the button container and its first button are both showing. Hiding either
        // one is enough.
        Assert.False(UiObjectsContainer.Instance.allControls.activeInHierarchy && GameUI.Instance.buttonArray[0].activeSelf);

        f.host.RunSeconds(1f);
        Vector3 from = traffic.transform.position;
        f.host.Input.Press(KeyCode.W);
        f.host.RunSeconds(3f);
        f.host.Input.Release(KeyCode.W);
        float moved = Vector3.Distance(from, traffic.transform.position);
        // More than 10 m in 3 s asks for an average of over 3.3 m/s, measured in a straight line
        // from the starting point.
        Assert.True(moved > 10f, $"the car moved only {moved} m");
        Assert.True(Objects.playerGameObject.transform.IsChildOf(traffic.transform), "the hero rides in the car");

        // The brake is held as long as the accelerator was, to take the speed off before getting
        // out. The key that boards also leaves.
        f.host.Input.Press(KeyCode.S);
        f.host.RunSeconds(3f);
        f.host.Input.Release(KeyCode.S);
        Tap(KeyCode.G);
        // This relies on gettingOnCar staying true through the whole ride and falling only when
        // the hero is out.
        Assert.True(f.host.RunUntil(() => !Hero.gettingOnCar, 6f), $"still in the car: {Hero.playerCarStatus}");
        Assert.Null(Objects.playerGameObject.transform.parent);
        // The car that was traffic does not go back to driving itself. It is left empty with its
        // engine on.
        Assert.Equal(AIVehicle.StatusEmptyEngineOn, traffic.vehicleStatus);
        Assert.True(GameUI.Instance.buttonArray[0].activeSelf, "the on-foot buttons are back");
        Assert.False(GameUI.Instance.vehicleControlPanel.activeSelf);
        Assert.False(AIContoller.Current!.vehicleCamera!.enabled);
        Assert.True(Objects.mainCamera.GetComponent<PlayerCamera>()!.enabled);
        float beside = Vector3.Distance(Objects.playerGameObject.transform.position, parts.handleTrigger.position);
        Assert.True(beside < 0.5f, $"the hero stands {beside} m from the handle");
    }

    /// <summary>
    /// Boarding far out in the city: the hero walks to the handle parented to the seat, and a position set there
    /// reads back a few float steps off at 200 m from the centre, and its rotation may read back with the other
    /// sign; the get-in must still finish.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Sedan, 37f)]
    [InlineData(VehicleKind.Sedan, 180f)]
    [InlineData(VehicleKind.Sedan, 270f)]
    [InlineData(VehicleKind.Motorbike, 180f)]
    [InlineData(VehicleKind.Motorbike, 300f)]
    public void A_vehicle_far_from_the_city_centre_is_boarded_whichever_way_it_faces(VehicleKind kind, float yaw)
    {
        // Single-precision numbers are about 0.000015 apart near 205 and 0.00003 apart near 273,
        // so at this corner an exact comparison of positions can fail for good. A quaternion and
        // its negative describe the same turn, which is why several yaws are tried.
        f.Load(1, 1);
        Controller.SpaceShipJump();
        f.host.RunUntil(() => Objects.playerGameObject.GetComponent<SpaceshipMode>()!.getCollided, 30f);
        f.host.RunSeconds(3.5f);
        // a street corner some 340 m from the centre, where the bot's boarding once stalled
        Vector3 far = new(205.37f, 0.05f, -273.11f);
        Objects.playerGameObject.GetComponent<Rigidbody>()!.position = far + new Vector3(-6f, 0.1f, 0f);
        f.host.RunFrames(10);
        GameObject vehicle = Component.Instantiate(VehicleTemplates.Of(kind), far, Quaternion.Euler(0f, yaw, 0f));
        AIVehicle ai = vehicle.GetComponent<AIVehicle>()!;
        // Status and lane are set before SetActive, so the vehicle is already an empty one when
        // its components first run, and not traffic looking for a lane.
        ai.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        ai.lane = -2;
        vehicle.SetActive(true);
        f.host.RunFrames(5);
        // Bikes and cars keep their handle on different components, so the kind decides which one
        // to ask for.
        Transform handle = kind == VehicleKind.Motorbike ? vehicle.GetComponent<BikeComponents>()!.handleTrigger : vehicle.GetComponent<CarComponents>()!.handleTrigger;
        StandAt(handle);
        Tap(KeyCode.G);
        Assert.True(f.host.RunUntil(() => Seated(Hero), 12f), $"not seated: car {Hero.playerCarStatus}, bike {Hero.playerBikeStatus}");
    }

    static AIVehicle? CarOf(CreateAI spawner)
    {
        // IsAlive is tested first, so tag and status are read only on vehicles that still exist.
        // With no match yet the result is null, which lets the caller poll until the spawner has
        // made one.
        foreach (AIVehicle v in spawner.Made)
            if (v.IsAlive() && v.CompareTag("Vehicle") && v.vehicleStatus == AIVehicle.StatusAI) return v;
        return null;
    }

    [Fact]
    public void A_motorbike_ridden_into_a_wall_throws_the_rider_off_and_the_hero_gets_up_a_second_later()
    {
        f.LoadCustom(Level(1, t => t.snatchBike = 1, carTutorial: true));
        GameObject bike = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Motorbike), new Vector3(3f, 0.05f, 8f), Quaternion.identity);
        AIVehicle ai = bike.GetComponent<AIVehicle>()!;
        ai.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        ai.lane = -2;
        bike.SetActive(true);
        var wall = new GameObject("Wall") { tag = "Building" };
        // The bike starts at z 8 facing along z. The wall is 1 m thick, so its near face is at
        // 44.5 and leaves a run of about 36 m. It spans x from -1 to 7 and stands on the ground,
        // from 0 to 4 m high.
        wall.transform.position = new Vector3(3f, 2f, 45f);
        wall.AddComponent<BoxCollider>().size = new Vector3(8f, 4f, 1f);
        f.host.RunSeconds(3.5f);

        StandAt(bike.GetComponent<BikeComponents>()!.handleTrigger);
        Tap(KeyCode.G);
        Assert.True(f.host.RunUntil(() => Hero.driveBike, 8f), $"not on the bike: {Hero.playerBikeStatus}");
        Assert.True(Hero.check);
        Assert.Equal(0, State.snatchBikes);
        f.host.RunSeconds(1f);

        f.host.Input.Press(KeyCode.W);
        // setCameraDistance is true only while the rag doll lasts, so its rise marks the throw and
        // its fall, checked further down, marks the recovery.
        Assert.True(f.host.RunUntil(() => Hero.setCameraDistance, 12f), "the rider was not thrown off");
        f.host.Input.Release(KeyCode.W);
        Assert.True(f.host.Logged("Player's raggdoll get active"));
        Assert.False(Hero.driveBike || Hero.gettingOnBike || Hero.check);
        Assert.Null(Objects.playerGameObject.transform.parent);
        Assert.Equal(AIVehicle.StatusEmptyEngineOn, ai.vehicleStatus);
        Assert.False(GameUI.Instance.vehicleControlPanel.activeSelf);
        Assert.False(Objects.playerGameObject.GetComponent<CharacterMotor>()!.enabled, "the abilities stay off during the rag doll");
        // the rider flew on past where the bike stopped
        Assert.True(f.host.RunUntil(() => f.host.Logged("raggdoll mode off"), 1.5f));
        // What the throw changed must now be undone: the camera distance is back, the abilities
        // are on, and the body is not kinematic, so physics moves the hero again.
        Assert.False(Hero.setCameraDistance);
        Assert.True(Objects.playerGameObject.GetComponent<CharacterMotor>()!.enabled);
        Assert.False(Objects.playerGameObject.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void The_helicopter_on_a_pad_is_boarded_flown_landed_and_left()
    {
        f.Load(1, 1);
        Controller.SpaceShipJump();
        f.host.RunUntil(() => Objects.playerGameObject.GetComponent<SpaceshipMode>()!.getCollided, 30f);
        HelicopterController heli = Component.FindFirst<HelicopterController>()!;
        GameUI hud = GameUI.Instance;
        Assert.False(hud.helicopterEnterButton.activeSelf);
        Rigidbody body = Objects.playerGameObject.GetComponent<Rigidbody>()!;
        // Three metres to the helicopter's left, worked out from its own right axis so that it
        // holds whichever way it is parked.
        body.position = heli.transform.position + heli.transform.right * -3f + Vector3.up * 0.3f;
        f.host.RunFrames(5);
        Assert.True(hud.helicopterEnterButton.activeSelf, "the enter button shows beside the helicopter");
        Assert.Same(heli.gameObject, Objects.heliCopter);

        Tap(KeyCode.G);
        // Unlike a car there is no walk to a seat: the frames inside Tap are enough for the
        // helicopter to take over.
        Assert.True(heli.controllable);
        Assert.True(hud.helicopterPanel.activeSelf);
        Assert.False(Objects.playerGameObject.activeSelf);
        // The HUD gets one more frame to react before its buttons are checked, here and again
        // after the landing.
        f.host.RunFrames(1);
        Assert.False(HudUi.jump.activeSelf, "the on-foot buttons are put away while flying");
        float ground = heli.transform.position.y;
        f.host.Input.Press(KeyCode.Space);
        f.host.RunSeconds(3f);
        f.host.Input.Release(KeyCode.Space);
        // 15 m in 3 s is an average climb of over 5 m/s.
        Assert.True(heli.transform.position.y > ground + 15f, "it lifted off");
        // with the controls let go it settles into a hover and holds that height
        f.host.RunSeconds(1.5f);
        float hover = heli.transform.position.y;
        f.host.RunSeconds(3f);
        Assert.InRange(heli.transform.position.y, hover - 0.5f, hover + 0.5f);

        // back down onto the pad it left
        f.host.Input.Press(KeyCode.C);
        // ground was read while the helicopter stood on the pad, so being within 0.3 m of it means
        // it is down.
        Assert.True(f.host.RunUntil(() => heli.transform.position.y < ground + 0.3f, 12f), $"still at {heli.transform.position.y}, pad at {ground}");
        f.host.Input.Release(KeyCode.C);
        f.host.RunSeconds(1f);
        // A dot product of 0.98 allows a tilt of about 11 degrees.
        Assert.True(Vector3.Dot(heli.transform.up, Vector3.up) > 0.98f, "it landed level");
        Tap(KeyCode.G);
        Assert.False(heli.controllable);
        Assert.True(Objects.playerGameObject.activeSelf);
        Assert.False(hud.helicopterPanel.activeSelf);
        f.host.RunFrames(1);
        Assert.True(HudUi.jump.activeSelf);
        f.host.RunSeconds(2f);
        Assert.True(Vector3.Distance(Objects.playerGameObject.transform.position, heli.transform.position) < 5f);
    }

    [Fact]
    public void Rebound_get_in_and_down_keys_work_the_helicopter_and_the_key_caps_name_them()
    {
        // bound on the Controls page before the level starts, as a player does
        KeyBindings.SetKey(GameAction.Board, KeyCode.K);
        // Keys are bound before Load, so both the input and the key caps built with the level have
        // to pick them up.
        KeyBindings.SetKey(GameAction.FlyDown, KeyCode.X);
        f.Load(1, 1);
        Controller.SpaceShipJump();
        f.host.RunUntil(() => Objects.playerGameObject.GetComponent<SpaceshipMode>()!.getCollided, 30f);
        HelicopterController heli = Component.FindFirst<HelicopterController>()!;
        GameUI hud = GameUI.Instance;
        Assert.Equal("K", hud.helicopterEnterButton.transform.Find("Key/Key Text")!.GetComponent<Text>()!.text);
        Rigidbody body = Objects.playerGameObject.GetComponent<Rigidbody>()!;
        body.position = heli.transform.position + heli.transform.right * -3f + Vector3.up * 0.3f;
        f.host.RunFrames(5);
        Assert.True(hud.helicopterEnterButton.activeSelf);

        // G is tried first from a spot where boarding is possible. K then works from the same
        // spot, so only the binding can explain the difference.
        Tap(KeyCode.G);
        Assert.False(heli.controllable, "the old key no longer boards");
        Tap(KeyCode.K);
        Assert.True(heli.controllable);
        float ground = heli.transform.position.y;
        f.host.Input.Press(KeyCode.Space);
        f.host.RunSeconds(2f);
        f.host.Input.Release(KeyCode.Space);
        Assert.True(heli.transform.position.y > ground + 8f, "it lifted off");
        f.host.Input.Press(KeyCode.X);
        Assert.True(f.host.RunUntil(() => heli.transform.position.y < ground + 0.3f, 12f), $"still at {heli.transform.position.y}, pad at {ground}");
        f.host.Input.Release(KeyCode.X);
        f.host.RunSeconds(1f);
        // The rebound key must also get the hero out, not only in.
        Tap(KeyCode.K);
        Assert.False(heli.controllable);
        Assert.True(Objects.playerGameObject.activeSelf);
    }
}
