using Skydrop.Game.Run;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters.Zombies;

/// <summary>
/// The child zombie: a small undead child on the humanoid rig (grey-green skin, torn and stained clothes,
/// glowing eyes), on a rotation-locked capsule tagged "ChildZombie", with the navigation agent, the character
/// motor, its controller, a trigger round it that feels the player, the fist's hit box and its own health bar
/// floating over its head.
/// </summary>
public static class ChildZombieTemplate
{
    public const float Height = 1.15f;
    public const float Radius = 0.24f;
    /// <summary>Chasing speed: a shamble.</summary>
    public const float Speed = 1.7f;
    public const float StoppingDistance = 1.0f;
    /// <summary>How far the fist's hurting volume runs along the arm past the wrist.</summary>
    public const float FistReach = 0.7f;

    static readonly Color[] Skins = { new(0.55f, 0.66f, 0.52f), new(0.5f, 0.6f, 0.5f), new(0.6f, 0.64f, 0.5f) };
    static readonly Color[] Shirts = { new(0.42f, 0.3f, 0.32f), new(0.3f, 0.36f, 0.45f), new(0.5f, 0.46f, 0.33f) };
    static readonly Color[] Trousers = { new(0.25f, 0.24f, 0.3f), new(0.33f, 0.27f, 0.2f), new(0.2f, 0.26f, 0.22f) };
    static readonly Color Blood = new(0.38f, 0.05f, 0.05f), Rot = new(0.32f, 0.4f, 0.28f);
    public static readonly Color BarColour = new(0.9f, 0.2f, 0.15f, 1f);
    static Material? eyeGlow;
    static AnimatorController? controller;

    /// <summary>Three looks, so a wave is not one child cloned.</summary>
    public static List<Template> Templates() => new()
    {
        new("Child Zombie A", () => Build(0)),
        new("Child Zombie B", () => Build(1)),
        new("Child Zombie C", () => Build(2)),
    };

    public static RigLook Look(int variant)
    {
        int v = ((variant % 3) + 3) % 3;
        Color shirt = Shirts[v], skin = Skins[v];
        var look = new RigLook
        {
            height = Height,
            build = 0.95f,
            headScale = 1.3f,
            armLength = 1.08f,
            skin = skin,
            shirt = shirt,
            trousers = Trousers[v],
            shoes = new Color(0.15f, 0.13f, 0.12f),
            hair = v == 1 ? new Color(0.3f, 0.22f, 0.12f) : new Color(0.12f, 0.11f, 0.1f),
            hairStyle = v == 2 ? HairStyle.Long : HairStyle.Short,
            // torn sleeves and a ripped trouser leg show the skin below
            longSleeves = v != 1,
            shorts = v == 2,
            eyeColor = new Color(1f, 0.95f, 0.3f),
        };
        float h = Height;
        return look.With(
            // rags hanging off the shirt, a torn flap, stains and bites
            new RigPart("Rag Front", Bone.Spine, RigShape.Box, new Vector3(0.09f, 0.09f, 0.012f) * h, new Vector3(0.03f * h, -0.02f * h, 0.065f * h), Dark(shirt, 0.8f), new Vector3(0f, 0f, 14f)),
            new RigPart("Rag Back", Bone.Spine, RigShape.Box, new Vector3(0.07f, 0.1f, 0.012f) * h, new Vector3(-0.04f * h, -0.03f * h, -0.064f * h), Dark(shirt, 0.75f), new Vector3(0f, 0f, -10f)),
            new RigPart("Torn Collar", Bone.Chest, RigShape.Box, new Vector3(0.12f, 0.025f, 0.125f) * h, new Vector3(0.02f * h, 0.17f * h, 0f), Dark(shirt, 0.7f), new Vector3(0f, 0f, 8f)),
            new RigPart("Stain", Bone.Chest, RigShape.Box, new Vector3(0.06f, 0.05f, 0.01f) * h, new Vector3(-0.04f * h, 0.1f * h, 0.062f * h), Blood),
            new RigPart("Wound", Bone.Head, RigShape.Box, new Vector3(0.03f, 0.02f, 0.01f) * h, new Vector3(0.035f * h, 0.05f * h, 0.085f * h), Blood),
            new RigPart("Rot Patch", Bone.LeftUpperArm, RigShape.Box, new Vector3(0.035f, 0.05f, 0.04f) * h, new Vector3(0.01f * h, -0.09f * h, 0.012f * h), Rot),
            new RigPart("Mouth", Bone.Head, RigShape.Box, new Vector3(0.045f, 0.012f, 0.01f) * h * 1.3f, new Vector3(0f, 0.055f * h, 0.09f * h), new Color(0.12f, 0.03f, 0.04f)),
            new RigPart("Knee Hole", v == 2 ? Bone.RightLowerLeg : Bone.LeftUpperLeg, RigShape.Box, new Vector3(0.05f, 0.04f, 0.05f) * h, new Vector3(0f, -0.05f * h, 0.02f * h), skin));
    }

    static Color Dark(Color c, float f) => new(c.r * f, c.g * f, c.b * f, 1f);

    public static GameObject Build(int variant)
    {
        WalkerParts p = WalkerBuilder.Build(new WalkerBody
        {
            name = "Child Zombie",
            tag = "ChildZombie",
            look = Look(variant),
            controller = controller ??= ZombieClips.Create(),
            agentSpeed = Speed,
            stoppingDistance = StoppingDistance,
            walkSpeed = 0.9f,
            runSpeed = Speed,
            mass = 30f,
            capsuleRadius = Radius,
            marker = HudMarkerKind.Enemy,
        });
        GameObject root = p.root;
        // on the radar and the screen's edge, so a player in the dark district sees where the wave comes from
        p.marker!.SetActive(true);
        p.agent.acceleration = 6f;
        p.agent.areaMask = NavMesh.AllAreas;
        eyeGlow ??= Material.Create(ShaderKind.Unlit, new Color(1f, 0.95f, 0.35f));
        foreach (RigSegment seg in p.rig.segments)
            if (seg.gameObject.name is "LeftEye" or "RightEye") seg.GetComponent<MeshRenderer>()!.sharedMaterial = eyeGlow;

        // feels the player close enough to punch
        var sense = new GameObject("Player Sense") { layer = root.layer };
        sense.transform.SetParent(root.transform, false);
        SphereCollider feel = sense.AddComponent<SphereCollider>();
        feel.isTrigger = true;
        feel.radius = 0.75f;
        feel.center = new Vector3(0f, 0.6f, 0.35f);

        // the fist: a volume of its own that follows the hand, hurting the player while switched on. The agent
        // stops the zombie a metre from the player, further than a child's arm reaches, so the volume runs on past
        // the knuckles along the arm: at the end of the punch it touches a player who stands there
        GameObject fist = WalkerBuilder.HitBox(p.rig, Bone.RightHand, "Right Hand Hit Box", "EnemyBoxing", new Vector3(0f, -0.05f - FistReach * 0.5f, 0f), 0.16f);
        Component.DestroyImmediate(fist.GetComponent<SphereCollider>());
        BoxCollider reach = fist.AddComponent<BoxCollider>();
        reach.isTrigger = true;
        reach.size = new Vector3(0.32f, FistReach, 0.32f);

        Image bar = HealthBar(root.transform);

        root.AddComponent<EnemyDeadAI>();
        ChildZombies z = root.AddComponent<ChildZombies>();
        z.healthbar = bar;
        z.rightHandHitBox = fist;
        z.StoppigDistance = StoppingDistance;
        z.zombieSpeed = Speed;
        return root;
    }

    /// <summary>A small bar floating over the head: a world-space canvas that turns to the camera.</summary>
    static Image HealthBar(Transform parent)
    {
        var holder = new GameObject("Health Bar");
        holder.transform.SetParent(parent, false);
        holder.transform.localPosition = new Vector3(0f, Height + 0.3f, 0f);
        holder.transform.localScale = new Vector3(0.006f, 0.006f, 0.006f);
        Canvas canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(110f, 18f);
        holder.AddComponent<FaceCamera>();
        Ui.Image(canvas, "Bar Back", Vector2.zero, new Vector2(110f, 18f), new Color(0f, 0f, 0f, 0.7f));
        Image fill = Ui.Image(canvas, "Bar Fill", Vector2.zero, new Vector2(104f, 12f), BarColour);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 1f;
        return fill;
    }
}

/// <summary>Keeps a floating widget turned to the camera that sees it.</summary>
public class FaceCamera : Behaviour
{
    public override void LateUpdate()
    {
        Camera? cam = Camera.main;
        if (cam == null) return;
        transform.rotation = cam.transform.rotation;
    }
}
