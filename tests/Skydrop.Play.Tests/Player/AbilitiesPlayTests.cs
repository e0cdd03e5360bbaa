using System;
using System.IO;
using Skydrop.Engine;
using Skydrop.Game.Cameras;
using Skydrop.Game.Hits;
using Skydrop.Game.Prefs;
using Skydrop.Play.Tests.Animation;
using Xunit;

namespace Skydrop.Play.Tests.Player;

/// <summary>A stand-in enemy and wreck for the abilities to hit: a health bar the beam wears down, and counters.</summary>
public sealed class PlayTarget : Behaviour, IKnockDown, IHealthTarget, IWreckable
{
    public float health = 1f;
    public int knockDowns, powerHits, wrecks;
    public void DisableRagdoll(bool active) => knockDowns++;
    public void DecreasesDownHealth() => health = MathF.Max(0f, health - 0.01f);
    public void DecreasesDownHealthWithSpecialPower() => powerHits++;
    public void DestroyVehicles() => wrecks++;
}

/// <summary>
/// The hero's abilities played in a real window through the scripted input layer, from the landing in mission
/// level 0: the rope to a wall, climbing onto the roof, a take-off and glide, a sprint to an empty bar and the
/// refused refill offer, the kick and the five powers beside a parked car, and the laser burning down a target.
/// Each step keeps a picture in artifacts/play/abilities.
/// </summary>
public sealed class AbilitiesPlayTests
{
    static string Shot(string name) => TestWindow.Picture(Path.Combine("play", "abilities"), name);

    static GameObject Hero => GameObjectsContainer.Instance.playerGameObject;
    static Animator Anim => Hero.GetComponent<Animator>()!;

    /// <summary>Turns the view with the mouse to a yaw, then tips it up by some steps.</summary>
    static void LookToward(WindowHost host, ScriptedInput input, float yaw, int upSteps = 0)
    {
        PlayerCamera cam = GameObjectsContainer.Instance.mainCamera.GetComponent<PlayerCamera>()!;
        for (int i = 0; i < 200 && MathF.Abs(Mathf.DeltaAngle(cam.x, yaw)) > 1f; i++)
        {
            float d = Mathf.DeltaAngle(cam.x, yaw);
            input.LookDelta(MathF.Sign(d) * MathF.Min(30f, MathF.Abs(d) * 2f), 0f);
            host.RunFrames(1);
        }
        for (int i = 0; i < upSteps; i++) { input.LookDelta(0f, 8f); host.RunFrames(1); }
        host.RunFrames(20);
    }

    static string StateName()
    {
        AnimatorStateInfo s = Anim.GetCurrentAnimatorStateInfo(0);
        foreach (AnimatorState st in HeroController.Shared.baseLayer.stateMachine.states)
            if (s.IsName(st.name)) return st.name;
        return "?";
    }

    [WindowFact]
    public void Rope_climb_glide_sprint_powers_kick_and_laser_from_the_landing()
    {
        PlayerPrefs.UseMemory();
        using WindowHost host = TestWindow.Open("abilities play test");
        var input = new ScriptedInput { ScreenWidth = 1280, ScreenHeight = 720 };
        try
        {
            GameSetup.RegisterAll();
            PlayerPrefsHandler.SelectedEnvironment = 1;
            PlayerPrefsHandler.SelectedLevelWRTEnv = 0;
            PlayerPrefsHandler.CarTutorial = 1;
            PlayerPrefsHandler.PlayerSelected = 2;
            SceneManager.LoadScene(GameplayScene.Name);
            PlaySteps steps = PlaySteps.For(host, input, Path.Combine("play", "abilities"));
            host.RunFrames(20);
            UiObjectsContainer ui = UiObjectsContainer.Instance;
            GameController gc = GameController.Instance;

            // the drop
            input.Tap(KeyCode.Space);
            host.RunFrames(3);
            SpaceshipMode drop = Hero.GetComponent<SpaceshipMode>()!;
            Assert.True(PlaySteps.Until(host, () => drop.getCollided && !drop.check, 60 * 40));
            host.RunFrames(60);
            Assert.True(host.SaveScreenshot(Shot("01-landed")));

            // the rope to the low building's wall east of the landing. A car that has stopped for the hero on the
            // crossing is taken away first: with a car under the crosshair the rope key pulls the car instead
            foreach (AIVehicle traffic in Component.FindAll<AIVehicle>())
                if (Vector3.Distance(traffic.transform.position, Hero.transform.position) < 25f) Component.Destroy(traffic.gameObject);
            host.RunFrames(2);
            HoockShot rope = Hero.GetComponent<HoockShot>()!;
            LookToward(host, input, 90f, 5);
            float groundY = Hero.transform.position.y;
            input.Press(KeyCode.E);
            Assert.True(PlaySteps.Until(host, () => rope.isGrappling, 40));
            host.RunFrames(6);
            Assert.True(gc.webThrough);
            Assert.True(Hero.transform.position.y > groundY + 2f);
            Assert.Equal(2, Hero.GetComponent<LineRenderer>()!.positionCount);
            Assert.Equal(HeroAbilityStates.RopePull, StateName());
            Assert.True(host.SaveScreenshot(Shot("02-rope-pull")));
            Assert.True(PlaySteps.Until(host, () => Anim.GetBool("Climbing"), 60 * 4));
            Assert.False(gc.webThrough);
            input.Release(KeyCode.E);
            host.RunFrames(20);
            Assert.False(rope.isGrappling);
            Assert.Equal(0, Hero.GetComponent<LineRenderer>()!.positionCount);
            Assert.Equal(HeroAbilityStates.Climb, StateName());
            Assert.True(host.SaveScreenshot(Shot("03-on-the-wall")));

            // climb to the roof
            input.Press(KeyCode.W);
            host.RunFrames(30);
            Assert.True(Anim.GetBool("Climbing"));
            Assert.True(host.SaveScreenshot(Shot("04-climbing")));
            Assert.True(PlaySteps.Until(host, () => Anim.GetBool("Planner2"), 60 * 6));
            Assert.True(PlaySteps.Until(host, () => !Anim.GetBool("Climbing") && Hero.transform.position.x > 10.5f, 60 * 3));
            input.Release(KeyCode.W);
            host.RunFrames(40);
            Assert.True(Hero.transform.position.y > 7f, $"on the roof at {Hero.transform.position}");
            Assert.True(host.SaveScreenshot(Shot("05-on-the-roof")));

            // take off over the street and glide down
            Climbing climb = Hero.GetComponent<Climbing>()!;
            LookToward(host, input, 270f);
            input.Tap(KeyCode.Space);
            Assert.True(PlaySteps.Until(host, () => climb.once_2, 60));
            Assert.True(drop.enabled);
            input.Press(KeyCode.W);
            host.RunFrames(25);
            Assert.True(Hero.transform.position.y > 3f);
            Assert.True(host.SaveScreenshot(Shot("06-gliding")));
            Assert.True(PlaySteps.Until(host, () => !climb.once_2, 60 * 6));
            input.Release(KeyCode.W);
            Assert.True(climb.once);
            host.RunFrames(60);
            Assert.True(Hero.transform.position.y < 1f && Hero.transform.position.x < 10f, $"landed at {Hero.transform.position}");
            Assert.True(host.SaveScreenshot(Shot("07-landed-from-the-glide")));

            // walk out to the middle of the street (its centre line is x = 0), clear of the kerb's trees and lamps
            LookToward(host, input, 270f);
            input.Press(KeyCode.W);
            Assert.True(PlaySteps.Until(host, () => Hero.transform.position.x < 0.3f, 60 * 6), $"walked to the street's middle: {Hero.transform.position}");
            input.Release(KeyCode.W);
            host.RunFrames(20);

            // sprint up the street until the bar is empty, and refuse the refill
            Sprint run = Hero.GetComponent<Sprint>()!;
            Image sprintBar = GameUI.Instance.sprintBar;
            LookToward(host, input, 0f);
            Vector3 from = Hero.transform.position;
            input.Press(KeyCode.LeftShift);
            host.RunFrames(60);
            Assert.True(run.checkCameraDistance);
            Assert.True(run.particleEffect1.IsAlive());
            Assert.True(sprintBar.fillAmount < 0.95f);
            Assert.True(Vector3.Distance(from, Hero.transform.position) > 8f);
            Assert.True(host.SaveScreenshot(Shot("08-sprint")));
            Assert.True(PlaySteps.Until(host, () => ui.watchAdsPanel.activeSelf, 60 * 14));
            Assert.Equal(0f, sprintBar.fillAmount);
            Assert.Equal(0.001f, Time.timeScale);
            Assert.True(GameStateHandler.Instance.isGameInPauseState);
            host.RunFrames(5);
            Assert.True(host.SaveScreenshot(Shot("09-refill-offer")));
            input.Release(KeyCode.LeftShift);
            steps.Press(ui.watchAdsPanel.transform.FindDeep("Close Refill")!.gameObject);
            Assert.False(ui.watchAdsPanel.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(0.05f, sprintBar.fillAmount, 3);
            host.RunFrames(30);
            Assert.False(run.checkCameraDistance);

            // the kick and the five powers beside a parked car: a real traffic sedan, let loose, each power wrecking it
            GameObject car = null!;
            void ParkAhead(float metres)
            {
                // the last power's wreck (and its burning shell) cleared away, so the new car stands free
                if (car.IsAlive()) Component.Destroy(car);
                foreach (BurnedVehicle shell in Component.FindAll<BurnedVehicle>()) Component.Destroy(shell.gameObject);
                Transform h = Hero.transform;
                car = Component.Instantiate(VehicleTemplates.Of(VehicleKind.Sedan), h.position + h.forward * metres, Quaternion.Euler(0f, h.eulerAngles.y + 90f, 0f));
                // parked: on no lane (the traffic would put it on the nearest one) and loose
                AIVehicle ai = car.GetComponent<AIVehicle>()!;
                ai.lane = -2;
                ai.Free();
                Rigidbody rb = car.GetComponent<Rigidbody>()!;
                rb.isKinematic = false;
                rb.velocity = Vector3.zero;
                rb.angularVelocity = Vector3.zero;
                host.RunFrames(30);
            }
            string Where() => $"hero at {Hero.transform.position} facing {Hero.transform.eulerAngles.y:0}, car at {car.transform.position}";

            // the kick starts from standing: a passer-by's shove or the car settling may still have the hero
            // stumbling, and the key is only read once he is back on his feet
            ParkAhead(1.6f);
            Assert.True(PlaySteps.Until(host, () => StateName() == LocomotionController.Grounded, 60 * 3), $"standing before the kick: {StateName()}");
            Vector3 carAt = car.transform.position;
            input.Press(KeyCode.F);
            Assert.True(PlaySteps.Until(host, () => StateName() == HeroAbilityStates.Kick, 60), $"the kick plays: {StateName()}; {Where()}");
            // the picture at the kick itself: the foot's hit box is out
            GameObject foot = Hero.GetComponent<SpecialPower>()!.rightFoot;
            Assert.True(PlaySteps.Until(host, () => foot.activeSelf, 60 * 2), "the kick never struck");
            host.RunFrames(2);
            Assert.True(host.SaveScreenshot(Shot("10-kick")));
            host.RunFrames(90);
            input.Release(KeyCode.F);
            host.RunFrames(30);
            Assert.True(Vector3.Distance(carAt, car.transform.position) > 0.3f, $"the kick moved the car {Vector3.Distance(carAt, car.transform.position)}; {Where()}");

            KeyCode[] keys = { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5 };
            for (int k = 1; k <= 5; k++)
            {
                ParkAhead(5f);
                carAt = car.transform.position;
                int wrecks = WreckCounts.Current.cars;
                input.Tap(keys[k - 1]);
                Assert.True(PlaySteps.Until(host, () => StateName() == HeroAbilityStates.PowerState(k), 20), $"power {k} plays");
                // the blast wrecks the car at the clip's strike: it flies off, and a second later burns out
                Assert.True(PlaySteps.Until(host, () => WreckCounts.Current.cars > wrecks, 60 * 3), $"power {k} wrecks the car; {Where()}");
                host.RunFrames(20);
                Assert.True(host.SaveScreenshot(Shot($"{10 + k}-power-{k}")));
                Assert.True(Vector3.Distance(carAt, car.transform.position) > 1f, $"power {k} moved the car {Vector3.Distance(carAt, car.transform.position)}; {Where()}");
                Assert.True(PlaySteps.Until(host, () => StateName() == LocomotionController.Grounded, 60 * 3));
                host.RunFrames(30);
            }
            if (car.IsAlive()) Component.Destroy(car);
            foreach (BurnedVehicle shell in Component.FindAll<BurnedVehicle>()) Component.Destroy(shell.gameObject);

            // the laser on a mascot until its health bar is empty
            LookToward(host, input, Hero.transform.eulerAngles.y);
            var mascot = new GameObject("Doll target") { tag = "Doll" };
            mascot.transform.position = Hero.transform.position + Hero.transform.forward * 14f;
            BoxCollider box = mascot.AddComponent<BoxCollider>();
            box.size = new Vector3(0.8f, 2f, 0.8f);
            box.center = new Vector3(0f, 1f, 0f);
            Rigidbody body = mascot.AddComponent<Rigidbody>();
            body.isKinematic = true;
            GameObject look = Primitives.CreateObject(PrimitiveType.Capsule, "Doll Body", new Color(0.85f, 0.3f, 0.6f), mascot.transform);
            look.transform.localPosition = new Vector3(0f, 1f, 0f);
            PlayTarget doll = mascot.AddComponent<PlayTarget>();
            CrossHairRayCasting aim = GameObjectsContainer.Instance.mainCamera.GetComponent<CrossHairRayCasting>()!;
            Assert.True(PlaySteps.Until(host, () => aim.obj == mascot, 60));
            Image laserBar = GameUI.Instance.laserBar;
            float laserStart = laserBar.fillAmount;
            input.Press(KeyCode.Q);
            host.RunFrames(30);
            LaserFire laser = Hero.GetComponent<LaserFire>()!;
            Assert.True(laser.particleEffect.IsAlive());
            Assert.True(host.SaveScreenshot(Shot("16-laser")));
            Assert.True(PlaySteps.Until(host, () => doll.health <= 0f, 200));
            Assert.True(laserBar.fillAmount < laserStart);
            input.Release(KeyCode.Q);
            host.RunFrames(10);
            Assert.False(laser.particleEffect.IsAlive());
            Assert.True(host.SaveScreenshot(Shot("17-laser-done")));
        }
        finally
        {
            Time.timeScale = 1f;
            PlayerPrefs.Close();
        }
    }
}
