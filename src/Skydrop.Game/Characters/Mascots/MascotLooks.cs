/*
 * Describes the body of each mascot and of the boss as data: a RigLook with proportions and
 * colours for the humanoid rig, plus an array of coloured primitive pieces fixed to bones. Each
 * builder sets the proportions first, derives a Frame from them to learn where head and torso lie,
 * collects pieces in a Parts list and returns a copy of the look with the pieces filled in. For
 * picks the builder by mascot kind, while Boss is called directly. Sizes and positions are in
 * metres in the bone's own frame, with the left side at negative x, up at positive y and the front
 * at positive z.
 */
using Skydrop.Game.Levels;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters.Mascots;

/// <summary>
/// The six mascots' bodies (and the boss's), made from the humanoid rig and our own low-poly pieces: an
/// alligator, a doll, a bunny, a fox, a jester and a fighter robot, each its own size. Pieces whose name starts
/// with "Glow" are drawn glowing (eyes, visors, cores).
/// </summary>
public static class MascotLooks
{
    public const string GlowPrefix = "Glow";

    /// <summary>
    /// Builds a new look on each call; nothing is cached here. A kind without a case throws, so a
    /// new mascot needs a builder and a case before it can be shown. The boss has no case and is
    /// reached through Boss.
    /// </summary>
    public static RigLook For(MascotKind kind) => kind switch
    {
        MascotKind.Aligator => Aligator(),
        MascotKind.Doll => Doll(),
        MascotKind.Bunny => Bunny(),
        MascotKind.Fox => Fox(),
        MascotKind.Jocker => Jocker(),
        MascotKind.Robot => Robot(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such mascot"),
    };

    /// <summary>Where the rig puts things, for a look's proportions (metres, in each bone's frame).</summary>
    readonly struct Frame
    {
        /// <summary>
        /// Height and build as the look gives them, kept for pieces that are placed by a share of
        /// the body and not by the skull or torso.
        /// </summary>
        public readonly float H, B;
        /// <summary>Skull size and centre (head bone).</summary>
        public readonly Vector3 head, headAt;
        /// <summary>Torso size and centre (chest bone).</summary>
        public readonly Vector3 torso, torsoAt;
        /// <summary>
        /// The front surface of the skull, where eyes and mouths are placed. For the alligator it
        /// is about 0.18 metres ahead of the head bone.
        /// </summary>
        public float Face => headAt.z + head.z * 0.5f;
        /// <summary>
        /// The top surface of the skull; ears, horns and hats are measured from here.
        /// </summary>
        public float HeadTop => headAt.y + head.y * 0.5f;
        /// <summary>
        /// Half the torso's depth is enough because torsoAt has no z offset. If the torso were
        /// moved forward or back, this and Back would have to add that offset.
        /// </summary>
        public float ChestFront => torso.z * 0.5f;
        /// <summary>
        /// Negative, since it lies behind the bone: a piece goes further out at the back by
        /// subtracting.
        /// </summary>
        public float Back => -torso.z * 0.5f;

        /// <summary>
        /// Reads height, build and headScale once, so these must be final before a Frame is made.
        /// Arm length, leg length and belly play no part, so pieces on a bulging belly must allow
        /// for it themselves.
        /// </summary>
        public Frame(RigLook k)
        {
            // Build scales the torso's width and depth but neither its height nor the head. These
            // shares must match the rig's own proportions, or the pieces would float off the body
            // or sink into it.
            H = k.height; B = k.build;
            // For the alligator, 2.55 high with a head scale of 1.05, this gives a skull about
            // 0.28 wide, 0.35 high and 0.32 deep.
            head = new Vector3(0.105f, 0.13f, 0.12f) * (H * k.headScale);
            // The centre is raised by 0.065, half of the 0.13 used for the skull's height, so the
            // skull stands on the head bone. The small forward shift follows the height only and
            // not the head scale.
            headAt = new Vector3(0f, 0.065f * H * k.headScale, 0.008f * H);
            // For the alligator, with a build of 1.4, this is about 0.77 wide, 0.42 high and 0.43
            // deep.
            torso = new Vector3(0.215f * B, 0.165f, 0.12f * B) * H;
            torsoAt = new Vector3(0f, 0.085f * H, 0f);
        }
    }

    /// <summary>
    /// Gathers one look's pieces in the order they are added. A builder makes its own, so nothing
    /// is shared between looks.
    /// </summary>
    sealed class Parts
    {
        public readonly List<RigPart> list = new();
        public void Add(string name, Bone bone, RigShape shape, Vector3 size, Vector3 at, Color color, Vector3 rot = default)
            => list.Add(new RigPart(name, bone, shape, size, at, color, rot));
        /// <summary>The same piece on the left bone and, mirrored in x (and in yaw and roll), on the right.</summary>
        public void Pair(string name, Bone left, Bone right, RigShape shape, Vector3 size, Vector3 at, Color color, Vector3 rot = default)
        {
            // Position and rotation are given for the left side and used there unchanged, so a
            // piece beside the midline needs a negative x. The side goes in front of the name, so
            // "Tooth0" becomes "LeftTooth0" and "RightTooth0".
            Add("Left" + name, left, shape, size, at, color, rot);
            // Mirroring across the body's midline flips x, yaw and roll but keeps pitch. The fox's
            // left ear, with a roll of 16, gets a right partner at the opposite x with a roll of
            // -16. This holds both for two limb bones and for one bone passed twice, such as the
            // head.
            Add("Right" + name, right, shape, size, new Vector3(-at.x, at.y, at.z), color, new Vector3(rot.x, -rot.y, -rot.z));
        }
        /// <summary>
        /// Copies the list, so pieces added afterwards would not reach a look that has already been
        /// returned.
        /// </summary>
        public RigPart[] ToArray() => list.ToArray();
    }

    // ---- the Beasty Aligator: a hulking swamp reptile with a long toothy snout and a heavy tail ----

    static RigLook Aligator()
    {
        // The scale colour is used for skin, shirt and gloves as well as for the added pieces, so
        // the rig's body and the snout and tail look like one hide.
        Color scales = new(0.2f, 0.38f, 0.16f), dark = new(0.12f, 0.24f, 0.1f), belly = new(0.72f, 0.68f, 0.42f);
        Color teeth = new(0.95f, 0.93f, 0.82f), eye = new(1f, 0.82f, 0.1f);
        var k = new RigLook
        {
            height = 2.55f,
            build = 1.4f,
            belly = 1.25f,
            armLength = 1.08f,
            legLength = 0.82f,
            headScale = 1.05f,
            skin = scales,
            shirt = scales,
            trousers = new Color(0.33f, 0.24f, 0.14f),
            shoes = dark,
            gloves = scales,
            hairStyle = HairStyle.None,
            longSleeves = false,
            shorts = true,
            eyes = false,
        };
        // Taken from the finished proportions. The copy made at the end changes only the pieces,
        // so these measurements stay valid for it.
        var f = new Frame(k);
        var p = new Parts();
        // Short names for the skull's size and centre. Offsets written as shares of them follow
        // the head when its scale changes, while plain numbers are fixed metres and do not.
        Vector3 h = f.head, c = f.headAt;
        // a long flat snout, the lower jaw hanging open, a row of teeth on each side
        p.Add("Snout", Bone.Head, RigShape.Box, new Vector3(h.x * 0.82f, h.y * 0.3f, h.z * 1.7f), new Vector3(0f, c.y - h.y * 0.02f, f.Face + h.z * 0.62f), scales, new Vector3(4f, 0f, 0f));
        p.Add("SnoutRidge", Bone.Head, RigShape.Box, new Vector3(h.x * 0.4f, h.y * 0.12f, h.z * 1.4f), new Vector3(0f, c.y + h.y * 0.14f, f.Face + h.z * 0.5f), dark, new Vector3(4f, 0f, 0f));
        // The jaw pitches down 16 degrees against the snout's 4, and those 12 degrees are what
        // open the mouth.
        p.Add("Jaw", Bone.Head, RigShape.Box, new Vector3(h.x * 0.74f, h.y * 0.18f, h.z * 1.55f), new Vector3(0f, c.y - h.y * 0.36f, f.Face + h.z * 0.5f), belly, new Vector3(16f, 0f, 0f));
        // Fills the gap between the jaws: its pitch of 10 is midway between theirs, and it is
        // narrower than both, so red shows inside the mouth and not along the sides.
        p.Add("Mouth", Bone.Head, RigShape.Box, new Vector3(h.x * 0.66f, h.y * 0.1f, h.z * 1.4f), new Vector3(0f, c.y - h.y * 0.22f, f.Face + h.z * 0.55f), new Color(0.55f, 0.08f, 0.1f), new Vector3(10f, 0f, 0f));
        // Four teeth a side, at 0.15, 0.47, 0.79 and 1.11 skull depths ahead of the face. The
        // snout reaches to about 1.47, so the last pair still has snout above it.
        for (int i = 0; i < 4; i++)
        {
            float z = f.Face + h.z * (0.15f + i * 0.32f);
            // At 0.36 of the skull's width the teeth stand just inside the snout's edge at 0.41.
            // The number in the name keeps the four pairs apart.
            p.Pair("Tooth" + i, Bone.Head, Bone.Head, RigShape.Box, new Vector3(0.025f, 0.06f, 0.025f), new Vector3(-h.x * 0.36f, c.y - h.y * 0.2f, z), teeth, new Vector3(0f, 0f, 8f));
        }
        // Close to the snout's tip, which lies 0.62 plus half of 1.7, or 1.47, skull depths ahead
        // of the face. Lengthening the snout means moving these too.
        p.Add("Nostrils", Bone.Head, RigShape.Box, new Vector3(h.x * 0.36f, h.y * 0.1f, h.z * 0.16f), new Vector3(0f, c.y + h.y * 0.12f, f.Face + h.z * 1.4f), dark);
        // eyes on bumps on top of the head, with slit pupils
        p.Pair("Brow", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.34f, h.y * 0.22f, h.z * 0.34f), new Vector3(-h.x * 0.26f, f.HeadTop - h.y * 0.05f, c.z + h.z * 0.22f), dark);
        // Further forward than the brow bump, 0.38 against 0.22 skull depths, so the eye shows in
        // front of it.
        p.Pair("GlowEye", Bone.Head, Bone.Head, RigShape.Sphere, new Vector3(h.x * 0.22f, h.y * 0.17f, h.x * 0.2f), new Vector3(-h.x * 0.26f, f.HeadTop + h.y * 0.02f, c.z + h.z * 0.38f), eye);
        // Placed on the eye's front surface. The eye ends about 0.150 metres ahead of the skull's
        // centre and the pupil runs from about 0.148 to 0.160, so a larger eye would swallow it
        // unless the pupil moves forward as well.
        p.Pair("Pupil", Bone.Head, Bone.Head, RigShape.Box, new Vector3(0.012f, h.y * 0.15f, 0.012f), new Vector3(-h.x * 0.26f, f.HeadTop + h.y * 0.02f, c.z + h.z * 0.48f), Color.black);
        // pale belly plates and a ridge of back scutes
        p.Add("BellyPlate", Bone.Spine, RigShape.Box, new Vector3(f.torso.x * 0.6f, 0.1f * f.H, 0.03f), new Vector3(0f, 0.05f * f.H, 0.075f * f.B * f.H * 1.25f * 0.62f), belly);
        // Centred 5 millimetres beyond the chest and 30 deep, so 10 millimetres are buried and 20
        // stand out. The overlap avoids a visible gap and surfaces that flicker in the same plane.
        p.Add("ChestPlate", Bone.Chest, RigShape.Box, new Vector3(f.torso.x * 0.62f, f.torso.y * 0.8f, 0.03f), new Vector3(0f, f.torsoAt.y - 0.01f * f.H, f.ChestFront + 0.005f), belly);
        // The factors 0.4, 0.15, -0.1 and -0.35 of the torso's height run the scutes from near its
        // top to below its middle.
        for (int i = 0; i < 4; i++)
            p.Add("Scute" + i, Bone.Chest, RigShape.Box, new Vector3(0.07f, 0.09f, 0.09f), new Vector3(0f, f.torsoAt.y + f.torso.y * (0.4f - i * 0.25f), f.Back - 0.03f), dark, new Vector3(-30f, 0f, 0f));
        p.Pair("Shoulder", Bone.LeftUpperArm, Bone.RightUpperArm, RigShape.Sphere, new Vector3(0.2f, 0.18f, 0.2f), new Vector3(0f, -0.02f, 0f), dark);
        // the tail: heavy at the root, drooping behind to the ground
        p.Add("Tail1", Bone.Hips, RigShape.Capsule, new Vector3(0.34f, 0.8f, 0.34f), new Vector3(0f, -0.12f, -0.45f), scales, new Vector3(-112f, 0f, 0f));
        // The pitches -112, -104 and -96 leave the three lengths 22, 14 and 6 degrees below level,
        // so the tail flattens out toward its end. All three hang on the hips bone, so the tail
        // moves as one stiff piece, and their fixed metres have to be retuned if the height
        // changes.
        p.Add("Tail2", Bone.Hips, RigShape.Capsule, new Vector3(0.24f, 0.75f, 0.24f), new Vector3(0f, -0.36f, -1.05f), scales, new Vector3(-104f, 0f, 0f));
        p.Add("Tail3", Bone.Hips, RigShape.Capsule, new Vector3(0.14f, 0.6f, 0.14f), new Vector3(0f, -0.5f, -1.6f), dark, new Vector3(-96f, 0f, 0f));
        // Each scute is 0.17 lower and 0.45 further back than the one before, which roughly
        // follows the slope of the tail beneath.
        for (int i = 0; i < 3; i++)
            p.Add("TailScute" + i, Bone.Hips, RigShape.Box, new Vector3(0.05f, 0.08f, 0.08f), new Vector3(0f, -0.02f - i * 0.17f, -0.5f - i * 0.45f), dark, new Vector3(-20f, 0f, 0f));
        // claws on the hands and feet
        for (int i = -1; i <= 1; i++)
        {
            // The counter runs from -1 to 1 to spread the claws about the middle, and adding 1
            // makes the names end in 0 to 2. The drop of 0.09 of the height, about 0.23 metres
            // here, puts them beyond the palm.
            p.Pair("Claw" + (i + 1), Bone.LeftHand, Bone.RightHand, RigShape.Box, new Vector3(0.02f, 0.07f, 0.02f), new Vector3(i * 0.025f, -0.1f * f.H * 0.9f, 0.04f), teeth, new Vector3(-20f, 0f, 0f));
            // Both the drop and the reach are shares of the height, about 0.09 and 0.33 metres
            // here, so the toes stay at the front of the foot if the figure is resized.
            p.Pair("Toe" + (i + 1), Bone.LeftFoot, Bone.RightFoot, RigShape.Box, new Vector3(0.03f, 0.03f, 0.07f), new Vector3(i * 0.05f, -0.035f * f.H, 0.13f * f.H), teeth);
        }
        // Makes a copy of the look with the pieces filled in; the look that the Frame was measured
        // from stays as it was.
        return k with { parts = p.ToArray() };
    }

    // ---- the Creepy Doll: a cracked porcelain doll in a red dress, head too big, eyes black ----

    static RigLook Doll()
    {
        // The dress colour is also the shirt and the bow, so the separate skirt and puffed sleeves
        // join the rig's torso without a seam of colour.
        Color porcelain = new(0.93f, 0.9f, 0.87f), dress = new(0.55f, 0.04f, 0.09f), lace = new(0.96f, 0.94f, 0.9f);
        Color hair = new(0.07f, 0.05f, 0.05f), crack = new(0.25f, 0.2f, 0.2f);
        var k = new RigLook
        {
            height = 1.85f,
            build = 0.82f,
            headScale = 1.6f,
            armLength = 0.95f,
            skin = porcelain,
            shirt = dress,
            trousers = new Color(0.88f, 0.86f, 0.84f),
            shoes = new Color(0.05f, 0.05f, 0.06f),
            hair = hair,
            hairStyle = HairStyle.Long,
            longSleeves = false,
            eyes = false,
        };
        // A head scale of 1.6 makes the skull about 0.31 metres wide against a torso of 0.33,
        // which gives the doll its top-heavy look. The face pieces grow with it.
        var f = new Frame(k);
        var p = new Parts();
        Vector3 h = f.head, c = f.headAt;
        // big hollow black eyes with a pin of red light, rosy cheeks, a small stitched smile and cracks
        p.Pair("EyeSocket", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.26f, h.y * 0.2f, 0.02f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.06f, f.Face), new Color(0.03f, 0.02f, 0.03f));
        // The socket's front lies 10 millimetres ahead of the face and this reaches 18, so the
        // light stands out of the black instead of being hidden in it.
        p.Pair("GlowPupil", Bone.Head, Bone.Head, RigShape.Sphere, new Vector3(0.022f, 0.022f, 0.012f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.06f, f.Face + 0.012f), new Color(1f, 0.1f, 0.08f));
        p.Pair("Cheek", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.16f, h.y * 0.08f, 0.012f), new Vector3(-h.x * 0.3f, c.y - h.y * 0.12f, f.Face), new Color(0.9f, 0.45f, 0.5f));
        // Its front is 9 millimetres ahead of the face; the stitches reach 12, so they cross over
        // the smile.
        p.Add("Smile", Bone.Head, RigShape.Box, new Vector3(h.x * 0.34f, 0.012f, 0.014f), new Vector3(0f, c.y - h.y * 0.25f, f.Face + 0.002f), new Color(0.45f, 0.02f, 0.05f));
        // Five stitches from -0.15 to 0.15 of the skull's width, inside the smile's half width of
        // 0.17.
        for (int i = -2; i <= 2; i++)
            p.Add("Stitch" + (i + 2), Bone.Head, RigShape.Box, new Vector3(0.006f, 0.03f, 0.016f), new Vector3(i * h.x * 0.075f, c.y - h.y * 0.25f, f.Face + 0.004f), crack);
        p.Add("Crack1", Bone.Head, RigShape.Box, new Vector3(0.008f, h.y * 0.34f, 0.012f), new Vector3(h.x * 0.1f, c.y + h.y * 0.28f, f.Face), crack, new Vector3(0f, 0f, 28f));
        // Leans the other way from the first crack, whose lower end comes close to the middle of
        // this one, so the two read as one branching crack. They are single pieces and not a pair,
        // because only one side of the face is broken.
        p.Add("Crack2", Bone.Head, RigShape.Box, new Vector3(0.008f, h.y * 0.2f, 0.012f), new Vector3(h.x * 0.2f, c.y + h.y * 0.16f, f.Face), crack, new Vector3(0f, 0f, -35f));
        // a red bow in the hair and a lace collar
        p.Add("BowKnot", Bone.Head, RigShape.Box, new Vector3(0.06f, 0.06f, 0.05f), new Vector3(h.x * 0.28f, f.HeadTop, c.z), dress);
        p.Pair("Bow", Bone.Head, Bone.Head, RigShape.Box, new Vector3(0.11f, 0.08f, 0.035f), new Vector3(-h.x * 0.28f + 0.08f, f.HeadTop + 0.01f, c.z), dress, new Vector3(0f, 0f, 25f));
        // Centred at 0.46 of the torso's height above its middle, just under the top edge at 0.5,
        // and a little wider and deeper than the torso so that it shows all round.
        p.Add("Collar", Bone.Chest, RigShape.Box, new Vector3(f.torso.x * 1.05f, 0.04f, f.torso.z * 1.2f), new Vector3(0f, f.torsoAt.y + f.torso.y * 0.46f, 0.005f), lace);
        // the dress: a flared skirt, puffed sleeves and an apron
        p.Add("Skirt", Bone.Hips, RigShape.Box, new Vector3(0.3f * f.H * f.B, 0.19f * f.H, 0.24f * f.H * f.B), new Vector3(0f, -0.06f * f.H, 0f), dress);
        // The skirt ends 0.155 of the height below the hips bone, and this band covers 0.1375 to
        // 0.1625, so it wraps that edge. It is slightly larger than the skirt for the same reason.
        // Both are fixed to the hips and do not follow the legs.
        p.Add("SkirtHem", Bone.Hips, RigShape.Box, new Vector3(0.32f * f.H * f.B, 0.025f * f.H, 0.26f * f.H * f.B), new Vector3(0f, -0.15f * f.H, 0f), lace);
        p.Add("Apron", Bone.Spine, RigShape.Box, new Vector3(f.torso.x * 0.55f, 0.16f * f.H, 0.02f), new Vector3(0f, 0.0f, 0.06f * f.H * f.B), lace);
        p.Pair("Puff", Bone.LeftUpperArm, Bone.RightUpperArm, RigShape.Sphere, new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0f, -0.03f, 0f), dress);
        p.Pair("Strap", Bone.LeftFoot, Bone.RightFoot, RigShape.Box, new Vector3(0.065f, 0.012f, 0.05f), new Vector3(0f, -0.01f * f.H, 0.04f * f.H), lace);
        return k with { parts = p.ToArray() };
    }

    // ---- the Died Bunny: a tall, filthy rabbit costume with one torn ear, stitched belly and red eyes ----

    static RigLook Bunny()
    {
        // Fur serves as skin, shirt, shoes and gloves and the dirty shade as trousers, so the
        // whole rig looks like one stained costume.
        Color fur = new(0.74f, 0.7f, 0.72f), dirty = new(0.58f, 0.53f, 0.55f), pink = new(0.86f, 0.55f, 0.62f);
        Color wound = new(0.45f, 0.04f, 0.06f), stitch = new(0.12f, 0.1f, 0.1f);
        var k = new RigLook
        {
            height = 2.3f,
            build = 1.05f,
            belly = 1.2f,
            headScale = 1.4f,
            armLength = 1.05f,
            skin = fur,
            shirt = fur,
            trousers = dirty,
            shoes = fur,
            gloves = fur,
            hairStyle = HairStyle.None,
            longSleeves = true,
            eyes = false,
        };
        var f = new Frame(k);
        var p = new Parts();
        Vector3 h = f.head, c = f.headAt;
        // the ears: one standing tall, one bent over and torn
        p.Add("LeftEar", Bone.Head, RigShape.Box, new Vector3(h.x * 0.3f, h.y * 1.3f, h.z * 0.18f), new Vector3(-h.x * 0.26f, f.HeadTop + h.y * 0.6f, c.z - h.z * 0.05f), fur, new Vector3(-6f, 0f, 8f));
        // Has the same rotation as the ear and sits just ahead of its front, 0.045 against 0.04
        // skull depths, so the pink stays visible. Turn the two together, or the lining cuts
        // through the ear.
        p.Add("LeftEarInner", Bone.Head, RigShape.Box, new Vector3(h.x * 0.18f, h.y * 1.1f, 0.02f), new Vector3(-h.x * 0.255f, f.HeadTop + h.y * 0.6f, c.z + h.z * 0.045f), pink, new Vector3(-6f, 0f, 8f));
        // The ears differ, so they are added one by one. This one leans over by 40 degrees, and
        // the flap after it by 120, which makes an 80 degree fold.
        p.Add("RightEar", Bone.Head, RigShape.Box, new Vector3(h.x * 0.28f, h.y * 0.8f, h.z * 0.16f), new Vector3(h.x * 0.42f, f.HeadTop + h.y * 0.3f, c.z), fur, new Vector3(0f, 0f, -40f));
        p.Add("RightEarFlap", Bone.Head, RigShape.Box, new Vector3(h.x * 0.26f, h.y * 0.6f, h.z * 0.15f), new Vector3(h.x * 0.92f, f.HeadTop + h.y * 0.35f, c.z), dirty, new Vector3(0f, 0f, -120f));
        // red glowing eye and a stitched-shut one, a pink nose, buck teeth
        p.Add("GlowEye", Bone.Head, RigShape.Sphere, new Vector3(h.x * 0.2f, h.y * 0.17f, 0.03f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.08f, f.Face), new Color(1f, 0.08f, 0.05f));
        p.Add("ShutEye1", Bone.Head, RigShape.Box, new Vector3(h.x * 0.22f, 0.014f, 0.014f), new Vector3(h.x * 0.22f, c.y + h.y * 0.08f, f.Face + 0.005f), stitch, new Vector3(0f, 0f, 40f));
        // The same strip at the same place with the opposite roll, so the two cross into an X over
        // the eye. It stands at the height of the glowing eye on the other side.
        p.Add("ShutEye2", Bone.Head, RigShape.Box, new Vector3(h.x * 0.22f, 0.014f, 0.014f), new Vector3(h.x * 0.22f, c.y + h.y * 0.08f, f.Face + 0.005f), stitch, new Vector3(0f, 0f, -40f));
        p.Add("Muzzle", Bone.Head, RigShape.Box, new Vector3(h.x * 0.55f, h.y * 0.3f, h.z * 0.2f), new Vector3(0f, c.y - h.y * 0.2f, f.Face + h.z * 0.05f), new Color(0.86f, 0.84f, 0.84f));
        // The muzzle's front is 0.15 skull depths ahead of the face, so at 0.16 the nose stands
        // out of it.
        p.Add("Nose", Bone.Head, RigShape.Box, new Vector3(h.x * 0.18f, h.y * 0.1f, 0.04f), new Vector3(0f, c.y - h.y * 0.08f, f.Face + h.z * 0.16f), pink);
        p.Add("Teeth", Bone.Head, RigShape.Box, new Vector3(h.x * 0.2f, h.y * 0.18f, 0.025f), new Vector3(0f, c.y - h.y * 0.36f, f.Face + h.z * 0.12f), new Color(0.95f, 0.92f, 0.7f));
        // a torn, stitched belly
        p.Add("BellyPatch", Bone.Spine, RigShape.Box, new Vector3(f.torso.x * 0.6f, 0.11f * f.H, 0.02f), new Vector3(0f, 0.05f * f.H, 0.07f * f.H * f.B), new Color(0.85f, 0.82f, 0.8f));
        // Patch, wound and stitches are stacked outward at 0.070, 0.072 and 0.074 of height times
        // build, and each is 5 millimetres thicker than the last. Their fronts end up about 7
        // millimetres apart, so each layer shows over the one below.
        p.Add("Wound", Bone.Spine, RigShape.Box, new Vector3(f.torso.x * 0.12f, 0.09f * f.H, 0.025f), new Vector3(0.02f, 0.05f * f.H, 0.072f * f.H * f.B), wound);
        // Subtracting 1.5 centres the four stitches on the wound: -0.0675, -0.0225, 0.0225 and
        // 0.0675 metres. The wound reaches about 0.10 to either side, so they all lie across it.
        for (int i = 0; i < 4; i++)
            p.Add("BellyStitch" + i, Bone.Spine, RigShape.Box, new Vector3(0.09f, 0.012f, 0.03f), new Vector3(0.02f, 0.05f * f.H + (i - 1.5f) * 0.045f, 0.074f * f.H * f.B), stitch);
        // The size is fixed, while the distance behind the hips follows height and build, so a
        // stouter body does not swallow the tail.
        p.Add("Tail", Bone.Hips, RigShape.Sphere, new Vector3(0.18f, 0.18f, 0.16f), new Vector3(0f, 0f, -0.07f * f.H * f.B), new Color(0.9f, 0.88f, 0.88f));
        // long flat feet
        p.Pair("Foot", Bone.LeftFoot, Bone.RightFoot, RigShape.Box, new Vector3(0.07f * f.H, 0.04f * f.H, 0.2f * f.H), new Vector3(0f, -0.025f * f.H, 0.07f * f.H), fur);
        return k with { parts = p.ToArray() };
    }

    // ---- the Tipsy Fox: a lanky red fox with a bushy tail, a grin full of teeth and a bottle in hand ----

    static RigLook Fox()
    {
        // Orange is both skin and trousers, and the sleeves are short, so only the waistcoat
        // breaks up the fur.
        Color orange = new(0.86f, 0.38f, 0.09f), white = new(0.95f, 0.93f, 0.88f), black = new(0.08f, 0.06f, 0.06f);
        Color vest = new(0.3f, 0.14f, 0.38f);
        var k = new RigLook
        {
            height = 2.15f,
            build = 0.92f,
            headScale = 1.3f,
            legLength = 1.05f,
            skin = orange,
            shirt = vest,
            trousers = orange,
            shoes = black,
            gloves = black,
            hairStyle = HairStyle.None,
            longSleeves = false,
            eyes = false,
        };
        var f = new Frame(k);
        var p = new Parts();
        Vector3 h = f.head, c = f.headAt;
        // pointed ears, a long snout with a black nose, white cheeks, green eyes
        // wide triangular ears: a broad base, a narrower middle and a black tip
        p.Pair("Ear", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.36f, h.y * 0.26f, h.z * 0.14f), new Vector3(-h.x * 0.32f, f.HeadTop + h.y * 0.08f, c.z - h.z * 0.12f), orange, new Vector3(0f, 0f, 16f));
        // Narrower and higher than the base: the widths 0.36, 0.24 and 0.12 at rising heights
        // build a stepped triangle out of boxes. Each piece also sits further out to follow the
        // shared roll of 16 degrees.
        p.Pair("EarMiddle", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.24f, h.y * 0.2f, h.z * 0.13f), new Vector3(-h.x * 0.36f, f.HeadTop + h.y * 0.26f, c.z - h.z * 0.12f), orange, new Vector3(0f, 0f, 16f));
        p.Pair("EarTip", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.12f, h.y * 0.14f, h.z * 0.12f), new Vector3(-h.x * 0.4f, f.HeadTop + h.y * 0.4f, c.z - h.z * 0.12f), black, new Vector3(0f, 0f, 16f));
        // Lies at the front faces of the ear boxes, which end about 0.05 skull depths behind the
        // skull's centre, so the white shows from the front only.
        p.Pair("EarInner", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.18f, h.y * 0.26f, 0.01f), new Vector3(-h.x * 0.33f, f.HeadTop + h.y * 0.14f, c.z - h.z * 0.04f), white, new Vector3(0f, 0f, 16f));
        // a long tapering snout ending in a black nose
        p.Add("Snout", Bone.Head, RigShape.Box, new Vector3(h.x * 0.56f, h.y * 0.36f, h.z * 0.7f), new Vector3(0f, c.y - h.y * 0.16f, f.Face + h.z * 0.28f), orange, new Vector3(6f, 0f, 0f));
        // Starts about 0.1 skull depths inside the first snout piece, which ends near 0.63, so the
        // step to the thinner part has no gap. It ends near 1.03, where the nose is placed.
        p.Add("SnoutTip", Bone.Head, RigShape.Box, new Vector3(h.x * 0.36f, h.y * 0.24f, h.z * 0.5f), new Vector3(0f, c.y - h.y * 0.2f, f.Face + h.z * 0.78f), orange, new Vector3(8f, 0f, 0f));
        p.Add("SnoutUnder", Bone.Head, RigShape.Box, new Vector3(h.x * 0.4f, h.y * 0.14f, h.z * 1.0f), new Vector3(0f, c.y - h.y * 0.33f, f.Face + h.z * 0.45f), white, new Vector3(8f, 0f, 0f));
        p.Add("Nose", Bone.Head, RigShape.Box, new Vector3(h.x * 0.2f, h.y * 0.14f, 0.06f), new Vector3(0f, c.y - h.y * 0.14f, f.Face + h.z * 1.04f), black);
        p.Add("Grin", Bone.Head, RigShape.Box, new Vector3(h.x * 0.42f, 0.02f, h.z * 0.8f), new Vector3(0f, c.y - h.y * 0.27f, f.Face + h.z * 0.42f), new Color(0.5f, 0.05f, 0.05f), new Vector3(8f, 0f, 0f));
        // Three pairs at 0.2, 0.45 and 0.7 skull depths ahead of the face, spaced along the grin.
        for (int i = 0; i < 3; i++)
            p.Pair("Fang" + i, Bone.Head, Bone.Head, RigShape.Box, new Vector3(0.018f, 0.04f, 0.018f), new Vector3(-h.x * 0.17f, c.y - h.y * 0.3f, f.Face + h.z * (0.2f + i * 0.25f)), white);
        p.Pair("Cheek", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.3f, h.y * 0.3f, h.z * 0.3f), new Vector3(-h.x * 0.38f, c.y - h.y * 0.2f, f.Face - h.z * 0.1f), white);
        // The roll of -12 on the left is mirrored to 12 on the right, so the eyes slant toward or
        // away from the nose together.
        p.Pair("GlowEye", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.2f, h.y * 0.08f, 0.02f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.08f, f.Face), new Color(0.55f, 1f, 0.2f), new Vector3(0f, 0f, -12f));
        // a white bib under a ragged purple waistcoat
        p.Add("Bib", Bone.Chest, RigShape.Box, new Vector3(f.torso.x * 0.4f, f.torso.y * 0.9f, 0.025f), new Vector3(0f, f.torsoAt.y, f.ChestFront + 0.004f), white);
        p.Add("BellyFur", Bone.Spine, RigShape.Box, new Vector3(f.torso.x * 0.45f, 0.1f * f.H, 0.025f), new Vector3(0f, 0.05f * f.H, 0.06f * f.H * f.B), white);
        // the bushy tail, drooping, with a white tip
        p.Add("Tail", Bone.Hips, RigShape.Capsule, new Vector3(0.3f, 0.95f, 0.3f), new Vector3(0f, -0.25f, -0.5f), orange, new Vector3(-135f, 0f, 0f));
        // Sits on the tail's lower end. A capsule 0.95 long at a pitch of -135 runs 0.336 down and
        // 0.336 back from its centre, ending at about -0.59 and -0.84. If the tail's length or
        // angle changes, work this point out again.
        p.Add("TailTip", Bone.Hips, RigShape.Sphere, new Vector3(0.3f, 0.36f, 0.3f), new Vector3(0f, -0.6f, -0.86f), white);
        // a green bottle in the right hand
        p.Add("Bottle", Bone.RightHand, RigShape.Capsule, new Vector3(0.08f, 0.26f, 0.08f), new Vector3(0f, -0.1f * f.H * 0.9f, 0.05f), new Color(0.15f, 0.45f, 0.2f), new Vector3(70f, 0f, 0f));
        // Both bottle pieces hang on the right hand bone, so they travel with the arm that
        // MascotClips uses for the punch and the laser.
        p.Add("BottleNeck", Bone.RightHand, RigShape.Capsule, new Vector3(0.035f, 0.12f, 0.035f), new Vector3(0f, -0.1f * f.H * 0.9f - 0.05f, 0.2f), new Color(0.15f, 0.45f, 0.2f), new Vector3(70f, 0f, 0f));
        return k with { parts = p.ToArray() };
    }

    // ---- the Horror Jocker: a jester in purple and green, bells on a three-horned hat, a painted grin ----

    static RigLook Jocker()
    {
        // The face colour is also used for the gloves, the teeth and the ruff, which gives the
        // jester one shade of white.
        Color purple = new(0.38f, 0.08f, 0.48f), green = new(0.1f, 0.5f, 0.22f), face = new(0.96f, 0.95f, 0.92f);
        Color gold = new(0.95f, 0.75f, 0.2f), red = new(0.75f, 0.03f, 0.06f), black = new(0.05f, 0.04f, 0.06f);
        var k = new RigLook
        {
            height = 2.05f,
            build = 0.9f,
            headScale = 1.1f,
            armLength = 1.1f,
            legLength = 1.05f,
            skin = face,
            shirt = purple,
            trousers = green,
            shoes = purple,
            gloves = face,
            hairStyle = HairStyle.None,
            longSleeves = true,
            eyes = false,
        };
        var f = new Frame(k);
        var p = new Parts();
        Vector3 h = f.head, c = f.headAt;
        // the hat: a band and three floppy horns, each ending in a gold bell
        p.Add("HatBand", Bone.Head, RigShape.Box, new Vector3(h.x * 1.12f, h.y * 0.28f, h.z * 1.1f), new Vector3(0f, f.HeadTop - h.y * 0.08f, c.z), purple);
        // The left and right horns are mirror images in place and roll but differ in colour, and
        // Pair takes a single colour, so they are added one by one. A change to one must be copied
        // to the other with x and roll reversed.
        p.Add("HornLeft", Bone.Head, RigShape.Box, new Vector3(h.x * 0.3f, h.y * 0.95f, h.z * 0.3f), new Vector3(-h.x * 0.62f, f.HeadTop + h.y * 0.28f, c.z), green, new Vector3(0f, 0f, 52f));
        p.Add("HornRight", Bone.Head, RigShape.Box, new Vector3(h.x * 0.3f, h.y * 0.95f, h.z * 0.3f), new Vector3(h.x * 0.62f, f.HeadTop + h.y * 0.28f, c.z), purple, new Vector3(0f, 0f, -52f));
        // Leans backward by pitch where the other two lean sideways by roll, which leaves the face
        // clear.
        p.Add("HornMiddle", Bone.Head, RigShape.Box, new Vector3(h.x * 0.3f, h.y * 0.9f, h.z * 0.3f), new Vector3(0f, f.HeadTop + h.y * 0.42f, c.z - h.z * 0.32f), red, new Vector3(-48f, 0f, 0f));
        p.Add("BellLeft", Bone.Head, RigShape.Sphere, new Vector3(0.07f, 0.07f, 0.07f), new Vector3(-h.x * 1.02f, f.HeadTop + h.y * 0.5f, c.z), gold);
        p.Add("BellRight", Bone.Head, RigShape.Sphere, new Vector3(0.07f, 0.07f, 0.07f), new Vector3(h.x * 1.02f, f.HeadTop + h.y * 0.5f, c.z), gold);
        // Hung on the middle horn's end: half of its 0.9 length, tilted back 48 degrees, brings
        // the end to about 0.72 skull heights above the head and 0.68 skull depths behind its
        // centre.
        p.Add("BellMiddle", Bone.Head, RigShape.Sphere, new Vector3(0.07f, 0.07f, 0.07f), new Vector3(0f, f.HeadTop + h.y * 0.72f, c.z - h.z * 0.72f), gold);
        // black diamond eyes with pale glints, a wide red grin from cheek to cheek
        p.Pair("EyePaint", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.2f, h.x * 0.2f, 0.015f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.06f, f.Face), black, new Vector3(0f, 0f, 45f));
        // The paint behind it uses the skull's width for both of its sides, which keeps it square,
        // so a roll of 45 degrees makes a true diamond. This glint stands 10 millimetres ahead of
        // the face to show on it.
        p.Pair("GlowEye", Bone.Head, Bone.Head, RigShape.Sphere, new Vector3(0.022f, 0.022f, 0.012f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.06f, f.Face + 0.01f), new Color(1f, 0.95f, 0.6f));
        p.Add("Grin", Bone.Head, RigShape.Box, new Vector3(h.x * 0.7f, h.y * 0.1f, 0.016f), new Vector3(0f, c.y - h.y * 0.24f, f.Face), red);
        // Begins where the grin ends, at 0.35 of the skull's width, and the roll lifts the outer
        // ends, so the straight bar turns into a smile.
        p.Pair("GrinCorner", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.16f, h.y * 0.07f, 0.016f), new Vector3(-h.x * 0.38f, c.y - h.y * 0.16f, f.Face), red, new Vector3(0f, 0f, -35f));
        // Reaches 12 millimetres ahead of the face against 8 for the grin, and is thinner in
        // height, so red remains above and below the teeth.
        p.Add("Teeth", Bone.Head, RigShape.Box, new Vector3(h.x * 0.6f, h.y * 0.035f, 0.02f), new Vector3(0f, c.y - h.y * 0.23f, f.Face + 0.002f), face);
        p.Add("Nose", Bone.Head, RigShape.Sphere, new Vector3(0.05f, 0.05f, 0.05f), new Vector3(0f, c.y - h.y * 0.06f, f.Face + 0.015f), red);
        // a pleated ruff, diamonds on the tunic, bells on curled shoes
        p.Add("Ruff", Bone.Neck, RigShape.Box, new Vector3(f.torso.x * 1.2f, 0.05f, f.torso.z * 1.7f), new Vector3(0f, 0f, 0f), face);
        p.Add("RuffTrim", Bone.Neck, RigShape.Box, new Vector3(f.torso.x * 1.25f, 0.02f, f.torso.z * 1.75f), new Vector3(0f, -0.03f, 0f), gold);
        // The middle diamond is green and 0.04 metres above the torso's centre; the outer two are
        // gold and 0.03 below it.
        for (int i = 0; i < 3; i++)
            p.Add("Diamond" + i, Bone.Chest, RigShape.Box, new Vector3(0.08f, 0.08f, 0.02f), new Vector3((i - 1) * f.torso.x * 0.3f, f.torsoAt.y + (i == 1 ? 0.04f : -0.03f), f.ChestFront + 0.005f), i == 1 ? green : gold, new Vector3(0f, 0f, 45f));
        // Shifted sideways by half its own width, so it covers one side from the midline outward
        // and leaves the purple shirt showing on the other.
        p.Add("HalfTunic", Bone.Spine, RigShape.Box, new Vector3(0.09f * f.H * f.B, 0.11f * f.H, 0.118f * f.H * f.B), new Vector3(0.045f * f.H * f.B, 0.05f * f.H, 0f), green);
        p.Pair("ShoeCurl", Bone.LeftFoot, Bone.RightFoot, RigShape.Box, new Vector3(0.04f, 0.1f, 0.05f), new Vector3(0f, -0.01f * f.H, 0.12f * f.H), purple, new Vector3(-35f, 0f, 0f));
        p.Pair("ShoeBell", Bone.LeftFoot, Bone.RightFoot, RigShape.Sphere, new Vector3(0.05f, 0.05f, 0.05f), new Vector3(0f, 0.03f * f.H, 0.14f * f.H), gold);
        p.Pair("Cuff", Bone.LeftHand, Bone.RightHand, RigShape.Box, new Vector3(0.08f, 0.03f, 0.09f), new Vector3(0f, 0f, 0f), gold);
        return k with { parts = p.ToArray() };
    }

    // ---- the Fighter Robot: a steel brawler with a glowing visor, a reactor core and huge fists ----

    static RigLook Robot()
    {
        // The lighter plate colour goes on the armour and the dark one on shirt, hands and feet,
        // so the added pieces stand out from the rig.
        Color steel = new(0.52f, 0.55f, 0.6f), dark = new(0.2f, 0.22f, 0.26f), plate = new(0.68f, 0.7f, 0.74f);
        Color warn = new(0.95f, 0.6f, 0.1f), glow = new(1f, 0.15f, 0.08f);
        var k = new RigLook
        {
            height = 2.6f,
            build = 1.3f,
            headScale = 0.95f,
            armLength = 1.05f,
            skin = steel,
            shirt = dark,
            trousers = steel,
            shoes = dark,
            gloves = dark,
            hairStyle = HairStyle.None,
            longSleeves = true,
            eyes = false,
        };
        var f = new Frame(k);
        var p = new Parts();
        Vector3 h = f.head, c = f.headAt;
        // a square helmet with a visor slot, a jaw guard and two antennas
        p.Add("Helmet", Bone.Head, RigShape.Box, new Vector3(h.x * 1.2f, h.y * 0.9f, h.z * 1.12f), new Vector3(0f, c.y + h.y * 0.08f, c.z), plate);
        // The helmet's front is 0.06 skull depths ahead of the face, so the visor is placed from
        // there and not from the face itself.
        p.Add("Visor", Bone.Head, RigShape.Box, new Vector3(h.x * 1.0f, h.y * 0.2f, 0.03f), new Vector3(0f, c.y + h.y * 0.12f, f.Face + h.z * 0.07f), Color.black);
        // Its front is not quite 1 millimetre ahead of the black slot's, 36.7 against 35.7
        // millimetres from the face. Small changes to either depth or offset can hide the glow.
        p.Add("GlowVisor", Bone.Head, RigShape.Box, new Vector3(h.x * 0.8f, h.y * 0.08f, 0.02f), new Vector3(0f, c.y + h.y * 0.12f, f.Face + h.z * 0.09f), glow);
        p.Add("JawGuard", Bone.Head, RigShape.Box, new Vector3(h.x * 0.9f, h.y * 0.3f, h.z * 0.3f), new Vector3(0f, c.y - h.y * 0.3f, f.Face), dark);
        // The bars lie at 0.22, 0.30 and 0.38 of the skull's height below its centre, within the
        // jaw guard, whose front is at 0.15 skull depths; at 0.16 they just show.
        for (int i = 0; i < 3; i++)
            p.Add("Grille" + i, Bone.Head, RigShape.Box, new Vector3(h.x * 0.6f, 0.012f, 0.015f), new Vector3(0f, c.y - h.y * (0.22f + i * 0.08f), f.Face + h.z * 0.16f), steel);
        // A capsule 0.28 long, centred 0.14 above the skull, so its foot stands on the top of the
        // head.
        p.Pair("Antenna", Bone.Head, Bone.Head, RigShape.Capsule, new Vector3(0.025f, 0.28f, 0.025f), new Vector3(-h.x * 0.5f, f.HeadTop + 0.14f, c.z - h.z * 0.2f), dark, new Vector3(0f, 0f, 10f));
        // Raised by the antenna's full length and a little further out to follow its lean of 10
        // degrees. Change the length and this offset must follow.
        p.Pair("GlowAntennaTip", Bone.Head, Bone.Head, RigShape.Sphere, new Vector3(0.05f, 0.05f, 0.05f), new Vector3(-h.x * 0.53f, f.HeadTop + 0.28f, c.z - h.z * 0.2f), glow);
        // chest armour round a glowing core, hazard stripes, vents on the belly
        p.Add("ChestArmour", Bone.Chest, RigShape.Box, new Vector3(f.torso.x * 1.08f, f.torso.y * 0.95f, f.torso.z * 1.15f), f.torsoAt + new Vector3(0f, 0.01f, 0f), plate);
        // The armour is 1.15 times as deep as the torso, so ring, core and stripes all multiply
        // the chest front by 1.15 to sit on the armour. A new armour depth needs the same factor
        // in each of them.
        p.Add("CoreRing", Bone.Chest, RigShape.Box, new Vector3(0.2f, 0.2f, 0.04f), new Vector3(0f, f.torsoAt.y, f.ChestFront * 1.15f + 0.01f), dark);
        // Centred on the ring's front surface, so half of the sphere stands out of it.
        p.Add("GlowCore", Bone.Chest, RigShape.Sphere, new Vector3(0.13f, 0.13f, 0.06f), new Vector3(0f, f.torsoAt.y, f.ChestFront * 1.15f + 0.03f), new Color(1f, 0.45f, 0.1f));
        p.Pair("Stripe", Bone.Chest, Bone.Chest, RigShape.Box, new Vector3(0.05f, f.torso.y * 0.7f, 0.02f), new Vector3(-f.torso.x * 0.42f, f.torsoAt.y, f.ChestFront * 1.15f + 0.005f), warn, new Vector3(0f, 0f, 20f));
        for (int i = 0; i < 3; i++)
            p.Add("Vent" + i, Bone.Spine, RigShape.Box, new Vector3(f.torso.x * 0.5f, 0.02f, 0.02f), new Vector3(0f, 0.03f * f.H + i * 0.05f, 0.06f * f.H * f.B + 0.01f), dark);
        // big shoulder pads, knee caps, exhaust pipes on the back, oversized fists
        p.Pair("ShoulderPad", Bone.LeftUpperArm, Bone.RightUpperArm, RigShape.Box, new Vector3(0.3f, 0.16f, 0.3f), new Vector3(-0.03f, 0.02f, 0f), plate, new Vector3(0f, 0f, 15f));
        // Five millimetres higher and ten deeper than the pad, so it shows as a band on the pad's
        // surfaces. It must keep the pad's roll and height, or one side sinks in.
        p.Pair("PadStripe", Bone.LeftUpperArm, Bone.RightUpperArm, RigShape.Box, new Vector3(0.05f, 0.165f, 0.31f), new Vector3(-0.05f, 0.02f, 0f), warn, new Vector3(0f, 0f, 15f));
        p.Pair("Knee", Bone.LeftLowerLeg, Bone.RightLowerLeg, RigShape.Box, new Vector3(0.16f, 0.14f, 0.08f), new Vector3(0f, 0f, 0.07f), plate);
        // Back is negative, so subtracting 0.06 moves the pipes further behind the torso.
        p.Pair("Pipe", Bone.Chest, Bone.Chest, RigShape.Capsule, new Vector3(0.09f, 0.38f, 0.09f), new Vector3(-f.torso.x * 0.25f, f.torsoAt.y + 0.1f, f.Back - 0.06f), dark);
        p.Pair("Fist", Bone.LeftHand, Bone.RightHand, RigShape.Box, new Vector3(0.17f, 0.2f, 0.19f), new Vector3(0f, -0.1f, 0.01f), dark);
        // The fist reaches from the hand bone down to 0.2, and this band covers 0.155 to 0.205
        // while being 10 millimetres wider, so it caps the far end of the fist.
        p.Pair("Knuckles", Bone.LeftHand, Bone.RightHand, RigShape.Box, new Vector3(0.18f, 0.05f, 0.2f), new Vector3(0f, -0.18f, 0.01f), plate);
        return k with { parts = p.ToArray() };
    }

    // ---- the boss: a horned brute in black armour, taller than every mascot ----

    public static RigLook Boss()
    {
        // The armour colour also dresses shirt, trousers and shoes, so the plates merge with the
        // body and the hide shows at head, arms and hands.
        Color hide = new(0.5f, 0.08f, 0.08f), armour = new(0.1f, 0.09f, 0.11f), bone = new(0.86f, 0.8f, 0.66f);
        Color glow = new(1f, 0.55f, 0.08f);
        var k = new RigLook
        {
            height = 3.3f,
            build = 1.45f,
            headScale = 0.9f,
            belly = 1.1f,
            armLength = 1.1f,
            skin = hide,
            shirt = armour,
            trousers = armour,
            shoes = armour,
            gloves = hide,
            hairStyle = HairStyle.None,
            longSleeves = false,
            eyes = false,
        };
        // At 3.3 high and a build of 1.45 the torso is about 1.03 metres wide and 0.57 deep. The
        // pieces sized in fixed metres are chosen for this bulk.
        var f = new Frame(k);
        var p = new Parts();
        Vector3 h = f.head, c = f.headAt;
        p.Pair("Horn", Bone.Head, Bone.Head, RigShape.Capsule, new Vector3(0.09f, 0.5f, 0.09f), new Vector3(-h.x * 0.6f, f.HeadTop + 0.12f, c.z), bone, new Vector3(-20f, 0f, 35f));
        // A thinner capsule further out, higher and slightly back, with less roll than the horn's
        // 35 degrees, so the horn seems to curve upward.
        p.Pair("HornTip", Bone.Head, Bone.Head, RigShape.Capsule, new Vector3(0.05f, 0.3f, 0.05f), new Vector3(-h.x * 1.05f, f.HeadTop + 0.36f, c.z - 0.06f), bone, new Vector3(-30f, 0f, 5f));
        p.Pair("GlowEye", Bone.Head, Bone.Head, RigShape.Box, new Vector3(h.x * 0.24f, h.y * 0.07f, 0.02f), new Vector3(-h.x * 0.22f, c.y + h.y * 0.06f, f.Face), glow, new Vector3(0f, 0f, -15f));
        p.Add("Jaw", Bone.Head, RigShape.Box, new Vector3(h.x * 0.95f, h.y * 0.3f, h.z * 0.35f), new Vector3(0f, c.y - h.y * 0.35f, f.Face - h.z * 0.05f), hide);
        p.Pair("Tusk", Bone.Head, Bone.Head, RigShape.Box, new Vector3(0.035f, 0.1f, 0.035f), new Vector3(-h.x * 0.3f, c.y - h.y * 0.22f, f.Face + 0.02f), bone);
        p.Add("Breastplate", Bone.Chest, RigShape.Box, new Vector3(f.torso.x * 1.1f, f.torso.y * 0.95f, f.torso.z * 1.18f), f.torsoAt, armour);
        // Uses the breastplate's depth factor of 1.18 to lie on its front; the two numbers must
        // change together. The roll of 45 degrees stands the oblong on a slant.
        p.Add("GlowRune", Bone.Chest, RigShape.Box, new Vector3(0.12f, 0.2f, 0.02f), new Vector3(0f, f.torsoAt.y, f.ChestFront * 1.18f + 0.01f), glow, new Vector3(0f, 0f, 45f));
        p.Pair("Pauldron", Bone.LeftUpperArm, Bone.RightUpperArm, RigShape.Box, new Vector3(0.4f, 0.2f, 0.4f), new Vector3(-0.04f, 0.03f, 0f), armour, new Vector3(0f, 0f, 18f));
        // Three spikes per shoulder at -0.12, 0 and 0.12 from front to back. Their lower ends
        // start beneath the pauldron's top, so they look rooted in it.
        for (int i = 0; i < 3; i++)
            p.Pair("Spike" + i, Bone.LeftUpperArm, Bone.RightUpperArm, RigShape.Box, new Vector3(0.05f, 0.2f, 0.05f), new Vector3(-0.08f, 0.16f, (i - 1) * 0.12f), bone, new Vector3(0f, 0f, 25f));
        p.Add("Belt", Bone.Hips, RigShape.Box, new Vector3(0.2f * f.H * f.B, 0.04f * f.H, 0.13f * f.H * f.B), new Vector3(0f, 0.03f * f.H, 0f), new Color(0.3f, 0.2f, 0.1f));
        // The belt is 0.13 of height times build deep, so its front is at 0.065; at 0.066 the
        // buckle sits just on it and follows if the body is resized.
        p.Add("SkullBuckle", Bone.Hips, RigShape.Box, new Vector3(0.14f, 0.14f, 0.04f), new Vector3(0f, 0.03f * f.H, 0.066f * f.H * f.B), bone);
        // A fixed quarter metre down the forearm, so it does not move if the arm length is
        // changed.
        p.Pair("Gauntlet", Bone.LeftLowerArm, Bone.RightLowerArm, RigShape.Box, new Vector3(0.17f, 0.3f, 0.17f), new Vector3(0f, -0.25f, 0f), armour);
        return k with { parts = p.ToArray() };
    }
}
