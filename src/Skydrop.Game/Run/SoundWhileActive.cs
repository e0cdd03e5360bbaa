namespace Skydrop.Game.Run;

/// <summary>Plays a looping sound item for as long as its object is active (the laser and sprint hum).</summary>
public class SoundWhileActive : Behaviour
{
    public string item = "AbilitySound";

    public override void OnEnable() => AudioPlayer.Play(item);
    public override void OnDisable() => AudioPlayer.Stop(item);
}
