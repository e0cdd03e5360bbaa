using Skydrop.Game.Hud;
using Skydrop.Game.Levels;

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

    /// <summary>A plain walker of a level's kind at a variant (civilians only for now).</summary>
    public static GameObject ForKind(WalkerKind kind, int variant, Transform? parent = null, bool marker = false) => kind switch
    {
        WalkerKind.prisoner => Civilian("Prisoner", WalkerLooks.Prisoner(variant), parent, prisoner: true, marker: marker),
        WalkerKind.jacketMan => Civilian("Jacket Man", WalkerLooks.JacketMan(variant), parent, jacketMan: true, marker: marker),
        WalkerKind.rockStar => Civilian("Rock Star", WalkerLooks.RockStar(variant), parent, rockStar: true, marker: marker),
        _ => Civilian("Passer-by", WalkerLooks.PasserBy(variant), parent),
    };
}
