using System;

namespace Skydrop.Engine;

public sealed partial class CharacterMotor
{
    /// <summary>How quickly "Forward" follows the move (seconds); the body's speed follows the same curve.</summary>
    public float m_ForwardDampTime = 0.1f;
    /// <summary>How quickly "Turn" follows the move (seconds); 0 writes the turn as it is.</summary>
    public float m_TurnDampTime;

    [NotCloned] Rigidbody? body;
    [NotCloned] CapsuleCollider? capsule;
    [NotCloned] Animator? animator;
    [NotCloned] AnimatorController? paramsOf;
    [NotCloned] bool hasForward, hasTurn, hasOnGround, hasJump, hasCrouch, hasJumpLeg;
    [NotCloned] float capsuleHeight;
    [NotCloned] Vector3 capsuleCenter;
    [NotCloned] float origGroundCheckDistance;
    [NotCloned] bool grounded;
    [NotCloned] Vector3 groundNormal = Vector3.up;
    [NotCloned] float turnAmount, forwardAmount, forwardSmoothed, forwardVelocity;
    [NotCloned] bool crouching;
    [NotCloned] readonly RaycastHit[] hits = new RaycastHit[8];
    [NotCloned] static readonly PhysicMaterial Frictionless = new("CharacterMotor frictionless") { dynamicFriction = 0f, staticFriction = 0f };

    public bool isGrounded => grounded;
    public bool isCrouching => crouching;
    public Vector3 groundNormalVector => groundNormal;
    /// <summary>"Forward" and "Turn" as last computed from the move (before damping).</summary>
    public float forward => forwardAmount;
    public float turn => turnAmount;

    public override void Awake()
    {
        origGroundCheckDistance = m_GroundCheckDistance;
        Bind();
    }

    void Bind()
    {
        body = GetComponent<Rigidbody>();
        capsule = GetComponent<CapsuleCollider>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (body != null) body.constraints = RigidbodyConstraints.FreezeRotation;
        if (capsule != null)
        {
            capsuleHeight = capsule.height;
            capsuleCenter = capsule.center;
            capsule.sharedMaterial ??= Frictionless;
        }
    }

    void MoveCore(Vector3 move, bool crouch, bool jump)
    {
        if (body == null || !body.IsAlive()) Bind();
        if (!float.IsFinite(move.x) || !float.IsFinite(move.y) || !float.IsFinite(move.z)) move = Vector3.zero;
        if (move.sqrMagnitude > 1f) move = move.normalized;
        float dt = Time.deltaTime;
        Vector3 worldMove = move;

        // the move in the character's own frame, along the ground it stands on
        Vector3 local = transform.InverseTransformDirection(move);
        CheckGroundStatus();
        local = Vector3.ProjectOnPlane(local, transform.InverseTransformDirection(groundNormal));
        turnAmount = MathF.Atan2(local.x, local.z);
        forwardAmount = local.z;
        forwardSmoothed = m_ForwardDampTime > 0f && dt > 0f
            ? Mathf.SmoothDamp(forwardSmoothed, forwardAmount, ref forwardVelocity, m_ForwardDampTime, float.PositiveInfinity, dt)
            : forwardAmount;

        if (TurnRotationEnabled?.Invoke() ?? true) ApplyExtraTurnRotation(dt);

        if (grounded) HandleGroundedMovement(crouch, jump, dt);
        else HandleAirborneMovement(worldMove, dt);

        ScaleCapsuleForCrouching(crouch);
        UpdateAnimator(move, dt);
    }

    void ApplyExtraTurnRotation(float dt)
    {
        // turn faster on the spot than on the run, and never past the move's direction
        float turnSpeed = Mathf.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, forwardAmount);
        float want = turnAmount * Mathf.Rad2Deg;
        float stepDeg = turnAmount * turnSpeed * dt;
        if (MathF.Abs(stepDeg) > MathF.Abs(want)) stepDeg = want;
        // about the world's up axis: the same for a standing character, and a character pitched in the air
        // (a glide, a dive) turns its heading without rolling over
        if (MathF.Abs(stepDeg) > 1e-5f) transform.Rotate(Vector3.up, stepDeg, Space.World);
    }

    /// <summary>Ground speed for a "Forward" amount: walk at 0.5, run at 1 (what the clips show).</summary>
    float SpeedFor(float f)
    {
        if (f <= 0f) return 0f;
        if (f <= 0.5f) return f / 0.5f * m_WalkSpeed;
        if (f <= 1f) return Mathf.Lerp(m_WalkSpeed, m_RunSpeed, (f - 0.5f) / 0.5f);
        return m_RunSpeed * f;
    }

    void HandleGroundedMovement(bool crouch, bool jump, float dt)
    {
        if (body == null || body.isKinematic) return;
        Vector3 fwd = transform.forward;
        fwd.y = 0f;
        fwd = fwd.normalized;
        float speed = SpeedFor(forwardSmoothed) * m_MoveSpeedMultiplier * (crouching ? 0.5f : 1f);
        Vector3 planar = Vector3.ProjectOnPlane(fwd * speed, groundNormal);
        if (planar.sqrMagnitude > 1e-8f) planar = planar.normalized * speed;

        if (jump && !crouch && !crouching)
        {
            Vector3 v = planar;
            v.y = m_JumpPower;
            body.velocity = v;
            grounded = false;
            if (animator != null) animator.applyRootMotion = false;
            m_GroundCheckDistance = 0.1f;
            return;
        }

        if (speed > 0.05f) StepUp(fwd, dt);

        // hold the character on slopes: cancel the part of gravity along the ground for the coming step
        Vector3 v2 = planar;
        float up = body.velocity.y;
        if (body.useGravity)
        {
            Vector3 g = Physics.gravity;
            Vector3 along = g - groundNormal * Vector3.Dot(g, groundNormal);
            v2 -= along * Time.fixedDeltaTime;
        }
        // something threw the body upward (a blast, a spring): let it fly
        if (up > 1f && up > v2.y) v2.y = up;
        body.velocity = v2;
    }

    void HandleAirborneMovement(Vector3 worldMove, float dt)
    {
        if (!(AirborneMovementEnabled?.Invoke() ?? true)) return;
        if (body == null || body.isKinematic) return;
        if (body.useGravity)
        {
            Vector3 extra = Physics.gravity * m_GravityMultiplier - Physics.gravity;
            body.AddForce(extra, ForceMode.Acceleration);
        }
        // a little steering in the air
        Vector3 want = new Vector3(worldMove.x, 0f, worldMove.z) * (m_RunSpeed * m_MoveSpeedMultiplier);
        if (want.sqrMagnitude > 1e-4f && m_AirControl > 0f && dt > 0f)
        {
            Vector3 v = body.velocity;
            Vector3 flat = new(v.x, 0f, v.z);
            Vector3 next = Vector3.MoveTowards(flat, want, m_AirControl * m_RunSpeed * dt);
            body.velocity = new Vector3(next.x, v.y, next.z);
        }
        m_GroundCheckDistance = body.velocity.y < 0f ? origGroundCheckDistance : 0.01f;
    }

    /// <summary>Lifts the body onto a kerb or step ahead that is no higher than <see cref="m_StepHeight"/>.</summary>
    void StepUp(Vector3 dir, float dt)
    {
        if (body == null) return;
        float radius = capsule != null ? capsule.radius * MathF.Max(transform.lossyScale.x, transform.lossyScale.z) : 0.3f;
        Vector3 feet = transform.position;
        float reach = radius + 0.15f;
        if (!RaySkippingSelf(feet + Vector3.up * 0.04f, dir, reach, out RaycastHit face)) return;
        if (face.normal.y > 0.7f) return; // a slope, not a step
        Vector3 over = face.point + dir * 0.06f;
        float top = m_StepHeight + 0.05f;
        if (!RaySkippingSelf(new Vector3(over.x, feet.y + top, over.z), Vector3.down, top, out RaycastHit tread)) return;
        float h = tread.point.y - feet.y;
        if (h <= 0.02f || h > m_StepHeight || tread.normal.y < 0.7f) return;
        // room above the step for the body
        if (RaySkippingSelf(feet + Vector3.up * (h + 0.05f), dir, reach, out _)) return;
        body.position = body.position + Vector3.up * (h + 0.01f) + dir * 0.03f;
    }

    void CheckGroundStatus()
    {
        Vector3 origin = transform.position + Vector3.up * 0.1f;
        if (RaySkippingSelf(origin, Vector3.down, 0.1f + m_GroundCheckDistance, out RaycastHit hit) && Vector3.Angle(hit.normal, Vector3.up) <= m_SlopeLimit)
        {
            groundNormal = hit.normal;
            grounded = true;
            if (animator != null) animator.applyRootMotion = true;
        }
        else
        {
            grounded = false;
            groundNormal = Vector3.up;
            if (animator != null) animator.applyRootMotion = false;
        }
    }

    /// <summary>The nearest solid hit along a ray that is not this character's own body or limbs.</summary>
    bool RaySkippingSelf(Vector3 origin, Vector3 dir, float length, out RaycastHit hit)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, hits, length, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Transform me = transform;
        for (int i = 0; i < n; i++)
        {
            Collider? c = hits[i].collider;
            if (c == null) continue;
            if (c.transform.IsChildOf(me)) continue;
            Rigidbody? rb = c.attachedRigidbody;
            if (rb != null && (rb == body || rb.transform.IsChildOf(me))) continue;
            hit = hits[i];
            return true;
        }
        hit = default;
        return false;
    }

    void ScaleCapsuleForCrouching(bool crouch)
    {
        if (capsule == null) return;
        if (grounded && crouch)
        {
            if (crouching) return;
            capsule.height = capsuleHeight * 0.5f;
            capsule.center = capsuleCenter * 0.5f;
            crouching = true;
            return;
        }
        if (!crouching) return;
        // stand up only with room above the crouched body
        float r = capsule.radius;
        float crouchedTop = capsuleCenter.y * 0.5f + capsuleHeight * 0.25f;
        Vector3 from = transform.position + Vector3.up * (crouchedTop + r * 0.5f + 0.02f);
        float room = capsuleHeight - crouchedTop - r * 0.5f;
        if (room > 0f && Physics.SphereCast(from, r * 0.5f, Vector3.up, out _, room, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return;
        capsule.height = capsuleHeight;
        capsule.center = capsuleCenter;
        crouching = false;
    }

    void UpdateAnimator(Vector3 move, float dt)
    {
        Animator? a = animator;
        if (a == null || !a.IsAlive() || a.runtimeAnimatorController == null) return;
        if (paramsOf != a.runtimeAnimatorController)
        {
            // write only what the controller has: a motor serves controllers with and without a crouch or a jump leg
            paramsOf = a.runtimeAnimatorController;
            hasForward = a.HasParameter("Forward"); hasTurn = a.HasParameter("Turn");
            hasOnGround = a.HasParameter("OnGround"); hasJump = a.HasParameter("Jump");
            hasCrouch = a.HasParameter("Crouch"); hasJumpLeg = a.HasParameter("JumpLeg");
        }
        if (hasForward) a.SetFloat("Forward", forwardAmount, m_ForwardDampTime, dt);
        if (hasTurn)
        {
            if (m_TurnDampTime > 0f) a.SetFloat("Turn", turnAmount, m_TurnDampTime, dt);
            else a.SetFloat("Turn", turnAmount);
        }
        if (hasCrouch) a.SetBool("Crouch", crouching);
        if (hasOnGround) a.SetBool("OnGround", grounded);
        if (!grounded && hasJump && body != null) a.SetFloat("Jump", body.velocity.y);
        if (grounded && hasJumpLeg)
        {
            // which leg leads, for the jump clip
            float cycle = Mathf.Repeat(a.GetCurrentAnimatorStateInfo(0).normalizedTime + m_RunCycleLegOffset, 1f);
            a.SetFloat("JumpLeg", (cycle < 0.5f ? 1f : -1f) * forwardAmount);
        }
        a.speed = grounded && move.sqrMagnitude > 0f ? m_AnimSpeedMultiplier : 1f;
    }
}
