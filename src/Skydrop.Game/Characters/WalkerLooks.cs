/*
 * Maps a walker kind and a variant number to the colours, hair, proportions and extra boxes the
 * rig is dressed with. WalkerTemplates.ForKind calls the method for the kind, and the look goes on
 * to WalkerBuilder, which builds the figure. Colours are picked from the variant by remainder, so
 * the same number gives the same person. Costumed kinds also hang props on single bones, placed
 * with the shared measures H, HeadSize, HeadCentre and Torso.
 */
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters;

/// <summary>
/// How the city's people look on the humanoid rig, one outfit family per kind so each reads at a glance from
/// the follow camera: passers-by in everyday clothes (several variants), jacket men in black leather, prisoners
/// in black-and-white stripes, rock stars with spiky hair, shades and a guitar, police officers in navy with a
/// peaked cap, and police gunmen in dark tactical gear with a helmet (their rifle is a separate model).
/// </summary>
public static class WalkerLooks
{
    /// <summary>
    /// Scales the props only. No look here passes it on as its height, so changing it moves and
    /// resizes the props without resizing the body they sit on.
    /// </summary>
    const float H = 1.8f;

    // the rig's own frame of the head and torso, as the rig builds them at this height
    static readonly Vector3 HeadSize = new Vector3(0.105f, 0.13f, 0.12f) * H;
    /// <summary>
    /// Relative to the head bone. Half the head's height is 0.065 * H, the same as this y, so the
    /// head starts at the bone and its top is at 0.13 * H = 0.234.
    /// </summary>
    static readonly Vector3 HeadCentre = new(0f, 0.065f * H, 0.008f * H);
    /// <summary>
    /// Full width, height and depth, so the chest's front is at Torso.z * 0.5 = 0.108 and its back
    /// at -0.108.
    /// </summary>
    static readonly Vector3 Torso = new Vector3(0.215f, 0.165f, 0.12f) * H;

    /// <summary>
    /// Each look steps through these with its own stride and offset, so equal variants of different
    /// kinds need not share a skin. The remainder keeps its sign, so the sum before it must not be
    /// negative.
    /// </summary>
    static readonly Color[] Skins =
    {
        new(0.95f, 0.78f, 0.64f), new(0.87f, 0.69f, 0.56f), new(0.7f, 0.5f, 0.36f), new(0.5f, 0.34f, 0.22f), new(0.36f, 0.24f, 0.16f),
    };

    /// <summary>Everyday clothes: shirt, trousers, shoes, hair, hair style, sleeves, shorts.</summary>
    static readonly (Color shirt, Color trousers, Color shoes, Color hair, HairStyle style, bool sleeves, bool shorts)[] Casual =
    {
        (new(0.85f, 0.3f, 0.25f), new(0.2f, 0.28f, 0.45f), new(0.9f, 0.9f, 0.9f), new(0.2f, 0.13f, 0.08f), HairStyle.Short, false, false),
        (new(0.95f, 0.8f, 0.3f), new(0.3f, 0.3f, 0.32f), new(0.15f, 0.12f, 0.1f), new(0.55f, 0.35f, 0.15f), HairStyle.Long, true, false),
        (new(0.3f, 0.65f, 0.45f), new(0.75f, 0.68f, 0.52f), new(0.35f, 0.22f, 0.12f), new(0.1f, 0.08f, 0.07f), HairStyle.Short, false, true),
        (new(0.92f, 0.92f, 0.95f), new(0.15f, 0.18f, 0.3f), new(0.12f, 0.1f, 0.09f), new(0.75f, 0.6f, 0.35f), HairStyle.Long, false, false),
        (new(0.45f, 0.35f, 0.7f), new(0.22f, 0.22f, 0.24f), new(0.85f, 0.3f, 0.2f), new(0.12f, 0.1f, 0.08f), HairStyle.Short, true, false),
        (new(0.95f, 0.55f, 0.7f), new(0.9f, 0.9f, 0.88f), new(0.95f, 0.95f, 0.95f), new(0.35f, 0.2f, 0.1f), HairStyle.Long, false, true),
    };

    /// <summary>
    /// WalkerEntries.Fill makes one street entry per outfit, so a new row in Casual joins the
    /// traffic with no change there.
    /// </summary>
    public static int PasserByCount => Casual.Length;

    /// <summary>
    /// The only look that sets a height, and one without props, so nothing has to be refitted to
    /// the differing bodies.
    /// </summary>
    public static RigLook PasserBy(int variant)
    {
        var c = Casual[((variant % Casual.Length) + Casual.Length) % Casual.Length];
        // Outfit, skin, build and height repeat after 6, 5, 3 and 4 variants, so a whole person
        // returns only after 60. Variant 5 gets the last outfit, skin 16 % 5 = 1, build 0.96 +
        // 0.06 = 1.02 and height 1.72 + 0.04 = 1.76.
        return new RigLook
        {
            skin = Skins[(variant * 3 + 1) % Skins.Length],
            shirt = c.shirt,
            trousers = c.trousers,
            shoes = c.shoes,
            hair = c.hair,
            hairStyle = c.style,
            longSleeves = c.sleeves,
            shorts = c.shorts,
            build = 0.96f + 0.03f * (variant % 3),
            height = 1.72f + 0.04f * (variant % 4),
        };
    }

    public static RigLook JacketMan(int variant)
    {
        // Even variants wear black over a red tee, odd ones brown over a white tee. The leather
        // colours the shirt, collar and hem alike, so they read as one garment.
        Color leather = variant % 2 == 0 ? new Color(0.08f, 0.08f, 0.09f) : new Color(0.32f, 0.18f, 0.1f);
        Color tee = variant % 2 == 0 ? new Color(0.8f, 0.12f, 0.12f) : new Color(0.9f, 0.9f, 0.9f);
        // The tee is a panel 0.01 thick centred 0.004 in front of the chest: its back is sunk 1 mm
        // into the body and its front stands 9 mm out, so the two surfaces never share a plane and
        // flicker.
        return new RigLook
        {
            skin = Skins[(variant + 1) % Skins.Length],
            shirt = leather,
            trousers = new Color(0.16f, 0.2f, 0.34f),
            shoes = new Color(0.06f, 0.05f, 0.05f),
            hair = new Color(0.07f, 0.06f, 0.05f),
            hairStyle = HairStyle.Short,
            longSleeves = true,
            build = 1.08f,
        }.With(
            new RigPart("JacketCollar", Bone.Chest, RigShape.Box, new Vector3(Torso.x * 0.9f, 0.045f * H, Torso.z * 1.12f), new Vector3(0f, 0.16f * H, 0f), leather),
            new RigPart("TeeFront", Bone.Chest, RigShape.Box, new Vector3(Torso.x * 0.3f, Torso.y * 0.9f, 0.01f), new Vector3(0f, 0.085f * H, Torso.z * 0.5f + 0.004f), tee),
            new RigPart("JacketHem", Bone.Spine, RigShape.Box, new Vector3(0.18f * H, 0.03f * H, 0.12f * H), new Vector3(0f, 0.005f * H, 0f), leather));
    }

    public static RigLook Prisoner(int variant)
    {
        // The bands are full boxes slightly larger than the body, 3% wider and 6% deeper at the
        // chest, so they show on all sides. The chest bands sit at 0.036, 0.126 and 0.216 above
        // the bone.
        Color white = new(0.93f, 0.93f, 0.9f), black = new(0.08f, 0.08f, 0.09f);
        var parts = new List<RigPart>();
        // black bands over the white suit: three round the chest, one round the belly, two round each thigh
        for (int i = 0; i < 3; i++)
            parts.Add(new RigPart("Stripe" + i, Bone.Chest, RigShape.Box, new Vector3(Torso.x * 1.03f, 0.022f * H, Torso.z * 1.06f), new Vector3(0f, (0.02f + 0.05f * i) * H, 0f), black));
        parts.Add(new RigPart("StripeBelly", Bone.Spine, RigShape.Box, new Vector3(0.18f * H, 0.022f * H, 0.12f * H), new Vector3(0f, 0.05f * H, 0f), black));
        for (int side = -1; side <= 1; side += 2)
        {
            // Limb stripes are centred on their bones, so left and right take the same offsets and
            // only the bone and the name change.
            Bone thigh = side < 0 ? Bone.LeftUpperLeg : Bone.RightUpperLeg;
            Bone arm = side < 0 ? Bone.LeftUpperArm : Bone.RightUpperArm;
            // Offsets are negative because the limb hangs down from its joint: the stripes land
            // 0.126 and 0.306 below the hip.
            for (int i = 0; i < 2; i++)
                parts.Add(new RigPart((side < 0 ? "Left" : "Right") + "LegStripe" + i, thigh, RigShape.Box, new Vector3(0.1f * H, 0.022f * H, 0.1f * H), new Vector3(0f, -(0.07f + 0.1f * i) * H, 0f), black));
            // One band per upper arm, 0.144 below the joint. Long sleeves keep the arm under it
            // white.
            parts.Add(new RigPart((side < 0 ? "Left" : "Right") + "ArmStripe", arm, RigShape.Box, new Vector3(0.068f * H, 0.02f * H, 0.068f * H), new Vector3(0f, -0.08f * H, 0f), black));
        }
        // The list is assigned directly because loops filled it: 3 chest, 1 belly, 4 leg and 2 arm
        // stripes, ten in all.
        return new RigLook
        {
            skin = Skins[(variant * 2) % Skins.Length],
            shirt = white,
            trousers = white,
            shoes = black,
            hair = new Color(0.12f, 0.1f, 0.08f),
            hairStyle = variant % 2 == 0 ? HairStyle.None : HairStyle.Short,
            longSleeves = true,
            build = 1.05f,
            parts = parts,
        };
    }

    public static RigLook RockStar(int variant)
    {
        // Hair and guitar switch together: pink with red for even variants, yellow with blue for
        // odd.
        Color hair = variant % 2 == 0 ? new Color(0.9f, 0.15f, 0.45f) : new Color(0.95f, 0.85f, 0.2f);
        Color guitar = variant % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f) : new Color(0.15f, 0.35f, 0.85f);
        // Front plane of the head, 0.0144 + 0.108 = 0.1224. The shades are placed from it, so they
        // follow a change of head size.
        float face = HeadCentre.z + HeadSize.z * 0.5f;
        // Guitar body and neck are separate boxes on the back that must stay in line. They share
        // one depth and a 35 degree roll, and the neck's centre is offset by -0.12 * H and 0.17 *
        // H, a slope of about 35 degrees too. Change the roll and the offset together.
        return new RigLook
        {
            skin = Skins[(variant + 2) % Skins.Length],
            shirt = new Color(0.1f, 0.1f, 0.11f),
            trousers = new Color(0.55f, 0.1f, 0.12f),
            shoes = new Color(0.9f, 0.9f, 0.9f),
            hair = hair,
            hairStyle = HairStyle.Spiky,
            longSleeves = false,
            build = 0.95f,
        }.With(
            new RigPart("Shades", Bone.Head, RigShape.Box, new Vector3(HeadSize.x * 0.95f, 0.028f * H, 0.015f), new Vector3(0f, HeadCentre.y + 0.012f * H, face + 0.004f), new Color(0.03f, 0.03f, 0.04f)),
            new RigPart("GuitarBody", Bone.Chest, RigShape.Box, new Vector3(0.2f * H, 0.16f * H, 0.035f * H), new Vector3(0.03f * H, 0.03f * H, -Torso.z * 0.5f - 0.03f * H), guitar, new Vector3(0f, 0f, 35f)),
            new RigPart("GuitarNeck", Bone.Chest, RigShape.Box, new Vector3(0.03f * H, 0.25f * H, 0.02f * H), new Vector3(-0.09f * H, 0.2f * H, -Torso.z * 0.5f - 0.03f * H), new Color(0.35f, 0.2f, 0.1f), new Vector3(0f, 0f, 35f)),
            new RigPart("Belt", Bone.Hips, RigShape.Box, new Vector3(0.2f * H, 0.02f * H, 0.125f * H), new Vector3(0f, 0.04f * H, 0f), new Color(0.75f, 0.75f, 0.78f)));
    }

    /// <summary>
    /// Used for both trousers and cap, so the uniform keeps one shade.
    /// </summary>
    public static readonly Color PoliceNavy = new(0.1f, 0.14f, 0.32f);

    public static RigLook PoliceOfficer(int variant)
    {
        Color navy = PoliceNavy, black = new(0.05f, 0.05f, 0.06f);
        // Top of the head, 0.234. The cap's crown is 0.09 high and centred 0.0216 above this, so
        // it reaches about 2 cm down over the head and leaves no gap.
        float top = HeadCentre.y + HeadSize.y * 0.5f;
        // The peak is centred near the crown's front and juts about 6 cm past it. The cap badge is
        // only 6 mm thick and sits with its back just inside the crown, so a deeper crown would
        // swallow it unless its z grows too.
        return new RigLook
        {
            skin = Skins[(variant * 2 + 1) % Skins.Length],
            shirt = new Color(0.35f, 0.5f, 0.78f),
            trousers = navy,
            shoes = black,
            hair = new Color(0.1f, 0.08f, 0.06f),
            hairStyle = HairStyle.Short,
            longSleeves = false,
            build = 1.07f,
            gloves = black,
        }.With(
            new RigPart("CapCrown", Bone.Head, RigShape.Box, new Vector3(HeadSize.x * 1.12f, 0.05f * H, HeadSize.z * 1.12f), new Vector3(0f, top + 0.012f * H, HeadCentre.z), navy),
            new RigPart("CapPeak", Bone.Head, RigShape.Box, new Vector3(HeadSize.x * 0.9f, 0.008f * H, 0.05f * H), new Vector3(0f, top - 0.008f * H, HeadCentre.z + HeadSize.z * 0.62f), black),
            new RigPart("CapBadge", Bone.Head, RigShape.Box, new Vector3(0.022f * H, 0.02f * H, 0.006f), new Vector3(0f, top + 0.014f * H, HeadCentre.z + HeadSize.z * 0.57f), new Color(0.95f, 0.8f, 0.25f)),
            new RigPart("ChestBadge", Bone.Chest, RigShape.Box, new Vector3(0.03f * H, 0.03f * H, 0.008f), new Vector3(-0.05f * H, 0.12f * H, Torso.z * 0.5f + 0.004f), new Color(0.95f, 0.8f, 0.25f)),
            new RigPart("DutyBelt", Bone.Hips, RigShape.Box, new Vector3(0.2f * H, 0.03f * H, 0.128f * H), new Vector3(0f, 0.035f * H, 0f), black));
    }

    /// <summary>
    /// The variant changes only the skin; the gear is the same for all gunmen.
    /// </summary>
    public static RigLook PoliceGunman(int variant)
    {
        Color dark = new(0.1f, 0.11f, 0.13f), vest = new(0.16f, 0.18f, 0.2f);
        float top = HeadCentre.y + HeadSize.y * 0.5f;
        // The vest is 1.2 torso depths thick, so its front is at Torso.z * 0.6, the figure the
        // yellow mark starts from. Alter one and the other must follow, or the mark sinks in or
        // floats. Hair is off so that none pokes through the helmet.
        return new RigLook
        {
            skin = Skins[(variant + 3) % Skins.Length],
            shirt = dark,
            trousers = dark,
            shoes = new Color(0.04f, 0.04f, 0.05f),
            hair = dark,
            hairStyle = HairStyle.None,
            longSleeves = true,
            build = 1.12f,
            gloves = new Color(0.04f, 0.04f, 0.05f),
        }.With(
            new RigPart("Helmet", Bone.Head, RigShape.Box, new Vector3(HeadSize.x * 1.2f, HeadSize.y * 0.6f, HeadSize.z * 1.18f), new Vector3(0f, top - HeadSize.y * 0.15f, HeadCentre.z - 0.004f * H), vest),
            new RigPart("Visor", Bone.Head, RigShape.Box, new Vector3(HeadSize.x * 0.95f, 0.03f * H, 0.012f), new Vector3(0f, HeadCentre.y + 0.018f * H, HeadCentre.z + HeadSize.z * 0.5f + 0.006f), new Color(0.05f, 0.05f, 0.06f)),
            new RigPart("Vest", Bone.Chest, RigShape.Box, new Vector3(Torso.x * 1.1f, Torso.y * 0.9f, Torso.z * 1.2f), new Vector3(0f, 0.08f * H, 0f), vest),
            new RigPart("VestMark", Bone.Chest, RigShape.Box, new Vector3(Torso.x * 0.7f, 0.03f * H, 0.01f), new Vector3(0f, 0.12f * H, Torso.z * 0.6f + 0.006f), new Color(0.95f, 0.85f, 0.2f)));
    }

    /// <summary>A shambling zombie: grey-green skin, torn dirty clothes, red eyes.</summary>
    public static RigLook Zombie(int variant)
    {
        // Odd variants differ in the rag's colour and also wear shorts.
        Color rag = variant % 2 == 0 ? new Color(0.35f, 0.32f, 0.25f) : new Color(0.3f, 0.2f, 0.22f);
        // The tear is no real hole but a patch in the skin's colour on the shirt, so the two
        // colours must be changed together.
        return new RigLook
        {
            skin = new Color(0.55f, 0.65f, 0.48f),
            shirt = rag,
            trousers = new Color(0.22f, 0.22f, 0.26f),
            shoes = new Color(0.15f, 0.12f, 0.1f),
            hair = new Color(0.2f, 0.2f, 0.18f),
            hairStyle = HairStyle.Long,
            longSleeves = false,
            shorts = variant % 2 == 1,
            eyeColor = new Color(0.85f, 0.1f, 0.05f),
            build = 0.92f,
        }.With(
            new RigPart("Tear", Bone.Chest, RigShape.Box, new Vector3(0.06f * H, 0.08f * H, 0.01f), new Vector3(0.04f * H, 0.07f * H, Torso.z * 0.5f + 0.004f), new Color(0.55f, 0.65f, 0.48f)),
            new RigPart("Stain", Bone.Spine, RigShape.Box, new Vector3(0.08f * H, 0.05f * H, 0.01f), new Vector3(-0.03f * H, 0.05f * H, 0.06f * H), new Color(0.4f, 0.05f, 0.05f)));
    }
}
