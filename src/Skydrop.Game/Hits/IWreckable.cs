namespace Skydrop.Game.Hits;

/// <summary>A car or motorbike that the hero's powers, laser or the beam can wreck.</summary>
public interface IWreckable
{
    /// <summary>Wrecks the vehicle: explosion, burning wreck, the wreck counters.</summary>
    void DestroyVehicles();
}
