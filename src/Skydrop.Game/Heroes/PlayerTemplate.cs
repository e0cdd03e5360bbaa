using Skydrop.Game.Clips;
using Skydrop.Game.Run;
using Skydrop.Game.Vehicles;

namespace Skydrop.Game.Heroes;

/// <summary>
/// The playable heroes. Each is the humanoid rig on a rotation-locked capsule body, with the character motor
/// and its user control, the hero's animation controller, the spaceship drop, the skin chosen in the menu,
/// and marked places for the abilities: the slot components <see cref="Sprint"/>, <see cref="SpecialPower"/>
/// and <see cref="DriveVehicle"/>, and the empty child points named in <see cref="Slots"/>.
/// The body starts kinematic without gravity: it rides the spaceship until the drop hands it to physics.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>The hero's layer (a scene value): the follow cameras' line of sight leaves it out.</summary>
    public const int PlayerLayer = SceneLayers.Player;

    public const float Mass = 75f;
    public const float CapsuleRadius = 0.3f;

    // the drop's scene values
    public const float AirMoveSpeed = 14f;
    public const float FallingDownSpeed = 16f;
    /// <summary>Pitch while gliding forward: the probe, turned by twice the pitch, looks 70 degrees down ahead.</summary>
    public const float LookUp = 35f;
    /// <summary>Pitch while drifting: the probe looks 60 degrees down ahead. (The glide clips lay the figure flatter still.)</summary>
    public const float LookDown = 30f;

    /// <summary>Child points of the hero body, made now so the abilities added later find their places.</summary>
    public static class Slots
    {
        public const string GunTip = "GunTip";
        public const string ParticleEffectPosition = "ParticleEffectPosition";
        public const string Abilities = "Abilities";
        public const string RopeOrigin = "RopeOrigin";
        public const string LaserOrigin = "LaserOrigin";
        public const string SprintEffectPosition = "SprintEffectPosition";
        public const string FireTrail = "FireTrail";
        public const string HandSword = "HandSword";
        public const string BackSword = "BackSword";
        public const string RightFootHitBox = "RightFootHitBox";
        public const string HandHitBox = "HandHitBox";
    }

    // made once per run
    sealed class Made { public List<Template>? heroes; public AnimatorController? displayController; }
    static Made M => Runtime.CurrentServices.GetOrCreate<Made>();

    /// <summary>The seven playable heroes in roster order (the asset table's player list).</summary>
    public static IReadOnlyList<Template> Heroes => M.heroes ??= MakeHeroes();

    static List<Template> MakeHeroes()
    {
        var list = new List<Template>(HeroLooks.All.Count);
        for (int i = 0; i < HeroLooks.All.Count; i++)
        {
            int index = i;
            list.Add(new Template("Hero_" + HeroLooks.All[i].name, () => BuildHero(index)));
        }
        return list;
    }

    /// <summary>A display figure of one hero in its own look, idling, with no body or abilities (menus, showcases).</summary>
    public static GameObject BuildDisplayModel(int index)
    {
        HeroLook look = HeroLooks.At(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"There is no hero {index} (0..{HeroLooks.All.Count - 1})");
        var root = new GameObject("HeroModel_" + look.name);
        // a display figure stands and idles: the plain locomotion controller starts on the ground
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = M.displayController ??= LocomotionController.Create("Hero Model");
        HumanoidRig rig = HumanoidRig.Build(root, HeroGearParts.Body(look).With(HeroGearParts.Gear(index, look).ToArray()));
        var outfit = root.AddComponent<HeroOutfit>();
        outfit.Collect(rig);
        outfit.Wear(index);
        return root;
    }

    /// <summary>Hero <paramref name="index"/> ready to play: body, motor, drop, skin and ability slots.</summary>
    public static GameObject BuildHero(int index)
    {
        HeroLook look = HeroLooks.At(index) ?? throw new ArgumentOutOfRangeException(nameof(index), $"There is no hero {index} (0..{HeroLooks.All.Count - 1})");
        var root = new GameObject("Hero_" + look.name) { tag = "Player", layer = PlayerLayer };

        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.isKinematic = true;
        body.useGravity = false;
        body.drag = 0f;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.direction = 1;
        capsule.radius = CapsuleRadius;
        capsule.height = HeroLook.height;
        capsule.center = new Vector3(0f, HeroLook.height / 2f, 0f);

        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = HeroController.Shared;

        // every hero's gear rides on every body, so the body the level spawns can wear whichever hero was chosen
        var gear = new List<RigPart>();
        for (int h = 0; h < HeroLooks.All.Count; h++) gear.AddRange(HeroGearParts.Gear(h, HeroLooks.All[h]));
        HumanoidRig rig = HumanoidRig.Build(root, HeroGearParts.Body(look).With(gear.ToArray()));

        var motor = root.AddComponent<CharacterMotor>();
        motor.m_RunSpeed = 6f;
        motor.m_WalkSpeed = 1.8f;
        var control = root.AddComponent<CharacterUserControl>();
        // Shift is the sprint button here; walking slowly is on Ctrl
        control.walkKey = KeyCode.LeftControl;

        Transform gunTip = Point(root.transform, Slots.GunTip, new Vector3(0f, 1.25f, CapsuleRadius + 0.25f));
        Transform landingPoint = Point(root.transform, Slots.ParticleEffectPosition, new Vector3(0f, 1f, 0f));

        // the drop runs after the user control each physics step, so it has the last word on a held body
        var drop = root.AddComponent<SpaceshipMode>();
        drop.gunTip = gunTip;
        drop.particleEffectPosition = landingPoint;
        drop.moveSpeed = AirMoveSpeed;
        drop.fallingDownSpeed = FallingDownSpeed;
        drop.lookUp = LookUp;
        drop.lookDown = LookDown;

        var outfit = root.AddComponent<HeroOutfit>();
        outfit.Collect(rig);
        outfit.Wear(index);
        var skin = root.AddComponent<VexoPlayerMaterial>();
        skin.outfit = outfit;
        skin.playerMaterial = SuitMaterials();
        skin.myBody = FindPiece(rig, "Torso")?.GetComponent<Renderer>();

        // ability slots: the components later abilities fill in, and their points on the rig
        root.AddComponent<Sprint>();
        root.AddComponent<SpecialPower>();
        root.AddComponent<DriveVehicle>();
        root.AddComponent<PlayerDead>();
        Transform slots = Point(root.transform, Slots.Abilities, Vector3.zero);
        Point(slots, Slots.SprintEffectPosition, new Vector3(0f, 0.9f, -0.2f));
        Point(slots, Slots.FireTrail, new Vector3(0f, 0.9f, -0.3f));
        Transform? rightHand = rig.GetBone(HumanBodyBones.RightHand);
        Transform? chest = rig.GetBone(HumanBodyBones.Chest);
        Transform? head = rig.GetBone(HumanBodyBones.Head);
        Transform? rightFoot = rig.GetBone(HumanBodyBones.RightFoot);
        if (rightHand != null)
        {
            Point(rightHand, Slots.RopeOrigin, new Vector3(0f, -0.1f, 0.03f));
            Point(rightHand, Slots.HandSword, new Vector3(0f, -0.09f, 0f)).gameObject.SetActive(false);
            Point(rightHand, Slots.HandHitBox, new Vector3(0f, -0.08f, 0f)).gameObject.SetActive(false);
        }
        if (head != null) Point(head, Slots.LaserOrigin, new Vector3(0f, 0.09f, 0.1f));
        if (chest != null) Point(chest, Slots.BackSword, new Vector3(0.05f, 0.1f, -0.14f)).gameObject.SetActive(false);
        if (rightFoot != null) Point(rightFoot, Slots.RightFootHitBox, new Vector3(0f, -0.03f, 0.06f)).gameObject.SetActive(false);
        HeroAbilities.Attach(root, rig);
        return root;
    }

    static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    static RigSegment? FindPiece(HumanoidRig rig, string name)
    {
        foreach (RigSegment s in rig.GetComponentsInChildren<RigSegment>(true))
            if (s.gameObject.name == name) return s;
        return null;
    }

    static Material[] SuitMaterials()
    {
        var m = new Material[HeroLooks.All.Count];
        for (int i = 0; i < m.Length; i++)
            m[i] = HeroOutfit.MaterialFor(HeroLooks.All[i].suit);
        return m;
    }
}
