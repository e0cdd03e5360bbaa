namespace Skydrop.Game.Heroes;

/// <summary>A simple aiming line from its object straight ahead to the first thing on its layers.</summary>
public class LaserEffect : Behaviour
{
    public int layerMask = Physics.AllLayers;
    public float aimSpriteOffset;
    public float maxDistance = 50f;
    public Ray ray;
    public RaycastHit hit;
    public LineRenderer line = null!;

    public override void LateUpdate()
    {
        ray = new Ray(transform.position, transform.forward.normalized);
        float z;
        if (Physics.Raycast(ray, out hit, maxDistance, layerMask)) z = transform.InverseTransformPoint(hit.point).z - aimSpriteOffset;
        else z = maxDistance - aimSpriteOffset;
        line.SetPosition(1, new Vector3(0f, 0f, z));
    }
}
