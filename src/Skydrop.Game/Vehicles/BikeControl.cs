namespace Skydrop.Game.Vehicles;

/// <summary>
/// The motorbike controller: the car model on a narrow track, its body held upright by the controller while
/// the picture leans into turns (the "Body" child, rider and all, tilts by the lean that speed and steering
/// call for). Riding into something at <see cref="crashSpeed"/> or faster throws the rider off as a rag doll.
/// </summary>
public class BikeControl : VehicleControl
{
    /// <summary>Forward speed at or above which a frontal hit throws the rider off, metres per second.</summary>
    public float crashSpeed = 8f;
    /// <summary>How far ahead of the front wheel the crash ray looks, metres.</summary>
    public float crashLook = 0.6f;
    public float maxLean = 38f;
    /// <summary>The leaning picture (body, lights and the rider's seat).</summary>
    public Transform? leanPivot;
    public float lean;

    [NotCloned] bool crashed;
    static readonly RaycastHit[] Hits = new RaycastHit[8];

    public BikeControl() { kind = VehicleKind.Motorbike; }

    protected override void AfterStep(VehicleDynamics d, float dt)
    {
        Rigidbody? body = Body;
        if (body == null) return;
        // keep the frame upright: a spring and damper on its roll
        Vector3 fwd = transform.forward;
        float roll = Vector3.SignedAngle(Vector3.ProjectOnPlane(Vector3.up, fwd), transform.up, fwd);
        float rollRate = Vector3.Dot(body.angularVelocity, fwd);
        body.AddTorque(fwd * (-roll * Mathf.Deg2Rad * 90f - rollRate * 14f), ForceMode.Acceleration);

        // the lean a real bike would take for this speed and turn
        float v = d.ForwardSpeed;
        float wheelbase = d.tuning.frontAxle - d.tuning.rearAxle;
        float want = MathF.Atan(v * v * MathF.Tan(d.steerAngle * Mathf.Deg2Rad) / (9.81f * wheelbase)) * Mathf.Rad2Deg;
        want = Mathf.Clamp(want, -maxLean, maxLean);
        lean = Mathf.Lerp(lean, want, 1f - MathF.Exp(-6f * dt));
        if (leanPivot != null) leanPivot.localRotation = Quaternion.Euler(0f, 0f, -lean);

        if (PlayerDriving && v >= crashSpeed && SomethingAhead(v * dt * 2f + crashLook)) Crash();
        if (!PlayerDriving) crashed = false;
    }

    bool SomethingAhead(float reach)
    {
        Vector3 from = transform.TransformPoint(new Vector3(0f, 0.6f, Dynamics!.tuning.frontAxle));
        int n = Physics.RaycastNonAlloc(from, transform.forward, Hits, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            Transform t = Hits[i].collider!.transform;
            if (t == transform || t.IsChildOf(transform)) continue;
            return true;
        }
        return false;
    }

    protected override void Hit(Collision collision)
    {
        base.Hit(collision);
        if (!PlayerDriving || collision.rigidbody != null && collision.rigidbody.transform.IsChildOf(transform)) return;
        // a frontal hit: the bike was running at the thing it met
        if (collision.contactCount == 0 || MathF.Abs(collision.GetContact(0).normal.y) > 0.6f) return;
        float closing = Vector3.Dot(PreStepVelocity, transform.forward);
        Vector3 toward = collision.GetContact(0).point - transform.position;
        if (closing >= crashSpeed && Vector3.Dot(toward, transform.forward) > 0.3f) Crash();
    }

    /// <summary>Throws the rider on the seat off: the boarding component's rag doll, carrying the bike's speed.</summary>
    public void Crash()
    {
        if (crashed) return;
        BikeComponents? parts = GetComponent<BikeComponents>();
        DriveVehicle? rider = parts != null ? parts.sitPoint.GetComponentInChildren<DriveVehicle>() : null;
        if (rider == null) return;
        crashed = true;
        Vector3 carry = (Body != null ? Body.velocity : Vector3.zero) * 0.9f + Vector3.up * 3f;
        VehicleSounds.PlayNear(VehicleSounds.Crash, transform.position);
        rider.RaggdollMethod();
        rider.Fling(carry);
        if (Body != null) Body.velocity *= 0.3f;
    }
}
