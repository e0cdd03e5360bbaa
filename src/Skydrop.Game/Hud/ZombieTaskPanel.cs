/*
 * Builds the zombie mode's task panel: a button above an inner card that holds the task text and a
 * coin reward. Build hands both texts, the whole group and the inner card to the
 * UiObjectsContainer, where other code can reach them, and leaves the group inactive.
 */
using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The zombie mode's task panel on the left: the task button, the task line and its reward.</summary>
public static class ZombieTaskPanel
{
    public static void Build(RectTransform parent, UiObjectsContainer ui)
    {
        // zombie mode task
        RectTransform zombie = Ui.Group(parent, "Zombie Task Panel", new Vector2(230f, 90f), new Vector2(420f, 260f), UiAnchor.Left);
        PillButton(zombie, "Zombie Task Button", "TASK", HudIcons.Skull, Violet, new Vector2(-110f, 98f), new Vector2(200f, 64f), null,
            () => GameController.Instance.SubmissionPanelForZombie());
        Image zInner = Ui.Card(zombie, "Zombie Task Inner", new Vector2(0f, -30f), new Vector2(420f, 170f), Panel);
        Text task = Ui.Text(zInner, "Zombie Task", "", new Vector2(0f, 28f), new Vector2(380f, 70f), 30, Color.white, TextAnchor.MiddleLeft, true);
        // Lets a long task shrink from size 30 down to 18 to stay inside its 380 by 70 box.
        task.resizeTextForBestFit = true;
        task.resizeTextMinSize = 18;
        task.resizeTextMaxSize = 30;
        Ui.Image(zInner, "Zombie Reward Icon", new Vector2(-160f, -44f), new Vector2(36f, 36f), Gold, HudIcons.Coin);
        Text reward = Ui.Text(zInner, "Zombie Reward", "", new Vector2(-20f, -44f), new Vector2(240f, 44f), 30, Gold, TextAnchor.MiddleLeft, true);
        ui.zombieModeTask = task;
        ui.zombieModeReward = reward;
        // The outer group includes the task button and the inner object is the card alone, so the
        // card can be switched off while the button stays.
        ui.submissionPanelZombieMode = zombie.gameObject;
        ui.submissionPanelInnerZombie = zInner.gameObject;
        zombie.gameObject.SetActive(false);
    }
}
