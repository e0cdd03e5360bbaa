namespace Skydrop.Game.Hits;

/// <summary>
/// A walker that a kick, a power blast, the laser or the beam can knock down: civilians, police fighters and
/// gunmen. The hero's abilities find it on the hit object by tag and call <see cref="DisableRagdoll"/>.
/// </summary>
public interface IKnockDown
{
    /// <summary>Knocks the walker down (its death as a rag doll). Callers always pass true; it is not read.</summary>
    void DisableRagdoll(bool active);
}
