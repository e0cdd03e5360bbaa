namespace Skydrop.Game.Run;

/// <summary>
/// Leads the player through a route of checkpoints: shows one at a time, points the arrow at it, and moves on
/// when it is entered. After the last one nothing is shown.
/// </summary>
public class CheckpointController : Behaviour
{
    public List<Checkpoint> CheckpointsList = new();
    public LookAtTargetController Arrow = null!;
    public Checkpoint? CurrentCheckpoint;
    int CheckpointId;

    /// <summary>Index of the current checkpoint in the route.</summary>
    public int CurrentIndex => CheckpointId;

    public override void Start()
    {
        foreach (Checkpoint c in CheckpointsList) c.gameObject.SetActive(false);
        CheckpointId = 0;
        if (CheckpointsList.Count > 0) SetCurrentCheckpoint(CheckpointsList[0]);
    }

    public void SetCurrentCheckpoint(Checkpoint checkpoint)
    {
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.gameObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= CheckpointActivated;
        }
        CurrentCheckpoint = checkpoint;
        checkpoint.CheckpointActivated += CheckpointActivated;
        Arrow.Target = checkpoint.transform;
        checkpoint.gameObject.SetActive(true);
    }

    public void CheckpointActivated()
    {
        CheckpointId++;
        if (CheckpointId < CheckpointsList.Count)
        {
            SetCurrentCheckpoint(CheckpointsList[CheckpointId]);
            return;
        }
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.gameObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= CheckpointActivated;
        }
        Arrow.gameObject.SetActive(false);
    }
}
