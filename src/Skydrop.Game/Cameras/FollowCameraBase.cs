namespace Skydrop.Game.Cameras;

/// <summary>
/// The orbit-follow algorithm the player, helicopter and spaceship cameras share: look input, a small
/// speed-dependent sway, smoothed angles and pivot, a line-of-sight pull-in and placement behind the pivot.
/// Runs after all frame updates so it sees where the followed body ended up this frame.
/// </summary>
public abstract class FollowCameraBase : Behaviour
{
    public Transform target = null!;
    /// <summary>Layers the line-of-sight ray hits; empty by default, so nothing is hit unless the scene sets layers.</summary>
    public LayerMask lineOfSightMask = 0;
    public float smoothTime = 0.15f;
    public float smoothRotate = 0.1f;
    public float xSpeed = 150f, ySpeed = 150f;
    public float yMinLimit = -40f, yMaxLimit = 60f;
    public float cameraDistance = 2.5f;
    /// <summary>x: sideways offset of the camera; y: pivot height above the followed body; z unused.</summary>
    public Vector3 targetOffset;
    public bool visibleMouseCursor = true;

    public float x, y;
    public float xSmooth, ySmooth, zSmooth;
    public float xVelocity, yVelocity, zVelocity;
    public float xSmooth2, ySmooth2;
    public float xSmooth2Velocity, ySmooth2Velocity;
    public float distance = 10f;
    public float distanceVelocity;
    public Vector3 targetPos;
    public Vector3 posVelocity;
    public Quaternion rotation = Quaternion.identity;

    /// <summary>Smoothing time of the distance (the player camera eases slower than the vehicle ones).</summary>
    protected virtual float DistanceSmoothTime => 0.2f;

    /// <summary>Base distance this frame.</summary>
    protected virtual float BaseDistance() => cameraDistance;

    /// <summary>Sway wave parameters per axis (speed, angle) for yaw, pitch and roll.</summary>
    protected virtual void SwayParameters(out Vector2 yaw, out Vector2 pitch, out Vector2 roll)
    {
        yaw = pitch = roll = new Vector2(0.0001f, 0.0001f);
    }

    /// <summary>True when the pitch is held level this frame (the sprint camera).</summary>
    protected virtual bool LevelPitch => false;

    protected virtual void BeforeFollow() { }
    protected virtual void AfterFollow() { }

    /// <summary>Applies the pointer visibility and takes the look angles from the camera's own orientation.</summary>
    protected void TakeInitialAngles()
    {
        Cursor.visible = visibleMouseCursor;
        Vector3 e = transform.eulerAngles;
        x = e.y;
        y = e.x;
    }

    public override void LateUpdate()
    {
        BeforeFollow();
        if (!target.IsAlive()) return;
        Rigidbody? body = target.GetComponent<Rigidbody>();

        if (LookInput.Read(out float h, out float v))
        {
            x += h * xSpeed * 0.02f;
            y -= v * ySpeed * 0.02f;
            xSmooth2 = Mathf.SmoothDamp(xSmooth2, h / 5f, ref xSmooth2Velocity, 0.1f);
            ySmooth2 = Mathf.SmoothDamp(ySmooth2, v / 5f, ref ySmooth2Velocity, 0.1f);
        }

        y = ClampAngle(y, yMinLimit, yMaxLimit);

        float baseDistance = BaseDistance();
        distance = Mathf.SmoothDamp(distance, baseDistance + Mathf.Clamp(y / 30f, -100f, 0f), ref distanceVelocity, DistanceSmoothTime);

        float speed = body != null ? body.velocity.magnitude : 0f;
        SwayParameters(out Vector2 a, out Vector2 b, out Vector2 c);
        xSmooth = Mathf.SmoothDamp(xSmooth, x + CameraMotion(a.x, a.y) * speed, ref xVelocity, smoothTime);
        ySmooth = Mathf.SmoothDamp(ySmooth, y + CameraMotion(b.x, b.y) * speed, ref yVelocity, smoothTime);
        zSmooth = Mathf.SmoothDamp(zSmooth, CameraMotion(c.x, c.y) * speed, ref zVelocity, smoothTime);

        rotation = Quaternion.Euler(LevelPitch ? 0f : ySmooth, xSmooth, zSmooth);

        Vector3 lateral = transform.right * Mathf.Clamp(xSmooth2, -0.4f, 0.4f);
        Vector3 offsetGoal = lateral + new Vector3(0f, targetOffset.y - Mathf.Clamp(ySmooth2, -0.2f, 0.2f), 0f);
        targetPos = Vector3.SmoothDamp(targetPos, offsetGoal, ref posVelocity, smoothRotate);

        Vector3 back = rotation * new Vector3(0f, 0f, -1f);
        Vector3 pivot = target.position + targetPos;
        float hitDistance = AdjustLineOfSight(pivot, back);

        transform.rotation = rotation;
        transform.position = pivot + rotation * new Vector3(targetOffset.x, 0f, 0.1f) + back * hitDistance;

        AfterFollow();
    }

    [NotCloned] readonly RaycastHit[] sightHits = new RaycastHit[16];

    /// <summary>
    /// One ray from the pivot toward the camera; the nearest hit's distance, or the full distance when clear.
    /// Only fixed geometry counts: trigger volumes and bodies that move (traffic, people, loose props: anything
    /// with a rigid body) are no walls, so the camera does not dart in front of every passing car.
    /// </summary>
    public float AdjustLineOfSight(Vector3 origin, Vector3 direction)
    {
        int n = Physics.RaycastNonAlloc(origin, direction, sightHits, distance, lineOfSightMask, QueryTriggerInteraction.Ignore);
        float nearest = distance;
        for (int i = 0; i < n; i++)
        {
            RaycastHit h = sightHits[i];
            if (h.distance >= nearest || h.collider == null || h.collider.attachedRigidbody != null) continue;
            nearest = h.distance;
        }
        return nearest;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }

    /// <summary>
    /// A triangle wave of the game clock swinging between -angle/2 and +angle/2 with a period of 2·angle/speed.
    /// </summary>
    public static float CameraMotion(float speed, float angle)
    {
        float span = 2f * angle;
        float r = span > 0f ? Mathf.Repeat(Time.time * speed, span) : 0f;
        return angle - MathF.Abs(r - angle) - angle / 2f;
    }
}
