/*
 * Runs the character motor in a simulated physics world and checks where the body goes, how fast
 * it moves and what its animator shows. A test usually lays the ground, builds a character, and
 * adds either the Driver, which feeds a fixed move each physics step, or CharacterUserControl,
 * which reads the host's keys. It then runs the host for a set time and reads the transform,
 * rigidbody or animator. Many tests run a short while first, so that the body has settled or
 * reached its speed before anything is measured. The motor's switches are static delegates, set by
 * a test before its character is built.
 */
using Xunit;

namespace Skydrop.Engine.Tests.Characters;

public sealed class CharacterMotorTests : System.IDisposable
{
    readonly HeadlessHost host = new(rethrowExceptions: true);

    // the motor's switches belong to the host's run and end with it
    public void Dispose() => host.Dispose();

    /// <summary>Hands a fixed move to the motor every physics step.</summary>
    sealed class Driver : Behaviour
    {
        public Vector3 move;
        /// <summary>
        /// A one-shot request: FixedUpdate passes it on once and clears it, while move stays in
        /// force until a test changes it.
        /// </summary>
        public bool jump;
        public override void FixedUpdate()
        {
            GetComponent<CharacterMotor>()!.Move(move, false, jump);
            jump = false;
        }
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies at y = 0 and a character's y reads
    /// directly as height above ground.
    /// </summary>
    static void Ground()
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
    }

    static CharacterMotor Character(Vector3 at)
    {
        var go = new GameObject("Character");
        go.transform.position = at;
        var cap = go.AddComponent<CapsuleCollider>();
        // A centre at half the height puts the capsule's lowest point at the object's origin, so
        // the position passed in is where the feet go.
        cap.height = 1.8f; cap.radius = 0.3f; cap.center = new Vector3(0, 0.9f, 0);
        go.AddComponent<Rigidbody>().mass = 70f;
        // Declares the parameters that the tests read back, with a single state holding a simple
        // one-second clip.
        var c = new AnimatorController("Motor").Float("Forward").Float("Turn").Bool("OnGround").Float("Jump").Bool("Crouch");
        c.AddState("Grounded", new AnimationClip("idle", 1f, true).Key(0, HumanBodyBones.Hips));
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        // The motor is added last, when the collider, rigidbody and animator are already on the
        // object.
        return go.AddComponent<CharacterMotor>();
    }

    [Theory]
    [InlineData(KeyCode.W, "Forward", 0.5f)]
    [InlineData(KeyCode.S, "Forward", -0.5f)]
    [InlineData(KeyCode.D, "Turn", 1.2f)]
    [InlineData(KeyCode.A, "Turn", -1.2f)]
    public void Stick_input_crosses_the_thresholds_the_game_reads(KeyCode key, string parameter, float threshold)
    {
        // with the game's turning switch off, the push stays sideways and the parameters show it plainly
        CharacterMotor.TurnRotationEnabled = () => false;
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        m.gameObject.AddComponent<CharacterUserControl>();
        // Half a second to settle on the ground before the key goes down; the key is then held for
        // the whole 0.6 s.
        host.RunSeconds(0.5f);
        host.Input.Press(key);
        host.RunSeconds(0.6f);
        float v = m.GetComponent<Animator>()!.GetFloat(parameter);
        // The sign of the threshold gives the direction: D must rise above 1.2, and A must fall
        // below -1.2.
        if (threshold > 0f) Assert.True(v > threshold, $"{parameter} = {v}");
        else Assert.True(v < threshold, $"{parameter} = {v}");
        Assert.True(m.GetComponent<Animator>()!.GetBool("OnGround"));
    }

    [Fact]
    public void A_sideways_push_turns_the_character_toward_it()
    {
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        m.gameObject.AddComponent<Driver>().move = Vector3.right;
        host.RunSeconds(0.05f);
        Assert.True(System.MathF.Abs(m.turn) > 1.2f);
        host.RunSeconds(1.5f);
        // A dot product of 0.98 means facing within about 11 degrees of the push.
        Assert.True(Vector3.Dot(m.transform.forward, Vector3.right) > 0.98f, $"faces {m.transform.forward}");
        Assert.True(m.transform.position.x > 1f, "and runs that way");
        Assert.Equal(0f, m.transform.eulerAngles.x, 1);
    }

    [Fact]
    public void Running_moves_at_run_speed_and_walking_at_walk_speed()
    {
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        var d = m.gameObject.AddComponent<Driver>();
        d.move = Vector3.forward;
        // The first second is for getting up to speed. The distance covered in the next one then
        // equals the speed, and the same is done again after the change to walking.
        host.RunSeconds(1f);
        float z0 = m.transform.position.z;
        host.RunSeconds(1f);
        Assert.InRange(m.transform.position.z - z0, m.m_RunSpeed * 0.9f, m.m_RunSpeed * 1.1f);
        // The length of the move sets the pace: 1 runs and 0.5 walks.
        d.move = Vector3.forward * 0.5f;
        host.RunSeconds(1f);
        z0 = m.transform.position.z;
        host.RunSeconds(1f);
        Assert.InRange(m.transform.position.z - z0, m.m_WalkSpeed * 0.85f, m.m_WalkSpeed * 1.15f);
    }

    [Fact]
    public void Walks_up_a_kerb_of_thirty_centimetres()
    {
        Ground();
        var step = new GameObject("Kerb");
        // The box reaches from z = 3 to z = 13 with its top at y = 0.3. Passing z = 4 at a height
        // near 0.3 therefore means the character stands on it.
        step.transform.position = new Vector3(0, 0.15f, 8f);
        step.AddComponent<BoxCollider>().size = new Vector3(10f, 0.3f, 10f);
        CharacterMotor m = Character(Vector3.zero);
        m.gameObject.AddComponent<Driver>().move = Vector3.forward * 0.5f;
        host.RunSeconds(4f);
        Assert.True(m.transform.position.z > 4f, $"stuck at {m.transform.position}");
        Assert.InRange(m.transform.position.y, 0.25f, 0.4f);
        Assert.True(m.isGrounded);
    }

    [Fact]
    public void A_wall_is_not_a_step()
    {
        Ground();
        var wall = new GameObject("Wall");
        // The near face is at z = 2.5 and the top at y = 2. The character must stay in front of it
        // and must not be lifted by the logic that climbs kerbs.
        wall.transform.position = new Vector3(0, 1f, 3f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 1f);
        CharacterMotor m = Character(Vector3.zero);
        m.gameObject.AddComponent<Driver>().move = Vector3.forward;
        host.RunSeconds(3f);
        Assert.True(m.transform.position.z < 2.5f);
        Assert.True(m.transform.position.y < 0.1f);
    }

    [Fact]
    public void Stands_still_on_a_thirty_degree_slope()
    {
        var slope = new GameObject("Slope");
        slope.transform.rotation = Quaternion.Euler(-30f, 0f, 0f);
        slope.transform.position = new Vector3(0, -0.5f, 0);
        slope.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        CharacterMotor m = Character(new Vector3(0, 0.05f, 0));
        // A Driver with a zero move still calls Move each step, so the motor is active while it
        // stands.
        m.gameObject.AddComponent<Driver>();
        host.RunSeconds(1f);
        Assert.True(m.isGrounded);
        // Taken after a second of settling, so the drop onto the slope does not count as sliding.
        Vector3 settled = m.transform.position;
        host.RunSeconds(3f);
        Assert.True(Vector3.Distance(settled, m.transform.position) < 0.05f, $"slid from {settled} to {m.transform.position}");
    }

    [Fact]
    public void Jumps_and_lands()
    {
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        var d = m.gameObject.AddComponent<Driver>();
        host.RunSeconds(0.5f);
        d.jump = true;
        host.RunSeconds(0.15f);
        Animator anim = m.GetComponent<Animator>()!;
        Assert.False(m.isGrounded);
        Assert.False(anim.GetBool("OnGround"));
        Assert.True(anim.GetFloat("Jump") > 0f);
        float top = 0f;
        // Steps one frame at a time to catch the highest point; a single long run would show just
        // the landing. Ninety frames must also be enough to come down again, as the checks below
        // expect ground contact.
        for (int i = 0; i < 90; i++) { host.RunFrames(1); top = System.MathF.Max(top, m.transform.position.y); }
        Assert.InRange(top, 0.5f, 1.5f);
        Assert.True(m.isGrounded);
        Assert.True(anim.GetBool("OnGround"));
    }

    [Fact]
    public void A_blast_throws_a_standing_character_up_in_spite_of_the_motor()
    {
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        m.gameObject.AddComponent<Driver>();
        host.RunSeconds(0.5f);
        // VelocityChange ignores the 70 kg mass and adds 8 m/s directly. That would carry a body
        // about 3.3 m up at normal gravity and 1.6 m at double, so 0.8 m leaves room for either
        // but fails if the motor holds it down.
        m.GetComponent<Rigidbody>()!.AddForce(Vector3.up * 8f, ForceMode.VelocityChange);
        float top = 0f;
        for (int i = 0; i < 60; i++) { host.RunFrames(1); top = System.MathF.Max(top, m.transform.position.y); }
        Assert.True(top > 0.8f, $"rose to {top}");
    }

    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 1f)]
    public void The_airborne_switch_stops_the_extra_gravity(bool airborneMovement, float gravities)
    {
        CharacterMotor.AirborneMovementEnabled = () => airborneMovement;
        Ground();
        // High enough to stay in the air: half a second at double gravity falls about 2.5 m.
        CharacterMotor m = Character(new Vector3(0, 30, 0));
        m.gameObject.AddComponent<Driver>();
        host.RunSeconds(0.5f);
        // Speed is gravity times time: 9.81 * 2 * 0.5 = 9.81 m/s with the switch on, and 4.9 m/s
        // with it off.
        float expected = 9.81f * gravities * 0.5f;
        Assert.InRange(-m.GetComponent<Rigidbody>()!.velocity.y, expected * 0.9f, expected * 1.1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_turn_switch_decides_whether_the_motor_turns_the_character_toward_its_move(bool turning)
    {
        CharacterMotor.TurnRotationEnabled = () => turning;
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        m.gameObject.AddComponent<Driver>().move = Vector3.right;
        host.RunSeconds(1.5f);
        float facingRight = Vector3.Dot(m.transform.forward, Vector3.right);
        if (turning) Assert.True(facingRight > 0.98f, $"faces {m.transform.forward}");
        else Assert.True(facingRight < 0.3f, $"turned to {m.transform.forward} with turning off");
    }

    [Fact]
    public void The_animation_speed_multiplier_plays_the_animator_faster_only_while_moving_on_the_ground()
    {
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        m.m_AnimSpeedMultiplier = 1.4f;
        Driver d = m.gameObject.AddComponent<Driver>();
        host.RunSeconds(0.5f);
        Animator anim = m.GetComponent<Animator>()!;
        Assert.Equal(1f, anim.speed);
        d.move = Vector3.forward;
        host.RunSeconds(0.3f);
        // Compared exactly, so the multiplier must be fully applied after 0.3 s of moving, and
        // fully gone 0.1 s after the move ends.
        Assert.Equal(1.4f, anim.speed);
        d.move = Vector3.zero;
        host.RunSeconds(0.1f);
        Assert.Equal(1f, anim.speed);
    }

    [Fact]
    public void The_user_control_moves_relative_to_the_main_camera_on_the_ground_plane()
    {
        // The tag marks this as the main camera, which the control's directions are measured from.
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        // looking east and down at the character
        camGo.transform.rotation = Quaternion.Euler(30f, 90f, 0f);
        CharacterMotor.TurnRotationEnabled = () => false;
        Ground();
        CharacterMotor m = Character(Vector3.zero);
        CharacterUserControl control = m.gameObject.AddComponent<CharacterUserControl>();
        host.RunSeconds(0.3f);
        host.Input.Press(KeyCode.W);
        host.RunSeconds(0.5f);
        // Yaw 90 turns the camera's forward to +x and its right to -z, so W should give right and
        // D back. The downward pitch must be flattened out: left in, W would point half a unit
        // down and miss the 0.01 tolerance. Normalizing leaves the move's length out of the check.
        Assert.True((control.move.normalized - Vector3.right).magnitude < 0.01f, $"W moves {control.move}");
        // W has to be let go first, or the two keys would add up to a diagonal.
        host.Input.Release(KeyCode.W);
        host.Input.Press(KeyCode.D);
        host.RunSeconds(0.5f);
        Assert.True((control.move.normalized - Vector3.back).magnitude < 0.01f, $"D moves {control.move}");
    }
}
