/*
 * Switches the Glow child and the Lamp child's renderer together whenever a random interval runs
 * out. Start must run before Update, since it makes the seeded generator and sets the first
 * deadline.
 */
namespace Skydrop.Game.City;

/// <summary>A failing street lamp: its light goes off and on at uneven intervals.</summary>
public class LampFlicker : Behaviour
{
    public int seed;
    public float minOn = 0.15f, maxOn = 3f;
    public float minOff = 0.04f, maxOff = 0.35f;

    [NotCloned] GameObject? glow;
    [NotCloned] MeshRenderer? lamp;
    [NotCloned] System.Random? rng;
    [NotCloned] float next;
    [NotCloned] bool on = true;

    public override void Start()
    {
        glow = transform.Find("Glow")?.gameObject;
        lamp = transform.Find("Lamp")?.GetComponent<MeshRenderer>();
        rng = new System.Random(seed);
        next = Time.time + Interval();
    }

    float Interval()
    {
        double t = rng!.NextDouble();
        return on ? Mathf.Lerp(minOn, maxOn, (float)t) : Mathf.Lerp(minOff, maxOff, (float)t);
    }

    public override void Update()
    {
        if (Time.time < next) return;
        // Flip before calling Interval, which picks the on or off range from the new state.
        on = !on;
        if (glow.IsAlive()) glow!.SetActive(on);
        if (lamp.IsAlive()) lamp!.enabled = on;
        next = Time.time + Interval();
    }

    public bool IsOn => on;
}
