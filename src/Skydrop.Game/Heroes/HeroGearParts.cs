/*
 * Derives a RigLook and a list of RigPart pieces from one HeroLook without keeping any state.
 * Sizes and offsets are fractions of the shared HeroLook.height and bulk, so changing either
 * constant rescales the gear along with the body. The number put in each gear name is what ties a
 * piece to its hero: HeroOutfit.Collect parses it back and Wear shows only the matching pieces.
 * Wear repaints body pieces but only switches gear on or off, so gear colours are settled here.
 */
namespace Skydrop.Game.Heroes;

/// <summary>
/// Turns a hero's look into the rig's look and its gear pieces. Gear pieces are named "Gear{hero}_{piece}" so
/// a hero body can carry every hero's gear and show only the selected one.
/// </summary>
public static class HeroGearParts
{
    /// <summary>
    /// Collect reads the digits between "Gear" and the first underscore, so hero 3 must give
    /// exactly "Gear3_". The number has to be the hero's index in HeroLooks.All, because Wear
    /// compares it with that index.
    /// </summary>
    public static string Prefix(int hero) => "Gear" + hero.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_";

    /// <summary>The rig look of a hero's body (suit colours, hair), without gear.</summary>
    public static RigLook Body(HeroLook h) => new()
    {
        height = HeroLook.height,
        build = HeroLook.bulk,
        skin = h.skin,
        shirt = h.suit,
        trousers = h.suit,
        shoes = h.trim,
        gloves = h.trim,
        hair = h.hair,
        hairStyle = (h.gear & (HeroGear.Helmet | HeroGear.Hood)) != 0 ? HairStyle.None : (h.gear & HeroGear.Ponytail) != 0 ? HairStyle.Long : HairStyle.Short,
        longSleeves = true,
        eyes = true,
        eyeColor = new Color(0.06f, 0.06f, 0.08f),
    };

    /// <summary>The gear pieces of hero <paramref name="index"/>, placed for a body of that hero's proportions.</summary>
    public static List<RigPart> Gear(int index, HeroLook h)
    {
        string p = Prefix(index);
        float H = HeroLook.height, B = HeroLook.bulk;
        var parts = new List<RigPart>();
        // head frame of the rig: skull centre and size
        Vector3 headSize = new Vector3(0.105f, 0.13f, 0.12f) * H;
        // Offset from the head bone to the skull's centre; head pieces are placed relative to it
        // so they follow if the skull is moved.
        Vector3 head = new(0f, 0.065f * H, 0.008f * H);
        float eyeY = head.y + 0.012f * H;
        // Front surface of the skull: centre plus half the depth, 0.0144 + 0.108 = 0.1224 at
        // height 1.8.
        float face = head.z + headSize.z * 0.5f;
        // Bulk widens the torso in x and z only; at height 1.8 and bulk 1 it is 0.387 by 0.297 by
        // 0.216.
        Vector3 torso = new Vector3(0.215f * B, 0.165f, 0.12f * B) * H;
        float chestFront = torso.z * 0.5f;

        // Adds the hero prefix to each piece name; a piece added without it would not be collected
        // as gear, and Wear could not hide it.
        void Add(string piece, HumanBodyBones bone, RigShape shape, Vector3 size, Vector3 offset, Color color, Vector3 rot = default)
            => parts.Add(new RigPart(p + piece, bone, shape, size, offset, color, rot));

        // The flags are tested independently, so pieces combine: Cape, Belt and ChestEmblem
        // together give five pieces plus the trunks.
        if ((h.gear & HeroGear.Cape) != 0)
        {
            Add("CapeCollar", HumanBodyBones.Chest, RigShape.Box, new Vector3(torso.x * 1.05f, 0.05f * H, torso.z * 1.1f), new Vector3(0f, 0.165f * H, 0f), h.cloth);
            // The centre lies 0.036 behind the torso's back, more than half the cape's 0.0324
            // thickness, so before the tilt a gap of about 0.02 keeps it from cutting into the
            // back.
            Add("Cape", HumanBodyBones.Chest, RigShape.Box, new Vector3(torso.x * 1.25f, 0.52f * H, 0.018f * H),
                new Vector3(0f, -0.09f * H, -torso.z * 0.5f - 0.02f * H), h.cloth, new Vector3(-7f, 0f, 0f));
        }
        if ((h.gear & HeroGear.Hood) != 0)
        {
            Add("Hood", HumanBodyBones.Head, RigShape.Box, new Vector3(headSize.x * 1.28f, headSize.y * 1.12f, headSize.z * 1.2f),
                head + new Vector3(0f, 0.012f * H, -0.012f * H), h.cloth);
            Add("HoodDrape", HumanBodyBones.Neck, RigShape.Box, new Vector3(torso.x * 0.8f, 0.06f * H, torso.z * 1.05f), new Vector3(0f, 0.0f, -0.01f * H), h.cloth);
        }
        if ((h.gear & HeroGear.Helmet) != 0)
        {
            Add("Helmet", HumanBodyBones.Head, RigShape.Box, new Vector3(headSize.x * 1.16f, headSize.y * 0.78f, headSize.z * 1.14f),
                head + new Vector3(0f, headSize.y * 0.18f, -0.004f * H), h.trim);
            // Reaches from 0.55 to 0.05 of the skull's depth behind its centre, so it covers only
            // the rear half and leaves the face open below the helmet.
            Add("HelmetCheeks", HumanBodyBones.Head, RigShape.Box, new Vector3(headSize.x * 1.14f, headSize.y * 0.45f, headSize.z * 0.5f),
                head + new Vector3(0f, -headSize.y * 0.15f, -headSize.z * 0.3f), h.trim);
        }
        if ((h.gear & HeroGear.Crest) != 0)
        {
            // The lower edge sits below the helmet's top (about 0.10 against 0.13 above the
            // skull's centre), so the crest looks rooted with or without a helmet.
            Add("Crest", HumanBodyBones.Head, RigShape.Box, new Vector3(0.018f * H, 0.05f * H, headSize.z * 1.05f),
                head + new Vector3(0f, headSize.y * 0.62f, -0.01f * H), h.accent, new Vector3(-12f, 0f, 0f));
        }
        if ((h.gear & HeroGear.EyeMask) != 0)
        {
            Add("EyeMask", HumanBodyBones.Head, RigShape.Box, new Vector3(headSize.x * 1.06f, 0.03f * H, 0.012f * H),
                new Vector3(0f, eyeY, face + 0.002f * H), h.trim);
        }
        if ((h.gear & HeroGear.Visor) != 0)
        {
            // Its front is at about 0.142, ahead of the helmet's 0.130, so the visor stays visible
            // when both are worn.
            Add("Visor", HumanBodyBones.Head, RigShape.Box, new Vector3(headSize.x * 1.08f, 0.032f * H, 0.014f * H),
                new Vector3(0f, eyeY, face + 0.004f * H), h.accent);
        }
        if ((h.gear & HeroGear.Ponytail) != 0)
        {
            Add("Ponytail", HumanBodyBones.Head, RigShape.Capsule, new Vector3(0.03f * H, 0.13f * H, 0.03f * H),
                head + new Vector3(0f, 0.0f, -headSize.z * 0.62f), h.hair, new Vector3(-25f, 0f, 0f));
        }
        if ((h.gear & HeroGear.ShoulderPads) != 0)
        {
            foreach (HumanBodyBones arm in new[] { HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm })
            {
                // Left is negative x; the sign mirrors both the sideways offset and the 12 degree
                // roll.
                float side = arm == HumanBodyBones.LeftUpperArm ? -1f : 1f;
                Add((side < 0 ? "Left" : "Right") + "ShoulderPad", arm, RigShape.Box, new Vector3(0.075f * H * B, 0.035f * H, 0.085f * H * B),
                    new Vector3(side * 0.008f * H, 0.008f * H, 0f), h.trim, new Vector3(0f, 0f, side * 12f));
            }
        }
        if ((h.gear & HeroGear.Gauntlets) != 0)
        {
            foreach (HumanBodyBones fore in new[] { HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm })
            {
                string s = fore == HumanBodyBones.LeftLowerArm ? "Left" : "Right";
                // Forearm length used to place the gauntlet: its centre goes 68% of the way down,
                // nearer the wrist than the elbow.
                float forearm = 0.145f * H;
                Add(s + "Gauntlet", fore, RigShape.Capsule, new Vector3(0.066f * H * B, forearm * 0.55f, 0.066f * H * B),
                    new Vector3(0f, -forearm * 0.68f, 0f), h.trim);
            }
        }
        if ((h.gear & HeroGear.Belt) != 0)
        {
            Add("Belt", HumanBodyBones.Hips, RigShape.Box, new Vector3(0.2f * B * H, 0.026f * H, 0.128f * B * H), new Vector3(0f, 0.03f * H, 0f), h.accent);
            // Centred just past the belt's front face (0.066 against 0.064 of height), so the
            // buckle stands out instead of sinking in.
            Add("Buckle", HumanBodyBones.Hips, RigShape.Box, new Vector3(0.04f * H, 0.032f * H, 0.012f * H), new Vector3(0f, 0.03f * H, 0.066f * B * H), h.trim);
        }
        if ((h.gear & HeroGear.ChestEmblem) != 0)
        {
            // The 45 degree roll turns the square into a diamond, and its back stays slightly
            // inside the chest so no gap shows.
            Add("Emblem", HumanBodyBones.Chest, RigShape.Box, new Vector3(0.06f * H, 0.06f * H, 0.012f * H),
                new Vector3(0f, 0.1f * H, chestFront + 0.004f * H), h.accent, new Vector3(0f, 0f, 45f));
        }
        // trunks over the suit in the trim colour make every silhouette read as a hero at a glance
        Add("Trunks", HumanBodyBones.Hips, RigShape.Box, new Vector3(0.198f * B * H, 0.07f * H, 0.126f * B * H), new Vector3(0f, -0.018f * H, 0f), h.trim);
        // Never empty, since the trunks are added without a flag test.
        return parts;
    }
}
