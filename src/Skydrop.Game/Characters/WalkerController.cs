using Skydrop.Game.Clips;
using Bone = Skydrop.Engine.HumanBodyBones;

namespace Skydrop.Game.Characters;

/// <summary>
/// The walkers' animation controllers. Every one is the shared locomotion controller (walk and run blended by
/// the motor's "Forward") with the kick reaction "Get Kick" (bool "GetKick", which fires <c>Setkick</c> as it
/// ends) and the knock-down "Knock Down" (bool "Raggdoll", reached from any state, no way back). Fighters add
/// the boxing moves picked by "EnemySubState" and "EnemyHit" (0 jab, 1 cross, 2 front kick, 3 side kick) and
/// the zombie swipe by "Punch"; gunmen add "Rifle Shooting" (bool "RifleShooting", its clip fires
/// <c>Shoot</c>), layer 1 with the rifle carried across the chest and layer 2 with the head looking about.
/// One controller serves every walker of a kind; each animator keeps its own values.
/// </summary>
public static class WalkerController
{
    public const string GetKickState = "Get Kick", KnockDownState = "Knock Down", RifleShootingState = "Rifle Shooting";
    public static readonly string[] BoxingStates = { "Jab", "Cross", "Front Kick", "Side Kick" };
    public const string SwipeState = "Swipe";

    // made once per run
    sealed class Made { public AnimatorController? civilian, fighter, gunman; }
    static Made M => Runtime.CurrentServices.GetOrCreate<Made>();

    public static AnimatorController Civilian => M.civilian ??= Create("Civilian");
    public static AnimatorController Fighter => M.fighter ??= AddFighting(Create("Fighter"));
    public static AnimatorController Gunman => M.gunman ??= AddRifle(Create("Gunman"));

    /// <summary>
    /// A new controller with locomotion, the kick reaction and the knock-down: the start for a new kind of
    /// walker, which adds its own parameters, states and layers.
    /// </summary>
    public static AnimatorController Create(string name)
    {
        AnimatorController c = LocomotionController.Create(name);
        c.Bool("GetKick").Bool(WalkerBase.KnockDownBool);
        AnimatorStateMachine sm = c.baseLayer.stateMachine;
        AnimatorState grounded = sm.FindState(LocomotionController.Grounded)!;
        AnimatorState down = c.AddState(KnockDownState, WalkerClips.Get(WalkerClips.KnockDown));
        AnimatorState kicked = c.AddState(GetKickState, WalkerClips.Get(WalkerClips.GetKick));
        // the knock-down is tried first: it wins over everything and is never left
        sm.AddAnyStateTransition(down).If(WalkerBase.KnockDownBool).Duration(0.12f);
        grounded.AddTransition(kicked).If("GetKick").Duration(0.08f);
        kicked.AddTransition(grounded).IfNot("GetKick").Duration(0.2f);
        kicked.AddTransition(grounded).ExitTime(1f).Duration(0.2f);
        return c;
    }

    /// <summary>The fighters' boxing moves and the zombie swipe.</summary>
    public static AnimatorController AddFighting(AnimatorController c)
    {
        c.Bool("EnemySubState").Int("EnemyHit", -1).Bool("Punch");
        AnimatorStateMachine sm = c.baseLayer.stateMachine;
        AnimatorState grounded = sm.FindState(LocomotionController.Grounded)!;
        string[] clips = { WalkerClips.Jab, WalkerClips.Cross, WalkerClips.FrontKick, WalkerClips.SideKick };
        for (int i = 0; i < clips.Length; i++)
        {
            AnimatorState move = c.AddState(BoxingStates[i], WalkerClips.Get(clips[i]));
            grounded.AddTransition(move).If("EnemySubState").EqualTo("EnemyHit", i).Duration(0.08f);
            move.AddTransition(grounded).ExitTime(0.95f).Duration(0.12f);
        }
        AnimatorState swipe = c.AddState(SwipeState, WalkerClips.Get(WalkerClips.Swipe));
        grounded.AddTransition(swipe).If("Punch").Duration(0.1f);
        swipe.AddTransition(grounded).IfNot("Punch").Duration(0.15f);
        return c;
    }

    /// <summary>The gunman's aimed fire on the base layer, the carried rifle (layer 1) and the look about (layer 2).</summary>
    public static AnimatorController AddRifle(AnimatorController c)
    {
        c.Bool("RifleShooting");
        AnimatorStateMachine sm = c.baseLayer.stateMachine;
        AnimatorState grounded = sm.FindState(LocomotionController.Grounded)!;
        AnimatorState fire = c.AddState(RifleShootingState, WalkerClips.Get(WalkerClips.RifleFire));
        grounded.AddTransition(fire).If("RifleShooting").Duration(0.15f);
        fire.AddTransition(grounded).IfNot("RifleShooting").Duration(0.2f);

        AnimatorControllerLayer carry = c.AddLayer("Rifle Carry");
        carry.mask = new[] { Bone.LeftUpperArm, Bone.LeftLowerArm, Bone.LeftHand, Bone.RightUpperArm, Bone.RightLowerArm, Bone.RightHand };
        carry.AddState("Carry", WalkerClips.Get(WalkerClips.RifleCarry));
        AnimatorControllerLayer look = c.AddLayer("Look Around");
        look.mask = new[] { Bone.Head };
        look.AddState("Look", WalkerClips.Get(WalkerClips.LookAround));
        return c;
    }
}
