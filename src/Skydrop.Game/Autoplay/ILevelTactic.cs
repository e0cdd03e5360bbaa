namespace Skydrop.Game.Autoplay;

/// <summary>
/// How the bot plays one kind of level — the extension point for teaching it a new fight. The bot looks at what
/// the HUD shows (<see cref="BotView"/>: the mode, the objective panel's texts, the markers), asks every known
/// tactic whether it <see cref="Fits"/>, and lets the one with the highest <see cref="Priority"/> play the level:
/// one <see cref="Play"/> call per frame, from the landing to the win panel. A fresh instance plays each attempt.
/// Tactics are found by reflection: any public class of the game assembly that implements this interface and has
/// a parameterless constructor takes part, so a new tactic is one new file and no registration line.
/// A tactic presses keys only through the <see cref="BotBody"/> and reads only the <see cref="BotView"/>.
/// </summary>
public interface ILevelTactic
{
    /// <summary>Among the tactics that fit, the highest plays. The core's general tactics use 0.</summary>
    int Priority { get; }

    /// <summary>True when this tactic knows how to play what the HUD shows now.</summary>
    bool Fits(BotView view);

    /// <summary>
    /// One frame of play once the hero is on the ground (the bot itself jumps out of the spaceship, clicks the
    /// result panels and counts the deaths). Returns a short line saying what it is doing, for the status line.
    /// </summary>
    string Play(BotView view, BotBody body);
}
