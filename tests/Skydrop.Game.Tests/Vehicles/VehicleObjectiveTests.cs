using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Vehicles;

/// <summary>
/// The vehicle objectives of the shipped levels, met the way a player meets them, on the traffic the level itself
/// makes: steal a car or a motorbike with the get-in key, wreck one with a power (key 1) or the laser (Q). Each level's own
/// counter goes down and its objective line says so.
/// </summary>
public sealed class VehicleObjectiveTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    static GameObject Player => Objects.playerGameObject;
    static DriveVehicle Hero => Player.GetComponent<DriveVehicle>()!;

    /// <summary>Loads a shipped level and lands the hero in the street.</summary>
    void Landed(int mode, int level)
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(mode, level);
        Controller.SpaceShipJump();
        Assert.True(f.host.RunUntil(() => Player.activeInHierarchy && Player.GetComponent<SpaceshipMode>()!.getCollided, 30f), "the hero never landed");
        f.host.RunSeconds(3.5f);   // the re-use timer of the scene start runs out, the hero stands
    }

    /// <summary>A vehicle of the traffic the level made, of a kind (tag "Vehicle" or "Bike"), driving its lane.</summary>
    AIVehicle Traffic(string tag)
    {
        CreateAI spawner = Objects.mainCamera.GetComponent<CreateAI>()!;
        AIVehicle? found = null;
        Assert.True(f.host.RunUntil(() =>
        {
            foreach (AIVehicle v in spawner.Made)
                if (v.IsAlive() && v.CompareTag(tag) && v.vehicleStatus == AIVehicle.StatusAI && !v.isFree && v.Runner != null) { found = v; return true; }
            return false;
        }, 40f), $"the level made no {tag} traffic");
        return found!;
    }

    /// <summary>Puts the hero on foot at a point (as if it had walked there), facing along <paramref name="facing"/>.</summary>
    void StandAt(Vector3 at, Quaternion facing)
    {
        Rigidbody body = Player.GetComponent<Rigidbody>()!;
        body.position = at + Vector3.up * 0.05f;
        body.rotation = facing;
        f.host.RunFrames(3);
    }

    void Tap(KeyCode key)
    {
        f.host.Input.Press(key);
        f.host.RunFrames(2);
        f.host.Input.Release(key);
        f.host.RunFrames(1);
    }

    string ObjectiveLine => HudUi.submissionText.text;

    [Theory]
    [InlineData(1, 5, "Bike")]    // Street Racer
    [InlineData(1, 9, "Bike")]    // City Siege
    [InlineData(1, 8, "Vehicle")] // Crime Wave
    [InlineData(1, 0, "Vehicle")] // Test Drive, its car tutorial already played
    [InlineData(0, 2, "Vehicle")] // Free Roam: Hot Pursuit
    public void Stealing_a_traffic_vehicle_with_the_get_in_key_counts_for_the_steal_objective(int mode, int level, string tag)
    {
        Landed(mode, level);
        bool bike = tag == "Bike";
        int before = bike ? State.snatchBikes : State.snatchCars;
        Assert.True(before > 0, "the level asks for a theft of this kind");
        AIVehicle v = Traffic(tag);
        Transform handle = bike ? v.GetComponent<BikeComponents>()!.handleTrigger : v.GetComponent<CarComponents>()!.handleTrigger;
        StandAt(handle.position, handle.rotation);
        Assert.True(GameControl.Instance.getInButton.activeSelf, "the get-in button shows at the handle");
        GrapplingHook hook = Player.GetComponent<GrapplingHook>()!;
        f.host.Input.Press(KeyCode.G);
        f.host.RunFrames(2);
        // the keyboard hook on the same key gives way to boarding
        Assert.False(hook.isGrappling || hook.isShooting, "the hook was thrown from the door");
        f.host.Input.Release(KeyCode.G);
        f.host.RunFrames(1);
        Assert.True(f.host.RunUntil(() => Hero.driveBike || Hero.driveVehicle || Hero.driveBuss || Hero.driveVan, 12f), $"not seated: {Hero.playerCarStatus} {Hero.playerBikeStatus}");
        Assert.Equal(before - 1, bike ? State.snatchBikes : State.snatchCars);
        Assert.Equal(AIVehicle.StatusPlayer, v.vehicleStatus);
        Assert.NotNull(GameObject.Find("Thrown Driver"));
    }

    [Theory]
    [InlineData(1, 2, "Bike")]     // Jacket Gang
    [InlineData(1, 5, "Bike")]     // Street Racer
    [InlineData(1, 7, "Bike")]     // Wreckage
    [InlineData(1, 4, "Vehicle")]  // Armed Patrol
    [InlineData(1, 7, "Vehicle")]  // Wreckage
    [InlineData(1, 9, "Vehicle")]  // City Siege
    [InlineData(0, 0, "Vehicle")]  // Free Roam: Warm Up
    [InlineData(0, 1, "Bike")]     // Free Roam: Street Chaos
    public void A_power_beside_traffic_throws_it_wrecks_it_and_counts_for_the_wreck_objective(int mode, int level, string tag)
    {
        Landed(mode, level);
        bool bike = tag == "Bike";
        int before = bike ? State.destroyBikes : State.destroyCars;
        Assert.True(before > 0, "the level asks for wrecks of this kind");
        AIVehicle v = Traffic(tag);
        // the hero steps out beside it: the traffic stops short of a player in its way, so stand at its side
        StandAt(v.transform.position + v.transform.right * 3.5f, v.transform.rotation);
        Vector3 from = v.transform.position;
        Rigidbody body = v.GetComponent<Rigidbody>()!;
        Tap(KeyCode.Alpha1);
        Assert.True(f.host.RunUntil(() => (bike ? State.destroyBikes : State.destroyCars) < before, 3f), "the power did not wreck it");
        Assert.Equal(before - 1, bike ? State.destroyBikes : State.destroyCars);
        Assert.True(v.isFree && !body.isKinematic, "the blast knocked it out of its lane");
        f.host.RunSeconds(0.5f);
        if (v.IsAlive()) Assert.True(Vector3.Distance(from, v.transform.position) > 1f, $"the blast moved it only {Vector3.Distance(from, v.transform.position)} m");
        Assert.True(f.host.RunUntil(() => GameObject.Find(bike ? "Burned Bike" : "Burned Car") != null, 2f), "no burning wreck");
        // the objective line of the last wreck (the blast may have caught another vehicle too)
        if (mode == 1) Assert.Contains("Destroyed", ObjectiveLine);
    }

    [Theory]
    [InlineData(1, 2, "Bike")]     // Jacket Gang
    [InlineData(1, 4, "Vehicle")]  // Armed Patrol
    public void The_laser_held_on_traffic_that_stopped_for_the_hero_wrecks_it_and_counts(int mode, int level, string tag)
    {
        Landed(mode, level);
        bool bike = tag == "Bike";
        int before = bike ? State.destroyBikes : State.destroyCars;
        AIVehicle v = Traffic(tag);
        // the hero steps into its lane 12 m ahead of it, facing it: it stops short of him
        Vector3 ahead = v.transform.position + v.transform.forward * 12f;
        StandAt(ahead, Quaternion.LookRotation(-v.transform.forward));
        Assert.True(f.host.RunUntil(() => v.currentSpeed < 0.1f, 4f), "the traffic did not stop for the hero");
        // turn the view onto it with the mouse until the crosshair holds it
        PlayerCamera cam = Objects.mainCamera.GetComponent<PlayerCamera>()!;
        CrossHairRayCasting aim = Objects.mainCamera.GetComponent<CrossHairRayCasting>()!;
        Vector3 to = v.transform.position - Player.transform.position;
        float yaw = MathF.Atan2(to.x, to.z) * Mathf.Rad2Deg;
        for (int i = 0; i < 200 && MathF.Abs(Mathf.DeltaAngle(cam.x, yaw)) > 1f; i++)
        {
            float d = Mathf.DeltaAngle(cam.x, yaw);
            f.host.Input.LookDelta(MathF.Sign(d) * MathF.Min(30f, MathF.Abs(d) * 2f), 0f);
            f.host.RunFrames(1);
        }
        Assert.True(f.host.RunUntil(() => aim.obj.IsAlive() && aim.obj!.transform.IsChildOf(v.transform), 2f), $"the crosshair holds {aim.obj?.name ?? "nothing"}");
        f.host.Input.Press(KeyCode.Q);
        Assert.True(f.host.RunUntil(() => (bike ? State.destroyBikes : State.destroyCars) < before, 3f), "the beam did not wreck it");
        f.host.Input.Release(KeyCode.Q);
        Assert.True(v.isFree, "the beam's spin knocked it out of its lane");
    }
}
