namespace Skydrop.Game.Heroes;

/// <summary>Finding what the hero's hits act on: the rigid body of a hit object, or of one of its parents.</summary>
public static class HitBodies
{
    public static Rigidbody? BodyOf(GameObject go) => go.GetComponent<Rigidbody>() ?? go.GetComponentInParent<Rigidbody>();

    /// <summary>
    /// Where to aim at a target: the middle of its collider. A person's or a car's own position is at its feet
    /// on the road, and a ray aimed there meets the road first.
    /// </summary>
    public static Vector3 AimPoint(GameObject go)
    {
        Collider? c = go.GetComponent<Collider>();
        return c != null && c.enabled ? c.bounds.center : go.transform.position;
    }

    /// <summary>A component (or interface) on the object or one of its parents.</summary>
    public static T? InParents<T>(GameObject go) where T : class => go.GetComponent<T>() ?? go.GetComponentInParent<T>();
}
