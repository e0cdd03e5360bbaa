using System;
using System.Collections.Generic;
using Skydrop.Engine;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Vehicles;

/// <summary>
/// Driving in a real window through the keys, from the landing of mission level 0's first play (the car
/// tutorial): walk to the car, get in with G, drive 200 m along the roads with W and A/D, stop, get out; ride a
/// motorbike into a wall; wreck the car with a power; board the helicopter on a helipad, lift off, fly 100 m and land.
/// Pictures of every step go to artifacts/play/driving.
/// </summary>
public sealed class DrivingPlayTests
{
    readonly ScriptedInput input = new() { ScreenWidth = 1280, ScreenHeight = 720 };
    WindowHost host = null!;

    void Picture(string name)
    {
        host.RunFrames(2);
        Assert.True(host.SaveScreenshot(TestWindow.Picture("play/driving", name)), "screenshot " + name);
    }

    bool Until(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            host.RunFrames(1);
        }
        return done();
    }

    static GameObject Hero => GameObjectsContainer.Instance.playerGameObject;
    static DriveVehicle Drive => Hero.GetComponent<DriveVehicle>()!;

    static Vector3 Flat(Vector3 v) { v.y = 0f; return v; }

    /// <summary>
    /// Walks the hero to a point with W A S D, the way the camera faces, reading where the point is every frame;
    /// when it stops getting closer (a lamp post, a hydrant, a car's corner in the way) it steps aside for a
    /// moment, to the other side each time, and goes on.
    /// </summary>
    bool WalkTo(Vector3 target, float seconds, Func<bool>? arrived = null)
    {
        float best = float.MaxValue, side = 1f;
        int stalled = 0, aside = 0;
        bool ok = Until(() =>
        {
            Vector3 d = Flat(target - Hero.transform.position);
            float dist = d.magnitude;
            if (dist < 0.3f || arrived != null && arrived()) return true;
            if (dist < best - 0.05f) { best = dist; stalled = 0; }
            else if (++stalled > 40) { stalled = 0; aside = 30; side = -side; best = dist; }
            Vector3 dir = d / dist;
            if (aside > 0) { aside--; dir = (Vector3.Cross(Vector3.up, dir) * side + dir * 0.3f).normalized; }
            Transform cam = Camera.main!.transform;
            Vector3 fwd = Flat(cam.forward).normalized, right = Flat(cam.right).normalized;
            float f = Vector3.Dot(dir, fwd), r = Vector3.Dot(dir, right);
            Hold(KeyCode.W, f > 0.35f); Hold(KeyCode.S, f < -0.35f);
            Hold(KeyCode.D, r > 0.35f); Hold(KeyCode.A, r < -0.35f);
            return false;
        }, seconds);
        input.ReleaseAll();
        host.RunFrames(2);
        return ok;
    }

    /// <summary>
    /// Walks round a vehicle to its handle on the driver's (left) side: round the front, or, when that way is
    /// blocked, round the back; the last stretch comes in from beside the door.
    /// </summary>
    bool WalkRoundTo(GameObject vehicle, Transform handle, Func<bool> arrived)
    {
        BoxCollider hull = vehicle.GetComponent<BoxCollider>()!;
        float halfW = hull.size.x * 0.5f + 1.6f, halfL = hull.size.z * 0.5f + 1.6f;
        Vector3 beside = handle.position - vehicle.transform.right * 1.2f;
        foreach (float end in new[] { halfL, -halfL })
        {
            Vector3 local = vehicle.transform.InverseTransformPoint(Hero.transform.position);
            if (local.x > -halfW + 0.9f)
            {
                if (local.x > 0f) WalkTo(vehicle.transform.TransformPoint(new Vector3(halfW, 0f, end)), 10f);
                WalkTo(vehicle.transform.TransformPoint(new Vector3(-halfW, 0f, end)), 10f);
            }
            WalkTo(beside, 8f);
            if (WalkTo(handle.position, 8f, arrived)) return true;
        }
        return false;
    }

    /// <summary>Turns the view with the mouse until the camera looks toward a point.</summary>
    void LookAt(Vector3 point)
    {
        for (int i = 0; i < 150; i++)
        {
            Transform cam = Camera.main!.transform;
            float d = Vector3.SignedAngle(Flat(cam.forward), Flat(point - cam.position), Vector3.up);
            if (MathF.Abs(d) < 3f) break;
            input.LookDelta(MathF.Sign(d) * MathF.Min(30f, MathF.Abs(d) * 2f), 0f);
            host.RunFrames(1);
        }
        host.RunFrames(10);
    }

    /// <summary>The car the hero left when it is still near by, else the nearest car of the traffic.</summary>
    static GameObject NearestCar(GameObject left)
    {
        Vector3 at = Hero.transform.position;
        if (Vector3.Distance(at, left.transform.position) < 60f) return left;
        GameObject best = left;
        float bestD = float.MaxValue;
        foreach (DestroyGameObject d in Component.FindAll<DestroyGameObject>())
        {
            if (!d.CompareTag("Vehicle")) continue;
            float dist = Vector3.Distance(at, d.transform.position);
            if (dist < bestD) { bestD = dist; best = d.gameObject; }
        }
        return best;
    }

    static bool CarWithin(float metres)
    {
        Vector3 at = Hero.transform.position;
        foreach (DestroyGameObject d in Component.FindAll<DestroyGameObject>())
            if (d.CompareTag("Vehicle") && Vector3.Distance(Flat(at), Flat(d.transform.position)) < metres) return true;
        return false;
    }

    static bool Near(Transform handle) => Vector3.Distance(Flat(Hero.transform.position), Flat(handle.position)) < 0.7f;

    void Hold(KeyCode k, bool down) { if (down) input.Press(k); else input.Release(k); }

    void Tap(KeyCode k) { input.Tap(k); host.RunFrames(3); }

    /// <summary>
    /// Drives a route along the lanes with W/S and A/D, the way a player follows the road: it reads where the car
    /// is on its lane every frame and steers at a point 9 m ahead on the route. The route turns right at the first
    /// junction (away from the tutorial's prisoners standing up the road ahead) and goes straight on after that.
    /// It keeps under 9 m/s, so nobody it touches is knocked down (that would end the tutorial level under the
    /// test), stops for whatever moves in the road ahead and goes round it on the left when held up for 3 s, and
    /// backs off when it is stuck.
    /// </summary>
    float DriveRoute(VehicleControl car, float metres, float seconds)
    {
        // the lanes the traffic drives (the car's own), the one nearest heading its way
        WaysControl ways = car.GetComponent<AIVehicle>()!.ways ?? Component.FindFirst<WaysControl>()!;
        Vector3 start = car.transform.position;
        int first = ways.NearestLane(start, 15f, out _, car.transform.forward);
        if (first < 0) first = ways.NearestLane(start, 40f, out _, car.transform.forward);
        if (first < 0) first = ways.NearestLane(start, 40f, out _);
        Assert.True(first >= 0, $"no lane by the car at {start} facing {car.transform.forward}, of {ways.lanes.Count} lanes");
        var route = new List<int> { first };
        int on = 0, stuck = 0, backing = 0, blockedFor = 0, overtaking = 0;
        float driven = 0f;
        Vector3 last = car.transform.position;
        Until(() =>
        {
            Vector3 pos = car.transform.position;
            driven += Vector3.Distance(Flat(pos), Flat(last));
            last = pos;
            if (driven >= metres) return true;
            float along = ways.NearestAlong(route[on], pos);
            if (along >= ways.lanes[route[on]].length - 0.5f && Extend(ways, route, on + 1))
            {
                on++;
                along = ways.NearestAlong(route[on], pos);
            }
            Vector3 aim = OnRoute(ways, route, on, along + 9f);
            // held up for long by something standing in the lane: round it on the left, slowly, as a player would
            if (overtaking > 0) { overtaking--; aim -= car.transform.right * 3.5f; }
            Vector3 local = car.transform.InverseTransformPoint(aim);
            float angle = MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg;
            float speed = car.ForwardSpeed;
            if (backing > 0)
            {
                backing--;
                Hold(KeyCode.W, false); Hold(KeyCode.S, true);
                Hold(KeyCode.A, angle > 3f); Hold(KeyCode.D, angle < -3f);
                return false;
            }
            bool blocked = overtaking == 0 && SomethingMovingAhead(car, 4f + speed * speed / 8f);
            blockedFor = blocked ? blockedFor + 1 : 0;
            if (blockedFor > 180) { blockedFor = 0; overtaking = 300; }
            float want = blocked ? 0f : overtaking > 0 ? 4f : MathF.Abs(angle) > 20f ? 5f : 9f;
            if (want > 0.5f && speed < 0.4f) { if (++stuck > 120) { stuck = 0; backing = 70; } }
            else stuck = 0;
            Hold(KeyCode.W, speed < want);
            Hold(KeyCode.S, speed > want + 1.5f);
            Hold(KeyCode.D, angle > 3f);
            Hold(KeyCode.A, angle < -3f);
            return false;
        }, seconds);
        input.ReleaseAll();
        return driven;
    }

    /// <summary>The route's next lane after <paramref name="index"/> − 1: the first choice of ways turns right, later ones go the straightest way.</summary>
    static bool Extend(WaysControl ways, List<int> route, int index)
    {
        while (route.Count <= index)
        {
            int from = route[^1];
            int[] next = ways.lanes[from].next;
            if (next.Length == 0) return false;
            bool turned = false;
            for (int i = 1; i < route.Count; i++) if (ways.lanes[route[i - 1]].next.Length > 1) turned = true;
            ways.PointAt(from, ways.lanes[from].length, out Vector3 heading);
            int pick = next[0];
            float bestScore = float.MinValue;
            foreach (int n in next)
            {
                ways.PointAt(n, ways.lanes[n].length, out Vector3 exit);
                float turn = Vector3.SignedAngle(heading, exit, Vector3.up);
                float score = turned ? -MathF.Abs(turn) : turn;
                if (score > bestScore) { bestScore = score; pick = n; }
            }
            route.Add(pick);
        }
        return true;
    }

    static Vector3 OnRoute(WaysControl ways, List<int> route, int on, float distance)
    {
        for (int guard = 0; guard < 6 && distance > ways.lanes[route[on]].length; guard++)
        {
            if (!Extend(ways, route, on + 1)) break;
            distance -= ways.lanes[route[on]].length;
            on++;
        }
        return ways.PointAt(route[on], distance);
    }

    /// <summary>A vehicle or a person (anything with a body) in the car's path within <paramref name="reach"/> metres.</summary>
    static bool SomethingMovingAhead(VehicleControl car, float reach)
    {
        Transform t = car.transform;
        foreach (float side in new[] { -0.7f, 0f, 0.7f })
        {
            Vector3 from = t.TransformPoint(new Vector3(side, 0.8f, 2.4f));
            foreach (RaycastHit hit in Physics.RaycastAll(from, t.forward, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            {
                Collider c = hit.collider!;
                if (c.transform.IsChildOf(t) || hit.rigidbody == null || hit.rigidbody.transform.IsChildOf(t)) continue;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A straight stretch of a lane near <paramref name="near"/>, 50 m long, that keeps away from <paramref name="avoid"/>:
    /// its start and heading.
    /// </summary>
    static (Vector3 start, Vector3 heading) StraightStretch(WaysControl ways, Vector3 near, Vector3 avoid)
    {
        float best = float.MaxValue;
        (Vector3, Vector3) found = default;
        for (int l = 0; l < ways.lanes.Count; l++)
        {
            WayLane lane = ways.lanes[l];
            if (lane.connector) continue;
            for (float s = 4f; s + 50f <= lane.length; s += 4f)
            {
                Vector3 a = ways.PointAt(l, s, out Vector3 h0);
                ways.PointAt(l, s + 25f, out Vector3 h1);
                ways.PointAt(l, s + 50f, out Vector3 h2);
                if (Vector3.Dot(h0, h1) < 0.9995f || Vector3.Dot(h0, h2) < 0.9995f) continue;
                bool clear = true;
                for (float k = 0f; k <= 40f && clear; k += 4f) clear = Vector3.Distance(Flat(ways.PointAt(l, s + k)), Flat(avoid)) > 6f;
                if (!clear) continue;
                float d = Vector3.Distance(Flat(a), Flat(near));
                if (d < best) { best = d; found = (a, h0); }
            }
        }
        Assert.True(best < 80f, "no straight stretch of road near the hero");
        return found;
    }

    /// <summary>Rides at a point with W held, steering at it with A/D every frame, until <paramref name="done"/>.</summary>
    bool RideAt(VehicleControl bike, Vector3 target, Func<bool> done, float seconds)
    {
        bool ok = Until(() =>
        {
            if (done()) return true;
            Vector3 local = bike.transform.InverseTransformPoint(target);
            float angle = MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg;
            input.Press(KeyCode.W);
            Hold(KeyCode.D, angle > 2f);
            Hold(KeyCode.A, angle < -2f);
            return false;
        }, seconds);
        input.ReleaseAll();
        return ok;
    }

    [WindowFact]
    public void Steal_drive_crash_wreck_and_fly_from_the_first_landing()
    {
        PlayerPrefs.UseMemory();
        host = TestWindow.Open("driving play");
        try
        {
            host.Runtime.Input.Source = input;
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = 1;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            SceneManager.LoadScene(GameplayScene.Name);
            Assert.True(Until(() => GameObjectsContainer.Instance.IsAlive() && Hero.IsAlive() && Hero.activeInHierarchy, 40f));
            GameObjectsContainer objects = GameObjectsContainer.Instance;
            LevelController level = objects.currentLevelController_Script;

            // The level's other objective (knock down two prisoners) is put out of reach: prisoners walk the
            // streets and chase the hero, and one run over or hit by the thrown rider would win the level and put
            // the controls away under the test. This only keeps a win from happening; nothing here is won by hand.
            GameStateHandler.Instance.prisoner += 100;

            // the car tutorial: the first empty car is parked beside the hero
            Assert.True(Until(() => !level._check, 40f), "no car was parked for the tutorial");
            GameObject car = objects.mainCamera.GetComponent<CreateAI>()!.lastCreatedEmptyVehicle;
            host.RunFrames(200);   // the re-use timer of the start runs out, the hero stands
            Picture("01-beside-the-car");
            Transform handle = car.GetComponent<CarComponents>()!.handleTrigger;
            GameControl game = GameControl.Instance;
            Assert.True(WalkRoundTo(car, handle, () => game.getInButton.activeInHierarchy && Near(handle)), "could not walk to the car's door");
            Assert.True(Until(() => game.getInButton.activeInHierarchy, 3f), "the get-in button shows at the handle");
            Picture("02-at-the-door");
            Tap(KeyCode.G);
            Assert.True(Until(() => Drive.driveVehicle || Drive.driveBuss || Drive.driveVan, 15f), $"not seated: {Drive.playerCarStatus}");
            Assert.True(Until(() => GameStateHandler.Instance.snatchCars <= 0, 2f), "the theft counts");
            Picture("03-seated");

            VehicleControl control = car.GetComponent<VehicleControl>()!;
            host.RunFrames(70);
            float driven = DriveRoute(control, 200f, 120f);
            Picture("04-after-200-m");
            Assert.True(driven >= 200f, $"drove only {driven} m");
            input.Press(KeyCode.S);
            Until(() => control.ForwardSpeed < 0.3f, 10f);
            input.Release(KeyCode.S);
            host.RunFrames(30);
            Tap(KeyCode.G);
            Assert.True(Until(() => !Drive.gettingOnCar, 10f), $"still in the car: {Drive.playerCarStatus}");
            Assert.Null(Hero.transform.parent);
            Picture("05-out-of-the-car");

            // a motorbike at the start of a straight stretch of road near by, a wall across the road 38 m ahead
            WaysControl ways = car.GetComponent<AIVehicle>()!.ways ?? Component.FindFirst<WaysControl>()!;
            (Vector3 onLane, Vector3 heading) = StraightStretch(ways, Hero.transform.position, car.transform.position);
            GameObject bike = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Motorbike), onLane + Vector3.up * 0.05f, Quaternion.LookRotation(heading));
            AIVehicle bikeTraffic = bike.GetComponent<AIVehicle>()!;
            bikeTraffic.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
            bikeTraffic.lane = -2;
            bike.SetActive(true);
            var wall = new GameObject("Test Wall") { tag = "Building" };
            Vector3 wallAt = onLane + heading * 38f + Vector3.up * 2f;
            wall.transform.SetPositionAndRotation(wallAt, Quaternion.LookRotation(heading));
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 4f, 1f);
            Primitives.CreateObject(PrimitiveType.Cube, "Test Wall Look", new Color(0.75f, 0.72f, 0.66f), wall.transform).transform.localScale = new Vector3(10f, 4f, 1f);
            host.RunFrames(5);
            Transform bikeHandle = bike.GetComponent<BikeComponents>()!.handleTrigger;
            Assert.True(WalkRoundTo(bike, bikeHandle, () => game.getInButton.activeInHierarchy && Near(bikeHandle)), "could not walk to the motorbike");
            host.RunFrames(5);
            Picture("06-at-the-motorbike");
            Tap(KeyCode.G);
            Assert.True(Until(() => Drive.driveBike, 12f), $"not on the motorbike: {Drive.playerBikeStatus}");
            host.RunFrames(70);
            Picture("07-riding");
            BikeControl ride = bike.GetComponent<BikeControl>()!;
            Assert.True(RideAt(ride, wallAt, () => Drive.setCameraDistance, 20f), $"the rider was not thrown off; the bike is at {bike.transform.position}, the wall at {wallAt}");
            host.RunFrames(6);
            Picture("08-thrown-off");
            Assert.True(Until(() => !Drive.setCameraDistance, 3f));
            host.RunFrames(60);
            Picture("09-up-again");

            // wreck the car with a power (key 1: the blast wrecks every vehicle within 12 m of the hero)
            int carsBefore = GameStateHandler.Instance.destroyCars;
            // back to the car (or to any car that comes closer on the way); a player presses again when a power
            // did not go off (knocked about by the prisoners, say)
            bool wrecked = false;
            for (int attempt = 0; attempt < 3 && !wrecked; attempt++)
            {
                GameObject target = NearestCar(car);
                Assert.True(WalkTo(target.transform.position, 40f, () => CarWithin(6f)), $"could not walk to a car: the hero at {Hero.transform.position}, the car at {target.transform.position}");
                host.RunFrames(10);
                Tap(KeyCode.Alpha1);
                wrecked = Until(() => GameStateHandler.Instance.destroyCars < carsBefore, 4f);
            }
            Assert.True(wrecked, $"the power did not wreck a car: the hero at {Hero.transform.position}, the car at {car.transform.position}");
            Assert.True(Until(() => GameObject.Find("Burned Car") != null, 4f), "no wreck");
            GameObject wreck = GameObject.Find("Burned Car")!;
            host.RunFrames(30);
            Assert.True(Vector3.Distance(Hero.transform.position, wreck.transform.position) < 16f);
            LookAt(wreck.transform.position);
            Picture("10-burning-wreck");

            // the helicopter on a helipad (the hero's climbing is not in the game yet: put there)
            HelicopterController heli = Component.FindFirst<HelicopterController>()!;
            Rigidbody heroBody = Hero.GetComponent<Rigidbody>()!;
            heroBody.position = heli.transform.position - heli.transform.right * 3f + Vector3.up * 0.3f;
            Assert.True(Until(() => GameUI.Instance.helicopterEnterButton.activeInHierarchy, 5f), "the enter button shows at the helicopter");
            Assert.True(host.SaveScreenshot(TestWindow.Picture("play/driving", "11-at-the-helicopter")));
            Tap(KeyCode.G);
            Assert.True(heli.controllable);
            Vector3 start = heli.transform.position;
            input.Press(KeyCode.Space);
            host.RunFrames(180);
            input.Release(KeyCode.Space);
            Assert.True(heli.transform.position.y > start.y + 12f, "it lifted off");
            Picture("12-lifted-off");
            input.Press(KeyCode.W);
            Assert.True(Until(() => Vector3.Distance(Flat(heli.transform.position), Flat(start)) > 100f, 20f), "it did not fly 100 m");
            input.Release(KeyCode.W);
            Picture("13-flown-100-m");
            host.RunFrames(120);
            input.Press(KeyCode.C);
            Assert.True(Until(() => heli.touchingDown, 40f), $"still in the air at {heli.transform.position}");
            input.Release(KeyCode.C);
            host.RunFrames(60);
            Assert.True(Vector3.Dot(heli.transform.up, Vector3.up) > 0.97f, "landed level");
            Picture("14-landed");
            Tap(KeyCode.G);
            Assert.False(heli.controllable);
            host.RunFrames(90);
            Picture("15-out-of-the-helicopter");
        }
        finally
        {
            Time.timeScale = 1f;
            host.Dispose();
            PlayerPrefs.Close();
        }
    }
}
