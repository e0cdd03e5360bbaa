namespace Skydrop.Game.Heroes;

/// <summary>Finding what the hero's hits act on: the rigid body of a hit object, or of one of its parents.</summary>
public static class HitBodies
{
    public static Rigidbody? BodyOf(GameObject go) => go.GetComponent<Rigidbody>() ?? go.GetComponentInParent<Rigidbody>();

    /// <summary>A component (or interface) on the object or one of its parents.</summary>
    public static T? InParents<T>(GameObject go) where T : class => go.GetComponent<T>() ?? go.GetComponentInParent<T>();
}
