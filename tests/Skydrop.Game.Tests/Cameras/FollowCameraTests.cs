/*
 * Checks how the game's cameras place and turn themselves. The static angle and sway helpers run
 * on a bare HeadlessHost, while the camera components run in a gameplay scene loaded by
 * GameplayFixture. Most scene tests first call Landed, which plays the drop through to a settled
 * hero; the ship camera tests load the level themselves and start before the jump. A test then
 * sets a flag, a look delta or an obstacle, runs frames so that the camera can react, and reads
 * its position or angles. xUnit builds a new class instance for each case, so the host and scene
 * are made afresh and disposed afterwards.
 */
using Skydrop.Game.Tests.Run;
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Cameras;

public sealed class CameraMathTests : IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The limits passed in are -40 and 60. A whole turn is undone first: 370 - 360 = 10 lies
    /// inside and is kept, and -400 + 360 = -40 lands on the lower limit. An angle within one turn,
    /// such as 75, is simply clamped to 60.
    /// </summary>
    [Theory]
    [InlineData(75f, 60f)]
    [InlineData(-45f, -40f)]
    [InlineData(10f, 10f)]
    // one turn is taken off or added before clamping
    [InlineData(370f, 10f)]
    [InlineData(-380f, -20f)]
    [InlineData(-400f, -40f)]
    public void ClampAngle_unwinds_one_turn_then_holds_the_pitch_limits(float angle, float expected)
        => Assert.Equal(expected, FollowCameraBase.ClampAngle(angle, -40f, 60f), 4);

    [Theory]
    [InlineData(0f, -0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0f)]
    [InlineData(1f, -0.5f)]
    public void CameraMotion_is_a_triangle_wave_of_the_game_clock(float t, float expected)
    {
        // A quarter-second frame divides each tested time exactly, so t = 0.75 takes three frames
        // and t = 0 takes none. The clock is checked next, because the wave value means nothing if
        // the time is off.
        host.FrameTime = 0.25f;
        host.RunFrames((int)(t / 0.25f));
        Assert.Equal(t, Time.time, 4);
        Assert.Equal(expected, FollowCameraBase.CameraMotion(2f, 1f), 4);
    }
}

/// <summary>The player camera in the real gameplay scene, after the hero has dropped and landed.</summary>
public sealed class PlayerCameraTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Both properties look their object up again on each use, so they follow whatever Objects
    /// holds now and need a loaded scene.
    /// </summary>
    static GameObject Hero => Objects.playerGameObject;
    static PlayerCamera Cam => Objects.mainCamera.GetComponent<PlayerCamera>()!;

    /// <summary>
    /// Brings the scene to the state most of these tests start from: level loaded, jump made, drop
    /// finished, camera at rest. Call it once, before reading Hero or Cam, since both depend on the
    /// loaded scene.
    /// </summary>
    void Landed()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        Controller.SpaceShipJump();
        SpaceshipMode drop = null!;
        // The hero is inactive until the drop begins, so the && order matters: the component is
        // fetched only once the hero is active, and its two flags are read after that. The wait
        // gives up after 30 seconds and fails the test here, not later with a puzzling distance.
        Assert.True(f.host.RunUntil(() => Hero.activeInHierarchy && (drop = Hero.GetComponent<SpaceshipMode>()!).getCollided && !drop.check, 30f));
        // let the landing, the hero and the camera settle
        f.host.RunSeconds(3f);
    }

    [Theory]
    [InlineData("setCamera", 7f)]
    [InlineData("driveVehicle", 10f)]
    [InlineData("driveBuss", 20f)]
    [InlineData("driveVan", 15f)]
    [InlineData("driveBike", 8.5f)]
    [InlineData("isSpecialPower", 8.5f)]
    [InlineData("checkCameraDistance", 7f)]
    [InlineData("setCameraDistance", 30f)]
    [InlineData("landed", 6f)]
    [InlineData("", 8f)]
    // the air camera outranks every vehicle; a bus outranks the rag doll
    [InlineData("setCamera driveBuss", 7f)]
    [InlineData("driveBuss setCameraDistance", 20f)]
    public void The_base_distance_follows_the_players_state_first_match_winning(string flags, float expected)
    {
        Landed();
        var set = new HashSet<string>(flags.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        SpaceshipMode drop = Hero.GetComponent<SpaceshipMode>()!;
        DriveVehicle drive = Hero.GetComponent<DriveVehicle>()!;
        // Each flag is written whether it is named or not, because the landing has left some of
        // them set; getCollided, for one, is true by now and would give 6 in the fallback case. No
        // frame runs between here and the call, so the components cannot change the flags back.
        drop.getCollided = set.Contains("landed");
        drop.setCamera = set.Contains("setCamera");
        drive.driveVehicle = set.Contains("driveVehicle");
        drive.driveBuss = set.Contains("driveBuss");
        drive.driveVan = set.Contains("driveVan");
        drive.driveBike = set.Contains("driveBike");
        drive.setCameraDistance = set.Contains("setCameraDistance");
        Hero.GetComponent<SpecialPower>()!.isSpecialPower = set.Contains("isSpecialPower");
        Hero.GetComponent<Sprint>()!.checkCameraDistance = set.Contains("checkCameraDistance");
        // The frames run during the landing may have logged the same message, so the log is
        // emptied to leave only what the next call writes.
        f.host.ClearLog();
        Assert.Equal(expected, Cam.SetCameraDistance());
        // The result must also be stored in the field, not only returned.
        Assert.Equal(expected, Cam.cameraDistance);
        // The message belongs to the fallback alone: it must appear with no flag set and stay
        // absent in the other cases.
        Assert.Equal(flags == "", f.host.Logged("Free camera"));
    }

    [Fact]
    public void With_no_look_input_and_the_hero_at_rest_the_camera_holds_still()
    {
        Landed();
        Vector3 p = Objects.mainCamera.transform.position;
        Quaternion r = Objects.mainCamera.transform.rotation;
        f.host.RunSeconds(1f);
        Assert.True(Vector3.Distance(p, Objects.mainCamera.transform.position) < 0.01f);
        Assert.True(Quaternion.Angle(r, Objects.mainCamera.transform.rotation) < 0.05f);
        // and it follows the hero from behind at about the landed distance
        float back = Vector3.Distance(Objects.mainCamera.transform.position, Hero.transform.position + Cam.targetPos);
        // Measured from the point the camera looks at, the hero's position plus targetPos, and not
        // from the hero's feet. The range lies around the landed distance of 6.
        Assert.InRange(back, 4.5f, 6.5f);
    }

    [Fact]
    public void Pitch_input_stops_at_the_limits_while_yaw_turns_without_bound()
    {
        Landed();
        float yaw0 = Cam.x;
        // A look delta is given before each frame, and thirty of them are far more than the pitch
        // range needs. A positive vertical delta lowers y, so it ends at -40, and the negative one
        // in the second loop ends at 60.
        for (int i = 0; i < 30; i++) { f.host.Input.LookDelta(400f, 400f); f.host.RunFrames(1); }
        Assert.Equal(-40f, Cam.y, 3);
        // Yaw is kept as a running total and is not wrapped, so it can pass a full turn. A wrapped
        // value would fail here.
        Assert.True(Cam.x > yaw0 + 360f, $"yaw {Cam.x}");
        for (int i = 0; i < 30; i++) { f.host.Input.LookDelta(0f, -400f); f.host.RunFrames(1); }
        Assert.Equal(60f, Cam.y, 3);
    }

    [Fact]
    public void Inverted_look_turns_the_vertical_axis_over()
    {
        Landed();
        float y0 = Cam.y;
        f.host.Input.LookDelta(0f, 50f);
        f.host.RunFrames(1);
        Assert.True(Cam.y < y0);
        DesktopSettings.InvertLook = true;
        // The start value is taken again after the first move, so the second comparison sees only
        // what the inverted delta did. The same input of 50 must now raise y where it lowered it
        // before.
        float y1 = Cam.y;
        f.host.Input.LookDelta(0f, 50f);
        f.host.RunFrames(1);
        Assert.True(Cam.y > y1);
    }

    [Fact]
    public void A_wall_between_the_hero_and_the_camera_pulls_the_camera_in_front_of_it_unless_the_mask_leaves_it_out()
    {
        Landed();
        Vector3 pivot = Hero.transform.position + Cam.targetPos;
        // Turning the backward vector by the camera's rotation gives the direction from the pivot
        // to the camera, so the wall lands squarely on the line of sight whichever way the hero
        // faces.
        Vector3 back = Cam.rotation * Vector3.back;
        var wall = new GameObject("Wall") { layer = 0 };
        wall.transform.position = pivot + back * 3f;
        wall.transform.rotation = Cam.rotation;
        // The wall's centre is 3 from the pivot and it is 0.4 thick, so its near face is at 3 -
        // 0.2 = 2.8. The range below allows the camera to stop a little short of that face.
        wall.AddComponent<BoxCollider>().size = new Vector3(8f, 8f, 0.4f);
        f.host.RunFrames(2);
        float d = Vector3.Distance(Objects.mainCamera.transform.position, Hero.transform.position + Cam.targetPos);
        Assert.InRange(d, 2.5f, 2.95f);

        // An empty mask leaves out every layer, the wall's layer 0 included, so the camera must go
        // back out to its normal distance although the wall still stands there.
        Cam.lineOfSightMask = 0;
        f.host.RunFrames(2);
        d = Vector3.Distance(Objects.mainCamera.transform.position, Hero.transform.position + Cam.targetPos);
        Assert.True(d > 4.5f, $"distance {d}");
    }

    [Fact]
    public void A_car_or_other_moving_body_between_the_hero_and_the_camera_does_not_pull_it_in()
    {
        Landed();
        Vector3 pivot = Hero.transform.position + Cam.targetPos;
        Vector3 back = Cam.rotation * Vector3.back;
        var car = new GameObject("Passing Car") { layer = 0 };
        car.transform.position = pivot + back * 3f;
        car.transform.rotation = Cam.rotation;
        car.AddComponent<BoxCollider>().size = new Vector3(8f, 8f, 0.4f);
        // The box has the same size, place and layer as the wall in the test above. The Rigidbody
        // is the difference that must make the camera ignore it.
        Rigidbody body = car.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity or contacts, so it stays on the line of sight
        // for the whole check.
        body.isKinematic = true;
        f.host.RunFrames(2);
        float d = Vector3.Distance(Objects.mainCamera.transform.position, Hero.transform.position + Cam.targetPos);
        Assert.True(d > 4.5f, $"the camera pulled in to {d} for a moving body");
    }

    [Fact]
    public void The_sprint_camera_keeps_the_view_level_while_the_raw_pitch_still_moves()
    {
        Landed();
        f.host.Input.Press(KeyCode.LeftShift);
        f.host.RunFrames(3);
        // Confirms that the held key has really started the sprint camera; without this the level
        // view below would prove nothing about it.
        Assert.True(Hero.GetComponent<Sprint>()!.checkCameraDistance);
        for (int i = 0; i < 10; i++) { f.host.Input.LookDelta(0f, -60f); f.host.RunFrames(1); }
        Assert.True(Cam.y > 20f);
        // Euler angles are reported from 0 to 360, so a tiny upward tilt reads as nearly 360.
        // DeltaAngle turns that into a small signed difference which can be compared with 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, Objects.mainCamera.transform.eulerAngles.x), 2);
    }

    [Fact]
    public void Until_the_jump_the_main_camera_rides_the_ship_facing_it_then_the_player_camera_takes_over()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        Transform cam = Objects.mainCamera.transform;
        Transform ship = Objects.spaceship.transform;
        // the level start shows the ship's camera; show the main one as well to watch it ride
        cam.gameObject.SetActive(true);
        f.host.RunFrames(2);
        Assert.Same(ship, cam.parent);
        Vector3 local = cam.localPosition;
        f.host.RunSeconds(1f);
        // An unchanged local position under the ship as parent means that the camera is carried
        // along with the ship, whatever path the ship takes.
        Assert.True(Vector3.Distance(local, cam.localPosition) < 1e-3f);
        Assert.True(Vector3.Angle(cam.forward, ship.position - cam.position) < 0.5f);
        Assert.False(Cam.enabled);

        Controller.SpaceShipJump();
        // One frame must be enough for the handover: the camera leaves the ship, and the player
        // camera component, disabled until now, is switched on.
        f.host.RunFrames(1);
        Assert.Null(cam.parent);
        Assert.True(f.host.Logged("Hello"));
        Assert.True(Cam.enabled);
    }

    [Fact]
    public void The_minimap_rig_stays_over_the_hero_looking_straight_down()
    {
        Landed();
        MiniMapCamera map = Component.FindFirst<MiniMapCamera>()!;
        Camera mapCam = map.GetComponentInChildren<Camera>()!;
        Assert.NotNull(mapCam.targetTexture);
        Vector3 hero = Hero.transform.position;
        Assert.Equal(hero, map.transform.position);
        Assert.True(Vector3.Angle(mapCam.transform.forward, Vector3.down) < 1f);
        // the map's camera is held 20 units over the hero and draws a flat map that still shows roofs above it
        Assert.NotNull(mapCam.GetComponent<RelocateCamera>());
        Assert.True(Vector3.Distance(hero + new Vector3(0f, 20f, 0f), mapCam.transform.position) < 1e-3f);
        Assert.True(mapCam.orthographic);
        // This point is 70 over the hero and so 50 above the camera, which is held at 20 and looks
        // down. Its depth is therefore about -50, and the range check passes only if the near
        // plane lies at or behind that depth.
        Vector3 roof = mapCam.WorldToViewportPoint(hero + new Vector3(3f, 70f, 3f));
        Assert.InRange(roof.z, mapCam.nearClipPlane, mapCam.farClipPlane);
    }

    [Fact]
    public void The_spaceship_camera_orbits_the_ship_and_the_helicopter_camera_takes_the_touched_helicopter()
    {
        PlayerPrefsHandler.CarTutorial = 1;
        f.Load(1, 0);
        SpaceshipCamera sc = Objects.spaceshipCamera.GetComponent<SpaceshipCamera>()!;
        Assert.Same(Objects.spaceship.transform, sc.target);
        f.host.RunSeconds(2f);
        Transform ship = Objects.spaceship.transform;
        // The offset is taken relative to the ship, so the ship's own flight does not count as
        // camera movement. The two seconds before it let the camera settle.
        Vector3 rel = Objects.spaceshipCamera.transform.position - ship.position;
        f.host.RunSeconds(1f);
        Assert.True(Vector3.Distance(rel, Objects.spaceshipCamera.transform.position - ship.position) < 0.05f);
        Assert.InRange(rel.magnitude, sc.cameraDistance - 2f, sc.cameraDistance + 2f);
        Assert.True(rel.z < 0f);

        var heli = new GameObject("Test Helicopter");
        heli.transform.position = new Vector3(40f, 160f, 10f);
        // The helicopter is stored before the camera object is switched on, so that the camera
        // finds it there when it starts and takes it as its target.
        Objects.heliCopter = heli;
        Objects.followCamera.SetActive(true);
        f.host.RunSeconds(1f);
        HelicopterCamera hc = Objects.followCamera.GetComponent<HelicopterCamera>()!;
        Assert.Same(heli.transform, hc.target);
        float d = Vector3.Distance(Objects.followCamera.transform.position, heli.transform.position + hc.targetPos);
        Assert.InRange(d, hc.cameraDistance - 2f, hc.cameraDistance + 0.5f);
    }
}
