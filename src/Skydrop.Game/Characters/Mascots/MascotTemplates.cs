using Skydrop.Game.Characters.Boss;
using Skydrop.Game.Levels;

namespace Skydrop.Game.Characters.Mascots;

/// <summary>The scene values of one mascot kind: its name, tag, body and how it moves.</summary>
public sealed class MascotProfile
{
    public MascotKind kind;
    public string name = "";
    /// <summary>The tag the hero's laser, kicks and powers find it by.</summary>
    public string tag = "";
    public float mass = 100f;
    public float capsuleRadius = 0.4f;
    public float walkSpeed = 1.6f;
    public float runSpeed = 4f;
    public bool ragdoll;
}

/// <summary>
/// Builds the mascots and the boss on the walkers' skeleton (rig in the figure's look, capsule body, motor,
/// steering agent, the figure's controller) with a trigger volume in front that feels the player, the fist's
/// hit box ("EnemyBoxing", shown only in a punch), the fire point and the particle point, and the controller
/// with its scene values.
/// </summary>
public static class MascotTemplates
{
    public const string FistTag = "EnemyBoxing";
    /// <summary>How far the fist's hit box reaches past the wrist (metres).</summary>
    public const float FistReach = 1.4f;

    public static MascotProfile Profile(MascotKind kind) => kind switch
    {
        MascotKind.Aligator => new MascotProfile { kind = kind, name = AligatorController.Name, tag = "Aligator", mass = 180f, capsuleRadius = 0.55f, walkSpeed = 1.7f, runSpeed = 4.4f, ragdoll = true },
        MascotKind.Doll => new MascotProfile { kind = kind, name = CreepyDollController.Name, tag = "Doll", mass = 55f, capsuleRadius = 0.32f, walkSpeed = 1.5f, runSpeed = 3.9f },
        MascotKind.Bunny => new MascotProfile { kind = kind, name = DiedBunnyController.Name, tag = "Bunny", mass = 95f, capsuleRadius = 0.42f, walkSpeed = 1.6f, runSpeed = 4.2f },
        MascotKind.Fox => new MascotProfile { kind = kind, name = FoxyController.Name, tag = "Fox", mass = 80f, capsuleRadius = 0.38f, walkSpeed = 1.7f, runSpeed = 4.3f, ragdoll = true },
        MascotKind.Jocker => new MascotProfile { kind = kind, name = JockerController.Name, tag = "Jocker", mass = 75f, capsuleRadius = 0.36f, walkSpeed = 1.7f, runSpeed = 4.4f },
        // the design gives the robot no tag, so nothing the hero does could reach it and its levels could never
        // be won: it answers to the boss's tag, which the kicks and power blasts test
        MascotKind.Robot => new MascotProfile { kind = kind, name = RobotController.Name, tag = "BossEnemy", mass = 240f, capsuleRadius = 0.52f, walkSpeed = 1.4f, runSpeed = 3.6f },
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such mascot"),
    };

    sealed class Made { public List<Template>? mascots; }

    /// <summary>One template per mascot kind, in the order of <see cref="MascotKind"/> (made once a run).</summary>
    public static IReadOnlyList<Template> All
    {
        get
        {
            Made made = Runtime.CurrentServices.GetOrCreate<Made>();
            return made.mascots ??= MakeAll();
        }
    }

    static List<Template> MakeAll()
    {
        var list = new List<Template>();
        foreach (MascotKind k in Enum.GetValues<MascotKind>())
        {
            MascotKind kind = k;
            list.Add(new Template("Mascot " + kind, () => Build(kind)));
        }
        return list;
    }

    public static Template Of(MascotKind kind) => All[(int)kind];

    /// <summary>A mascot ready to fight, at the origin facing +Z.</summary>
    public static GameObject Build(MascotKind kind)
    {
        MascotProfile profile = Profile(kind);
        RigLook look = MascotLooks.For(kind);
        MascotClips.Manner manner = MascotClips.MannerOf(kind) with { hipsHeight = HipsHeight(look) };
        bool resets = kind is MascotKind.Doll or MascotKind.Bunny;
        AnimatorController controller = MascotClips.Controller(kind.ToString(), manner, deathAnimation: !profile.ragdoll, resetsHit: resets);
        Body b = BuildBody(profile.name, profile.tag, look, controller, profile.mass, profile.capsuleRadius, profile.walkSpeed, profile.runSpeed);

        MascotEnemy c = kind switch
        {
            MascotKind.Aligator => b.root.AddComponent<AligatorController>(),
            MascotKind.Doll => b.root.AddComponent<CreepyDollController>(),
            MascotKind.Bunny => b.root.AddComponent<DiedBunnyController>(),
            MascotKind.Fox => b.root.AddComponent<FoxyController>(),
            MascotKind.Jocker => b.root.AddComponent<JockerController>(),
            _ => b.root.AddComponent<RobotController>(),
        };
        Wire(c, b);
        // the level's spawner sets the level's amounts; these stand when a mascot is placed by hand
        c.enemyHealth = 0.004f;
        c.enemyhealthSpecialPower = 0.12f;
        return b.root;
    }

    /// <summary>The boss: the tallest figure, tagged "BossEnemy", with its name and distances.</summary>
    public static GameObject BuildBoss(string bossName)
    {
        RigLook look = MascotLooks.Boss();
        MascotClips.Manner manner = MascotClips.BossManner with { hipsHeight = HipsHeight(look) };
        AnimatorController controller = MascotClips.Controller("Boss", manner, deathAnimation: true, resetsHit: true);
        Body b = BuildBody(bossName, "BossEnemy", look, controller, 320f, 0.7f, 1.5f, 3.8f);
        BossEnemy boss = b.root.AddComponent<BossEnemy>();
        Wire(boss, b);
        boss.bossName = bossName;
        boss.StoppigDistance = 2.4f;
        boss.walkingDistance = 12f;
        boss.runningDistance = 20f;
        return b.root;
    }

    static float HipsHeight(RigLook k) => (0.045f + (0.225f + 0.245f) * k.legLength + 0.02f) * k.height;

    sealed class Body
    {
        public GameObject root = null!;
        public HumanoidRig rig = null!;
        public GameObject fist = null!, firePoint = null!, particlePoint = null!;
    }

    static void Wire(MascotBase c, Body b)
    {
        c.playerRoot = b.rig.GetBone(HumanBodyBones.Hips)!;
        c.fireEffectPosition = b.firePoint;
        c.particleEffectPosition = b.particlePoint;
        c.rightHandHitBox = b.fist;
    }

    static Body BuildBody(string name, string tag, RigLook look, AnimatorController controller, float mass, float radius, float walk, float run)
    {
        WalkerParts p = WalkerBuilder.Build(new WalkerBody
        {
            name = name,
            tag = tag,
            look = look,
            controller = controller,
            agentSpeed = 2f,
            stoppingDistance = 0.9f,
            walkSpeed = walk,
            runSpeed = run,
            mass = mass,
            capsuleRadius = radius,
        });
        var b = new Body { root = p.root, rig = p.rig };
        float H = look.height;
        // feels the player within reach in front
        SphereCollider reach = p.root.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = radius + 0.8f;
        reach.center = new Vector3(0f, MathF.Min(1.1f, H * 0.45f), radius + 0.3f);
        MascotGlow.Light(p.rig);

        // the steering stops a mascot two metres from the player, so the fist's reach runs on past the knuckles
        // along the arm: at the end of a hook it touches a player who stands that far
        b.fist = WalkerBuilder.HitBox(p.rig, HumanBodyBones.RightHand, "Right Hand Hit Box", FistTag, new Vector3(0f, -0.05f * H - FistReach * 0.5f, 0f));
        Component.DestroyImmediate(b.fist.GetComponent<SphereCollider>());
        BoxCollider reachBox = b.fist.AddComponent<BoxCollider>();
        reachBox.isTrigger = true;
        reachBox.size = new Vector3(0.5f, FistReach, 0.5f);
        b.firePoint = WalkerBuilder.Point(p.root.transform, "Fire Effect Position", new Vector3(0f, H * 0.58f, radius + 0.45f)).gameObject;
        b.particlePoint = WalkerBuilder.Point(p.root.transform, "Particle Effect Position", new Vector3(0f, 0.05f, radius + 0.6f)).gameObject;
        return b;
    }
}

/// <summary>Gives the rig's "Glow" pieces a glowing material (eyes, visors, cores), one per colour.</summary>
public static class MascotGlow
{
    sealed class Made { public readonly Dictionary<Color, Material> materials = new(); }

    public static void Light(HumanoidRig rig)
    {
        foreach (RigSegment s in rig.GetComponentsInChildren<RigSegment>(true))
        {
            if (!s.gameObject.name.Contains(MascotLooks.GlowPrefix, StringComparison.Ordinal)) continue;
            MeshRenderer? r = s.GetComponent<MeshRenderer>();
            if (r != null) r.sharedMaterial = For(s.color);
        }
    }

    static Material For(Color c)
    {
        Dictionary<Color, Material> made = Runtime.CurrentServices.GetOrCreate<Made>().materials;
        if (made.TryGetValue(c, out Material? m)) return m;
        m = Material.Create(ShaderKind.Emissive, c);
        m.emissionColor = c;
        m.name = "Mascot Glow " + c;
        made[c] = m;
        return m;
    }
}
