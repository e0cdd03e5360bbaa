using Skydrop.Game.Cameras;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The chase camera of the drive, on the main camera: behind and above the vehicle at the vehicle's own
/// <see cref="distance"/>, <see cref="height"/> and look-down <see cref="angle"/>, swinging round after the
/// vehicle's heading with a little lag and pulling in front of walls. The mouse (or the look pad, or the right
/// stick) swings it round the vehicle for a look; let go and it drifts back behind. C switches to the next view
/// point of <see cref="cameraSwitchView"/>, when the vehicle has any.
/// </summary>
public class VehicleCamera : Behaviour
{
    public Transform? target;
    public float distance = 7f;
    public float height = 2.2f;
    public float angle = 8f;
    public List<Transform> cameraSwitchView = new();
    /// <summary>Layers the camera cannot see through (a scene value).</summary>
    public LayerMask lineOfSightMask = 1;
    /// <summary>How quickly the camera swings after the vehicle's heading (per second).</summary>
    public float follow = 3.5f;

    public float yaw, lookOffset;
    /// <summary>−1 = the chase view; otherwise the index of the view point in use.</summary>
    public int view = -1;

    [NotCloned] Vector3 smoothedPivot;
    [NotCloned] bool placed;
    [NotCloned] static readonly RaycastHit[] Hits = new RaycastHit[8];

    public override void OnEnable() => placed = false;

    public override void LateUpdate()
    {
        if (!target.IsAlive()) return;
        float dt = Time.deltaTime;
        if (Input.GetKeyDown(KeyCode.C) && cameraSwitchView.Count > 0) view = view + 1 >= cameraSwitchView.Count ? -1 : view + 1;
        if (view >= 0 && view < cameraSwitchView.Count && cameraSwitchView[view].IsAlive())
        {
            transform.SetPositionAndRotation(cameraSwitchView[view].position, cameraSwitchView[view].rotation);
            return;
        }

        Vector3 fwd = target!.forward;
        fwd.y = 0f;
        float heading = fwd.sqrMagnitude > 1e-4f ? MathF.Atan2(fwd.x, fwd.z) * Mathf.Rad2Deg : yaw;
        // look about with the mouse or the look pad; it drifts back behind the vehicle once let go
        float look = LookInput.Read(out float h, out _) ? h : 0f;
        if (MathF.Abs(look) > 0.001f) lookOffset = Mathf.Clamp(lookOffset + look * 3f, -170f, 170f);
        else lookOffset = Mathf.Lerp(lookOffset, 0f, 1f - MathF.Exp(-1.5f * dt));
        if (!placed) { yaw = heading; smoothedPivot = target.position; placed = true; }
        yaw = Mathf.LerpAngle(yaw, heading, 1f - MathF.Exp(-follow * dt));
        smoothedPivot = Vector3.Lerp(smoothedPivot, target.position, 1f - MathF.Exp(-12f * dt));

        Quaternion rot = Quaternion.Euler(angle, yaw + lookOffset, 0f);
        Vector3 pivot = smoothedPivot + Vector3.up * height;
        Vector3 back = rot * Vector3.back;
        float reach = distance;
        int n = Physics.RaycastNonAlloc(pivot, back, Hits, distance, lineOfSightMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Transform t = Hits[i].collider!.transform;
            if (t == target || t.IsChildOf(target)) continue;
            reach = MathF.Min(reach, MathF.Max(1f, Hits[i].distance - 0.3f));
        }
        transform.SetPositionAndRotation(pivot + back * reach, rot);
    }
}
