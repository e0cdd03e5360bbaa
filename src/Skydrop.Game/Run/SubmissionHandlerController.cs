namespace Skydrop.Game.Run;

/// <summary>
/// The free-roam side tasks' progress: people knocked down and cars and motorbikes wrecked since the scene
/// started or since the last task set was paid. Raised in every mode by the characters and vehicles;
/// <see cref="SubmissionHandler"/> on the task panel reads and resets it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The design names both the recorded instance field and its find-first accessor")]
public class SubmissionHandlerController : Behaviour
{
    /// <summary>The run's recorded controller (kept in the runtime's services, so a new run starts without one).</summary>
    public static SubmissionHandlerController instance { get => Runtime.CurrentServices.Find<SubmissionHandlerController>()!; set => Runtime.CurrentServices.Set(value); }

    /// <summary>The recorded controller, or the first live one in the loaded scenes.</summary>
    public static SubmissionHandlerController Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = FindFirst<SubmissionHandlerController>()!;
            return instance;
        }
    }

    /// <summary>Civilians, fighters and gunmen knocked down or run over.</summary>
    public int enemiesCount;
    /// <summary>Traffic cars wrecked.</summary>
    public int vehicleCount;
    /// <summary>Traffic motorbikes wrecked.</summary>
    public int bikeCount;

    public override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        else if (instance != this) Destroy(gameObject);
    }
}
