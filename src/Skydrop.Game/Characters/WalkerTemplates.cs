using Skydrop.Game.Levels;
using Skydrop.Game.Run;

namespace Skydrop.Game.Characters;

/// <summary>
/// The city's walkers ready to copy: one builder per kind, dressed in its outfit (<see cref="WalkerLooks"/>),
/// with its component set up as the scene sets it. Kinds that missions count carry their HUD marker as first
/// child when asked.
/// </summary>
public static class WalkerTemplates
{
    /// <summary>Wandering speed (agent speed) of plain walkers: a stroll.</summary>
    public const float StrollSpeed = 1f;

    /// <summary>A civilian: a passer-by, or the counted kind its flags say.</summary>
    public static GameObject Civilian(string name, RigLook look, Transform? parent = null, bool jacketMan = false, bool prisoner = false, bool rockStar = false, bool marker = false)
    {
        WalkerParts p = WalkerBuilder.Build(new WalkerBody
        {
            name = name,
            tag = "NPC",
            look = look,
            controller = WalkerController.Civilian,
            agentSpeed = StrollSpeed,
            marker = marker ? HudMarkerKind.Target : null,
        }, parent);
        AICharacterControl c = p.root.AddComponent<AICharacterControl>();
        c.skeletonBody = p.skeletonBody;
        c.jacketMan = jacketMan;
        c.prisoner = prisoner;
        c.rockStar = rockStar;
        return p.root;
    }

    /// <summary>
    /// A fighter: a police officer, or by its flags a prisoner, jacket man or zombie that answers back. Its fists
    /// and feet carry hit boxes (police "Boxing", the others "EnemyBoxing"), and a trigger in front of it feels
    /// the player within reach.
    /// </summary>
    public static GameObject Fighter(string name, RigLook look, Transform? parent = null, bool zombie = false, bool prisoner = false, bool jacketMan = false, bool marker = false)
    {
        WalkerParts p = WalkerBuilder.Build(new WalkerBody
        {
            name = name,
            tag = "Police",
            look = look,
            controller = WalkerController.Fighter,
            agentSpeed = zombie ? 0.7f : StrollSpeed,
            walkSpeed = zombie ? 1.1f : 1.4f,
            marker = marker ? HudMarkerKind.Target : null,
        }, parent);
        PunchPoliceAI f = p.root.AddComponent<PunchPoliceAI>();
        f.skeletonBody = p.skeletonBody;
        f.zombie = zombie;
        f.prisoner = prisoner;
        f.jacketMan = jacketMan;
        string damage = zombie || prisoner || jacketMan ? "EnemyBoxing" : "Boxing";
        Vector3 fist = new(0f, -0.09f * look.height, 0f), toe = new(0f, -0.03f * look.height, 0.08f * look.height);
        f.rightHandHitBox = WalkerBuilder.HitBox(p.rig, HumanBodyBones.RightHand, "Right Fist", damage, fist, 0.12f);
        f.leftHandHitBox = WalkerBuilder.HitBox(p.rig, HumanBodyBones.LeftHand, "Left Fist", damage, fist, 0.12f);
        f.rightFoot = WalkerBuilder.HitBox(p.rig, HumanBodyBones.RightFoot, "Right Foot", damage, toe, 0.14f);
        f.leftFoot = WalkerBuilder.HitBox(p.rig, HumanBodyBones.LeftFoot, "Left Foot", damage, toe, 0.14f);

        var reach = new GameObject("Fight Range") { layer = p.root.layer };
        reach.transform.SetParent(p.root.transform, false);
        reach.transform.localPosition = new Vector3(0f, 1f, 0.55f);
        SphereCollider r = reach.AddComponent<SphereCollider>();
        r.isTrigger = true;
        r.radius = 1f;

        var box = new GameObject("Enemy Box Collider") { layer = p.root.layer };
        box.transform.SetParent(p.root.transform, false);
        BoxCollider b = box.AddComponent<BoxCollider>();
        b.isTrigger = true;
        b.size = new Vector3(0.8f, look.height, 0.8f);
        b.center = new Vector3(0f, look.height / 2f, 0f);
        box.SetActive(false);
        f.EnemyBoxCollider = box;
        return p.root;
    }

    /// <summary>
    /// A gunman: a police officer (or, by flag, a rock star) with a rifle across the chest, its walking and
    /// shooting poses, the muzzle point with its flash, and the bullet it copies.
    /// </summary>
    public static GameObject Gunman(string name, RigLook look, Transform? parent = null, bool police = true, bool rockStar = false, bool marker = false)
    {
        WalkerParts p = WalkerBuilder.Build(new WalkerBody
        {
            name = name,
            tag = "PoliceWithGun",
            look = look,
            controller = WalkerController.Gunman,
            agentSpeed = StrollSpeed,
            marker = marker ? HudMarkerKind.Target : null,
        }, parent);
        RifleShooting g = p.root.AddComponent<RifleShooting>();
        g.skeletonBody = p.skeletonBody;
        g.police = police;
        g.rockStar = rockStar;
        g.playerRoot = p.rig.GetBone(HumanBodyBones.Hips)!;
        Transform chest = p.rig.GetBone(HumanBodyBones.Chest)!;
        float H = look.height;
        g.resetPosition = WalkerBuilder.Point(chest, "Rifle Walking Pose", new Vector3(0.02f * H, 0.06f * H, 0.1f * H));
        g.resetPosition.localRotation = Quaternion.Euler(-35f, -40f, 30f);
        g.updateGun = WalkerBuilder.Point(chest, "Rifle Shooting Pose", new Vector3(0.06f * H, 0.11f * H, 0.16f * H));
        g.updateGun.localRotation = Quaternion.Euler(0f, -4f, 0f);
        g.Ak47 = WalkerGear.Rifle(chest);
        g.Ak47.transform.SetLocalPositionAndRotation(g.resetPosition.localPosition, g.resetPosition.localRotation);
        g.gunTip = WalkerBuilder.Point(p.root.transform, "Gun Tip", new Vector3(0.1f, 0.78f * H, 0.8f)).gameObject;
        g.muzzleFire = WalkerGear.MuzzleFlash(g.gunTip.transform);
        g.bullet = WalkerGear.BulletTemplate(p.root.transform);
        g.rayMaxDistance = 60f;
        g.bulletForce = 0.25f;
        return p.root;
    }

    /// <summary>A walker of a kind as a level or the traffic places it; <paramref name="fighter"/> makes the civilian kinds answer back.</summary>
    public static GameObject ForKind(WalkerKind kind, int variant, Transform? parent = null, bool marker = false, bool fighter = false) => kind switch
    {
        WalkerKind.prisoner => fighter
            ? Fighter("Prisoner", WalkerLooks.Prisoner(variant), parent, prisoner: true, marker: marker)
            : Civilian("Prisoner", WalkerLooks.Prisoner(variant), parent, prisoner: true, marker: marker),
        WalkerKind.jacketMan => fighter
            ? Fighter("Jacket Man", WalkerLooks.JacketMan(variant), parent, jacketMan: true, marker: marker)
            : Civilian("Jacket Man", WalkerLooks.JacketMan(variant), parent, jacketMan: true, marker: marker),
        WalkerKind.rockStar => fighter
            ? Gunman("Rock Star", WalkerLooks.RockStar(variant), parent, police: false, rockStar: true, marker: marker)
            : Civilian("Rock Star", WalkerLooks.RockStar(variant), parent, rockStar: true, marker: marker),
        WalkerKind.police => Fighter("Police Officer", WalkerLooks.PoliceOfficer(variant), parent, marker: marker),
        WalkerKind.policeWithGun => Gunman("Police Gunman", WalkerLooks.PoliceGunman(variant), parent, marker: marker),
        WalkerKind.zombie => Fighter("Zombie", WalkerLooks.Zombie(variant), parent, zombie: true, marker: marker),
        _ => Civilian("Passer-by", WalkerLooks.PasserBy(variant), parent),
    };
}
