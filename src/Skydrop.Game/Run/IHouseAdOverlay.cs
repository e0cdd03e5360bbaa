namespace Skydrop.Game.Run;

/// <summary>The house ads' overlay as the menu's keys see it: whether a full-screen ad covers the screen.</summary>
/// <remarks>HouseAdOverlay offers it and records itself under it, so the menu need not use the services' folder.</remarks>
public interface IHouseAdOverlay
{
    bool ShowingFullscreen { get; }

    /// <summary>A full-screen ad is up in this run: keys meant for the screens under it wait.</summary>
    static bool FullscreenUp
    {
        get
        {
            IHouseAdOverlay? o = Runtime.CurrentServices.Find<IHouseAdOverlay>();
            return o is Component c && c.IsAlive() && o.ShowingFullscreen;
        }
    }
}
