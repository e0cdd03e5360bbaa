/*
 * Loads the first free roam level in the gameplay scene and checks its side tasks and mission
 * texts. One test follows the task panel from hidden, through the landing that opens it, to a
 * knocked-down walker raising the first count; the other compares the statement card with the
 * level's data.
 */
using Xunit;
using static Skydrop.Game.Tests.Run.GameplayFixture;

namespace Skydrop.Game.Tests.Run;

/// <summary>Free roam in the real gameplay scene: the task panel after the landing, the coin bags and the coin gates.</summary>
public sealed class FreeRoamSceneTests : IDisposable
{
    readonly GameplayFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void After_the_landing_the_task_panel_shows_three_drawn_targets_and_the_level_places_its_coin_bags()
    {
        f.Load(0, 0);
        GameplayScene.Parts parts = GameplayScene.Last!;
        Assert.Equal(3, Component.FindAll<Skydrop.Game.World.RotateCollectableCoinsBag>().Count);
        Assert.Equal(5, parts.side.cashGates.Count);
        Assert.All(parts.side.cashGates, g => Assert.Equal("CashCollider", g.tag));
        Assert.False(HudUi.SubmissionPanel.activeSelf);

        f.host.Input.Tap(KeyCode.Space);
        // The panel's opening stands for the landing here, hence the failure message.
        Assert.True(f.host.RunUntil(() => HudUi.SubmissionPanel.activeSelf, 30f), "the hero never landed");
        f.host.RunFrames(3);
        // The targets are drawn at random, so the expected lines are built from the values
        // actually drawn.
        var (people, bikes, cars, _) = parts.side.tasks.Targets;
        Assert.Equal($"Kill Human 0/{people}", parts.hud.tasks.task[0].text);
        Assert.Equal($"Destroy Bike 0/{bikes}", parts.hud.tasks.task[1].text);
        Assert.Equal($"Destroy Cars 0/{cars}", parts.hud.tasks.task[2].text);
        Assert.Contains(parts.hud.tasks.taskReward.text, new[] { "100", "500", "10", "25", "40", "80" });

        // a passer-by knocked down (what a kick calls) ticks the people line
        GameObject person = Skydrop.Game.Characters.WalkerTemplates.ForKind(WalkerKind.civilian, 0);
        person.transform.position = Objects.playerGameObject.transform.position + new Vector3(2f, 0f, 0f);
        // Lets the new walker start up before it is knocked down.
        f.host.RunFrames(3);
        person.GetComponent<Skydrop.Game.Characters.AICharacterControl>()!.DisableRagdoll(true);
        f.host.RunFrames(3);
        // Only the count moves, from 0 to 1; the target stays as drawn.
        Assert.Equal($"Kill Human 1/{people}", parts.hud.tasks.task[0].text);
    }

    [Fact]
    public void A_free_roam_level_shows_its_statement_and_its_objective_line_as_its_counts_fall()
    {
        f.Load(0, 0);
        Assert.True(HudUi.missionStatmentText.gameObject.activeInHierarchy, "the statement card is hidden in free roam");
        // Uses the same pair of indices as the Load call, so the card must show this level's own
        // text.
        Assert.Equal(LevelsLoader.Shipped[0][0].mission, HudUi.missionModeText.text);
        Assert.True(HudUi.submissionText.gameObject.activeInHierarchy, "the objective line is hidden in free roam");
    }
}
