using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;

namespace Skydrop.Game.Hud;

/// <summary>Top centre of the HUD: the mission card (shown in mission mode) and the objective line that pops in.</summary>
public static class MissionPanel
{
    public static void Build(RectTransform parent, UiObjectsContainer ui)
    {
        // the statement object holds the card, so showing it (mission mode) shows the whole card
        Text statement = Ui.Text(parent, "Mission Statement", "", new Vector2(0f, -82f), new Vector2(780f, 128f), 30, Color.white, TextAnchor.UpperLeft, true, UiAnchor.Top);
        ui.missionStatmentText = statement;
        Image card = Ui.Card(statement, "Mission Card", Vector2.zero, new Vector2(780f, 128f), Panel);
        Image badge = Ui.Image(card, "Mission Badge", new Vector2(-330f, 0f), new Vector2(84f, 84f), UiStyle.Danger, Sprites.Circle);
        Ui.Image(badge, "Mission Icon", Vector2.zero, new Vector2(50f, 50f), Color.white, HudIcons.Target);
        Ui.Text(card, "Mission Label", "MISSION", new Vector2(40f, 36f), new Vector2(620f, 40f), 26, Gold, TextAnchor.MiddleLeft, true);
        Text mission = Ui.Text(card, "Mission Text", "", new Vector2(40f, -14f), new Vector2(620f, 72f), 28, Color.white, TextAnchor.MiddleLeft, false);
        mission.resizeTextForBestFit = true;
        mission.resizeTextMinSize = 18;
        mission.resizeTextMaxSize = 28;
        ui.missionModeText = mission;
        statement.gameObject.SetActive(false);

        Text objective = Ui.Text(parent, "Objective", "", new Vector2(0f, -176f), new Vector2(700f, 54f), 34, Gold, TextAnchor.MiddleCenter, true, UiAnchor.Top);
        objective.gameObject.AddComponent<TextPop>();
        objective.gameObject.AddComponent<Animator>().runtimeAnimatorController = ObjectivePopIn();
        ui.submissionText = objective;
        objective.gameObject.SetActive(false);
    }

    /// <summary>The objective line's controller: its "TextAnimation" state plays the pop-in.</summary>
    static AnimatorController ObjectivePopIn()
    {
        var c = new AnimatorController("Objective Text");
        c.AddState("Idle");
        var clip = new AnimationClip("TextAnimation", 0.35f);
        clip.AddEvent(new AnimationEvent(0f, nameof(TextPop.Pop)));
        c.AddState("TextAnimation", clip);
        return c;
    }
}
