using Skydrop.Game.Prefs;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Autoplay;

/// <summary>
/// The bot's hands on the keyboard and mouse: walking to a point along the navigation mesh with the move keys
/// (camera-relative, as a player's keys are), sprinting, turning the camera with mouse movement, kicking, the
/// powers, the laser, the rope, boarding and driving. Every action is a key or button of the player's bindings,
/// pressed through the autopilot input; the tactics call these each frame and the body keeps what it is holding
/// until told otherwise (<see cref="Idle"/> lets everything go).
/// </summary>
public sealed class BotBody
{
    readonly AutopilotInput hands;
    readonly NavMeshPath path = new();
    readonly Vector3[] corners = new Vector3[64];
    int cornerCount, corner;
    Vector3 pathGoal = new(float.NaN, 0f, 0f);
    float pathAge = 99f;
    float stuckFor, lastProgressDistance = float.MaxValue, jumpCooldown, kickCooldown, powerCooldown;
    int nextPower;
    bool movedThisFrame;
    // keys pressed for a moment (a kick, a power) and the game time they are let go
    readonly KeyCode[] pressedKeys = new KeyCode[8];
    readonly float[] pressedUntil = new float[8];

    public BotBody(AutopilotInput hands) { this.hands = hands; }

    public AutopilotInput Hands => hands;
    /// <summary>Game seconds of the current frame, set by the bot before the tactics play.</summary>
    public float DeltaTime { get; internal set; } = 1f / 60f;
    public BotView View { get; internal set; } = null!;

    /// <summary>Called by the bot at the start of every frame of play.</summary>
    internal void BeginFrame()
    {
        movedThisFrame = false;
        pathAge += DeltaTime;
        jumpCooldown -= DeltaTime;
        kickCooldown -= DeltaTime;
        powerCooldown -= DeltaTime;
        for (int i = 0; i < pressedKeys.Length; i++)
            if (pressedKeys[i] != KeyCode.None && Time.time >= pressedUntil[i])
            {
                hands.Hold(pressedKeys[i], false);
                pressedKeys[i] = KeyCode.None;
            }
    }

    /// <summary>Presses a key for a moment, as a finger does on a button, then lets it go.</summary>
    public void PressFor(KeyCode key, float seconds = 0.15f)
    {
        for (int i = 0; i < pressedKeys.Length; i++)
            if (pressedKeys[i] == key) return;
        for (int i = 0; i < pressedKeys.Length; i++)
            if (pressedKeys[i] == KeyCode.None)
            {
                pressedKeys[i] = key;
                pressedUntil[i] = Time.time + seconds;
                hands.Hold(key, true);
                return;
            }
    }

    /// <summary>Called by the bot after the tactics played: keys the frame did not ask for are let go.</summary>
    internal void EndFrame()
    {
        if (!movedThisFrame) StopMoving();
    }

    static KeyCode Key(GameAction a) => KeyBindings.Key(a);

    public void StopMoving()
    {
        hands.Hold(Key(GameAction.MoveForward), false);
        hands.Hold(Key(GameAction.MoveBack), false);
        hands.Hold(Key(GameAction.MoveLeft), false);
        hands.Hold(Key(GameAction.MoveRight), false);
        hands.Hold(Key(GameAction.Sprint), false);
    }

    /// <summary>Lets go of every key and button.</summary>
    public void Idle()
    {
        hands.ReleaseAll();
        System.Array.Clear(pressedKeys);
        cornerCount = 0;
    }

    /// <summary>
    /// One frame of walking toward a point: plans a path on the navigation mesh (again when the goal moved or
    /// the plan is old), presses the move keys toward the next corner relative to the camera, turns the camera
    /// after the way, sprints on long stretches and jumps when it stops making progress. True on arrival.
    /// </summary>
    public bool WalkTo(Vector3 goal, float arriveWithin = 1.2f, bool sprint = true) => WalkTo(goal, arriveWithin, sprint, 0f);

    /// <summary>
    /// <see cref="WalkTo(Vector3, float, bool)"/> keeping <paramref name="wallClearance"/> metres off the walls at the
    /// path's turns: the mesh's corners lie at the buildings' corners and its edges along their walls, and a hero
    /// who brushes a wall clings to it and climbs. Each turn is moved that far out, away from the corner it goes
    /// round, while the moved point is still on the mesh.
    /// </summary>
    public bool WalkTo(Vector3 goal, float arriveWithin, bool sprint, float wallClearance)
    {
        clearance = wallClearance;
        Vector3 at = View.HeroPosition;
        if (OffTheWall()) return false;
        float left = BotView.Flat(goal - at).magnitude;
        if (left <= arriveWithin) return true;
        if (float.IsNaN(pathGoal.x) || BotView.Flat(goal - pathGoal).magnitude > 2f || pathAge > 2f || corner >= cornerCount) Plan(at, goal);
        while (corner < cornerCount - 1 && BotView.Flat(corners[corner] - at).magnitude < 0.8f) corner++;
        Vector3 next = corner < cornerCount ? corners[corner] : goal;
        if (corner >= cornerCount - 1) next = goal;
        MoveToward(next, sprint && left > 12f);

        // stuck: no progress over a second and a half, so jump and plan again
        if (left < lastProgressDistance - 0.5f) { lastProgressDistance = left; stuckFor = 0f; }
        else stuckFor += DeltaTime;
        if (stuckFor > 1.5f)
        {
            Jump();
            pathAge = 99f;
            stuckFor = 0f;
            lastProgressDistance = left;
        }
        return false;
    }

    float offGroundFor;

    /// <summary>
    /// Walking into a building makes the hero cling to it and climb; a player sees him on the wall and jumps off.
    /// True while the bot is getting him down (he stands more than a metre above the walkable ground for a while).
    /// </summary>
    public bool OffTheWall()
    {
        Vector3 at = View.HeroPosition;
        bool high = NavMesh.SamplePosition(at, out NavMeshHit ground, 8f, NavMesh.AllAreas) && at.y - ground.position.y > 1.2f;
        offGroundFor = high ? offGroundFor + DeltaTime : 0f;
        if (offGroundFor < 0.6f) return false;
        movedThisFrame = true;
        StopMoving();
        // on the wall the move keys climb relative to the view: with the camera along the wall the back key
        // walks him sideways across it, so face the wall (he faces it as he clings) and then climb down
        Vector3 wall = View.Hero != null ? BotView.Flat(View.Hero.transform.forward) : Vector3.zero;
        Camera? cam = View.Camera;
        bool facing = true;
        if (wall.sqrMagnitude > 1e-4f && cam != null)
        {
            TurnCameraToward(wall.normalized);
            facing = MathF.Abs(YawBetween(BotView.Flat(cam.transform.forward), wall.normalized)) < 35f;
        }
        hands.Hold(Key(GameAction.MoveBack), facing);
        Jump();
        pathAge = 99f;
        return true;
    }

    void Plan(Vector3 from, Vector3 goal)
    {
        pathGoal = goal;
        pathAge = 0f;
        corner = 0;
        lastProgressDistance = float.MaxValue;
        Vector3 start = from, end = goal;
        if (NavMesh.SamplePosition(from, out NavMeshHit h1, 6f, NavMesh.AllAreas)) start = h1.position;
        if (NavMesh.SamplePosition(goal, out NavMeshHit h2, 8f, NavMesh.AllAreas)) end = h2.position;
        if (NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path) && path.cornerCount > 0)
        {
            cornerCount = path.GetCornersNonAlloc(corners);
            corner = cornerCount > 1 ? 1 : 0;
            if (clearance > 0f) KeepOffWalls();
        }
        else
        {
            corners[0] = goal;
            cornerCount = 1;
        }
    }

    float clearance;

    /// <summary>Moves each turn of the planned path <see cref="clearance"/> metres out from the corner it goes round.</summary>
    void KeepOffWalls()
    {
        for (int i = 1; i < cornerCount - 1; i++)
        {
            Vector3 c = corners[i];
            Vector3 inDir = BotView.Flat(c - corners[i - 1]), outDir = BotView.Flat(corners[i + 1] - c);
            if (inDir.sqrMagnitude < 1e-4f || outDir.sqrMagnitude < 1e-4f) continue;
            // the turn's outer side: what is round the inside of the turn is the obstacle
            Vector3 away = inDir.normalized - outDir.normalized;
            if (away.sqrMagnitude < 0.01f) continue;
            Vector3 moved = c + away.normalized * clearance;
            if (NavMesh.SamplePosition(moved, out NavMeshHit hit, 0.5f, NavMesh.AllAreas) && BotView.Flat(hit.position - moved).magnitude < 0.3f)
                corners[i] = hit.position;
        }
    }

    /// <summary>One frame of moving straight toward a point with the move keys, relative to the camera.</summary>
    public void MoveToward(Vector3 point, bool sprint = false)
    {
        movedThisFrame = true;
        Camera? cam = View.Camera;
        Vector3 d = BotView.Flat(point - View.HeroPosition);
        if (d.sqrMagnitude < 1e-4f || cam == null) { StopMoving(); return; }
        Vector3 dir = d.normalized;
        Vector3 fwd = BotView.Flat(cam.transform.forward).normalized, right = BotView.Flat(cam.transform.right).normalized;
        float f = Vector3.Dot(dir, fwd), r = Vector3.Dot(dir, right);
        hands.Hold(Key(GameAction.MoveForward), f > 0.38f);
        hands.Hold(Key(GameAction.MoveBack), f < -0.38f);
        hands.Hold(Key(GameAction.MoveRight), r > 0.38f);
        hands.Hold(Key(GameAction.MoveLeft), r < -0.38f);
        // sprint only with energy to spare: an empty bar stops play with the refill offer
        hands.Hold(Key(GameAction.Sprint), sprint && f > 0.7f && View.SprintEnergy > 0.25f);
        TurnCameraToward(dir);
    }

    /// <summary>One frame of holding the move keys as given (on a wall: up, down and sideways), the camera left as it is.</summary>
    public void HoldMoveKeys(bool forward, bool back, bool left, bool right)
    {
        movedThisFrame = true;
        hands.Hold(Key(GameAction.MoveForward), forward);
        hands.Hold(Key(GameAction.MoveBack), back);
        hands.Hold(Key(GameAction.MoveLeft), left);
        hands.Hold(Key(GameAction.MoveRight), right);
        hands.Hold(Key(GameAction.Sprint), false);
    }

    /// <summary>Turns the camera a little toward a flat direction with mouse movement, as a player steers the view.</summary>
    public void TurnCameraToward(Vector3 dir)
    {
        Camera? cam = View.Camera;
        if (cam == null) return;
        Vector3 fwd = BotView.Flat(cam.transform.forward).normalized;
        float angle = YawBetween(fwd, dir);
        if (MathF.Abs(angle) < 4f) return;
        // pixels of mouse movement that turn the follow camera one degree at the player's mouse sensitivity
        float degreesPerPixel = MathF.Max(0.05f, DesktopSettings.MouseSensitivity * Runtime.Require().Input.mouseSensitivity * 150f * 0.02f);
        float dx = Mathf.Clamp(angle * 0.12f / degreesPerPixel, -60f, 60f);
        hands.Look(dx, 0f);
    }

    /// <summary>Degrees to turn right (positive) or left from one flat direction to another.</summary>
    public static float YawBetween(Vector3 from, Vector3 to)
        => MathF.Atan2(from.z * to.x - from.x * to.z, from.x * to.x + from.z * to.z) * Mathf.Rad2Deg;

    public void Jump()
    {
        if (jumpCooldown > 0f) return;
        hands.Tap(Key(GameAction.Jump));
        jumpCooldown = 0.8f;
    }

    /// <summary>Kicks (the kick key) at most every <paramref name="every"/> seconds.</summary>
    public void Kick(float every = 0.45f)
    {
        if (kickCooldown > 0f) return;
        PressFor(Key(GameAction.Kick));
        kickCooldown = every;
    }

    /// <summary>Uses one of the powers 1–5 (the next in turn when none is named), at most every few seconds.</summary>
    public bool Power(int number = 0, float every = 3f)
    {
        if (powerCooldown > 0f) return false;
        if (number <= 0) { number = nextPower % 5 + 1; nextPower++; }
        PressFor(Key(GameAction.Power1 + (number - 1)));
        powerCooldown = every;
        return true;
    }

    /// <summary>Holds the laser key down or lets it go.</summary>
    public void Laser(bool on) => hands.Hold(Key(GameAction.Laser), on && View.LaserEnergy > 0.15f);

    public void Rope() => hands.Tap(Key(GameAction.Rope));

    /// <summary>Presses the board key (gets in at a door, out when driving).</summary>
    public void Board() => hands.Tap(DriveVehicle.BoardKey);

    /// <summary>Taps the pause key.</summary>
    public void Pause() => hands.Tap(Key(GameAction.Pause));

    /// <summary>Clicks the middle of a UI element that shows.</summary>
    public bool Click(GameObject? ui)
    {
        if (!ui.IsAlive() || !ui!.activeInHierarchy) return false;
        RectTransform? rect = ui.GetComponent<RectTransform>();
        if (rect == null) return false;
        Rect r = rect.screenRect;
        hands.ScreenWidth = Screen.width;
        hands.ScreenHeight = Screen.height;
        hands.Click(r.center.x, r.center.y);
        return true;
    }

    /// <summary>One frame of driving toward a point: throttle, brake and steering keys.</summary>
    public void DriveToward(Vector3 point, Transform vehicle, float speed, float cruise = 12f)
    {
        movedThisFrame = true;
        Vector3 local = vehicle.InverseTransformPoint(point);
        float angle = MathF.Atan2(local.x, local.z) * Mathf.Rad2Deg;
        hands.Hold(Key(GameAction.MoveRight), angle > 5f);
        hands.Hold(Key(GameAction.MoveLeft), angle < -5f);
        float want = MathF.Abs(angle) > 45f ? 5f : cruise;
        hands.Hold(Key(GameAction.MoveForward), speed < want);
        hands.Hold(Key(GameAction.MoveBack), speed > want + 4f);
    }
}
