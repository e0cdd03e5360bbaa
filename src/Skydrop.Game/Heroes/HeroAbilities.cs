using Skydrop.Game.Effects;

namespace Skydrop.Game.Heroes;

/// <summary>
/// Puts the abilities on a hero body: the rope (and the vehicle rope) with its line, climbing and flight, the
/// sprint with its fire trail, the special powers with the foot's hit box and the sword (on the back, drawn
/// into the hand by power 3), the laser from the eyes, and the rig's inverse kinematics. The scene values of
/// every ability are set here.
/// </summary>
public static class HeroAbilities
{
    /// <summary>Layers the hero's rays and blasts see: everything but the hero's own.</summary>
    public const int NotThePlayer = ~(1 << PlayerTemplate.PlayerLayer);

    static Material? ropeMaterial, bladeMaterial, hiltMaterial, guardMaterial;

    public static void Attach(GameObject root, HumanoidRig rig)
    {
        Transform abilities = root.transform.Find(PlayerTemplate.Slots.Abilities)!;
        Transform rope = Find(root.transform, PlayerTemplate.Slots.RopeOrigin) ?? root.transform.Find(PlayerTemplate.Slots.GunTip)!;

        LineRenderer line = root.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = 0.06f;
        line.endWidth = 0.04f;
        line.startColor = new Color(0.95f, 0.97f, 1f);
        line.endColor = new Color(0.75f, 0.9f, 1f);
        line.sharedMaterial = ropeMaterial ??= Material.Create(ShaderKind.Unlit, new Color(0.92f, 0.95f, 1f));
        line.positionCount = 0;

        HoockShot hook = root.AddComponent<HoockShot>();
        hook.player = root.transform;
        hook.gunTip = rope;
        hook.whatIsGrappleable = NotThePlayer;
        hook.maxDistance = 100f;
        hook.lerpTime = 3f;

        HoockShotForVehicles carRope = root.AddComponent<HoockShotForVehicles>();
        carRope.player = root.transform;
        carRope.gunTip = rope;
        carRope.whatIsGrappleable = NotThePlayer;
        carRope.vehicleSpeed = 400f;
        carRope.bikeSpeed = 60f;

        Climbing climb = root.AddComponent<Climbing>();
        climb.player = root;
        climb.moveSpeed = 3f;
        climb.raycastLenght = 3f;
        root.AddComponent<SpiderMan>().spiderSpeed = 12f;

        Sprint run = root.GetComponent<Sprint>() ?? root.AddComponent<Sprint>();
        run.moveSpeed = 16f;
        // ten seconds of sprint from a full bar (fifty physics steps a second)
        run.sprintValue = 0.002f;
        run.sprintMaxValue = 0.01f;
        run.sprintAnimationSpeed = 1.5f;
        run.particleEffectPosition = abilities.Find(PlayerTemplate.Slots.SprintEffectPosition)!;
        run.fireEffectparticles = FireTrail(abilities.Find(PlayerTemplate.Slots.FireTrail)!.gameObject);
        run.vehicleForce = 9000f;
        run.bikeForce = 1200f;
        run.radius = 6f;
        run.destroyTime = 0.06f;

        SpecialPower power = root.GetComponent<SpecialPower>() ?? root.AddComponent<SpecialPower>();
        power.radius = 12f;
        power.layerMask = NotThePlayer;
        power.humanForce = 900f;
        power.vehicleForce = 14000f;
        power.bikeForce = 2000f;
        power.fireHydrantForce = 500f;
        power.rightFoot = HitBox(Find(root.transform, PlayerTemplate.Slots.RightFootHitBox));
        Transform handSlot = Find(root.transform, PlayerTemplate.Slots.HandSword)!;
        Transform backSlot = Find(root.transform, PlayerTemplate.Slots.BackSword)!;
        Sword(handSlot, out GameObject glowA, out GameObject glowB);
        Sword(backSlot, out _, out _);
        handSlot.gameObject.SetActive(false);
        backSlot.gameObject.SetActive(true);
        power.handSword = handSlot.gameObject;
        power.backSword = backSlot.gameObject;
        power.swordParticle_1 = glowA;
        power.swordParticle_2 = glowB;

        LaserFire laser = root.AddComponent<LaserFire>();
        laser.player = root;
        laser.laserPosition = Find(root.transform, PlayerTemplate.Slots.LaserOrigin) ?? rope;

        root.AddComponent<IKObject>();
    }

    /// <summary>
    /// The aim on the gameplay scene's main camera: the crosshair lock-on, with the HUD's crosshair and its
    /// ring as the aim pointer.
    /// </summary>
    public static CrossHairRayCasting BuildAim(Camera main, GameObject crosshair)
    {
        CrossHairRayCasting aim = main.gameObject.AddComponent<CrossHairRayCasting>();
        aim.cam = main;
        aim.distance = 120f;
        aim.Layer = NotThePlayer;
        aim.radius = 60;
        // the search meets the city's own colliders as well as the targets: room for both
        aim.maxDetect = 256;
        aim.crossHairObj = crosshair.GetComponent<RectTransform>()!;
        Transform? ring = crosshair.transform.Find("Crosshair Ring");
        aim.AimPointer = (ring != null ? ring.GetComponent<Image>() : crosshair.GetComponentInChildren<Image>())!;
        return aim;
    }

    static Transform? Find(Transform root, string name) => root.FindDeep(name);

    static ParticleSystem FireTrail(GameObject at)
    {
        ParticleSystem flames = EffectKit.Stream(at, "Fire Trail", 70f, new Color(1f, 0.75f, 0.2f), new Color(1f, 0.25f, 0.05f), 0.5f, 2f, 0.35f, 0.45f, 25f, new Vector3(0f, 180f, 0f));
        EffectKit.Stream(at, "Shadow Trail", 30f, new Color(0.1f, 0.1f, 0.15f, 0.7f), new Color(0.25f, 0.2f, 0.3f, 0.5f), 0.3f, 1f, 0.6f, 0.7f, 20f, new Vector3(0f, 180f, 0f));
        flames.Stop();
        return flames;
    }

    /// <summary>The foot's hit box: a trigger sphere that kicks what it meets while the kick clip has it on.</summary>
    static GameObject HitBox(Transform? slot)
    {
        GameObject box = slot!.gameObject;
        SphereCollider s = box.AddComponent<SphereCollider>();
        s.isTrigger = true;
        s.radius = 0.35f;
        KickColliders kick = box.AddComponent<KickColliders>();
        kick.humanForce = 300f;
        kick.upwardForce = 200f;
        kick.VehicleForce = 2500f;
        kick.bikeForce = 400f;
        box.SetActive(false);
        return box;
    }

    /// <summary>A broad glowing blade with guard and hilt; the two glows are its particle objects (shown while it cuts).</summary>
    static void Sword(Transform slot, out GameObject glowA, out GameObject glowB)
    {
        bladeMaterial ??= Material.Create(ShaderKind.Lit, new Color(0.78f, 0.86f, 0.95f));
        hiltMaterial ??= Material.Create(ShaderKind.Lit, new Color(0.2f, 0.15f, 0.12f));
        guardMaterial ??= Material.Create(ShaderKind.Lit, new Color(0.95f, 0.75f, 0.2f));
        var sword = new GameObject("Sword") { layer = slot.gameObject.layer };
        sword.transform.SetParent(slot, false);
        // in the hand the blade points forward out of the fist; on the back it lies slanted across the shoulders
        bool back = slot.name == PlayerTemplate.Slots.BackSword;
        sword.transform.localEulerAngles = back ? new Vector3(0f, 0f, 0f) : new Vector3(0f, 0f, 0f);
        Piece(sword.transform, "Blade", bladeMaterial, back ? new Vector3(0f, 0.5f, 0f) : new Vector3(0f, 0f, 0.55f), back ? new Vector3(0.09f, 0.95f, 0.02f) : new Vector3(0.02f, 0.09f, 0.95f));
        Piece(sword.transform, "Guard", guardMaterial, back ? new Vector3(0f, 0.02f, 0f) : new Vector3(0f, 0f, 0.06f), back ? new Vector3(0.26f, 0.04f, 0.05f) : new Vector3(0.05f, 0.26f, 0.04f));
        Piece(sword.transform, "Hilt", hiltMaterial, back ? new Vector3(0f, -0.09f, 0f) : new Vector3(0f, 0f, -0.04f), back ? new Vector3(0.04f, 0.18f, 0.04f) : new Vector3(0.04f, 0.04f, 0.18f));
        if (back) sword.transform.localEulerAngles = new Vector3(0f, 0f, 35f);
        glowA = new GameObject("Sword Glow") { layer = slot.gameObject.layer };
        glowA.transform.SetParent(sword.transform, false);
        glowA.transform.localPosition = new Vector3(0f, 0f, 0.55f);
        EffectKit.Stream(glowA, "Sword Sparks", 60f, new Color(0.5f, 0.85f, 1f), new Color(1f, 1f, 1f), 0.2f, 1.2f, 0.14f, 0.35f, 60f);
        EffectKit.Lamp(glowA, new Color(0.45f, 0.8f, 1f), 2.5f, 5f);
        glowB = new GameObject("Sword Flames") { layer = slot.gameObject.layer };
        glowB.transform.SetParent(sword.transform, false);
        glowB.transform.localPosition = new Vector3(0f, 0f, 0.9f);
        EffectKit.Stream(glowB, "Blade Fire", 45f, new Color(1f, 0.7f, 0.2f), new Color(1f, 0.3f, 0.05f), 0.5f, 1.6f, 0.22f, 0.4f, 30f, EffectKit.Up);
        glowA.SetActive(false);
        glowB.SetActive(false);
    }

    static void Piece(Transform parent, string name, Material m, Vector3 pos, Vector3 scale)
    {
        GameObject go = Primitives.CreateObject(PrimitiveType.Cube, name, null, parent);
        go.layer = parent.gameObject.layer;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        go.transform.localPosition = pos;
        go.transform.localScale = scale;
    }
}
