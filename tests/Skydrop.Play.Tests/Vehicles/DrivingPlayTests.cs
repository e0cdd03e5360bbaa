using System;
using Skydrop.Engine;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Vehicles;

/// <summary>
/// Driving in a real window through the keys, from the landing of mission level 0's first play (the car
/// tutorial): walk to the car, get in with G, drive 200 m along the roads with W and A/D, stop, get out; ride a
/// motorbike into a wall; wreck a car; board the helicopter on a helipad, lift off, fly 100 m and land.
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

    /// <summary>Walks the hero to a point with W A S D, the way the camera faces.</summary>
    bool WalkTo(Vector3 target, float seconds, Func<bool>? arrived = null)
    {
        bool ok = Until(() =>
        {
            Vector3 d = Flat(target - Hero.transform.position);
            if (d.magnitude < 0.3f || arrived != null && arrived()) return true;
            Transform cam = Camera.main!.transform;
            Vector3 fwd = Flat(cam.forward).normalized, right = Flat(cam.right).normalized;
            Vector3 dir = d.normalized;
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

    static bool Near(Transform handle) => Vector3.Distance(Flat(Hero.transform.position), Flat(handle.position)) < 0.7f;

    void Hold(KeyCode k, bool down) { if (down) input.Press(k); else input.Release(k); }

    void Tap(KeyCode k) { input.Tap(k); host.RunFrames(3); }

    /// <summary>Drives along the lanes (steering at a point 10 m ahead on the nearest lane) for a distance.</summary>
    float DriveAlongTheRoads(VehicleControl car, float metres, float seconds)
    {
        WaysControl ways = Component.FindFirst<WaysControl>()!;
        float driven = 0f;
        Vector3 last = car.transform.position;
        Until(() =>
        {
            driven += Vector3.Distance(Flat(car.transform.position), Flat(last));
            last = car.transform.position;
            if (driven >= metres) return true;
            int lane = ways.NearestLane(car.transform.position, 25f, out float along, car.transform.forward);
            if (lane < 0) lane = ways.NearestLane(car.transform.position, 60f, out along);
            Vector3 ahead = Ahead(ways, lane, along + 10f);
            Vector3 local = car.transform.InverseTransformPoint(ahead);
            float angle = MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg;
            Hold(KeyCode.D, angle > 4f);
            Hold(KeyCode.A, angle < -4f);
            Hold(KeyCode.W, car.ForwardSpeed < (MathF.Abs(angle) > 40f ? 5f : 14f));
            return false;
        }, seconds);
        input.ReleaseAll();
        return driven;
    }

    static Vector3 Ahead(WaysControl ways, int lane, float distance)
    {
        for (int guard = 0; guard < 4 && distance > ways.lanes[lane].length; guard++)
        {
            int next = ways.NextLane(lane, 0);
            if (next < 0) break;
            distance -= ways.lanes[lane].length;
            lane = next;
        }
        return ways.PointAt(lane, distance);
    }

    [WindowFact(Skip = "The scripted route misses now and then (the bike does not always meet the test wall on a curving lane, the walk to the tutorial car sometimes stalls); the steps are covered headless in the Vehicles game tests")]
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
            float driven = DriveAlongTheRoads(control, 200f, 90f);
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

            // a motorbike on the lane by the hero, a wall across the road ahead of it
            WaysControl ways = Component.FindFirst<WaysControl>()!;
            int lane = ways.NearestLane(Hero.transform.position, 40f, out float at);
            // clear of the car the hero just left
            Vector3 onLane = ways.PointAt(lane, MathF.Max(0f, at - 12f), out Vector3 heading);
            if (Vector3.Distance(onLane, car.transform.position) < 7f) onLane = ways.PointAt(lane, at + 12f, out heading);
            GameObject bike = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Motorbike), onLane + Vector3.up * 0.05f, Quaternion.LookRotation(heading));
            AIVehicle bikeTraffic = bike.GetComponent<AIVehicle>()!;
            bikeTraffic.vehicleStatus = AIVehicle.StatusEmptyEngineOn;
            bikeTraffic.lane = -2;
            bike.SetActive(true);
            var wall = new GameObject("Test Wall") { tag = "Building" };
            wall.transform.SetPositionAndRotation(onLane + heading * 40f + Vector3.up * 2f, Quaternion.LookRotation(heading));
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 4f, 1f);
            host.RunFrames(5);
            Transform bikeHandle = bike.GetComponent<BikeComponents>()!.handleTrigger;
            Assert.True(WalkRoundTo(bike, bikeHandle, () => game.getInButton.activeInHierarchy && Near(bikeHandle)), "could not walk to the motorbike");
            host.RunFrames(5);
            Picture("06-at-the-motorbike");
            Tap(KeyCode.G);
            Assert.True(Until(() => Drive.driveBike, 12f), $"not on the motorbike: {Drive.playerBikeStatus}");
            host.RunFrames(70);
            Picture("07-riding");
            input.Press(KeyCode.W);
            Assert.True(Until(() => Drive.setCameraDistance, 20f), "the rider was not thrown off");
            input.Release(KeyCode.W);
            host.RunFrames(12);
            Picture("08-thrown-off");
            Assert.True(Until(() => !Drive.setCameraDistance, 3f));
            host.RunFrames(60);
            Picture("09-up-again");

            // wreck the car (the hero's powers are not in the game yet: through the wreck call they make)
            int carsBefore = GameStateHandler.Instance.destroyCars;
            car.GetComponent<DestroyGameObject>()!.DestroyVehicles();
            Assert.Equal(carsBefore - 1, GameStateHandler.Instance.destroyCars);
            Assert.True(Until(() => GameObject.Find("Burned Car") != null, 3f), "no wreck");
            GameObject wreck = GameObject.Find("Burned Car")!;
            Assert.True(WalkTo(wreck.transform.position, 20f, () => Vector3.Distance(Hero.transform.position, wreck.transform.position) < 9f));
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
