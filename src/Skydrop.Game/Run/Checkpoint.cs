namespace Skydrop.Game.Run;

/// <summary>One gate of a checkpoint route: anything entering its trigger volume activates it.</summary>
public class Checkpoint : Behaviour
{
    public Action? CheckpointActivated;

    public override void OnTriggerEnter(Collider other)
    {
        Debug.Log("Activate");
        CheckpointActivated?.Invoke();
    }
}
