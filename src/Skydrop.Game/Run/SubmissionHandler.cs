using System.Globalization;
using Skydrop.Game.Prefs;

namespace Skydrop.Game.Run;

/// <summary>
/// The free-roam task panel: draws three random targets (people to knock down, motorbikes and cars to wreck),
/// shows the progress every physics step, and when all three are done pays 20 coins and draws the next set.
/// </summary>
public class SubmissionHandler : Behaviour
{
    int enemiesToKill;
    int destroyCars;
    int destroyMotorBike;
    int coinsBag;
    /// <summary>Task lines: 0 people, 1 motorbikes, 2 cars.</summary>
    public List<Text> task = new();
    /// <summary>The done tick of each line, same order.</summary>
    public List<Image> doneTask = new();
    public Text taskReward = null!;
    /// <summary>The reward captions to choose from (filled at start).</summary>
    public List<string> reward = new();

    /// <summary>The current targets, for tests and tools: people, motorbikes, cars, coin bags.</summary>
    public (int people, int bikes, int cars, int bags) Targets => (enemiesToKill, destroyMotorBike, destroyCars, coinsBag);

    public override void Start()
    {
        reward.Clear();
        reward.AddRange(new[] { "100", "500", "10", "25", "40", "80" });
        DrawTasks();
    }

    void DrawTasks()
    {
        enemiesToKill = Random.Range(5, 15);
        destroyCars = Random.Range(2, 10);
        destroyMotorBike = Random.Range(3, 10);
        coinsBag = Random.Range(1, 6);
        taskReward.text = reward[Random.Range(0, reward.Count)];
    }

    public override void FixedUpdate()
    {
        SubmissionHandlerController c = SubmissionHandlerController.Instance;
        bool people = Line(0, "Kill Human ", c.enemiesCount, enemiesToKill);
        bool bikes = Line(1, "Destroy Bike ", c.bikeCount, destroyMotorBike);
        bool cars = Line(2, "Destroy Cars ", c.vehicleCount, destroyCars);
        if (!(people && bikes && cars)) return;

        AudioPlayer.Play("HandPointer");
        PlayerPrefsHandler.Coins += 20;
        UiObjectsContainer.Instance.cashCollider.SetActive(true);
        DrawTasks();
        c.enemiesCount = c.bikeCount = c.vehicleCount = 0;
        for (int i = 0; i < doneTask.Count; i++) doneTask[i].gameObject.SetActive(false);
    }

    /// <summary>Writes one task line; true when its target is met (the line then reads "Task Completed").</summary>
    bool Line(int index, string label, int done, int target)
    {
        Text line = task[index];
        if (done < target)
        {
            // the text only changes when the count does, so a steady line costs no allocation
            if (!Shows(line.text, label, done, target))
                line.text = label + done.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        if (line.text != "Task Completed") line.text = "Task Completed";
        doneTask[index].gameObject.SetActive(true);
        return true;
    }

    static bool Shows(string current, string label, int done, int target)
    {
        if (!current.StartsWith(label, StringComparison.Ordinal)) return false;
        ReadOnlySpan<char> rest = current.AsSpan(label.Length);
        int slash = rest.IndexOf('/');
        if (slash < 0) return false;
        return int.TryParse(rest[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out int d) && d == done
            && int.TryParse(rest[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int t) && t == target;
    }
}
