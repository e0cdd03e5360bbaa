namespace Skydrop.Game.Autoplay;

/// <summary>
/// A level tactic that also knows how a player loses its levels on purpose (the planned losses): where the
/// enemies that hurt stand and how to stay in their reach. The bot asks the level's tactic first each frame of a
/// planned loss; a tactic that answers false leaves that frame to the bot's own way of losing (walking into the
/// marked enemies and standing among them).
/// </summary>
public interface ILosingTactic
{
    /// <summary>One frame of losing on purpose; false when this tactic leaves the loss to the bot.</summary>
    bool Lose(BotView view, BotBody body, out string doing);
}
