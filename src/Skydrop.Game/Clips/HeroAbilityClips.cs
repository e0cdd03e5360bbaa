using B = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Clips;

/// <summary>
/// The hero's ability clips: the punch-and-kick combo, the five power moves, the hit reaction, the rope pull,
/// climbing, climbing over the top edge, the wall jump and flight. The clips carry the events the abilities
/// act on at their key frames (hit box on and off, sounds, the power's effect and its area blast, the sword
/// drawn and sheathed). Keys follow <see cref="ClipBuilder"/>'s conventions.
/// </summary>
public static class HeroAbilityClips
{
    public const string PunchKick = "HeroPunchKick", PowerSlam = "HeroPowerSlam", PowerShock = "HeroPowerShock",
        PowerSword = "HeroPowerSword", PowerStorm = "HeroPowerStorm", PowerNova = "HeroPowerNova", Hit = "HeroHit",
        RopePull = "HeroRopePull", Climb = "HeroClimb", ClimbOver = "HeroClimbOver", WallJump = "HeroWallJump", Fly = "HeroFly";

    static readonly object Gate = new();

    /// <summary>A clip by name, made and put in the shared library on first use.</summary>
    public static AnimationClip Get(string name)
    {
        lock (Gate)
        {
            if (!ClipLibrary.Has(name)) ClipLibrary.Add(Build(name));
            return ClipLibrary.Get(name);
        }
    }

    static AnimationClip Build(string name) => name switch
    {
        PunchKick => MakePunchKick(),
        PowerSlam => MakeSlam(),
        PowerShock => MakeShock(),
        PowerSword => MakeSword(),
        PowerStorm => MakeStorm(),
        PowerNova => MakeNova(),
        Hit => MakeHit(),
        RopePull => MakeRopePull(),
        Climb => MakeClimb(),
        ClimbOver => MakeClimbOver(),
        WallJump => MakeWallJump(),
        Fly => MakeFly(),
        _ => throw new ArgumentException($"There is no hero ability clip '{name}'", nameof(name)),
    };

    // ---- melee ----

    /// <summary>Fists up, guard.</summary>
    static void Guard(AnimationClip c, float t)
    {
        c.Key(t, B.Spine, x: 8f, y: -10f).Key(t, B.Head, x: -4f, y: 10f)
         .Key(t, B.LeftUpperArm, x: -55f, z: -20f).Key(t, B.LeftLowerArm, x: -120f)
         .Key(t, B.RightUpperArm, x: -45f, z: 20f).Key(t, B.RightLowerArm, x: -125f)
         .Key(t, B.LeftUpperLeg, x: -25f, z: -6f).Key(t, B.LeftLowerLeg, x: 30f)
         .Key(t, B.RightUpperLeg, x: 12f, z: 6f).Key(t, B.RightLowerLeg, x: 20f)
         .Hips(t, -0.06f);
    }

    /// <summary>A right straight, back to guard, a high right front kick, back to guard; the foot's hit box is on during the kick.</summary>
    static AnimationClip MakePunchKick()
    {
        var c = new AnimationClip(PunchKick, 1.0f, loop: true);
        Guard(c, 0f);
        // the right fist shoots out at shoulder height, the shoulders turn into it
        c.Key(0.18f, B.Spine, x: 10f, y: 25f).Key(0.18f, B.Head, x: -4f, y: -15f)
         .Key(0.18f, B.RightUpperArm, x: -88f, z: 4f).Key(0.18f, B.RightLowerArm, x: -4f)
         .Key(0.18f, B.LeftUpperArm, x: -50f, z: -25f).Key(0.18f, B.LeftLowerArm, x: -125f)
         .Key(0.18f, B.LeftUpperLeg, x: -30f, z: -6f).Key(0.18f, B.LeftLowerLeg, x: 35f)
         .Key(0.18f, B.RightUpperLeg, x: 18f, z: 6f).Key(0.18f, B.RightLowerLeg, x: 10f)
         .Hips(0.18f, -0.08f, 0.05f);
        Guard(c, 0.36f);
        // the right leg chambers and snaps out straight, the body leans back to balance
        c.Key(0.5f, B.RightUpperLeg, x: -70f, z: 4f).Key(0.5f, B.RightLowerLeg, x: 100f)
         .Key(0.62f, B.RightUpperLeg, x: -100f, z: 2f).Key(0.62f, B.RightLowerLeg, x: 4f).Key(0.62f, B.RightFoot, x: -25f)
         .Key(0.62f, B.Spine, x: -14f, y: 0f).Key(0.62f, B.Head, x: 10f, y: 0f)
         .Key(0.62f, B.LeftUpperArm, x: -30f, z: -45f).Key(0.62f, B.LeftLowerArm, x: -60f)
         .Key(0.62f, B.RightUpperArm, x: 25f, z: 35f).Key(0.62f, B.RightLowerArm, x: -50f)
         .Key(0.62f, B.LeftUpperLeg, x: 5f, z: -4f).Key(0.62f, B.LeftLowerLeg, x: 12f)
         .Hips(0.62f, -0.04f, -0.04f);
        c.Key(0.76f, B.RightUpperLeg, x: -60f, z: 4f).Key(0.76f, B.RightLowerLeg, x: 90f).Key(0.76f, B.RightFoot, x: 0f);
        Guard(c, 0.92f);
        Guard(c, 1f);
        c.Event(0.14f, "KickSound").Event(0.47f, "HitBoxOn").Event(0.6f, "KickSound").Event(0.8f, "HitBoxOff");
        return c;
    }

    /// <summary>Thrown back and staggering from a blow.</summary>
    static AnimationClip MakeHit()
    {
        var c = new AnimationClip(Hit, 0.6f, loop: true);
        foreach ((float t, float s) in new[] { (0f, 1f), (0.5f, 0.7f), (1f, 1f) })
        {
            c.Key(t, B.Spine, x: -22f * s, z: 6f * s).Key(t, B.Chest, x: -10f * s).Key(t, B.Head, x: -25f * s, y: 12f * s)
             .Key(t, B.LeftUpperArm, x: -30f * s, z: -55f * s).Key(t, B.LeftLowerArm, x: -40f)
             .Key(t, B.RightUpperArm, x: -20f * s, z: 60f * s).Key(t, B.RightLowerArm, x: -35f)
             .Key(t, B.LeftUpperLeg, x: 15f * s).Key(t, B.LeftLowerLeg, x: 25f)
             .Key(t, B.RightUpperLeg, x: -30f * s).Key(t, B.RightLowerLeg, x: 45f)
             .Hips(t, -0.08f, -0.12f * s);
        }
        return c;
    }

    // ---- powers ----

    static void Stand(AnimationClip c, float t)
    {
        c.Key(t, B.Spine, x: 3f).Key(t, B.Head)
         .Both(t, B.LeftUpperArm, B.RightUpperArm, x: 4f, z: -8f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -14f)
         .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: -2f, z: -3f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 4f)
         .Hips(t, 0f);
    }

    /// <summary>Power 1: a leap with both fists raised, then a slam into the ground in a deep crouch.</summary>
    static AnimationClip MakeSlam()
    {
        var c = new AnimationClip(PowerSlam, 1.5f);
        Stand(c, 0f);
        // gather: crouch, fists together over the head
        c.Key(0.14f, B.Spine, x: 15f).Key(0.14f, B.Head, x: -15f)
         .Both(0.14f, B.LeftUpperArm, B.RightUpperArm, x: -40f, z: -10f).Both(0.14f, B.LeftLowerArm, B.RightLowerArm, x: -100f)
         .Both(0.14f, B.LeftUpperLeg, B.RightUpperLeg, x: -60f, z: -8f).Both(0.14f, B.LeftLowerLeg, B.RightLowerLeg, x: 100f)
         .Hips(0.14f, -0.35f);
        // up in the air, both arms high
        c.Key(0.3f, B.Spine, x: -12f).Key(0.3f, B.Head, x: -20f)
         .Both(0.3f, B.LeftUpperArm, B.RightUpperArm, x: -175f, z: -8f).Both(0.3f, B.LeftLowerArm, B.RightLowerArm, x: -20f)
         .Both(0.3f, B.LeftUpperLeg, B.RightUpperLeg, x: -40f, z: -6f).Both(0.3f, B.LeftLowerLeg, B.RightLowerLeg, x: 70f)
         .Hips(0.3f, 0.6f);
        // the slam: right fist on the ground, left arm flung back, one knee down
        foreach (float t in new[] { 0.4f, 0.7f })
        {
            c.Key(t, B.Spine, x: 40f).Key(t, B.Chest, x: 15f).Key(t, B.Head, x: -30f)
             .Key(t, B.RightUpperArm, x: -35f, z: 10f).Key(t, B.RightLowerArm, x: -5f)
             .Key(t, B.LeftUpperArm, x: 50f, z: -55f).Key(t, B.LeftLowerArm, x: -20f)
             .Key(t, B.LeftUpperLeg, x: -95f, z: -12f).Key(t, B.LeftLowerLeg, x: 115f)
             .Key(t, B.RightUpperLeg, x: 15f, z: 6f).Key(t, B.RightLowerLeg, x: 110f)
             .Hips(t, -0.6f, -0.05f);
        }
        Stand(c, 1f);
        c.Event(0f, "SetActive").Event(0.32f, "SpecialEffect_1Sound").Event(0.4f, "PlayParticleEffectOne").Event(0.41f, "RayCastMethod")
         .Event(0.95f, "SetFalse");
        return c;
    }

    /// <summary>Power 2: energy gathered at the chest, then both palms thrust forward in a wide stance.</summary>
    static AnimationClip MakeShock()
    {
        var c = new AnimationClip(PowerShock, 1.3f);
        Stand(c, 0f);
        foreach (float t in new[] { 0.18f, 0.32f })
        {
            float w = t == 0.18f ? 0f : 1f;
            c.Key(t, B.Spine, x: -6f - 4f * w, y: -25f).Key(t, B.Head, y: 20f)
             .Both(t, B.LeftUpperArm, B.RightUpperArm, x: -30f, z: -30f - 6f * w).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -120f, y: 30f)
             .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: -15f, z: -20f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 30f)
             .Hips(t, -0.15f);
        }
        foreach (float t in new[] { 0.42f, 0.72f })
        {
            c.Key(t, B.Spine, x: 12f, y: 0f).Key(t, B.Head, x: -8f)
             .Both(t, B.LeftUpperArm, B.RightUpperArm, x: -88f, z: -8f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -6f)
             .Both(t, B.LeftHand, B.RightHand, x: -60f)
             .Key(t, B.LeftUpperLeg, x: -40f, z: -18f).Key(t, B.LeftLowerLeg, x: 50f)
             .Key(t, B.RightUpperLeg, x: 25f, z: 18f).Key(t, B.RightLowerLeg, x: 15f)
             .Hips(t, -0.2f, 0.08f);
        }
        Stand(c, 1f);
        c.Event(0f, "SetActive").Event(0.36f, "SpecialEffect_2Sound").Event(0.42f, "PlayParticleEffectTwo").Event(0.43f, "RayCastMethod")
         .Event(0.95f, "SetFalse");
        return c;
    }

    /// <summary>Power 3: the sword drawn from the back, a full spinning slash in a ring of fire, the sword put back.</summary>
    static AnimationClip MakeSword()
    {
        var c = new AnimationClip(PowerSword, 1.9f);
        Stand(c, 0f);
        // reach over the right shoulder for the hilt
        c.Key(0.1f, B.RightUpperArm, x: -160f, z: 30f).Key(0.1f, B.RightLowerArm, x: -110f).Key(0.1f, B.Head, y: 20f);
        // sword out to the side, knees bent; the whole figure turns about the hips once round
        float[] ts = { 0.2f, 0.3f, 0.4f, 0.5f, 0.6f };
        float[] yaw = { 0f, 90f, 180f, 270f, 359f };
        for (int i = 0; i < ts.Length; i++)
        {
            float t = ts[i];
            c.Key(t, B.Hips, y: yaw[i]).Key(t, B.Spine, x: 10f).Key(t, B.Head, x: -5f)
             .Key(t, B.RightUpperArm, x: -20f, z: 95f).Key(t, B.RightLowerArm, x: -10f).Key(t, B.RightHand, x: -70f)
             .Key(t, B.LeftUpperArm, x: -20f, z: -70f).Key(t, B.LeftLowerArm, x: -30f)
             .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: -40f, z: -18f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 60f)
             .Hips(t, -0.25f);
        }
        // finish: the blade held high in both hands, then back over the shoulder
        c.Key(0.72f, B.Hips, y: 0f).Key(0.72f, B.Spine, x: -5f)
         .Key(0.72f, B.RightUpperArm, x: -165f, z: 15f).Key(0.72f, B.RightLowerArm, x: -15f).Key(0.72f, B.RightHand, x: 0f)
         .Key(0.72f, B.LeftUpperArm, x: -160f, z: -10f).Key(0.72f, B.LeftLowerArm, x: -30f)
         .Both(0.72f, B.LeftUpperLeg, B.RightUpperLeg, x: -10f, z: -8f).Both(0.72f, B.LeftLowerLeg, B.RightLowerLeg, x: 15f)
         .Hips(0.72f, 0f);
        c.Key(0.86f, B.RightUpperArm, x: -160f, z: 30f).Key(0.86f, B.RightLowerArm, x: -110f);
        Stand(c, 1f);
        c.Event(0f, "SetActive").Event(0.1f, "HandSword").Event(0.18f, "SetActiveSwordParticles").Event(0.24f, "SpecialEffect_3Sound")
         .Event(0.3f, "PlayParticleEffectThree").Event(0.32f, "RayCastMethod").Event(0.8f, "SetFalseSwordParticles")
         .Event(0.88f, "BackSword").Event(0.95f, "SetFalse");
        return c;
    }

    /// <summary>Power 4: risen off the ground with both arms to the sky calling the storm, then both thrown down.</summary>
    static AnimationClip MakeStorm()
    {
        var c = new AnimationClip(PowerStorm, 1.7f);
        Stand(c, 0f);
        foreach (float t in new[] { 0.25f, 0.5f })
        {
            c.Key(t, B.Spine, x: -18f).Key(t, B.Chest, x: -8f).Key(t, B.Head, x: -35f)
             .Both(t, B.LeftUpperArm, B.RightUpperArm, x: -150f, z: -35f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -10f)
             .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: 8f, z: -6f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 20f)
             .Both(t, B.LeftFoot, B.RightFoot, x: 40f)
             .Hips(t, t == 0.25f ? 0.5f : 0.7f);
        }
        c.Key(0.62f, B.Spine, x: 25f).Key(0.62f, B.Head, x: -10f)
         .Both(0.62f, B.LeftUpperArm, B.RightUpperArm, x: -20f, z: -50f).Both(0.62f, B.LeftLowerArm, B.RightLowerArm, x: -5f)
         .Both(0.62f, B.LeftUpperLeg, B.RightUpperLeg, x: -50f, z: -12f).Both(0.62f, B.LeftLowerLeg, B.RightLowerLeg, x: 80f)
         .Hips(0.62f, -0.3f);
        Stand(c, 1f);
        c.Event(0f, "SetActive").Event(0.2f, "SpecialEffect_4Sound").Event(0.45f, "PlayParticleEffectFour").Event(0.55f, "RayCastMethod")
         .Event(0.95f, "SetFalse");
        return c;
    }

    /// <summary>Power 5: arms crossed over the chest, then flung wide as a burst of energy leaves the body.</summary>
    static AnimationClip MakeNova()
    {
        var c = new AnimationClip(PowerNova, 1.2f);
        Stand(c, 0f);
        c.Key(0.3f, B.Spine, x: 25f).Key(0.3f, B.Head, x: 15f)
         .Key(0.3f, B.LeftUpperArm, x: -70f, z: 30f).Key(0.3f, B.RightUpperArm, x: -70f, z: -30f)
         .Both(0.3f, B.LeftLowerArm, B.RightLowerArm, x: -110f)
         .Both(0.3f, B.LeftUpperLeg, B.RightUpperLeg, x: -45f, z: -5f).Both(0.3f, B.LeftLowerLeg, B.RightLowerLeg, x: 70f)
         .Hips(0.3f, -0.3f);
        foreach (float t in new[] { 0.42f, 0.7f })
        {
            c.Key(t, B.Spine, x: -20f).Key(t, B.Chest, x: -10f).Key(t, B.Head, x: -25f)
             .Both(t, B.LeftUpperArm, B.RightUpperArm, x: -40f, z: -110f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -5f)
             .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: 0f, z: -22f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 5f)
             .Hips(t, 0.1f);
        }
        Stand(c, 1f);
        c.Event(0f, "SetActive").Event(0.38f, "SpecialEffect_2Sound").Event(0.42f, "PlayParticleEffectFive").Event(0.43f, "RayCastMethod")
         .Event(0.95f, "SetFalse");
        return c;
    }

    // ---- rope, wall and air ----

    /// <summary>Pulled along the rope: the right arm reaching ahead and up along it, the left back, legs trailing.</summary>
    static AnimationClip MakeRopePull()
    {
        var c = new AnimationClip(RopePull, 0.8f, loop: true);
        foreach (float t in new[] { 0f, 0.5f, 1f })
        {
            float w = t == 0.5f ? -1f : 1f;
            c.Key(t, B.Spine, x: -10f).Key(t, B.Head, x: -20f)
             .Key(t, B.RightUpperArm, x: -160f, z: 10f).Key(t, B.RightLowerArm, x: -5f).Key(t, B.RightHand, x: -20f)
             .Key(t, B.LeftUpperArm, x: 35f, z: -30f).Key(t, B.LeftLowerArm, x: -30f)
             .Key(t, B.LeftUpperLeg, x: -30f + 6f * w).Key(t, B.LeftLowerLeg, x: 60f)
             .Key(t, B.RightUpperLeg, x: 15f - 6f * w).Key(t, B.RightLowerLeg, x: 35f);
        }
        return c;
    }

    /// <summary>On the wall: hands and feet reach up in turn, the body flat to the face.</summary>
    static AnimationClip MakeClimb()
    {
        var c = new AnimationClip(Climb, 1.1f, loop: true);
        c.Stride(B.LeftUpperArm, B.RightUpperArm, (0f, -165f, 0f, -25f), (0.5f, -110f, 0f, -35f))
         .Stride(B.LeftLowerArm, B.RightLowerArm, (0f, -30f), (0.5f, -95f))
         .Stride(B.LeftUpperLeg, B.RightUpperLeg, (0f, -25f, 0f, -18f), (0.5f, -75f, 0f, -22f))
         .Stride(B.LeftLowerLeg, B.RightLowerLeg, (0f, 40f), (0.5f, 100f))
         .Stride(B.LeftFoot, B.RightFoot, (0f, -20f), (0.5f, -30f))
         .Key(0f, B.Spine, x: 8f, z: 4f).Key(0.5f, B.Spine, x: 8f, z: -4f)
         .Key(0f, B.Head, x: -30f, y: 8f).Key(0.5f, B.Head, x: -30f, y: -8f)
         .Hips(0f, 0f, 0.12f).Hips(0.5f, 0.04f, 0.12f);
        return c;
    }

    /// <summary>Over the top edge: both arms press down on the ledge, one knee swings up onto it.</summary>
    static AnimationClip MakeClimbOver()
    {
        var c = new AnimationClip(ClimbOver, 0.9f);
        c.Both(0f, B.LeftUpperArm, B.RightUpperArm, x: -150f, z: -20f).Both(0f, B.LeftLowerArm, B.RightLowerArm, x: -40f)
         .Both(0.45f, B.LeftUpperArm, B.RightUpperArm, x: -20f, z: -25f).Both(0.45f, B.LeftLowerArm, B.RightLowerArm, x: -10f)
         .Key(0f, B.Spine, x: 10f).Key(0.45f, B.Spine, x: 45f).Key(1f, B.Spine, x: 5f)
         .Key(0f, B.LeftUpperLeg, x: -30f).Key(0.45f, B.LeftUpperLeg, x: -110f).Key(1f, B.LeftUpperLeg, x: -2f)
         .Key(0f, B.LeftLowerLeg, x: 50f).Key(0.45f, B.LeftLowerLeg, x: 120f).Key(1f, B.LeftLowerLeg, x: 4f)
         .Key(0f, B.RightUpperLeg, x: 5f).Key(0.45f, B.RightUpperLeg, x: 20f).Key(1f, B.RightUpperLeg, x: -2f)
         .Key(0f, B.RightLowerLeg, x: 20f).Key(0.45f, B.RightLowerLeg, x: 60f).Key(1f, B.RightLowerLeg, x: 4f)
         .Both(1f, B.LeftUpperArm, B.RightUpperArm, x: 4f, z: -8f).Both(1f, B.LeftLowerArm, B.RightLowerArm, x: -14f)
         .Hips(0f, -0.2f).Hips(0.45f, -0.35f, 0.1f).Hips(1f, 0f);
        return c;
    }

    /// <summary>Off the wall: crouched against it, then a push away, arms flung out. Its end is the jump's push.</summary>
    static AnimationClip MakeWallJump()
    {
        var c = new AnimationClip(WallJump, 0.6f);
        c.Both(0f, B.LeftUpperArm, B.RightUpperArm, x: -120f, z: -20f).Both(0f, B.LeftLowerArm, B.RightLowerArm, x: -60f)
         .Both(0f, B.LeftUpperLeg, B.RightUpperLeg, x: -90f, z: -15f).Both(0f, B.LeftLowerLeg, B.RightLowerLeg, x: 110f)
         .Key(0f, B.Spine, x: 25f)
         .Both(0.7f, B.LeftUpperArm, B.RightUpperArm, x: 20f, z: -80f).Both(0.7f, B.LeftLowerArm, B.RightLowerArm, x: -20f)
         .Both(0.7f, B.LeftUpperLeg, B.RightUpperLeg, x: -10f, z: -10f).Both(0.7f, B.LeftLowerLeg, B.RightLowerLeg, x: 25f)
         .Key(0.7f, B.Spine, x: -25f).Key(0.7f, B.Head, x: -20f)
         .Both(1f, B.LeftUpperArm, B.RightUpperArm, x: 0f, z: -70f).Both(1f, B.LeftLowerArm, B.RightLowerArm, x: -20f)
         .Key(1f, B.Spine, x: -15f)
         .Hips(0f, -0.3f).Hips(0.7f, 0f);
        c.Event(0.98f, "TurnAnimatorState");
        return c;
    }

    /// <summary>Flight: one fist ahead, the other arm along the body, legs straight behind.</summary>
    static AnimationClip MakeFly()
    {
        var c = new AnimationClip(Fly, 1.0f, loop: true);
        foreach (float t in new[] { 0f, 0.5f })
        {
            float w = t == 0f ? 1f : -1f;
            c.Key(t, B.Hips, x: 80f).Key(t, B.Spine, x: -5f).Key(t, B.Head, x: -70f)
             .Key(t, B.RightUpperArm, x: -175f, z: 3f).Key(t, B.RightLowerArm, x: -3f)
             .Key(t, B.LeftUpperArm, x: 15f, z: -12f + 3f * w).Key(t, B.LeftLowerArm, x: -8f)
             .Key(t, B.LeftUpperLeg, x: 4f + 3f * w, z: -3f).Key(t, B.RightUpperLeg, x: 8f - 3f * w, z: 3f)
             .Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 8f).Both(t, B.LeftFoot, B.RightFoot, x: 40f);
        }
        return c;
    }
}
