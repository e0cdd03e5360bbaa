namespace Skydrop.Engine;

/// <summary>
/// Reads the "Horizontal" and "Vertical" axes relative to the main camera (world axes without one) and the
/// "Jump" button, and drives the <see cref="CharacterMotor"/> on the same object every physics step.
/// Virtual axes of the same names (an on-screen stick) count as well.
/// </summary>
public sealed class CharacterUserControl : Behaviour
{
    /// <summary>Held: walk instead of run (half the move).</summary>
    public KeyCode walkKey = KeyCode.LeftShift;
    public KeyCode crouchKey = KeyCode.C;

    [NotCloned] CharacterMotor? m_Character;
    [NotCloned] bool m_Jump;
    [NotCloned] bool warnedNoCamera;
    [NotCloned] Vector3 m_Move;

    /// <summary>The last move handed to the motor (world space).</summary>
    public Vector3 move => m_Move;

    public override void Start()
    {
        m_Character = GetComponent<CharacterMotor>();
        if (m_Character == null)
            Log.Error($"CharacterUserControl on '{gameObject.Path}' needs a CharacterMotor on the same object");
    }

    public override void Update()
    {
        if (!m_Jump) m_Jump = Input.GetButtonDown("Jump");
    }

    /// <summary>Jumps at the next physics step, as the "Jump" button does (an on-screen jump button calls it).</summary>
    public void RequestJump() => m_Jump = true;

    public override void FixedUpdate()
    {
        if (m_Character == null || !m_Character.IsAlive()) return;
        float h = Stronger(Input.GetAxis("Horizontal"), VirtualInput.GetAxis("Horizontal"));
        float v = Stronger(Input.GetAxis("Vertical"), VirtualInput.GetAxis("Vertical"));
        bool crouch = Input.GetKey(crouchKey);

        Camera? cam = Camera.main;
        if (cam != null)
        {
            Transform ct = cam.transform;
            Vector3 camForward = Vector3.Scale(ct.forward, new Vector3(1, 0, 1)).normalized;
            Vector3 camRight = Vector3.Scale(ct.right, new Vector3(1, 0, 1)).normalized;
            m_Move = v * camForward + h * camRight;
        }
        else
        {
            if (!warnedNoCamera)
            {
                warnedNoCamera = true;
                Log.Info($"CharacterUserControl on '{gameObject.Path}': no main camera, moving along the world axes");
            }
            m_Move = v * Vector3.forward + h * Vector3.right;
        }
        if (Input.GetKey(walkKey)) m_Move *= 0.5f;

        m_Character.Move(m_Move, crouch, m_Jump);
        m_Jump = false;
    }

    static float Stronger(float a, float b) => System.MathF.Abs(b) > System.MathF.Abs(a) ? b : a;
}
