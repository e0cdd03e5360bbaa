using System;
using System.Diagnostics;
using Skydrop.Engine;
using Skydrop.Game.Prefs;

namespace Skydrop.Bench;

/// <summary>
/// The hero's ability components on the real gameplay scene (headless host), landed in mission level 0: one
/// physics step plus one frame of all of them, idle and while the laser, the rope and a power run (with the
/// power's area blast in every step, the dearest case); what a busy step allocates; and one crosshair lock-on
/// search among 60 targets in the city.
/// </summary>
public sealed class AbilitiesBench : IBenchGroup
{
    public string Name => "abilities";

    const int Calls = 5000;

    public void Run(Action<string, double> report)
    {
        using var host = new HeadlessHost();
        PlayerPrefs.UseMemory();
        GameSetup.RegisterAll();
        PlayerPrefsHandler.SelectedEnvironment = 1;
        PlayerPrefsHandler.CarTutorial = 1;
        host.LoadScene(GameplayScene.Name);
        host.RunFrames(5);
        GameController gc = GameController.Instance;
        gc.SpaceShipJump();
        host.RunFrames(10);
        GameObject hero = GameObjectsContainer.Instance.playerGameObject;
        SpaceshipMode drop = hero.GetComponent<SpaceshipMode>()!;
        host.RunUntil(() => drop.getCollided && !drop.check, 40f);
        host.RunFrames(120);
        // the host keeps every log line for tests; a player's game has nobody listening
        host.StopRecordingLog();

        HoockShot rope = hero.GetComponent<HoockShot>()!;
        HoockShotForVehicles carRope = hero.GetComponent<HoockShotForVehicles>()!;
        Climbing climb = hero.GetComponent<Climbing>()!;
        Sprint run = hero.GetComponent<Sprint>()!;
        SpecialPower power = hero.GetComponent<SpecialPower>()!;
        LaserFire laser = hero.GetComponent<LaserFire>()!;
        CrossHairRayCasting aim = GameObjectsContainer.Instance.mainCamera.GetComponent<CrossHairRayCasting>()!;
        LaserRayCasting? beam = null;
        bool busy = false;
        Vector3 home = hero.transform.position;
        Image laserBar = GameUI.Instance.laserBar;

        void Step()
        {
            climb.FixedUpdate();
            run.FixedUpdate();
            rope.Update();
            carRope.Update();
            climb.Update();
            power.Update();
            laser.Update();
            beam?.Update();
            if (busy) power.RayCastMethod();
            aim.LateUpdate();
        }

        Measure(report, "abilities.step_us", null, Step, null);

        // busy: the laser out on a locked target, the rope pulling, power 1 held
        var target = new GameObject("Bench target") { tag = "NPC" };
        target.transform.position = home + hero.transform.forward * 12f;
        target.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        gc.LaserFire();
        laser.Update();
        host.RunFrames(3);
        beam = laser.particleEffect!.GetComponent<LaserRayCasting>();
        aim.obj = target;
        rope.grapplePoint = home + new Vector3(0f, 40f, 0f);
        busy = true;
        void Busy()
        {
            laserBar.fillAmount = 1f;
            gc.powerNoOne = true;
            rope.isGrappling = true;
            hero.transform.position = home;
        }
        Measure(report, "abilities.step_busy_us", "abilities.alloc_bytes_per_frame", Step, Busy);
        if (AllocationSites.Wanted)
        {
            // each call of the busy step on its own
            var sites = new AllocationSites();
            (string, Action)[] calls =
            {
                ("climb.FixedUpdate", climb.FixedUpdate), ("run.FixedUpdate", run.FixedUpdate), ("rope.Update", rope.Update),
                ("carRope.Update", carRope.Update), ("climb.Update", climb.Update), ("power.Update", power.Update),
                ("laser.Update", laser.Update), ("beam.Update", () => beam?.Update()), ("power.RayCastMethod", power.RayCastMethod),
                ("aim.LateUpdate", aim.LateUpdate),
            };
            for (int i = 0; i < 1000; i++)
            {
                Busy();
                foreach ((string name, Action call) in calls)
                {
                    long m = GC.GetAllocatedBytesForCurrentThread();
                    call();
                    sites.Add(name, "busy", GC.GetAllocatedBytesForCurrentThread() - m);
                }
            }
            sites.Report("abilities.alloc_site.", 1000, report);
        }
        gc.LaserFireOff();
        busy = false;

        // lock-on among 60 targets spread in front of the camera
        Transform cam = GameObjectsContainer.Instance.mainCamera.transform;
        for (int i = 0; i < 60; i++)
        {
            var t = new GameObject("Target " + i) { tag = i % 3 == 0 ? "Vehicle" : "NPC" };
            float a = (i % 12 - 6) * 4f, d = 8f + (i / 12) * 7f;
            t.transform.position = cam.position + Quaternion.Euler(0f, cam.eulerAngles.y + a, 0f) * Vector3.forward * d - Vector3.up * 4f;
            t.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.8f, 0.8f);
        }
        host.RunFrames(2);
        Measure(report, "abilities.lockon_us", null, aim.LateUpdate, null);
        PlayerPrefs.Close();
    }

    static void Measure(Action<string, double> report, string name, string? allocName, Action call, Action? reset)
    {
        // long enough a warm-up for the runtime to finish compiling the hot code
        for (int i = 0; i < 3000; i++) { reset?.Invoke(); call(); }
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < Calls; i++)
        {
            reset?.Invoke();
            long b = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            call();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        report(name, sw.Elapsed.TotalMilliseconds * 1000.0 / Calls);
        if (allocName != null) report(allocName, (double)bytes / Calls);
    }
}
