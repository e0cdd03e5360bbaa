using Skydrop.Game.Clips;
using B = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Vehicles;

/// <summary>
/// The hero's boarding clips and the two states that play them: "Drive Car" picks its clip by "CarStatus"
/// (1 open the door, 2 climb in, 3 pull the door shut, 4 sit at the wheel, 5 climb out, 6 push the door shut)
/// and "Drive Bike" by "BikeStatus" (1 swing on, 2 ride, 3 swing off). Both return to the ground states once
/// their bool ("DriveCar", "DriveBike") is cleared.
/// </summary>
public static class VehicleClips
{
    public const string DriveCar = "Drive Car", DriveBike = "Drive Bike";

    /// <summary>Adds the two states to a hero controller (which already declares the parameters).</summary>
    public static void AddStates(AnimatorController c)
    {
        AnimatorState grounded = c.baseLayer.stateMachine.FindState(LocomotionController.Grounded)!;
        var car = new BlendTree("CarBlend", "CarStatus")
            .AddChild(Get(OpenDoor()), 1f).AddChild(Get(GetIn()), 2f).AddChild(Get(PullDoor()), 3f)
            .AddChild(Get(SitCar()), 4f).AddChild(Get(GetOut()), 5f).AddChild(Get(PushDoor()), 6f);
        AnimatorState carState = c.AddState(DriveCar, car);
        carState.AddTransition(grounded).IfNot("DriveCar").Duration(0.2f);
        var bike = new BlendTree("BikeBlend", "BikeStatus")
            .AddChild(Get(BikeOn()), 0f).AddChild(Get(BikeOn()), 1f).AddChild(Get(Ride()), 2f).AddChild(Get(BikeOff()), 3f);
        AnimatorState bikeState = c.AddState(DriveBike, bike);
        bikeState.AddTransition(grounded).IfNot("DriveBike").Duration(0.2f);
    }

    static AnimationClip Get(AnimationClip c) => ClipLibrary.Has(c.name) ? ClipLibrary.Get(c.name) : ClipLibrary.Add(c);

    /// <summary>Seated at the wheel: hips down on the seat, thighs forward, shins down, hands on the wheel.</summary>
    static AnimationClip Seated(AnimationClip c, float t, float hips = -0.9f)
        => c.Hips(t, hips, -0.1f).Key(t, B.Spine, x: -18f).Key(t, B.Head, x: 10f)
            .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: -85f, z: -6f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 80f)
            .Both(t, B.LeftUpperArm, B.RightUpperArm, x: -55f, z: -12f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -35f);

    static AnimationClip Standing(AnimationClip c, float t) => c.Hips(t, 0f).Key(t, B.Spine).Key(t, B.Head)
        .Both(t, B.LeftUpperLeg, B.RightUpperLeg).Both(t, B.LeftLowerLeg, B.RightLowerLeg)
        .Both(t, B.LeftUpperArm, B.RightUpperArm, z: -8f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -10f);

    static AnimationClip OpenDoor()
    {
        var c = ClipBuilder.Clip("CarOpenDoor", 1.0f);
        Standing(c, 0f);
        c.Key(0.35f, B.RightUpperArm, x: -60f, z: 15f).Key(0.35f, B.RightLowerArm, x: -30f)
         .Key(0.75f, B.RightUpperArm, x: -45f, z: 45f).Key(0.75f, B.RightLowerArm, x: -15f)
         .Key(1f, B.RightUpperArm, x: -20f, z: 30f).Key(1f, B.RightLowerArm, x: -10f);
        return c;
    }

    static AnimationClip GetIn()
    {
        var c = ClipBuilder.Clip("CarGetIn", 1.2f);
        Standing(c, 0f);
        c.Hips(0.4f, -0.3f).Key(0.4f, B.Spine, x: 30f).Key(0.4f, B.RightUpperLeg, x: -60f).Key(0.4f, B.RightLowerLeg, x: 60f);
        Seated(c, 1f);
        return c;
    }

    static AnimationClip PullDoor()
    {
        var c = ClipBuilder.Clip("CarPullDoor", 0.8f);
        Seated(c, 0f);
        c.Key(0.4f, B.LeftUpperArm, x: -40f, z: -60f).Key(0.4f, B.LeftLowerArm, x: -10f);
        Seated(c, 1f);
        return c;
    }

    static AnimationClip SitCar()
    {
        var c = ClipBuilder.Clip("CarSit", 1.0f, loop: true);
        Seated(c, 0f);
        Seated(c, 0.5f).Key(0.5f, B.Head, x: 12f, y: 4f);
        Seated(c, 1f);
        return c;
    }

    static AnimationClip GetOut()
    {
        var c = ClipBuilder.Clip("CarGetOut", 1.2f);
        Seated(c, 0f);
        c.Hips(0.5f, -0.4f).Key(0.5f, B.Spine, x: 25f).Key(0.5f, B.LeftUpperLeg, x: -50f).Key(0.5f, B.LeftLowerLeg, x: 50f);
        Standing(c, 1f);
        return c;
    }

    static AnimationClip PushDoor()
    {
        var c = ClipBuilder.Clip("CarPushDoor", 0.8f);
        Standing(c, 0f);
        c.Key(0.4f, B.RightUpperArm, x: -50f, z: 35f).Key(0.4f, B.RightLowerArm, x: -20f);
        Standing(c, 1f);
        return c;
    }

    /// <summary>Astride: hips low on the saddle, knees out and bent, leaning to the bars.</summary>
    static AnimationClip Astride(AnimationClip c, float t)
        => c.Hips(t, -0.78f, -0.1f).Key(t, B.Spine, x: 22f).Key(t, B.Head, x: -18f)
            .Both(t, B.LeftUpperLeg, B.RightUpperLeg, x: -60f, z: -18f).Both(t, B.LeftLowerLeg, B.RightLowerLeg, x: 85f)
            .Both(t, B.LeftUpperArm, B.RightUpperArm, x: -65f, z: -14f).Both(t, B.LeftLowerArm, B.RightLowerArm, x: -25f);

    static AnimationClip BikeOn()
    {
        var c = ClipBuilder.Clip("BikeGetOn", 1.0f);
        Standing(c, 0f);
        c.Key(0.45f, B.RightUpperLeg, x: -40f, z: 50f).Key(0.45f, B.RightLowerLeg, x: 40f).Hips(0.45f, -0.2f);
        Astride(c, 1f);
        return c;
    }

    static AnimationClip Ride()
    {
        var c = ClipBuilder.Clip("BikeRide", 1.0f, loop: true);
        Astride(c, 0f);
        Astride(c, 1f);
        return c;
    }

    static AnimationClip BikeOff()
    {
        var c = ClipBuilder.Clip("BikeGetOff", 1.0f);
        Astride(c, 0f);
        c.Key(0.5f, B.RightUpperLeg, x: -40f, z: 50f).Key(0.5f, B.RightLowerLeg, x: 40f).Hips(0.5f, -0.25f);
        Standing(c, 1f);
        return c;
    }
}
