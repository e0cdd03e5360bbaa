/*
 * Builds effect objects in code, each template pairing a name with a builder that returns a new
 * hierarchy. A builder makes a root through EffectKit, hangs bursts, streams, shapes and lamps
 * under it, and adds small behaviours that grow, pulse or spin single children. A root given a
 * lifetime takes its children with it when the time is up, so that time has to outlast the longest
 * particle life and light fade below it. SpecialPowers is addressed by position, so an entry
 * inserted in the middle would shift the later ones. The rock material is kept in a static field
 * and reused between slams.
 */
using static Skydrop.Game.Effects.EffectKit;
using Skydrop.Game.Run;

namespace Skydrop.Game.Effects;

/// <summary>
/// The effect templates of the asset table. Each is a distinct effect made of particles, glowing shapes and lights;
/// bursts remove themselves after a fixed time, looping effects stay until their owner removes them.
/// </summary>
public static class EffectTemplates
{
    static readonly Color Gold = new(1f, 0.78f, 0.2f), Orange = new(1f, 0.5f, 0.1f), Red = new(1f, 0.18f, 0.1f);
    static readonly Color Cyan = new(0.2f, 0.9f, 1f), Blue = new(0.25f, 0.5f, 1f), Violet = new(0.7f, 0.3f, 1f);
    static readonly Color Green = new(0.3f, 1f, 0.45f), White = new(1f, 1f, 1f), Dust = new(0.75f, 0.68f, 0.58f);
    /// <summary>
    /// These two carry their own alpha, which takes effect in particles; a see-through Shape would
    /// replace it with its alpha argument.
    /// </summary>
    static readonly Color Smoke = new(0.25f, 0.25f, 0.27f, 0.8f), Water = new(0.65f, 0.85f, 1f, 0.85f);

    /// <summary>The effects addressed by fixed index in <c>specialPower</c> (23 entries).</summary>
    public static List<Template> SpecialPowers() => new()
    {
        new("Power Spark", PowerSpark),             // 0
        new("Shock Blast", ShockBlast),             // 1  power
        new("Energy Orb", EnergyOrb),               // 2
        new("Fire Ring", FireRing),                 // 3  power
        new("Laser Beam", () => LaserBeam("Laser Beam", Red, 0.18f)),        // 4  laser
        new("Sprint Trail", SprintTrail),           // 5  sprint
        new("Charge Glow", ChargeGlow),             // 6
        new("Landing Burst", LandingBurst),         // 7  landing and power
        new("Coin Glow", () => Glow("Coin Glow", Gold, 0.7f)),               // 8
        new("Coin Bag Glow", () => Glow("Coin Bag Glow", Gold, 1.1f)),       // 9
        new("Med Kit Glow", () => Glow("Med Kit Glow", Green, 0.9f)),        // 10
        new("Dark Aura", DarkAura),                 // 11 enemy
        new("Destination Beacon", DestinationBeacon), // 12 destination marker
        new("Hero Showcase", HeroShowcase),         // 13 character panel
        new("Speed Lines", SpeedLines),             // 14 camera
        new("Boss Shockwave", BossShockwave),       // 15 enemy
        new("Thruster Flame", ThrusterFlame),       // 16 spaceship
        new("Thruster Glow", ThrusterGlow),         // 17 spaceship
        new("Plasma Beam", () => LaserBeam("Plasma Beam", Cyan, 0.28f)),     // 18 laser
        new("Smoke Puff", SmokePuff),               // 19
        new("Lightning Storm", LightningStorm),     // 20 power
        new("Ground Slam", GroundSlam),             // 21 power
        new("Hydrant Spout", HydrantSpout),         // 22 fire hydrant
    };

    /// <summary>0 coin pickup burst, 1 med-kit pickup burst.</summary>
    public static List<Template> PickupBursts() => new()
    {
        new("Coin Pickup", () => PickupBurst("Coin Pickup", Gold)),
        new("Med Kit Pickup", () => PickupBurst("Med Kit Pickup", Green)),
    };

    /// <summary>0 small fire, 1 smoke column, 2 vehicle explosion, 3 burning car, 4 burning motorbike.</summary>
    public static List<Template> FireAndExplosions() => new()
    {
        new("Small Fire", () => Fire("Small Fire", 0.6f, 0f)),
        new("Smoke Column", SmokeColumn),
        new("Vehicle Explosion", VehicleExplosion),
        new("Burning Car", () => Fire("Burning Car", 1.4f, 0f)),
        new("Burning Motorbike", () => Fire("Burning Motorbike", 0.8f, 0f)),
    };

    // ---- bursts (remove themselves) ----

    static GameObject PowerSpark()
    {
        // The 1.2 seconds cover the longest spark life of 0.6 and the lamp's fade of 0.5, so
        // nothing is cut off while still visible.
        GameObject r = Root("Power Spark", 1.2f);
        Burst(r, "Sparks", 40, Cyan, White, 4f, 9f, 0.25f, 0.6f);
        Lamp(r, Cyan, 3f, 8f, default, 0.5f);
        return r;
    }

    static GameObject ShockBlast()
    {
        GameObject r = Root("Shock Blast", 1.6f);
        // The ring mesh has radius 1, so the scale of 6 is the final radius. EffectGrow multiplies
        // that scale and eases out: it starts at 0.6, and halfway through the time the eased value
        // is 0.75, which gives a factor of 0.775 and a radius of 4.65.
        MeshRenderer ring = Shape(r, "Shock Ring", Ring, Cyan, new Vector3(0f, 0.2f, 0f), new Vector3(6f, 1f, 6f), null, 0.7f);
        EffectGrow g = ring.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.1f; g.toScale = 1f; g.seconds = 0.45f;
        // Up turns the hemisphere's axis from +Z to the sky; without it half of the particles
        // would start into the ground.
        Burst(r, "Energy", 70, Cyan, Blue, 6f, 14f, 0.4f, 0.8f, ParticleSystemShapeType.Hemisphere, Up);
        // A few large, slow particles that live a quarter of a second at most read as a single
        // flash rather than as sparks.
        Burst(r, "Core Flash", 12, White, Cyan, 0.5f, 1.5f, 2.2f, 0.25f);
        Lamp(r, Cyan, 6f, 14f, new Vector3(0f, 1f, 0f), 0.6f);
        return r;
    }

    static GameObject FireRing()
    {
        GameObject r = Root("Fire Ring", 2.2f);
        MeshRenderer ring = Shape(r, "Flame Ring", Ring, Orange, new Vector3(0f, 0.1f, 0f), new Vector3(5f, 1f, 5f), null, 0.8f);
        // toScale keeps its default of 1, so the ring grows from radius 1 to its full 5.
        EffectGrow g = ring.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.2f; g.seconds = 0.6f;
        // Negative gravity makes the flames rise, while the embers below get positive gravity and
        // fall back.
        ParticleSystem flames = Burst(r, "Flames", 90, Orange, Red, 2f, 7f, 0.8f, 1.1f, ParticleSystemShapeType.Hemisphere, Up, -0.3f);
        // Overrides the radius of 0.3 set by Burst, so the flames start spread over the inner half
        // of the finished ring instead of from a point.
        flames.shapeRadius = 2.5f;
        Burst(r, "Embers", 40, Gold, Orange, 5f, 10f, 0.15f, 1.4f, ParticleSystemShapeType.Hemisphere, Up, 0.5f);
        Lamp(r, Orange, 5f, 12f, new Vector3(0f, 1f, 0f), 1.6f);
        return r;
    }

    static GameObject LandingBurst()
    {
        GameObject r = Root("Landing Burst", 2f);
        MeshRenderer ring = Shape(r, "Dust Ring", Ring, Dust, new Vector3(0f, 0.05f, 0f), new Vector3(4.5f, 1f, 4.5f), null, 0.55f);
        EffectGrow g = ring.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.15f; g.seconds = 0.5f;
        ParticleSystem dust = Burst(r, "Dust", 60, Dust, new Color(0.55f, 0.5f, 0.45f), 3f, 8f, 0.9f, 1.2f, ParticleSystemShapeType.Hemisphere, Up);
        // Twice the drag that Burst sets: the dust shoots out fast and then hangs, while the
        // sparks keep the lower drag and fall under gravity.
        dust.drag = 3f;
        Burst(r, "Impact Sparks", 25, Gold, White, 6f, 12f, 0.18f, 0.5f, ParticleSystemShapeType.Hemisphere, Up, 1f);
        Lamp(r, new Color(1f, 0.85f, 0.6f), 4f, 10f, new Vector3(0f, 0.5f, 0f), 0.35f);
        return r;
    }

    static GameObject BossShockwave()
    {
        GameObject r = Root("Boss Shockwave", 1.8f);
        MeshRenderer ring = Shape(r, "Dark Ring", Ring, Violet, new Vector3(0f, 0.15f, 0f), new Vector3(8f, 1f, 8f), null, 0.7f);
        // Takes the ring from radius 0.8 to 8 in 0.7 seconds; the rubble lives up to 1.2 seconds,
        // still inside the root's 1.8.
        EffectGrow g = ring.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.1f; g.seconds = 0.7f;
        Burst(r, "Rubble", 50, new Color(0.4f, 0.35f, 0.3f), Dust, 5f, 11f, 0.5f, 1.2f, ParticleSystemShapeType.Hemisphere, Up, 1.2f);
        Lamp(r, Violet, 5f, 14f, new Vector3(0f, 1f, 0f), 0.8f);
        return r;
    }

    static GameObject LightningStorm()
    {
        GameObject r = Root("Lightning Storm", 2.5f);
        for (int i = 0; i < 5; i++)
        {
            // Spaces the five bolts 72 degrees apart on a circle of radius 3. Bolt 1 stands at
            // about x 0.93, z 2.85; the tilt runs from -16 to 16 degrees in steps of 8, so the
            // middle bolt is upright.
            float a = i * MathF.PI * 2f / 5f;
            var p = new Vector3(MathF.Cos(a) * 3f, 4f, MathF.Sin(a) * 3f);
            MeshRenderer bolt = Shape(r, "Bolt " + i, Primitives.Shared(PrimitiveType.Cylinder), White, p, new Vector3(0.12f, 2.2f, 0.12f), new Vector3(0f, 0f, 8f * (i - 2)));
            EffectPulse flicker = bolt.gameObject.AddComponent<EffectPulse>(); flicker.minScale = 0.6f; flicker.maxScale = 1.15f; flicker.rate = 9f;
        }
        Burst(r, "Arcs", 80, Blue, White, 3f, 9f, 0.22f, 0.7f);
        // Burst takes no position, so the cloud's object is moved up after it is made. Its
        // particles last up to 2 seconds, within the root's 2.5.
        Burst(r, "Cloud", 20, new Color(0.3f, 0.32f, 0.45f, 0.8f), Smoke, 0.5f, 1.5f, 3f, 2f, ParticleSystemShapeType.Sphere).transform.localPosition = new Vector3(0f, 8f, 0f);
        Lamp(r, new Color(0.7f, 0.8f, 1f), 8f, 18f, new Vector3(0f, 4f, 0f), 2f);
        return r;
    }

    static GameObject GroundSlam()
    {
        GameObject r = Root("Ground Slam", 1.8f);
        MeshRenderer crack = Shape(r, "Crater Glow", Disc, Orange, new Vector3(0f, 0.04f, 0f), new Vector3(2.5f, 1f, 2.5f), null, 0.6f);
        // The glow spreads from radius 0.75 to 2.5 in 0.3 seconds, ahead of the slower rocks.
        EffectGrow g = crack.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.3f; g.seconds = 0.3f;
        Burst(r, "Rocks", 45, new Color(0.45f, 0.42f, 0.38f), Dust, 6f, 12f, 0.45f, 1f, ParticleSystemShapeType.Hemisphere, Up, 1.5f);
        Burst(r, "Heat", 30, Gold, Orange, 2f, 5f, 0.6f, 0.5f, ParticleSystemShapeType.Hemisphere, Up);
        Lamp(r, Orange, 5f, 10f, new Vector3(0f, 0.5f, 0f), 0.7f);
        // The rocks are children of the root, so its lifetime of 1.8 seconds removes them as well.
        ThrownRocks(r, 8, 1.4f, 16f);
        return r;
    }

    /// <summary>
    /// Chunks of road torn up round the blast and thrown into the air once; on the hero's layer, which the
    /// cameras' line of sight and the hero's own rays leave out.
    /// </summary>
    static void ThrownRocks(GameObject root, int count, float ring, float impulse)
    {
        // Made on the first slam and reused by later ones, so a change to this material shows on
        // every rock that uses it.
        rockMaterial ??= Material.Create(ShaderKind.Lit, new Color(0.42f, 0.4f, 0.38f));
        // One component on the root holds the list of rocks; the loop below fills it and adds no
        // force itself.
        var up = root.AddComponent<UpwardForce>();
        up.moveSpeed = impulse;
        for (int i = 0; i < count; i++)
        {
            // Spreads the rocks evenly on the ring, 45 degrees apart for a count of 8. A count of
            // zero skips the loop, so the division is not reached.
            float a = i * MathF.PI * 2f / count;
            GameObject rock = Primitives.CreateObject(PrimitiveType.Cube, "Rock " + i, null, root.transform);
            rock.layer = SceneLayers.Player;
            rock.GetComponent<MeshRenderer>()!.sharedMaterial = rockMaterial;
            // Cycles through 0.22, 0.28 and 0.34, so neighbouring rocks differ without a random
            // source; the turn below grows with the index for the same effect.
            float size = 0.22f + 0.06f * (i % 3);
            rock.transform.localPosition = new Vector3(MathF.Cos(a) * ring, 0.25f, MathF.Sin(a) * ring);
            rock.transform.localEulerAngles = new Vector3(17f * i, 40f * i, 9f * i);
            rock.transform.localScale = new Vector3(size, size * 0.7f, size);
            rock.AddComponent<BoxCollider>();
            Rigidbody body = rock.AddComponent<Rigidbody>();
            body.mass = 2f;
            // Listed last, when the rock already has its collider and body.
            up.rocks.Add(rock);
        }
    }

    static Material? rockMaterial;

    /// <summary>
    /// Shared by the coin and the med kit, which differ in name and colour. The sparkles drift
    /// upward on negative gravity while the halo opens from radius 0.24 to 1.2.
    /// </summary>
    static GameObject PickupBurst(string name, Color color)
    {
        GameObject r = Root(name, 1.2f);
        Burst(r, "Sparkles", 35, color, White, 2f, 5f, 0.22f, 0.7f, ParticleSystemShapeType.Sphere, null, -0.3f);
        MeshRenderer ring = Shape(r, "Halo", Ring, color, new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1f, 1.2f), null, 0.7f);
        EffectGrow g = ring.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.2f; g.seconds = 0.35f;
        Lamp(r, color, 3f, 5f, new Vector3(0f, 1f, 0f), 0.5f);
        return r;
    }

    static GameObject VehicleExplosion()
    {
        GameObject r = Root("Vehicle Explosion", 3.5f);
        MeshRenderer ball = Shape(r, "Fireball", Primitives.Shared(PrimitiveType.Sphere), Orange, new Vector3(0f, 1f, 0f), new Vector3(5f, 5f, 5f), null, 0.75f);
        EffectGrow g = ball.gameObject.AddComponent<EffectGrow>(); g.fromScale = 0.1f; g.seconds = 0.25f;
        // The fireball needs a shorter life of its own: it is full size after 0.25 seconds and
        // would otherwise hang there for the root's 3.5 seconds, which the smoke needs with its
        // life of up to 2.8.
        ball.gameObject.AddComponent<EffectLifetime>().seconds = 0.45f;
        Burst(r, "Flames", 80, Gold, Red, 5f, 12f, 1.2f, 0.8f, ParticleSystemShapeType.Sphere);
        Burst(r, "Smoke", 40, Smoke, new Color(0.1f, 0.1f, 0.1f, 0.8f), 2f, 5f, 2.5f, 2.8f, ParticleSystemShapeType.Hemisphere, Up, -0.2f);
        Burst(r, "Debris", 30, new Color(0.2f, 0.2f, 0.22f), Orange, 8f, 16f, 0.3f, 1.6f, ParticleSystemShapeType.Hemisphere, Up, 2f);
        Lamp(r, Orange, 10f, 25f, new Vector3(0f, 2f, 0f), 1f);
        return r;
    }

    static GameObject SmokePuff()
    {
        // Outlasts the slowest smoke, which lives up to 2 seconds; the darker soot is gone after
        // 1.2.
        GameObject r = Root("Smoke Puff", 2.5f);
        Burst(r, "Smoke", 25, Smoke, new Color(0.45f, 0.45f, 0.47f, 0.7f), 0.5f, 2f, 1.6f, 2f, ParticleSystemShapeType.Hemisphere, Up, -0.15f);
        Burst(r, "Soot", 12, new Color(0.1f, 0.1f, 0.1f, 0.85f), Smoke, 0.2f, 1f, 0.9f, 1.2f, ParticleSystemShapeType.Sphere);
        return r;
    }

    // ---- looping effects (their owner removes them) ----

    static GameObject EnergyOrb()
    {
        GameObject r = Root("Energy Orb");
        MeshRenderer core = Shape(r, "Core", Primitives.Shared(PrimitiveType.Sphere), Cyan, Vector3.zero, new Vector3(0.6f, 0.6f, 0.6f));
        // The default pulse of 0.8 to 1.3 takes the core's scale from 0.48 to 0.78, so it stays
        // inside the shell at 1.1, which uses the same sphere.
        EffectPulse p = core.gameObject.AddComponent<EffectPulse>(); p.rate = 2f;
        Shape(r, "Shell", Primitives.Shared(PrimitiveType.Sphere), Blue, Vector3.zero, new Vector3(1.1f, 1.1f, 1.1f), null, 0.3f);
        Stream(r, "Wisps", 25f, Cyan, White, 0.3f, 1f, 0.18f, 0.8f, 180f);
        Lamp(r, Cyan, 2.5f, 6f);
        return r;
    }

    /// <summary>
    /// Line, glow box and hit point are each built for a length of 40 along +Z. A new default
    /// length has to change in the three places together, or the sparks leave the end of the beam.
    /// </summary>
    static GameObject LaserBeam(string name, Color color, float width)
    {
        GameObject r = Root(name);
        // the beam lies along +Z from the muzzle; the laser ability sets its far end
        GameObject beam = Child(r, "Beam");
        LineRenderer line = beam.AddComponent<LineRenderer>();
        line.positionCount = 2;
        // In local space both ends of the line move and turn with the root.
        line.useWorldSpace = false;
        line.SetPosition(0, Vector3.zero);
        line.SetPosition(1, new Vector3(0f, 0f, 40f));
        line.startWidth = width;
        line.endWidth = width * 0.7f;
        line.startColor = White;
        line.endColor = color;
        Material m = Material.Create(ShaderKind.Beam, color);
        m.name = name;
        line.sharedMaterial = m;
        // Relies on BeamBox starting at its origin: the z scale is the length, and the box begins
        // at the muzzle.
        MeshRenderer glow = Shape(r, "Beam Glow", BeamBox, color, Vector3.zero, new Vector3(width * 3f, width * 3f, 40f), null, 0.25f);
        glow.gameObject.AddComponent<EffectPulse>().rate = 6f;
        Shape(r, "Muzzle", Primitives.Shared(PrimitiveType.Sphere), color, Vector3.zero, new Vector3(width * 4f, width * 4f, width * 4f));
        Stream(r, "Muzzle Sparks", 40f, color, White, 1f, 3f, 0.12f, 0.3f, 40f);
        GameObject hit = Child(r, "Hit", new Vector3(0f, 0f, 40f));
        // Half a turn about X points the cone back along the beam, so the sparks spray off the
        // surface that was hit and not into it.
        Stream(hit, "Hit Sparks", 60f, color, White, 2f, 6f, 0.15f, 0.4f, 70f, new Vector3(180f, 0f, 0f));
        Lamp(hit, color, 3f, 6f);
        Lamp(r, color, 2f, 4f);
        return r;
    }

    static GameObject SprintTrail()
    {
        GameObject r = Root("Sprint Trail");
        // Half a turn about Y sends the streaks backwards. As Stream emits in world space, they
        // also stay behind the moving runner and draw out into a trail.
        Stream(r, "Streaks", 60f, Cyan, Blue, 0.2f, 0.8f, 0.35f, 0.45f, 10f, new Vector3(0f, 180f, 0f), new Vector3(0f, 1f, 0f));
        Stream(r, "Dust", 20f, Dust, new Color(0.6f, 0.55f, 0.5f, 0.6f), 0.5f, 1.5f, 0.6f, 0.8f, 50f, Up);
        Lamp(r, Cyan, 1.5f, 4f, new Vector3(0f, 1f, 0f));
        return r;
    }

    static GameObject ChargeGlow()
    {
        GameObject r = Root("Charge Glow");
        MeshRenderer ring = Shape(r, "Charge Ring", Ring, Violet, new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 1f, 1.6f), null, 0.7f);
        // The default spin is 90 degrees per second about Y, one turn in four seconds.
        ring.gameObject.AddComponent<EffectSpin>();
        Stream(r, "Rising", 30f, Violet, White, 1f, 2.5f, 0.15f, 0.9f, 20f, Up);
        Lamp(r, Violet, 2f, 5f, new Vector3(0f, 0.8f, 0f));
        return r;
    }

    /// <summary>
    /// The size sets both the halo's radius and the reach of the light: 0.7 gives a range of 4.4
    /// and 1.1 gives 5.2. The sparkles are the same for each size.
    /// </summary>
    static GameObject Glow(string name, Color color, float size)
    {
        GameObject r = Root(name);
        MeshRenderer halo = Shape(r, "Halo", Ring, color, new Vector3(0f, 0.05f, 0f), new Vector3(size, 1f, size), null, 0.6f);
        EffectPulse p = halo.gameObject.AddComponent<EffectPulse>(); p.rate = 1.2f;
        Stream(r, "Sparkles", 12f, color, White, 0.3f, 0.9f, 0.12f, 1.1f, 25f, Up);
        Lamp(r, color, 1.5f, 3f + size * 2f, new Vector3(0f, 0.6f, 0f));
        return r;
    }

    static GameObject DarkAura()
    {
        GameObject r = Root("Dark Aura");
        Stream(r, "Shadow Smoke", 30f, new Color(0.25f, 0.05f, 0.35f, 0.8f), Smoke, 0.5f, 1.5f, 0.9f, 1.2f, 35f, Up);
        MeshRenderer ring = Shape(r, "Sigil", Ring, Violet, new Vector3(0f, 0.05f, 0f), new Vector3(2f, 1f, 2f), null, 0.6f);
        // The minus sign turns the sigil against the default direction, once in six seconds.
        ring.gameObject.AddComponent<EffectSpin>().degreesPerSecond = new Vector3(0f, -60f, 0f);
        Lamp(r, Violet, 2f, 6f, new Vector3(0f, 1f, 0f));
        return r;
    }

    static GameObject DestinationBeacon()
    {
        GameObject r = Root("Destination Beacon");
        // the level's goal shows on the radar and the screen edge
        r.AddComponent<Skydrop.Game.Run.HudMarker>().kind = Skydrop.Game.Run.HudMarkerKind.Destination;
        Shape(r, "Beam Core", Primitives.Shared(PrimitiveType.Cylinder), Gold, new Vector3(0f, 30f, 0f), new Vector3(0.5f, 30f, 0.5f));
        MeshRenderer shaft = Shape(r, "Beam Glow", Primitives.Shared(PrimitiveType.Cylinder), Gold, new Vector3(0f, 30f, 0f), new Vector3(2.2f, 30f, 2.2f), null, 0.28f);
        // A narrow range keeps the shaft wider than the solid core: its width scale of 2.2 drops
        // to 1.98 at the least, against 0.5 for the core.
        EffectPulse breathe = shaft.gameObject.AddComponent<EffectPulse>(); breathe.minScale = 0.9f; breathe.maxScale = 1.1f; breathe.rate = 1.5f;
        Shape(r, "Base", Disc, Gold, new Vector3(0f, 0.03f, 0f), new Vector3(2.5f, 1f, 2.5f), null, 0.5f);
        for (int i = 0; i < 2; i++)
        {
            // The step of 0.01 in height keeps the two flat rings out of one plane, where they
            // would flicker against each other.
            MeshRenderer ring = Shape(r, "Pulse Ring " + i, Ring, Gold, new Vector3(0f, 0.06f + i * 0.01f, 0f), new Vector3(4f, 1f, 4f), null, 0.7f);
            EffectPulse pulse = ring.gameObject.AddComponent<EffectPulse>();
            // With expand set the ring grows from radius 1.2 to 6.4 and jumps back, once every
            // 1.25 seconds.
            pulse.expand = true; pulse.minScale = 0.3f; pulse.maxScale = 1.6f; pulse.rate = 0.8f;
            // Asks for the second ring to start half a cycle after the first, so that one is
            // midway when the other restarts.
            pulse.phaseOffset = i * 0.5f;
        }
        // Half a turn about X stands the cone on its head. Its local Y axis is still vertical
        // afterwards, so EffectSpin turns it in place.
        MeshRenderer arrow = Shape(r, "Arrow", Primitives.Shared(PrimitiveType.Cone), Gold, new Vector3(0f, 5f, 0f), new Vector3(1.6f, 1.6f, 1.6f), new Vector3(180f, 0f, 0f));
        arrow.gameObject.AddComponent<EffectSpin>();
        Stream(r, "Rising Sparks", 20f, Gold, White, 2f, 5f, 0.25f, 2.5f, 8f, Up);
        Lamp(r, Gold, 4f, 16f, new Vector3(0f, 3f, 0f));
        return r;
    }

    static GameObject HeroShowcase()
    {
        GameObject r = Root("Hero Showcase");
        MeshRenderer ring = Shape(r, "Pedestal Ring", Ring, Cyan, new Vector3(0f, 0.03f, 0f), new Vector3(1.4f, 1f, 1.4f), null, 0.8f);
        ring.gameObject.AddComponent<EffectSpin>().degreesPerSecond = new Vector3(0f, 45f, 0f);
        // Lies 0.01 below the ring, so the two flat shapes do not share a plane.
        Shape(r, "Pedestal Glow", Disc, Blue, new Vector3(0f, 0.02f, 0f), new Vector3(1.3f, 1f, 1.3f), null, 0.35f);
        Stream(r, "Motes", 18f, Cyan, White, 0.4f, 1.2f, 0.1f, 1.8f, 30f, Up);
        Lamp(r, Cyan, 2f, 5f, new Vector3(0f, 1.5f, 1f));
        return r;
    }

    static GameObject SpeedLines()
    {
        GameObject r = Root("Speed Lines");
        // The emitter sits 12 ahead and fires back along -Z past the camera. The fastest streak
        // covers 14 in its life of 0.35, enough to pass the root.
        ParticleSystem lines = Stream(r, "Streaks", 90f, new Color(1f, 1f, 1f, 0.7f), new Color(0.8f, 0.9f, 1f, 0.5f), 25f, 40f, 0.12f, 0.35f, 30f, new Vector3(0f, 180f, 0f), new Vector3(0f, 0f, 12f));
        lines.shapeRadius = 4f;
        // Replaces the world space set by Emitter: the lines have to move with the camera, or a
        // fast drop would leave them behind.
        lines.simulationSpace = ParticleSystemSimulationSpace.Local;
        ParticleSystem motes = Stream(r, "Air Motes", 40f, new Color(1f, 1f, 1f, 0.35f), new Color(0.7f, 0.85f, 1f, 0.2f), 12f, 20f, 0.06f, 0.6f, 40f, new Vector3(0f, 180f, 0f), new Vector3(0f, 0f, 10f));
        motes.shapeRadius = 6f;
        motes.simulationSpace = ParticleSystemSimulationSpace.Local;
        return r;
    }

    static GameObject ThrusterFlame()
    {
        // The turn of -90 about X lays the cone's Y axis along -Z, so its y scale of 1.8 becomes
        // the length of the flame; the exhaust gets there by half a turn about Y.
        GameObject r = Root("Thruster Flame");
        // exhaust streams out backwards (-Z) from the nozzle
        MeshRenderer cone = Shape(r, "Flame Cone", Primitives.Shared(PrimitiveType.Cone), Orange, new Vector3(0f, 0f, -0.9f), new Vector3(0.9f, 1.8f, 0.9f), new Vector3(-90f, 0f, 0f), 0.7f);
        EffectPulse flicker = cone.gameObject.AddComponent<EffectPulse>(); flicker.minScale = 0.85f; flicker.maxScale = 1.1f; flicker.rate = 11f;
        Stream(r, "Exhaust", 70f, Gold, Red, 8f, 14f, 0.5f, 0.35f, 8f, new Vector3(0f, 180f, 0f));
        return r;
    }

    static GameObject ThrusterGlow()
    {
        GameObject r = Root("Thruster Glow");
        // The ring mesh lies flat, so a quarter turn about X stands it upright, facing along the
        // thruster's Z axis.
        Shape(r, "Nozzle Ring", Ring, Cyan, Vector3.zero, new Vector3(0.7f, 1f, 0.7f), new Vector3(90f, 0f, 0f), 0.9f);
        Shape(r, "Hot Core", Primitives.Shared(PrimitiveType.Sphere), White, Vector3.zero, new Vector3(0.55f, 0.55f, 0.3f));
        Stream(r, "Heat Shimmer", 25f, new Color(0.6f, 0.85f, 1f, 0.5f), new Color(1f, 1f, 1f, 0.2f), 3f, 6f, 0.8f, 0.6f, 12f, new Vector3(0f, 180f, 0f));
        Lamp(r, new Color(1f, 0.7f, 0.4f), 3f, 8f, new Vector3(0f, 0f, -1f));
        return r;
    }

    static GameObject HydrantSpout()
    {
        GameObject r = Root("Hydrant Spout");
        // Full gravity slows the water and bends it back down; the spray gets half of that and
        // starts 0.2 higher.
        ParticleSystem jet = Stream(r, "Water Jet", 120f, Water, new Color(0.9f, 0.95f, 1f, 0.8f), 9f, 12f, 0.3f, 1.4f, 6f, Up, default, 1f);
        // Reverses the shrinking that Stream sets up: drops widen from 0.6 to 1.6 of their size,
        // so the jet breaks up as it travels.
        jet.useSizeOverLifetime = true; jet.sizeOverLifetimeStart = 0.6f; jet.sizeOverLifetimeEnd = 1.6f;
        Stream(r, "Spray", 40f, new Color(1f, 1f, 1f, 0.5f), Water, 1f, 3f, 0.5f, 0.9f, 60f, Up, new Vector3(0f, 0.2f, 0f), 0.5f);
        Shape(r, "Puddle", Disc, new Color(0.5f, 0.7f, 0.9f), new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 1f, 2.2f), null, 0.35f);
        return r;
    }

    /// <summary>
    /// The size scales emission, flames and light together, so one builder serves three fires: 1.4
    /// gives 63 flames per second and a light range of 9.8. A lifetime of 0 keeps the fire burning
    /// until its owner removes it.
    /// </summary>
    static GameObject Fire(string name, float size, float lifetime)
    {
        GameObject r = Root(name, lifetime);
        ParticleSystem flames = Stream(r, "Flames", 45f * size, Gold, Red, 1.5f * size, 3f * size, 0.9f * size, 0.8f, 12f, Up, default, -0.2f);
        flames.shapeRadius = 0.5f * size;
        // The smoke starts above the flames, at a height that grows with the fire: 0.72 for the
        // small one and 1.68 for the car.
        Stream(r, "Smoke", 12f * size, Smoke, new Color(0.12f, 0.12f, 0.12f, 0.6f), 1.5f, 3f, 1.8f * size, 3f, 10f, Up, new Vector3(0f, 1.2f * size, 0f), -0.1f);
        Stream(r, "Embers", 10f * size, Gold, Orange, 2f, 4f, 0.08f, 1.6f, 25f, Up);
        Light l = Lamp(r, Orange, 3f * size, 7f * size, new Vector3(0f, 1f, 0f));
        EffectPulse flicker = l.gameObject.AddComponent<EffectPulse>(); flicker.minScale = 0.9f; flicker.maxScale = 1.1f; flicker.rate = 7f;
        return r;
    }

    static GameObject SmokeColumn()
    {
        GameObject r = Root("Smoke Column");
        // Long lives build the column: a rate of 14 and a life of up to 5 seconds give at most 70
        // puffs, under the cap of 105 that Stream works out. Slight negative gravity keeps them
        // climbing.
        Stream(r, "Smoke", 14f, Smoke, new Color(0.35f, 0.35f, 0.37f, 0.6f), 1.5f, 3f, 2.2f, 5f, 12f, Up, default, -0.08f);
        Stream(r, "Ash", 8f, new Color(0.6f, 0.3f, 0.1f, 0.9f), new Color(0.3f, 0.3f, 0.3f, 0.6f), 1f, 2.5f, 0.1f, 2.5f, 30f, Up);
        Shape(r, "Scorch", Disc, new Color(0.08f, 0.07f, 0.06f), new Vector3(0f, 0.02f, 0f), new Vector3(1.8f, 1f, 1.8f), null, 0.7f);
        return r;
    }
}
