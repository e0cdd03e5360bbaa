/*
 * Checks that vehicles wrecked through DestroyVehicles, burning wrecks that shed tyres, and props
 * or walkers hit by a moving car pass through their stages at the right simulated times. Each test
 * starts a HeadlessHost, calls Registries for the manager objects and the ground, then places what
 * it needs, with Parked supplying the vehicles. Simulated time moves when a test runs frames or
 * seconds on the host, so assertions between two runs see one fixed moment. Count looks up wrecks
 * and effects by name, because the tests hold no reference to objects the game code spawns.
 */
using Xunit;

namespace Skydrop.Game.Tests.Vehicles;

/// <summary>Wrecking vehicles and knocking over street props, on a small road with the run's registries.</summary>
public sealed class WreckTests
{
    static GameStateHandler Registries()
    {
        var m = new GameObject("Game Manager");
        GameStateHandler state = m.AddComponent<GameStateHandler>();
        m.AddComponent<GameObjectsContainer>().prefabsContainer = AssetTable.Create();
        // The slab is 1 m thick and centred at y = -0.5, so its top lies at y = 0, the height at
        // which vehicles and props are placed.
        var ground = new GameObject("Road") { tag = "Road" };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(400f, 1f, 400f);
        box.center = new Vector3(0f, -0.5f, 0f);
        return state;
    }

    static GameObject Parked(VehicleKind kind, Vector3 at)
    {
        GameObject v = Component.Instantiate(VehicleTemplates.Of(kind), at, Quaternion.identity);
        AIVehicle ai = v.GetComponent<AIVehicle>()!;
        // Status and lane are set before SetActive, so they already hold these values when the
        // vehicle is switched on.
        ai.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
        ai.lane = -2;
        v.SetActive(true);
        return v;
    }

    /// <summary>
    /// Matches the exact name and skips inactive objects, so something merely hidden counts as
    /// gone.
    /// </summary>
    static int Count(string name)
    {
        int n = 0;
        foreach (Transform t in Component.FindAll<Transform>())
            if (t.gameObject.name == name && t.gameObject.activeInHierarchy) n++;
        return n;
    }

    [Theory]
    [InlineData(VehicleKind.Sedan, "Car destroyed", "Burned Car")]
    [InlineData(VehicleKind.Motorbike, "Bike destroyed", "Burned Bike")]
    public void A_wrecked_vehicle_counts_at_once_then_explodes_burns_and_is_gone(VehicleKind kind, string line, string wreck)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        GameStateHandler state = Registries();
        // Both counters start at 2, so the tuple check also catches a wreck charged to the wrong
        // kind: a motorbike must leave cars at 2 and bikes at 1.
        state.destroyCars = 2;
        state.destroyBikes = 2;
        GameObject v = Parked(kind, Vector3.zero);
        host.RunFrames(3);

        ((Skydrop.Game.Hits.IWreckable)v.GetComponent<DestroyGameObject>()!).DestroyVehicles();
        Assert.True(host.Logged(line));
        Assert.Equal(kind == VehicleKind.Motorbike ? (2, 1) : (1, 2), (state.destroyCars, state.destroyBikes));
        Assert.True(v.transform.Find("Body")!.gameObject.activeSelf, "the body stays for the first second");

        host.RunSeconds(1.2f);
        Assert.False(v.transform.Find("Body")!.gameObject.activeSelf);
        Assert.Equal(1, Count(wreck));
        Assert.True(Count("Vehicle Explosion") >= 1);
        Assert.True(v.activeSelf, "the hidden root stays until the clean-up takes it");
        // The ray runs from 6 m behind the vehicle to 6 m in front, through the spot where it
        // stood. It may well hit the burning wreck there, so only a hit on the hidden root itself
        // fails the check.
        Assert.DoesNotContain(Physics.RaycastAll(v.transform.position + new Vector3(0f, 0.5f, -6f), Vector3.forward, 12f), h => h.collider!.gameObject == v);

        host.RunSeconds(9f);
        Assert.Equal(0, Count(wreck));
    }

    [Fact]
    public void A_wreck_throws_its_tyres_off()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Registries();
        GameObject wreck = Component.Instantiate(WreckTemplates.Car, new Vector3(0f, 0.5f, 0f), Quaternion.identity);
        Vector3 before = wreck.transform.Find("Tyre 2")!.position;
        host.RunSeconds(0.5f);
        Assert.True(wreck.transform.Find("Tyre 2")!.position.x > before.x + 0.3f, "tyre 2 flies off to +x");
        Assert.True(wreck.transform.Find("Tyre 0")!.position.x < -1.5f, "the others fly off to -x");
    }

    [Fact]
    public void A_street_light_stands_until_a_car_drives_into_it_then_falls_and_goes()
    {
        // The car starts at the origin facing +z, so it meets the lamp at z = 12 first and the
        // hydrant 4 m further on.
        using var host = new HeadlessHost(rethrowExceptions: true);
        Registries();
        GameObject lamp = StreetProps.StreetLight(CityMaterials.Shared, out _);
        lamp.transform.position = new Vector3(0f, 0f, 12f);
        StreetLights light = lamp.AddComponent<StreetLights>();
        light.timer = 3f;
        GameObject hydrantObject = StreetProps.Hydrant(CityMaterials.Shared);
        hydrantObject.transform.position = new Vector3(0.6f, 0f, 16f);
        StreetLights hydrant = hydrantObject.AddComponent<StreetLights>();
        hydrant.fireHydrant = true;
        hydrant.timer = 3f;

        GameObject car = Parked(VehicleKind.Sedan, Vector3.zero);
        host.RunFrames(3);
        // A prop is kinematic while it stands, so losing that flag is how the test recognises a
        // knock.
        Assert.True(light.myRigidBody.isKinematic);
        car.GetComponent<AIVehicle>()!.vehicleStatus = AIVehicle.StatusPlayer;
        VehicleControl c = car.GetComponent<VehicleControl>()!;
        c.SetControls(0.6f, 0f, 0f, false);
        // The result is not checked here; the two assertions that follow name the prop still
        // standing if the 6 s run out.
        host.RunUntil(() => !light.myRigidBody.isKinematic && !hydrant.myRigidBody.isKinematic, 6f);
        Assert.False(light.myRigidBody.isKinematic, "the lamp was knocked over");
        Assert.False(hydrant.myRigidBody.isKinematic, "the hydrant was knocked over");
        host.RunSeconds(1f);
        Assert.Equal(1, Count("Hydrant Spout"));
        // With the second before it, this makes 4 s since both props fell, which is past their 3 s
        // timers.
        host.RunSeconds(3f);
        Assert.False(lamp.IsAlive());
        Assert.False(hydrantObject.IsAlive());
    }

    /// <summary>
    /// Counts DisableRagdoll calls whatever the argument, so two calls for one hit would give 2 and
    /// fail the expected 1.
    /// </summary>
    sealed class Walker : Behaviour, Skydrop.Game.Hits.IKnockDown
    {
        public int knocked;
        public void DisableRagdoll(bool active) => knocked++;
    }

    [Theory]
    [InlineData(0.45f, 0)]
    [InlineData(1f, 1)]
    public void A_car_knocks_down_a_walker_it_hits_faster_than_10_ms(float throttle, int expected)
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        Registries();
        GameObject car = Parked(VehicleKind.Sedan, Vector3.zero);
        host.RunFrames(3);
        car.GetComponent<AIVehicle>()!.vehicleStatus = AIVehicle.StatusPlayer;
        VehicleControl c = car.GetComponent<VehicleControl>()!;
        // up to speed first, then the walker steps out
        c.SetControls(throttle, 0f, 0f, false);
        // The light throttle runs for 1.6 s to stay under 10 m/s, the full one for 4 s to pass it.
        host.RunSeconds(throttle > 0.5f ? 4f : 1.6f);
        float speed = c.ForwardSpeed;
        var walker = new GameObject("Walker") { tag = "NPC" };
        // The gap grows with speed: at 10 m/s the walker appears 9 m ahead, which the coasting car
        // covers in about a second, well within the 2 s run below.
        walker.transform.position = car.transform.position + new Vector3(0f, 0f, 8f + speed * 0.1f);
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var body = walker.AddComponent<Rigidbody>();
        body.mass = 70f;
        body.freezeRotation = true;
        Walker w = walker.AddComponent<Walker>();
        c.SetControls(0f, 0f, 0f, false);
        host.RunSeconds(2f);
        Assert.True(expected == w.knocked, $"at {speed:F1} m/s the walker was knocked down {w.knocked} times");
    }
}
