namespace Skydrop.Game.Run;

/// <summary>Turns its object (the route arrow) toward a target after all frame updates, smoothly or at once.</summary>
public class LookAtTargetController : Behaviour
{
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    public override void LateUpdate()
    {
        if (Target == null) return;
        if (smooth)
        {
            Vector3 to = Target.position - transform.position;
            if (to.sqrMagnitude < 1e-8f) return;
            Quaternion look = Quaternion.LookRotation(to);
            transform.rotation = Quaternion.Slerp(transform.rotation, look, Time.deltaTime * damping);
        }
        else transform.LookAt(Target);
    }
}
