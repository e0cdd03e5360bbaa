using Skydrop.Game.Characters;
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

    static Material? ropeMaterial, bladeMaterial, hiltMaterial, guardMaterial, aimMaterial, steelMaterial;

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
        laser.aimLine = AimLine(laser.laserPosition);

        // the keyboard hook on the get-in key, G (Space is the jump here): thrown at the point under the crosshair
        GrapplingHook keyHook = root.AddComponent<GrapplingHook>();
        keyHook.Controller = root.GetComponent<CharacterMotor>()!;
        keyHook._handPos = rope;
        keyHook._player = root.transform;
        keyHook._grapplingHook = Hook(rope, out keyHook.line);
        keyHook.whatIsGrappleable = NotThePlayer;
        keyHook._maxGrappleDistance = 60f;
        keyHook._hookSpeed = 5f;
        // the hero comes to hang under the hook, hands at the point
        keyHook.offset = new Vector3(0f, 1.9f, 0f);
        keyHook.onBoardKey = true;

        // the body's own model mirrors the kick button into the hero's controller
        Transform? hips = rig.GetBone(HumanBodyBones.Hips);
        if (hips != null) hips.gameObject.AddComponent<KickAndPunch>();

        root.AddComponent<IKObject>();
    }

    /// <summary>A thin aiming line straight ahead from the eyes to the first surface, shown while the laser is out.</summary>
    static GameObject AimLine(Transform eyes)
    {
        var go = new GameObject("Aim Line") { layer = eyes.gameObject.layer };
        go.transform.SetParent(eyes, false);
        LineRenderer line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 2;
        line.SetPosition(0, Vector3.zero);
        line.SetPosition(1, new Vector3(0f, 0f, 60f));
        line.startWidth = 0.015f;
        line.endWidth = 0.01f;
        line.startColor = new Color(1f, 0.45f, 0.4f, 0.8f);
        line.endColor = new Color(1f, 0.2f, 0.2f, 0.5f);
        line.sharedMaterial = aimMaterial ??= Material.Create(ShaderKind.Unlit, new Color(1f, 0.35f, 0.3f));
        LaserEffect aim = go.AddComponent<LaserEffect>();
        aim.line = line;
        aim.layerMask = NotThePlayer;
        aim.maxDistance = 60f;
        aim.aimSpriteOffset = 0.1f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The hook: a small steel claw in the hand, with the line it trails once thrown.</summary>
    static Transform Hook(Transform hand, out LineRenderer line)
    {
        steelMaterial ??= Material.Create(ShaderKind.Lit, new Color(0.55f, 0.58f, 0.62f));
        var hook = new GameObject("Hook") { layer = hand.gameObject.layer };
        hook.transform.SetParent(hand, false);
        Piece(hook.transform, "Hook Shank", steelMaterial, new Vector3(0f, 0f, 0.06f), new Vector3(0.03f, 0.03f, 0.14f));
        Piece(hook.transform, "Hook Prong L", steelMaterial, new Vector3(-0.04f, 0f, 0.13f), new Vector3(0.08f, 0.02f, 0.02f));
        Piece(hook.transform, "Hook Prong R", steelMaterial, new Vector3(0.04f, 0f, 0.13f), new Vector3(0.08f, 0.02f, 0.02f));
        Piece(hook.transform, "Hook Prong U", steelMaterial, new Vector3(0f, 0.04f, 0.13f), new Vector3(0.02f, 0.08f, 0.02f));
        line = hook.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = 0.04f;
        line.endWidth = 0.03f;
        line.startColor = new Color(0.8f, 0.8f, 0.82f);
        line.endColor = new Color(0.6f, 0.62f, 0.66f);
        line.sharedMaterial = ropeMaterial ??= Material.Create(ShaderKind.Unlit, new Color(0.92f, 0.95f, 1f));
        line.positionCount = 0;
        return hook.transform;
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

        // a small marker on the nearest person in view, on the HUD beside the crosshair
        if (crosshair.transform.parent is Transform hudLayer)
        {
            RectTransform marker = Ui.Group(hudLayer, "Nearest Target", Vector2.zero, new Vector2(30f, 30f), UiAnchor.Center);
            Ui.Image(marker, "Nearest Target Ring", Vector2.zero, new Vector2(30f, 30f), new Color(1f, 0.82f, 0.25f, 0.85f), Sprites.Ring).raycastTarget = false;
            marker.gameObject.SetActive(false);
            speedCheckingCamera near = main.gameObject.AddComponent<speedCheckingCamera>();
            near.speedCheckerObj = marker;
            near.cam = main;
            near.Layer = 1 << WalkerBuilder.WalkerLayer;
            near.radius = 60;
        }
        return aim;
    }

    static Transform? Find(Transform root, string name) => root.FindDeep(name);

    static ParticleSystem FireTrail(GameObject at)
    {
        // fire and shadow stream back from the hero's middle; the shadow is the fire's child, so one Play starts both
        ParticleSystem flames = EffectKit.Stream(at, "Fire Trail", 70f, new Color(1f, 0.75f, 0.2f), new Color(1f, 0.25f, 0.05f), 0.5f, 2f, 0.35f, 0.45f, 25f, new Vector3(0f, 180f, 0f));
        ParticleSystem shadow = EffectKit.Stream(flames.gameObject, "Shadow Trail", 30f, new Color(0.1f, 0.1f, 0.15f, 0.7f), new Color(0.25f, 0.2f, 0.3f, 0.5f), 0.3f, 1f, 0.6f, 0.7f, 20f);
        flames.playOnAwake = false;
        shadow.playOnAwake = false;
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
