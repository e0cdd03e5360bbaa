/*
 * Flies the helicopter in a headless host with simulated keys and checks where it ends up after a
 * set time. Parked lays out a ground and puts a helicopter on it; the flight tests then set
 * controllable, press keys and let seconds pass before they read position, pitch, yaw or velocity.
 * The last test builds a city and compares its helicopters with their helipads.
 */
using Xunit;

namespace Skydrop.Game.Tests.City;

public sealed class HelicopterTests
{
    static (HelicopterController heli, GameObject go) Parked(HeadlessHost host)
    {
        var ground = new GameObject("Ground") { tag = "Planner" };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 1f, 200f);
        // The box is 1 high, so a centre at -0.5 puts its top at y = 0, the height at which the
        // helicopter is placed.
        box.center = new Vector3(0f, -0.5f, 0f);
        GameObject go = Component.Instantiate(HelicopterTemplate.Template, Vector3.zero, Quaternion.identity);
        host.RunFrames(2);
        return (go.GetComponent<HelicopterController>()!, go);
    }

    [Fact]
    public void A_parked_helicopter_rests_with_still_rotors_whatever_the_input()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (heli, go) = Parked(host);
        Assert.Equal("HeliCopter", go.tag);
        Assert.NotNull(heli.seatPoint);
        Assert.False(heli.upperRotor!.GetComponent<Animator>()!.enabled);
        Assert.False(heli.lowerRotor!.GetComponent<Animator>()!.enabled);
        Quaternion rotor = heli.upperRotor.transform.localRotation;
        // The climb and forward keys are held while controllable is left as it was, so neither may
        // have any effect; the position is compared exactly.
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.Space);
        host.RunSeconds(2f);
        Assert.Equal(Vector3.zero, go.transform.position);
        Assert.True(heli.Body!.isKinematic);
        Assert.Equal(rotor, heli.upperRotor.transform.localRotation);
    }

    [Fact]
    public void Under_control_it_climbs_flies_forward_nose_down_and_turns()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (heli, go) = Parked(host);
        heli.controllable = true;
        // The rotor animators are off on a parked helicopter, so the test turns them on itself.
        heli.upperRotor!.GetComponent<Animator>()!.enabled = true;
        heli.lowerRotor!.GetComponent<Animator>()!.enabled = true;
        Quaternion upper = heli.upperRotor.transform.localRotation, lower = heli.lowerRotor.transform.localRotation;

        host.Input.Press(KeyCode.Space);
        host.RunSeconds(3f);
        host.Input.Release(KeyCode.Space);
        float climbed = go.transform.position.y;
        Assert.True(climbed > 10f, $"climbed only {climbed}");
        Assert.True(heli.airborne);
        // The rotors turn, the two of them opposite ways.
        Assert.NotEqual(upper, heli.upperRotor.transform.localRotation);
        // DeltaAngle gives the shortest signed turn, so passing 360 does no harm: from 350 to 10
        // is 20, not -340.
        float du = Mathf.DeltaAngle(upper.eulerAngles.y, heli.upperRotor.transform.localEulerAngles.y);
        float dl = Mathf.DeltaAngle(lower.eulerAngles.y, heli.lowerRotor.transform.localEulerAngles.y);
        Assert.True(Math.Sign(du) != Math.Sign(dl), $"rotors turned {du} and {dl}");

        host.Input.Press(KeyCode.W);
        host.RunSeconds(4f);
        Assert.True(go.transform.position.z > 30f, $"only {go.transform.position.z} forward");
        Assert.True(heli.pitch > 5f, "the nose should dip when flying forward");
        // With Space released, the height should roughly hold in forward flight: after a climb to
        // 20, anything from 19 to 23.5 passes.
        Assert.InRange(go.transform.position.y, climbed - 1f, climbed + 3.5f);
        host.Input.Release(KeyCode.W);

        host.Input.Press(KeyCode.D);
        host.RunSeconds(1.5f);
        host.Input.Release(KeyCode.D);
        // About a quarter turn, with 30 degrees of room either way.
        Assert.InRange(heli.yaw, 60f, 120f);
        host.Input.Press(KeyCode.C);
        host.RunSeconds(1f);
        Assert.True(go.transform.position.y < climbed - 3f);
    }

    [Fact]
    public void Left_in_the_air_it_hovers_and_slows_to_a_stop()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        var (heli, go) = Parked(host);
        heli.controllable = true;
        host.Input.Press(KeyCode.Space);
        host.Input.Press(KeyCode.W);
        host.RunSeconds(3f);
        // The keys and then the control are taken away in mid-flight, so the helicopter still has
        // speed to lose.
        host.Input.ReleaseAll();
        heli.controllable = false;
        float y = go.transform.position.y;
        host.RunSeconds(6f);
        Assert.InRange(go.transform.position.y, y - 1.5f, y + 3f);
        Vector3 v = heli.Body!.velocity;
        // Only the horizontal speed counts here; the height has its own range above.
        Assert.True(new Vector2(v.x, v.z).magnitude < 1f, $"still drifting at {v}");
    }

    [Fact]
    public void The_city_parks_a_helicopter_on_every_helipad()
    {
        using var host = new HeadlessHost(rethrowExceptions: true);
        CityVehicles.Install();
        BuiltCity city = CityGenerator.Build(6);
        host.RunFrames(30);
        Assert.Equal(city.helipads.Count, city.helicopters.Count);
        // Also keeps the loop below from passing on empty lists.
        Assert.True(city.helipads.Count >= 3);
        for (int i = 0; i < city.helipads.Count; i++)
        {
            // Pads and helicopters are matched by index, so both lists must be in the same order.
            Vector3 pad = city.helipads[i].position, at = city.helicopters[i].transform.position;
            Assert.True(Vector3.Distance(pad, at) < 0.2f, $"helicopter {i} at {at}, pad at {pad}");
            Assert.Equal("HeliCopter", city.helicopters[i].tag);
        }
    }
}
