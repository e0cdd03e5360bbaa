using Skydrop.Game.Hits;
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Player;

/// <summary>
/// A stand-in for the characters and vehicles the abilities hit: counts the knock-downs, health hits and wrecks
/// it receives through the shared hit contracts.
/// </summary>
public sealed class TestTarget : Behaviour, IKnockDown, IHealthTarget, IWreckable
{
    public int knockDowns, beamHits, powerHits, wrecks;
    public void DisableRagdoll(bool active) => knockDowns++;
    public void DecreasesDownHealth() => beamHits++;
    public void DecreasesDownHealthWithSpecialPower() => powerHits++;
    public void DestroyVehicles() => wrecks++;
}

/// <summary>The hero landed in mission level 0 (beside a low building to the east), with helpers to place targets.</summary>
public sealed class AbilityFixture : IDisposable
{
    public readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    public static GameObject Hero => Objects.playerGameObject;
    public static Animator Anim => Hero.GetComponent<Animator>()!;
    public static Rigidbody Body => Hero.GetComponent<Rigidbody>()!;
    public HeadlessHost Host => f.host;

    public void Landed()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        f.host.Input.Tap(KeyCode.Space);
        SpaceshipMode drop = null!;
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy && (drop = Hero.GetComponent<SpaceshipMode>()!).getCollided && !drop.check, 30f));
        f.host.RunSeconds(1f);
    }

    /// <summary>Turns the view with the mouse until the camera looks along <paramref name="yaw"/> (degrees).</summary>
    public void LookToward(float yaw, float pitchSteps = 0f)
    {
        PlayerCamera cam = Objects.mainCamera.GetComponent<PlayerCamera>()!;
        for (int i = 0; i < 200 && MathF.Abs(Mathf.DeltaAngle(cam.x, yaw)) > 1f; i++)
        {
            float d = Mathf.DeltaAngle(cam.x, yaw);
            f.host.Input.LookDelta(MathF.Sign(d) * MathF.Min(30f, MathF.Abs(d) * 2f), 0f);
            f.host.RunFrames(1);
        }
        for (int i = 0; i < (int)MathF.Abs(pitchSteps); i++) { f.host.Input.LookDelta(0f, MathF.Sign(pitchSteps) * 8f); f.host.RunFrames(1); }
        f.host.RunFrames(20);
    }

    /// <summary>A target with a body and a box, tagged, at a point beside the hero.</summary>
    public static TestTarget Target(string tag, Vector3 at, bool kinematic = true, float mass = 70f, Vector3? size = null)
    {
        var go = new GameObject(tag + " target") { tag = tag };
        go.transform.position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size ?? new Vector3(0.6f, 1.8f, 0.6f);
        box.center = new Vector3(0f, box.size.y / 2f, 0f);
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return go.AddComponent<TestTarget>();
    }

    /// <summary>A parked car of the traffic set, left to physics (a free body) so pushes move it.</summary>
    public static GameObject ParkedCar(Vector3 at)
    {
        GameObject car = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Sedan), at, Quaternion.identity);
        car.GetComponent<Rigidbody>()!.isKinematic = false;
        // the test target stands in for the car's own wreck component, so a hit is counted and the car stays
        foreach (DestroyGameObject wreck in car.GetComponentsInChildren<DestroyGameObject>(true)) Component.DestroyImmediate(wreck);
        car.AddComponent<TestTarget>();
        return car;
    }

    public static Vector3 Ahead(float metres, float up = 0f) => Hero.transform.position + Hero.transform.forward * metres + Vector3.up * up;
}
