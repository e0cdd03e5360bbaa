using System;
using System.Collections.Generic;

namespace Skydrop.Engine;

public enum RigShape { Box, Capsule, Sphere }

public enum HairStyle { None, Short, Long, Spiky }

/// <summary>
/// An extra piece fixed to a bone of the rig: a helmet, a mask, ears, a tail, a cape, a rifle …
/// Offset and size are in metres in the bone's frame (a limb's bone hangs along -Y from its joint).
/// </summary>
public sealed record RigPart
{
    public string name { get; init; } = "Part";
    public HumanBodyBones bone { get; init; } = HumanBodyBones.Head;
    public RigShape shape { get; init; } = RigShape.Box;
    public Vector3 size { get; init; } = new(0.1f, 0.1f, 0.1f);
    public Vector3 offset { get; init; }
    /// <summary>Euler degrees in the bone's frame.</summary>
    public Vector3 rotation { get; init; }
    public Color color { get; init; } = Color.gray;

    public RigPart() { }
    public RigPart(string name, HumanBodyBones bone, RigShape shape, Vector3 size, Vector3 offset, Color color, Vector3 rotation = default)
    {
        this.name = name; this.bone = bone; this.shape = shape; this.size = size; this.offset = offset; this.color = color; this.rotation = rotation;
    }
}

/// <summary>
/// How a humanoid figure looks: its size, build, clothes colours, hair and extra parts. The same rig with
/// different looks makes heroes, civilians, police, gunmen, zombies and mascots.
/// </summary>
public sealed record RigLook
{
    /// <summary>Standing height in metres, top of the head.</summary>
    public float height { get; init; } = 1.8f;
    /// <summary>Multiplies widths and depths of the torso and limbs (1 is an average build).</summary>
    public float build { get; init; } = 1f;
    /// <summary>Multiplies the head's size.</summary>
    public float headScale { get; init; } = 1f;
    /// <summary>Multiplies the arms' length.</summary>
    public float armLength { get; init; } = 1f;
    /// <summary>Multiplies the legs' length.</summary>
    public float legLength { get; init; } = 1f;
    /// <summary>Multiplies the belly's width and depth.</summary>
    public float belly { get; init; } = 1f;

    public Color skin { get; init; } = new(0.87f, 0.69f, 0.56f);
    public Color shirt { get; init; } = new(0.25f, 0.4f, 0.7f);
    public Color trousers { get; init; } = new(0.2f, 0.22f, 0.28f);
    public Color shoes { get; init; } = new(0.12f, 0.1f, 0.09f);
    public Color hair { get; init; } = new(0.22f, 0.15f, 0.1f);
    public HairStyle hairStyle { get; init; } = HairStyle.Short;
    /// <summary>Sleeves down to the wrists; otherwise the forearms show skin.</summary>
    public bool longSleeves { get; init; } = true;
    /// <summary>Shorts: the shins show skin.</summary>
    public bool shorts { get; init; }
    /// <summary>Gloves in this colour (null: bare hands).</summary>
    public Color? gloves { get; init; }
    /// <summary>A face: eyes on the front of the head.</summary>
    public bool eyes { get; init; } = true;
    public Color eyeColor { get; init; } = new(0.08f, 0.08f, 0.1f);
    public IReadOnlyList<RigPart> parts { get; init; } = Array.Empty<RigPart>();

    /// <summary>This look with more parts.</summary>
    public RigLook With(params RigPart[] more)
    {
        var list = new List<RigPart>(parts);
        list.AddRange(more);
        return this with { parts = list };
    }

    public static RigLook Default => new();
}
