/*
 * Turns a RigLook into a blocky human figure. Build checks the look and lets a short-lived Builder
 * create the bone objects, then hang body segments and extra parts on them; it copies the bones
 * and their rest placement into a HumanoidRig before attaching it. From then on a pose is a
 * difference from that rest placement: ApplyPose adds it, ResetPose drops it. A rig that was not
 * made by Build fills its missing bones by object name in Awake. Body sizes are fractions of the
 * look's height, while extra parts come in plain metres.
 */
using System;

namespace Skydrop.Engine;

/// <summary>One drawn piece of a rig: a bevelled box, capsule or sphere of a colour, fixed to a bone.</summary>
public sealed class RigSegment : Component
{
    public HumanBodyBones bone;
    public RigShape shape;
    /// <summary>Full size in metres (a capsule: diameter, total length, diameter).</summary>
    public Vector3 size;
    public Color color;
    /// <summary>False for extra parts and clothes details: the body's own limb pieces carry the rag doll.</summary>
    public bool isLimb;
}

/// <summary>
/// A rigid-segment humanoid figure built in code: a hierarchy of named bones (mapped to
/// <see cref="HumanBodyBones"/>), each carrying drawn segments, posed by an <see cref="Animator"/> on the same
/// object. The rig's origin is between the feet on the ground; it faces +Z.
/// </summary>
public sealed partial class HumanoidRig : Behaviour
{
    /// <summary>Bone transforms indexed by <see cref="HumanBodyBones"/>.</summary>
    public Transform?[] bones = new Transform?[HumanBones.Count];
    /// <summary>
    /// Local to the parent bone, same index as bones. BuildRagdoll also takes limb lengths from
    /// here: the magnitude of the LeftLowerArm entry is the length of the upper arm.
    /// </summary>
    public Vector3[] restPositions = new Vector3[HumanBones.Count];
    /// <summary>
    /// A slot without a bone holds an all-zero quaternion, not identity, so the pose methods skip
    /// missing bones.
    /// </summary>
    public Quaternion[] restRotations = new Quaternion[HumanBones.Count];
    /// <summary>
    /// Bones and segments take their size from it once, in Build. A later change resizes nothing
    /// already built, though height and a first BuildRagdoll read the new numbers.
    /// </summary>
    public RigLook look = RigLook.Default;
    /// <summary>
    /// SetRagdoll ignores a request that matches this. ApplyPose does not check it, so its caller
    /// must hold poses back while physics moves the bones.
    /// </summary>
    [NotCloned] bool ragdollOn;

    /// <summary>True while the segments belong to physics (the animator leaves them alone).</summary>
    public bool ragdoll => ragdollOn;

    public float height => look.height;

    public override void Awake()
    {
        // a cloned rig gets its bones remapped by the cloner; a rig set up by hand finds them by name
        for (int i = 0; i < HumanBones.Count; i++)
        {
            // A live bone keeps its recorded rest placement; measuring it again could mistake an
            // animated pose for the rest.
            if (bones[i].IsAlive()) continue;
            // Needs objects named exactly like the enum members, such as LeftUpperArm. A bone not
            // found stays null.
            bones[i] = transform.FindDeep(((HumanBodyBones)i).ToString());
            // Rest is whatever placement the bone has at this moment, so a rig set up by hand must
            // already be standing in its rest pose.
            if (bones[i] != null) { restPositions[i] = bones[i]!.localPosition; restRotations[i] = bones[i]!.localRotation; }
        }
        GetComponentInParent<Animator>()?.AttachRig(this);
    }

    /// <summary>
    /// The unsigned cast makes one comparison cover both ends: -1 becomes 4294967295 and, like
    /// LastBone (17), gives null instead of an index error.
    /// </summary>
    public Transform? GetBone(HumanBodyBones bone) => (uint)bone < (uint)HumanBones.Count ? bones[(int)bone] : null;

    /// <summary>Puts every bone at its rest placement (standing, arms at the sides).</summary>
    public void ResetPose()
    {
        for (int i = 0; i < HumanBones.Count; i++)
            bones[i]?.SetLocalPositionAndRotation(restPositions[i], restRotations[i]);
    }

    internal void ApplyPose(Pose p)
    {
        for (int i = 0; i < HumanBones.Count; i++)
        {
            Transform? t = bones[i];
            if (t == null) continue;
            // The offset is added in the parent bone's space, but the rotation multiplies on the
            // right, so it turns about the bone's own rest axes. Zero offsets and identity
            // rotations give the rest pose.
            t.SetLocalPositionAndRotation(restPositions[i] + p.offsets[i], restRotations[i] * p.rotations[i]);
        }
    }

    /// <summary>The pieces drawn for the body (limbs, torso, head, clothes, extra parts).</summary>
    public RigSegment[] segments => GetComponentsInChildren<RigSegment>(true);

    // ---- building ----

    /// <summary>Builds a figure as a new object at <paramref name="position"/>, facing +Z.</summary>
    public static HumanoidRig Create(string name, RigLook look, Vector3 position = default, Transform? parent = null, bool ragdoll = false)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        // Set after parenting and in world space, so the parent's own placement does not shift the
        // figure.
        go.transform.position = position;
        return Build(go, look, ragdoll);
    }

    /// <summary>
    /// Builds the bones and segments under <paramref name="root"/> and adds the rig component to it. With
    /// <paramref name="ragdoll"/>, the limbs also get rag-doll bodies, colliders and joints (switched off).
    /// </summary>
    public static HumanoidRig Build(GameObject root, RigLook look, bool ragdoll = false)
    {
        if (root == null) throw new ArgumentNullException(nameof(root));
        if (look == null) throw new ArgumentNullException(nameof(look));
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        // The bounds themselves, 0.2 and 20, are also refused.
        if (!(look.height > 0.2f && look.height < 20f)) throw new ArgumentOutOfRangeException(nameof(look), $"Rig '{root.name}': height {look.height} m is not a figure's height");
        if (root.GetComponent<HumanoidRig>() != null) throw new InvalidOperationException($"'{root.name}' already has a humanoid rig");

        var b = new Builder(root.transform, look);
        // Must come first: Segment looks up its parent in the array this fills.
        b.BuildBones();
        b.BuildBody();
        foreach (RigPart p in look.parts) b.Part(p);

        var rig = new HumanoidRig { look = look };
        for (int i = 0; i < HumanBones.Count; i++)
        {
            rig.bones[i] = b.bones[i];
            rig.restPositions[i] = b.bones[i].localPosition;
            rig.restRotations[i] = b.bones[i].localRotation;
        }
        // The arrays are full by now, so Awake finds live bones and has no need to search by name.
        root.Attach(rig);
        // Comes after attaching because it works through the rig's game object, and it reads the
        // rest positions copied above.
        if (ragdoll) rig.BuildRagdoll();
        return rig;
    }

    sealed class Builder
    {
        readonly Transform root;
        readonly RigLook look;
        /// <summary>
        /// H turns fractions of body height into metres. B widens the trunk and limbs and spreads
        /// the shoulders and hip joints, but leaves limb bone lengths alone.
        /// </summary>
        readonly float H, B;
        public readonly Transform[] bones = new Transform[HumanBones.Count];

        public Builder(Transform root, RigLook look)
        {
            this.root = root; this.look = look;
            H = look.height; B = look.build;
        }

        // lengths in metres
        float Thigh => 0.245f * H * look.legLength;
        float Shin => 0.225f * H * look.legLength;
        /// <summary>
        /// Not scaled by legLength, so it stays equal to the shoe's height and long legs do not
        /// lift the soles.
        /// </summary>
        float Ankle => 0.045f * H;
        float UpperArm => 0.165f * H * look.armLength;
        float Forearm => 0.145f * H * look.armLength;

        Transform Bone(HumanBodyBones bone, Transform parent, Vector3 local)
        {
            var go = new GameObject(bone.ToString());
            go.layer = root.gameObject.layer;
            go.transform.SetParent(parent, false);
            go.transform.localPosition = local;
            bones[(int)bone] = go.transform;
            return go.transform;
        }

        public void BuildBones()
        {
            // Stacks the leg from the ground up. For height 1.8 and legLength 1: 0.081 + 0.405 +
            // 0.441 = 0.927 m. The hips sit 0.036 higher and the thigh bones drop by the same
            // amount, which leaves the foot bones at 0.081.
            float legTop = Ankle + Shin + Thigh;
            Transform hips = Bone(HumanBodyBones.Hips, root, new Vector3(0, legTop + 0.02f * H, 0));
            Transform spine = Bone(HumanBodyBones.Spine, hips, new Vector3(0, 0.05f * H, 0));
            Transform chest = Bone(HumanBodyBones.Chest, spine, new Vector3(0, 0.10f * H, 0));
            Transform neck = Bone(HumanBodyBones.Neck, chest, new Vector3(0, 0.165f * H, 0));
            Bone(HumanBodyBones.Head, neck, new Vector3(0, 0.045f * H, 0));
            // Runs twice: -1 is the left side at negative X, +1 the right.
            for (int side = -1; side <= 1; side += 2)
            {
                bool left = side < 0;
                Transform ua = Bone(left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm, chest, new Vector3(side * 0.135f * H * B, 0.145f * H, 0));
                Transform la = Bone(left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm, ua, new Vector3(0, -UpperArm, 0));
                Bone(left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand, la, new Vector3(0, -Forearm, 0));
                Transform ul = Bone(left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg, hips, new Vector3(side * 0.055f * H * B, -0.02f * H, 0));
                Transform ll = Bone(left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg, ul, new Vector3(0, -Thigh, 0));
                Bone(left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot, ll, new Vector3(0, -Shin, 0));
            }
        }

        /// <summary>
        /// Centre and euler (degrees) are in the bone's space, so the piece follows its bone with
        /// no further work.
        /// </summary>
        RigSegment Segment(HumanBodyBones bone, string name, RigShape shape, Vector3 size, Vector3 centre, Color color, bool limb, Vector3 euler = default)
        {
            var go = new GameObject(name);
            go.layer = root.gameObject.layer;
            go.transform.SetParent(bones[(int)bone], false);
            go.transform.localPosition = centre;
            go.transform.localRotation = Quaternion.Euler(euler);
            var seg = new RigSegment { bone = bone, shape = shape, size = size, color = color, isLimb = limb };
            go.Attach(seg);
            RigVisuals.Dress(seg);
            return seg;
        }

        public void BuildBody()
        {
            RigLook k = look;
            float belly = k.belly;
            Segment(HumanBodyBones.Hips, "Pelvis", RigShape.Box, new Vector3(0.19f * B, 0.10f, 0.12f * B) * H, new Vector3(0, -0.005f * H, 0), k.trousers, true);
            // A belly above 1 also pushes the box forward, so it bulges more in front than behind;
            // at 1 the shift is zero.
            Segment(HumanBodyBones.Spine, "Abdomen", RigShape.Box, new Vector3(0.175f * B * belly, 0.11f, 0.115f * B * belly) * H, new Vector3(0, 0.05f * H, 0.004f * H * (belly - 1f)), k.shirt, true);
            Segment(HumanBodyBones.Chest, "Torso", RigShape.Box, new Vector3(0.215f * B, 0.165f, 0.12f * B) * H, new Vector3(0, 0.085f * H, 0), k.shirt, true);
            Segment(HumanBodyBones.Neck, "NeckPiece", RigShape.Capsule, new Vector3(0.05f * B, 0.06f, 0.05f * B) * H, new Vector3(0, 0.025f * H, 0), k.skin, true);
            float hs = k.headScale;
            Vector3 headSize = new Vector3(0.105f, 0.13f, 0.12f) * (H * hs);
            // The height is half the skull's 0.13, so the skull's underside stays on the head bone
            // whatever the headScale.
            Vector3 headCentre = new(0, 0.065f * H * hs, 0.008f * H);
            Segment(HumanBodyBones.Head, "Skull", RigShape.Box, headSize, headCentre, k.skin, true);
            if (k.eyes)
            {
                // Dividing headSize.z by the scale gives back 0.12, so the eye's centre lies 0.06
                // forward, on the skull's front face, and half its depth sticks out.
                for (int side = -1; side <= 1; side += 2)
                    Segment(HumanBodyBones.Head, side < 0 ? "LeftEye" : "RightEye", RigShape.Box, new Vector3(0.018f, 0.014f, 0.01f) * (H * hs),
                        headCentre + new Vector3(side * 0.025f, 0.012f, headSize.z / (H * hs) * 0.5f) * (H * hs), k.eyeColor, false);
            }
            Hair(headSize, headCentre);

            for (int side = -1; side <= 1; side += 2)
            {
                bool left = side < 0;
                string s = left ? "Left" : "Right";
                HumanBodyBones ua = left ? HumanBodyBones.LeftUpperArm : HumanBodyBones.RightUpperArm;
                HumanBodyBones la = left ? HumanBodyBones.LeftLowerArm : HumanBodyBones.RightLowerArm;
                HumanBodyBones hand = left ? HumanBodyBones.LeftHand : HumanBodyBones.RightHand;
                HumanBodyBones ul = left ? HumanBodyBones.LeftUpperLeg : HumanBodyBones.RightUpperLeg;
                HumanBodyBones ll = left ? HumanBodyBones.LeftLowerLeg : HumanBodyBones.RightLowerLeg;
                HumanBodyBones foot = left ? HumanBodyBones.LeftFoot : HumanBodyBones.RightFoot;
                float armR = 0.03f * H * B, foreR = 0.026f * H * B;
                // The extra radius in the length makes the capsule overrun both joints by half a
                // radius, which covers the gap when the elbow bends. At height 1.8 and build 1, a
                // 0.297 m bone gets a 0.351 m capsule.
                Segment(ua, s + "UpperArmPiece", RigShape.Capsule, new Vector3(2 * armR, UpperArm + armR, 2 * armR), new Vector3(0, -UpperArm * 0.5f, 0), k.shirt, true);
                Segment(la, s + "ForearmPiece", RigShape.Capsule, new Vector3(2 * foreR, Forearm + foreR, 2 * foreR), new Vector3(0, -Forearm * 0.5f, 0), k.longSleeves ? k.shirt : k.skin, true);
                // Null gloves mean bare hands. The box reaches 0.09 of the height below the wrist,
                // the same length BuildRagdoll adds to the forearm's collider.
                Segment(hand, s + "HandPiece", RigShape.Box, new Vector3(0.032f, 0.09f, 0.055f) * H, new Vector3(0, -0.045f * H, 0.004f * H), k.gloves ?? k.skin, true);
                float thighR = 0.046f * H * B, shinR = 0.037f * H * B;
                Segment(ul, s + "ThighPiece", RigShape.Capsule, new Vector3(2 * thighR, Thigh + thighR, 2 * thighR), new Vector3(0, -Thigh * 0.5f, 0), k.trousers, true);
                Segment(ll, s + "ShinPiece", RigShape.Capsule, new Vector3(2 * shinR, Shin + shinR, 2 * shinR), new Vector3(0, -Shin * 0.5f, 0), k.shorts ? k.skin : k.trousers, true);
                // Half the shoe's height above the ankle drop puts the sole at ground level in the
                // rest pose.
                Segment(foot, s + "Shoe", RigShape.Box, new Vector3(0.058f * B, 0.045f, 0.145f) * H, new Vector3(0, -Ankle + 0.0225f * H, 0.035f * H), k.shoes, true);
            }
        }

        void Hair(Vector3 headSize, Vector3 headCentre)
        {
            RigLook k = look;
            float top = headCentre.y + headSize.y * 0.5f;
            // A style with no case here adds no hair.
            switch (k.hairStyle)
            {
                case HairStyle.Short:
                    Segment(HumanBodyBones.Head, "Hair", RigShape.Box, new Vector3(headSize.x * 1.08f, headSize.y * 0.3f, headSize.z * 1.06f), new Vector3(0, top - headSize.y * 0.1f, headCentre.z - headSize.z * 0.03f), k.hair, false);
                    break;
                case HairStyle.Long:
                    Segment(HumanBodyBones.Head, "Hair", RigShape.Box, new Vector3(headSize.x * 1.1f, headSize.y * 0.32f, headSize.z * 1.08f), new Vector3(0, top - headSize.y * 0.1f, headCentre.z - headSize.z * 0.03f), k.hair, false);
                    // Spans from 0.07 to 1.17 head heights below the crown, so it hangs past the
                    // skull's underside.
                    Segment(HumanBodyBones.Head, "HairBack", RigShape.Box, new Vector3(headSize.x * 1.06f, headSize.y * 1.1f, headSize.z * 0.25f), new Vector3(0, top - headSize.y * 0.62f, headCentre.z - headSize.z * 0.48f), k.hair, false);
                    break;
                case HairStyle.Spiky:
                    Segment(HumanBodyBones.Head, "Hair", RigShape.Box, new Vector3(headSize.x * 1.04f, headSize.y * 0.22f, headSize.z * 1.04f), new Vector3(0, top - headSize.y * 0.05f, headCentre.z), k.hair, false);
                    // Spike1 to Spike3 run from left to right; the outer two lean 20 degrees
                    // outward and the middle one stands straight.
                    for (int i = -1; i <= 1; i++)
                        Segment(HumanBodyBones.Head, "Spike" + (i + 2), RigShape.Box, new Vector3(headSize.x * 0.22f, headSize.y * 0.35f, headSize.x * 0.22f), new Vector3(i * headSize.x * 0.3f, top + headSize.y * 0.1f, headCentre.z), k.hair, false, new Vector3(0, 0, -i * 20f));
                    break;
            }
        }

        public void Part(RigPart p)
        {
            // Checked here so that a bad bone is reported with the part's name, not as a bare
            // index error in Segment.
            if ((uint)p.bone >= (uint)HumanBones.Count) throw new ArgumentOutOfRangeException(nameof(p), $"Rig part '{p.name}' names no bone ({p.bone})");
            // Size and offset are used as given, so a part does not grow with the figure. It is
            // marked as no limb.
            Segment(p.bone, p.name, p.shape, p.size, p.offset, p.color, false, p.rotation);
        }
    }
}
