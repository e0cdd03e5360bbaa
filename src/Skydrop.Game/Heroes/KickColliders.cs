using Skydrop.Game.Hits;

namespace Skydrop.Game.Heroes;

/// <summary>
/// A melee hit box on the hero's foot or fist, switched on by the kick clip: whatever it touches is thrown up
/// and away; the first person (or zombie, or boss) it meets in one switch-on is knocked down or hurt.
/// </summary>
public class KickColliders : Behaviour
{
    public float humanForce = 300f;
    public float VehicleForce = 2500f;
    public float upwardForce = 200f;
    public float bikeForce = 400f;
    /// <summary>This switch-on may still knock down or hurt one target.</summary>
    public bool _once;

    public override void OnEnable() => _once = true;

    public override void OnTriggerEnter(Collider other)
    {
        GameObject go = other.gameObject;
        switch (go.tag)
        {
            case "NPC":
            case "Police":
            case "PoliceWithGun":
                {
                    Debug.Log(go.tag == "NPC" ? "Kick NPC" : go.tag == "Police" ? "kick police" : "Kick gunman");
                    Rigidbody? body = go.GetComponent<Rigidbody>();
                    body?.AddForce(transform.up * upwardForce, ForceMode.Impulse);
                    body?.AddForce(transform.forward * humanForce, ForceMode.Impulse);
                    if (_once)
                    {
                        go.GetComponent<IKnockDown>()?.DisableRagdoll(true);
                        _once = false;
                    }
                    break;
                }
            case "ChildZombie":
            case "BossEnemy":
                if (_once)
                {
                    go.GetComponent<IHealthTarget>()?.DecreasesDownHealthWithSpecialPower();
                    _once = false;
                }
                break;
            case "Vehicle":
                Debug.Log("kick vehicle");
                HitBodies.BodyOf(go)?.AddForce(transform.forward * VehicleForce, ForceMode.Impulse);
                break;
            case "Bike":
                HitBodies.BodyOf(go)?.AddForce(transform.forward * bikeForce, ForceMode.Impulse);
                break;
        }
    }
}
