using Skydrop.Game.Run;
using static Skydrop.Game.Hud.HudStyle;
using static Skydrop.Game.Hud.HudKit;

namespace Skydrop.Game.Hud;

/// <summary>The objects of the free-roam task panel, for the side-task component that fills them.</summary>
public sealed class TaskPanelParts
{
    public readonly List<Text> task = new();
    public readonly List<Image> doneTask = new();
    public Text taskReward = null!;
}

/// <summary>The free-roam side-task panel (mode 0) on the left: the tasks button, three task lines with their ticks and the reward.</summary>
public static class SideTaskPanel
{
    public static void Build(RectTransform parent, UiObjectsContainer ui, TaskPanelParts tasks)
    {
        // free-roam side tasks (mode 0)
        RectTransform free = Ui.Group(parent, "Submission Panel", new Vector2(230f, 90f), new Vector2(420f, 300f), UiAnchor.Left);
        PillButton(free, "Tasks Button", "TASKS", HudIcons.List, Blue, new Vector2(-110f, 118f), new Vector2(200f, 64f), null,
            () => GameController.Instance.SubmissionPanel());
        Image inner = Ui.Card(free, "Submission Panel Inner", new Vector2(0f, -32f), new Vector2(420f, 220f), Panel);
        for (int i = 0; i < 3; i++)
        {
            float y = 70f - i * 52f;
            Text t = Ui.Text(inner, "Task " + i, "", new Vector2(-20f, y), new Vector2(330f, 44f), 28, Color.white, TextAnchor.MiddleLeft, false);
            Image tick = Ui.Image(inner, "Task Done " + i, new Vector2(176f, y), new Vector2(38f, 38f), Green, Sprites.Check);
            tick.gameObject.SetActive(false);
            tasks.task.Add(t);
            tasks.doneTask.Add(tick);
        }
        Ui.Image(inner, "Reward Icon", new Vector2(-160f, -84f), new Vector2(34f, 34f), Gold, HudIcons.Coin);
        tasks.taskReward = Ui.Text(inner, "Task Reward", "", new Vector2(-20f, -84f), new Vector2(240f, 40f), 28, Gold, TextAnchor.MiddleLeft, true);
        ui.SubmissionPanel = free.gameObject;
        ui.submissionPanelInner = inner.gameObject;
        free.gameObject.SetActive(false);
    }
}
